using System.Text.Json;

namespace Stumpora.Game.Account;

public sealed partial class DataManager
{
    private static readonly JsonSerializerOptions FunctionJson = new();

    /// <summary>Posts the player's choices to setPlayerChoice.</summary>
    public void SetPlayerChoice(string userID, string city, string selectedTeam) =>
        SendToCloudFunction(FunctionUrl("setPlayerChoice"), JsonSerializer.Serialize(new PlayerChoice(userID, city, selectedTeam), FunctionJson));

    /// <summary>Pairs the social token with the device's push token (setFirebaseDeviceToken).</summary>
    public void SetFirebaseToken(string facebookAccessToken, string deviceTokenString) =>
        SendToCloudFunction(FunctionUrl("setFirebaseDeviceToken"), JsonSerializer.Serialize(new FirebaseDeviceToken(facebookAccessToken, deviceTokenString), FunctionJson));

    /// <summary>Asks for a match invitation to be pushed to the receiver (sendnotification).</summary>
    public void SendNotification(string senderFacebookAccessToken, string recieverFacebookAccessToken, string roomID) =>
        SendToCloudFunction(FunctionUrl("sendnotification"), JsonSerializer.Serialize(
            new SendNotificationData(senderFacebookAccessToken, recieverFacebookAccessToken, SendNotificationData.InviteTitle, SendNotificationData.InviteBody, roomID), FunctionJson));

    public void SendToCloudFunction(string urlPost, string json) => DataManagerServer?.SendToCloudFunction(urlPost, json);

    /// <summary>The invitation that came last and was neither joined nor ignored yet.</summary>
    public MatchRequest? PendingMatchRequest { get; private set; }

    /// <summary>Raised for every incoming match request; the main menu shows it.</summary>
    public event Action<MatchRequest>? MatchRequested;

    /// <summary>The hook for an incoming match request: keeps it until the player answers and tells whoever shows it.</summary>
    public void MatchRequestRecieved(string senderID, string roomID, string senderName = "")
    {
        if (roomID.Length == 0)
        {
            return;
        }
        var request = new MatchRequest(senderID, senderName, roomID);
        PendingMatchRequest = request;
        MatchRequested?.Invoke(request);
    }

    /// <summary>The player answered the invitation (joined or ignored it).</summary>
    public void ClearMatchRequest(MatchRequest request)
    {
        if (ReferenceEquals(PendingMatchRequest, request))
        {
            PendingMatchRequest = null;
        }
    }

    private string FunctionUrl(string path) => (DataManagerServer?.FunctionsBaseAddress ?? "") + path;
}
