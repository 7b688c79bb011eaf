namespace Stumpora.Game.Account;

/// <summary>The record the setFirebaseDeviceToken function takes: the social token paired with the push token.</summary>
public sealed record FirebaseDeviceToken(string FacebookAccessToken, string FirebaseDeviceTokenString);
