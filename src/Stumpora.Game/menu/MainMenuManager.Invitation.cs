/*
 * Brings a friend's room invitation to the player and takes them into that room.
 * ListenForRoomsAndInvitations hooks up the room and data-manager events, shows a request that was
 * already pending, and joins a room code handed over at start; OnDestroy undoes the hooks.
 * ShowInvitation fills the panel, and the player then joins or ignores. Joining goes through
 * JoinFriendsRoom, which a start code uses too.
 */
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Menu;

public sealed partial class MainMenuManager
{
    [Resolved] private JoinOnStart? _joinOnStart { get; set; }

    public readonly MenuPanel invitationPanel = new("invitation");

    /// <summary>The invitation on show, if any.</summary>
    public MatchRequest? invitation;

    public string invitationFrom { get; private set; } = "";
    public string invitationStake { get; private set; } = "";

    private void ListenForRoomsAndInvitations()
    {
        if (rooms is not null)
        {
            rooms.ConnectedToMaster += OnRoomsConnected;
            rooms.JoinFailed += OnRoomJoinFailed;
        }
        if (dataManager is not null)
        {
            dataManager.MatchRequested += ShowInvitation;
            // A request that arrived before this subscription raises no further event here, so the
            // pending one is shown by hand.
            if (dataManager.PendingMatchRequest is { } pending)
            {
                ShowInvitation(pending);
            }
        }
        if (_joinOnStart?.Take() is { } code)
        {
            JoinFriendsRoom(code);
        }
    }

    protected override void OnDestroy()
    {
        // Mirrors the subscriptions; a handler left behind would keep this destroyed menu
        // referenced and called.
        if (rooms is not null)
        {
            rooms.ConnectedToMaster -= OnRoomsConnected;
            rooms.JoinFailed -= OnRoomJoinFailed;
        }
        if (dataManager is not null)
        {
            dataManager.MatchRequested -= ShowInvitation;
        }
    }

    /// <summary>Shows who invites and the stake of the room's match type; a code naming no match type is dropped.</summary>
    public void ShowInvitation(MatchRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var types = gameDataScriptable.MatchSelectionType;
        // The code's last character is the zero-based position of the match type: a room ending in
        // 2 takes its entry price from types[2]. The code must have at least one character.
        var last = request.RoomId[^1];
        if (!char.IsAsciiDigit(last) || last - '0' >= types.Count)
        {
            Log.Warning("An invitation to room " + request.RoomId + " names no match type; dropped.");
            dataManager?.ClearMatchRequest(request);
            return;
        }
        invitation = request;
        invitationFrom = (request.SenderName.Length > 0 ? request.SenderName : "A friend") + " invites you to a private match";
        invitationStake = "Entry " + InsertCommas(types[last - '0'].matchTypeCoins) + " coins";
        invitationPanel.Open(this);
    }

    /// <summary>Join: into the friend's room through the private-room checks.</summary>
    public void OnInvitationJoin()
    {
        if (invitation is not { } request)
        {
            return;
        }
        // Closed first, so the invitation is cleared before the private-room panel opens; request
        // keeps the code for the next line.
        CloseInvitation(request);
        JoinFriendsRoom(request.RoomId);
    }

    /// <summary>Opens the private-room panel with the friend's code and joins it, through the panel's checks.</summary>
    public void JoinFriendsRoom(string code)
    {
        // JoinRoom takes no argument, so the code travels in this field and must be set before the
        // call.
        privateRoomName = code;
        privateWarning = "";
        privatePanel.Open(this);
        SetPrivateFlag(true);
        JoinRoom();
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
        dataManager?.ClearMatchRequest(request);
        invitationPanel.Close(this);
    }
}
