using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Menu;

/// <summary>A friend's invitation to a private room (who invites, the stake) with Join and Ignore; also a code given at start.</summary>
public sealed class Invitations : Behaviour
{
    [Resolved] private MainMenuManager menu { get; set; } = null!;
    [Resolved] private PrivateRoomFlow privateRoom { get; set; } = null!;
    [Resolved] private JoinOnStart? _joinOnStart { get; set; }

    public readonly MenuPanel invitationPanel = new("invitation");

    /// <summary>The invitation on show, if any.</summary>
    public MatchRequest? invitation;

    public string invitationFrom { get; private set; } = "";
    public string invitationStake { get; private set; } = "";

    /// <summary>From the menu's start on, invitations show as they arrive (and one that came before).</summary>
    internal void Listen()
    {
        if (menu.dataManager is { } data)
        {
            data.MatchRequested += ShowInvitation;
            if (data.PendingMatchRequest is { } pending)
            {
                ShowInvitation(pending);
            }
        }
        if (_joinOnStart?.Take() is { } code)
        {
            privateRoom.JoinFriendsRoom(code);
        }
    }

    protected override void OnDestroy()
    {
        if (menu.dataManager is { } data)
        {
            data.MatchRequested -= ShowInvitation;
        }
    }

    /// <summary>Shows who invites and the stake of the room's match type; a code naming no match type is dropped.</summary>
    public void ShowInvitation(MatchRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var types = menu.gameDataScriptable.MatchSelectionType;
        var last = request.RoomId[^1];
        if (!char.IsAsciiDigit(last) || last - '0' >= types.Count)
        {
            Log.Warning("An invitation to room " + request.RoomId + " names no match type; dropped.");
            menu.dataManager?.ClearMatchRequest(request);
            return;
        }
        invitation = request;
        invitationFrom = (request.SenderName.Length > 0 ? request.SenderName : "A friend") + " invites you to a private match";
        invitationStake = "Entry " + MainMenuManager.InsertCommas(types[last - '0'].matchTypeCoins) + " coins";
        invitationPanel.Open(this);
    }

    /// <summary>Join: into the friend's room through the private-room checks.</summary>
    public void OnInvitationJoin()
    {
        if (invitation is not { } request)
        {
            return;
        }
        CloseInvitation(request);
        privateRoom.JoinFriendsRoom(request.RoomId);
    }

    public void OnInvitationIgnore()
    {
        if (invitation is { } request)
        {
            CloseInvitation(request);
        }
    }

    private void CloseInvitation(MatchRequest request)
    {
        invitation = null;
        menu.dataManager?.ClearMatchRequest(request);
        invitationPanel.Close(this);
    }
}
