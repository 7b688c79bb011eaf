using System.Text.Json;
using Stumpora.Protocol;

namespace Stumpora.Game.Platform.Rooms;

/// <summary>Property tables read from the wire and merged into the client's copies.</summary>
internal static class PropertyTables
{
    public static PropertyTable Read(JsonElement e) => new(WireValues.ReadTable(e));

    /// <summary>Applies changes to a table: null values remove their key.</summary>
    public static void Merge(PropertyTable into, PropertyTable changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                into.Remove(key);
            }
            else
            {
                into[key] = value;
            }
        }
    }
}
