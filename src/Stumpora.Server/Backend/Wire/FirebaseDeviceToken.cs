using System.Text.Json.Serialization;

namespace Stumpora.Server.Backend.Wire;

/// <summary>Pairs a social account with the device's push token, posted to setFirebaseDeviceToken.</summary>
public sealed record FirebaseDeviceToken(
    [property: JsonPropertyName("FacebookAccessToken")] string? FacebookAccessToken,
    [property: JsonPropertyName("FirebaseDeviceTokenString")] string? FirebaseDeviceTokenString);
