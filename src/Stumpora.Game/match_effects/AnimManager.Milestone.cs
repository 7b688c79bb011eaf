using Stumpora.Engine.Scenes;
using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

public sealed partial class AnimManager
{
    [Resolved] private SmdManager? _smdManager { get; set; }

    public const float FireworksSeconds = 6f;
    public const float MilestoneCameraSize = 0.5f;

    /// <summary>The fireworks holder is shown; the fireworks play.</summary>
    public bool FireWorksParent { get; private set; }
    public bool fireworksPlaying { get; private set; }

    /// <summary>The milestone camera (its own zoom controller) and whether it is shown.</summary>
    public Zoom? cameraSmd;
    public bool milestoneCameraVisible { get; private set; }
    public Player? milestonePiece;

    /// <summary>A piece touched box 50 or 100: the match camera pulls back, the milestone camera closes in, fireworks play.</summary>
    public void reached50_100(string reached, Player piece)
    {
        _gameManager?.ZoomOutFromPlayer();
        if (!Host.Presentation)
        {
            // The milestone camera and the fireworks only show.
            Milestone(reached);
            return;
        }
        // Made on first use, so the match camera stays the scene's first camera controller.
        cameraSmd ??= Scene.Add(new Zoom { MinSize = MilestoneCameraSize });
        milestoneCameraVisible = true;
        milestonePiece = piece;
        cameraSmd.ZoomInOnPlayer(piece, MilestoneCameraSize);
        Milestone(reached);
        StartCoroutine(waitForFireWorks());
    }

    private IEnumerator waitForFireWorks()
    {
        FireWorksParent = true;
        fireworksPlaying = true;
        yield return new WaitForSeconds(FireworksSeconds);
        fireworksPlaying = false;
        milestoneCameraVisible = false;
        _smdManager?.ShowAD();
        yield return new WaitForSeconds(1);
        FireWorksParent = false;
    }
}
