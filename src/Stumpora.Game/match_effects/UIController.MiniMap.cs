using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.MatchEffects;

public sealed partial class UIController
{
    /// <summary>The mini-map's small place in the HUD, on the canvas as it is now.</summary>
    public Rect AerialViewSmallBoard => Views.HudLayout.For(Host.Platform.Canvas.Size).MiniMap;

    /// <summary>The mini-map's big place over the board.</summary>
    public Rect AerialViewBigBoard => Views.HudLayout.For(Host.Platform.Canvas.Size).MiniMapBig;

    /// <summary>Scale units and canvas units per second of the grow and the shrink.</summary>
    public readonly float speedofscaling = 4f;
    public readonly float speedofmoving = 1400f;

    public bool ispopupbig { get; private set; }
    public bool boardButtonInteractable { get; private set; } = true;

    /// <summary>0: small, 1: big; and where the mini-map's centre is while it moves.</summary>
    public float aerialGrow { get; private set; }
    public Vector2 aerialCentre { get; private set; }

    private int _aerialDirection;

    /// <summary>Where the mini-map is drawn now.</summary>
    public Rect AerialRect
    {
        get
        {
            var small = AerialViewSmallBoard;
            var big = AerialViewBigBoard;
            // At rest it sits where the layout puts it, so a resized window moves it along.
            if (_aerialDirection == 0)
            {
                return ispopupbig ? big : small;
            }
            var size = small.Width + ((big.Width - small.Width) * aerialGrow);
            return Rect.Centered(aerialCentre, size, size);
        }
    }

    /// <summary>The mini-map's button: it grows over the board when small and shrinks back when big.</summary>
    public void AerialviewCall()
    {
        if (!boardButtonInteractable)
        {
            return;
        }
        boardButtonInteractable = false;
        aerialCentre = AerialRect.Center;
        _aerialDirection = ispopupbig ? -1 : 1;
    }

    private void UpdateAerialSize(float dt)
    {
        if (_aerialDirection == 0)
        {
            return;
        }
        var bigger = _aerialDirection > 0;
        var target = bigger ? AerialViewBigBoard.Center : AerialViewSmallBoard.Center;
        aerialGrow = Math.Clamp(aerialGrow + (_aerialDirection * speedofscaling * dt), 0f, 1f);
        var toTarget = target - aerialCentre;
        var step = speedofmoving * dt;
        aerialCentre = toTarget.Length() <= step ? target : aerialCentre + (Vector2.Normalize(toTarget) * step);
        if (aerialGrow == (bigger ? 1f : 0f) && aerialCentre == target)
        {
            ispopupbig = bigger;
            _aerialDirection = 0;
            boardButtonInteractable = true;
        }
    }
}
