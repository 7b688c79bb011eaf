using System.Collections;
using System.Numerics;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Content;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>
/// The match camera: an orthographic size (half the view's height in camera units; smaller is
/// closer) and a pan from the board's centre, clamped so a closer view may pan further.
/// </summary>
public sealed class Zoom : Behaviour, IMatchCamera
{
    public const float ZoomOutSize = 6.3f;

    /// <summary>Board units per camera unit: the canvas height spans twice the widest size.</summary>
    public const float BoardUnitsPerCameraUnit = 1110f / (2 * 6.32f);

    public static readonly Vector2 BoardCentre = BoardLayout.CellCenter(4.5f, 4.5f);

    public readonly float MaxSize = 6.32f;
    public float MinSize = 3.2f;
    public readonly float cameraLerpSpeed = 5f;
    public readonly float lerpZoomSpeed = 4f;

    /// <summary>The camera's orthographic size.</summary>
    public float size { get; internal set; } = 6.32f;

    /// <summary>The camera's position relative to the board's centre, in camera units.</summary>
    public Vector2 cameraPosition;

    public bool isFollowPlayer { get; internal set; }
    public bool isZooming { get; private set; }

    /// <summary>The followed object's board position.</summary>
    public Func<Vector2>? player;

    public bool IsFollowingPlayer => isFollowPlayer;

    /// <summary>The camera's centre on the board, in board units.</summary>
    public Vector2 position => BoardCentre + (cameraPosition * BoardUnitsPerCameraUnit);

    /// <summary>Camera magnification for a size: 1 at the widest view.</summary>
    public float Magnification(float ofSize) => MaxSize / ofSize;

    public void ZoomInOnPlayer(Player piece, float zoomIn) => ZoomInTowardsPlayer(() => piece.position, zoomIn);

    /// <summary>Follows <paramref name="target"/> and zooms towards <paramref name="zoomIn"/>; earlier zooms keep running.</summary>
    public void ZoomInTowardsPlayer(Func<Vector2> target, float zoomIn)
    {
        isZooming = true;
        isFollowPlayer = true;
        player = target;
        StartZoom(zoomIn);
    }

    public void ZoomOutFromPlayer()
    {
        StopAllCoroutines();
        isZooming = true;
        isFollowPlayer = false;
        StartZoom(ZoomOutSize);
    }

    private void StartZoom(float target)
    {
        // Nothing shows the camera of a run without presentation: it stands at its goal at once.
        if (!Host.Presentation)
        {
            size = target;
            return;
        }
        StartCoroutine(ZoomTo(target));
    }

    private IEnumerator ZoomTo(float target)
    {
        // The rules never read the camera: its zoom asks for no frame of its own, and a longer frame takes it further.
        var frame = new NextFrame();
        while (size != target)
        {
            var step = lerpZoomSpeed * Time.DeltaTime;
            size = Math.Abs(target - size) <= step ? target : size + (MathF.Sign(target - size) * step);
            CheckLimiter();
            yield return frame;
        }
    }

    /// <summary>A pinch (or wheel) step: a positive increment zooms in.</summary>
    public void zoom(float increment)
    {
        size = Math.Clamp(size - increment, MinSize, MaxSize);
        CheckLimiter();
    }

    /// <summary>How far the camera may pan from the centre at this size (a negative number, the lower bound).</summary>
    public float panLimiterX() => (MaxSize - size) / 0.01f * -0.005f;

    public float panLimiterY() => panLimiterX();

    // What the last clamp was made for: the clamp of an unchanged camera in an unchanged window is the camera itself.
    private (float Size, Vector2 Position, Vector2 Canvas) _clamped = (float.NaN, default, default);

    public void CheckLimiter()
    {
        var canvas = Host.Platform.Canvas.Size;
        if (size == _clamped.Size && cameraPosition == _clamped.Position && canvas == _clamped.Canvas)
        {
            return;
        }
        var l = -panLimiterX();
        var room = new Vector2(l, l);
        // In a wide window the board's region is shaped otherwise than the design's: the pan
        // also stops where the board's edge meets the region's, so no empty field slides in.
        if (Views.HudLayout.For(canvas) is { IsLandscape: true } hud)
        {
            var visibleHalf = hud.BoardRegion.Size / 2f / (Magnification(size) * hud.BoardFit);
            var free = Vector2.Max(Vector2.Zero, (Views.HudLayout.BoardExtent / 2f) - visibleHalf) / BoardUnitsPerCameraUnit;
            room = Vector2.Min(room, free);
        }
        cameraPosition = Vector2.Clamp(cameraPosition, -room, room);
        _clamped = (size, cameraPosition, canvas);
    }

    // The follow eases by the frame's length and stops at the goal: nothing of it is due at a moment of its own.
    protected override double SecondsToDue() => double.PositiveInfinity;

    protected override void Awake()
    {
        // Its follow only moves what is drawn.
        if (!Host.Presentation)
        {
            enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        if (isFollowPlayer && player is { } target)
        {
            var goal = (target() - BoardCentre) / BoardUnitsPerCameraUnit;
            cameraPosition += (goal - cameraPosition) * Math.Min(1f, cameraLerpSpeed * Time.DeltaTime);
        }
        CheckLimiter();
    }
}
