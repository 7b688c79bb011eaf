namespace Stumpora.Game.Platform.Rooms;

/// <summary>
/// Room or player properties: text keys with typed values (int, double, text, bool, byte array,
/// list). Setting a key to null removes it.
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable()
        : base(StringComparer.Ordinal)
    {
    }

    public PropertyTable(IDictionary<string, object?> values)
        : base(values, StringComparer.Ordinal)
    {
    }
}
