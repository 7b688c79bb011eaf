namespace Stumpora.Server.Backend.Wire;

/// <summary>A sign-in with the install's device id.</summary>
public sealed record DeviceIdLoginRequest(string? DeviceId, bool CreateAccount);
