namespace Stumpora.Game.Platform.Backend;

/// <summary>The back-end's clock: Time as MM/dd/yyyy HH:mm:ss (UTC), Utc in ISO 8601.</summary>
public sealed record BackendServerTime(string Time, string Utc);
