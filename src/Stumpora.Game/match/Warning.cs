using System.Collections;
using System.Numerics;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Match;

/// <summary>The danger-zone pop-up over a crash box just ahead of a piece: it grows, stays 3 s, shrinks and goes.</summary>
public sealed class Warning : Behaviour
{
    [Resolved] private GameManager _gameManager { get; set; } = null!;

    public const float StaySeconds = 3f;

    /// <summary>The pop-up panels, one per crash kind, in order; those up to the one of this warning's kind show.</summary>
    public readonly List<string> Warningpopups = [.. Content.CrashKinds.Pictures];
    public readonly List<string> shownPopups = [];
    public readonly float speedOfPopUp = 4f;

    /// <summary>The scale of the pop-up's pivot (0 to 1), where it stands and what it names.</summary>
    public float warningPivot { get; private set; }
    public Vector2 position { get; private set; }
    public string kind { get; private set; } = "";

    protected override void Start() => StartCoroutine(InTheDangerZone());

    private IEnumerator InTheDangerZone()
    {
        StartCoroutine(WaitForPopUp());
        yield return new Engine.Routines.WaitForSeconds(StaySeconds);
        StartCoroutine(WaitForPopDown());
    }

    private IEnumerator WaitForPopUp()
    {
        var game = _gameManager;
        kind = game.currentcrashpointstate ?? "";
        foreach (var panel in Warningpopups)
        {
            shownPopups.Add(panel);
            if (panel == kind)
            {
                break;
            }
        }
        position = game.currentcrashpointtransform ?? Vector2.Zero;
        game.PlaySound(SoundCue.Warning);
        var value = 0f;
        var frame = new NextFrame();
        while (warningPivot < 1)
        {
            value += speedOfPopUp * Time.DeltaTime;
            warningPivot = Math.Min(1f, value);
            yield return frame.Due(Time.Time + ((1f - value) / speedOfPopUp));
        }
    }

    private IEnumerator WaitForPopDown()
    {
        var value = warningPivot;
        var frame = new NextFrame();
        while (warningPivot > 0)
        {
            value -= speedOfPopUp * Time.DeltaTime;
            warningPivot = Math.Max(0f, value);
            yield return frame.Due(Time.Time + (value / speedOfPopUp));
        }
        Destroy();
    }
}
