using Stumpora.Engine.Scenes;
using Stumpora.Game.Online;

namespace Stumpora.Game.Menu;

/// <summary>"Return to your match": the way back into an online match this game was closed in, while its seat is held.</summary>
public sealed class MatchReturn : Behaviour
{
    [Resolved] private ILobbyConnection? launcher { get; set; }

    public const string ReturnTitle = "Return to your match";

    public const string ReturningText = "Returning to your match...";

    public readonly MenuPanel returnPanel = new("return");

    /// <summary>What the return panel says under its title: the match still waiting, the way back, or why it failed.</summary>
    public string returnStatus = "";

    /// <summary>Whether the return panel's buttons are on offer (not while the way back is being made).</summary>
    public bool returnOffered;

    /// <summary>A game closed in the middle of an online match finds it still running: the panel offers the way back.</summary>
    public void OfferReturn()
    {
        if (launcher?.ReturnableMatch is not null)
        {
            ShowReturnOffer();
        }
    }

    /// <summary>The offer itself (a screenshot shows it without a room service behind it).</summary>
    public void ShowReturnOffer()
    {
        returnStatus = "Your online match is still running.";
        returnOffered = true;
        returnPanel.Open(this);
    }

    /// <summary>Return to your match: back into the room's seat, then the match scene.</summary>
    public void OnReturnToMatch()
    {
        if (launcher is null || !returnOffered)
        {
            return;
        }
        returnOffered = false;
        returnStatus = ReturningText;
        launcher.ReturnToMatch(why =>
        {
            returnStatus = why;
            returnPanel.Open(this);
        });
    }

    /// <summary>Leave it (or close): the match is not returned to; the opponent wins when its grace time ends.</summary>
    public void OnReturnDismissed()
    {
        if (returnOffered)
        {
            launcher?.ForgetReturnableMatch();
        }
        returnOffered = false;
        returnPanel.Close(this);
    }
}
