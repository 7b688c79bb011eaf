using System.Text.Json.Serialization;

namespace Stumpora.Server.Backend.Wire;

/// <summary>A match invitation to push to another player, posted to sendnotification.</summary>
public sealed record SendNotificationData(
    [property: JsonPropertyName("SenderFacebookAccessToken")] string? SenderFacebookAccessToken,
    [property: JsonPropertyName("RecieverFacebookAccessToken")] string? RecieverFacebookAccessToken,
    [property: JsonPropertyName("Title")] string? Title,
    [property: JsonPropertyName("Body")] string? Body,
    [property: JsonPropertyName("RoomID")] string? RoomID);
