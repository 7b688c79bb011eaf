namespace Stumpora.Game.Account;

/// <summary>Where the player record is saved after a wallet change; the back-end's wallet books the change whatever this says.</summary>
public enum RecordSave
{
    /// <summary>Not saved now; a later save carries it.</summary>
    None,

    /// <summary>The device copy only (a power spent in a match).</summary>
    Device,

    /// <summary>The device copy, then the back-end's.</summary>
    DeviceAndServer,
}
