namespace Stumpora.Game.Account;

/// <summary>The match invitation the sendnotification function pushes to the receiver.</summary>
public sealed record SendNotificationData(string SenderFacebookAccessToken, string RecieverFacebookAccessToken, string Title, string Body, string RoomID)
{
    public const string InviteTitle = "Let's play!!!";
    public const string InviteBody = "You can't defeat me!";
}
