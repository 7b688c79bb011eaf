namespace Stumpora.Server.Rooms.Connections;

/// <summary>Where a connection stands in its keep-alive.</summary>
internal enum KeepAliveState
{
    /// <summary>Heard from within the interval.</summary>
    Heard,

    /// <summary>Pinged, and the answer has time yet.</summary>
    Asked,

    /// <summary>Pinged, and nothing came back in time.</summary>
    TimedOut,
}
