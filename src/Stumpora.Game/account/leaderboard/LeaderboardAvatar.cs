using System.Globalization;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Account;

/// <summary>
/// Pictures for leaderboard rows, drawn by code: an address picks a face and a shirt, always the
/// same for the same address, so a player looks alike on every screen; no address gets the default picture.
/// </summary>
public static class LeaderboardAvatar
{
    /// <summary>The avatar number an address stands for: "avatar:N" names one, any other address is hashed.</summary>
    public static int IndexOf(string address)
    {
        if (address.StartsWith("avatar:", StringComparison.Ordinal)
            && int.TryParse(address.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        var hash = 2166136261u;
        foreach (var ch in address)
        {
            hash = (hash ^ ch) * 16777619u;
        }
        return (int)(hash & 0x7FFFFFFF);
    }

    /// <summary>Draws the row's picture in a circle of radius <paramref name="r"/>.</summary>
    public static void Draw(ICanvas c, string address, Vector2 o, float r, float opacity = 1f)
    {
        if (address.Length == 0)
        {
            Default(c, o, r, opacity);
            return;
        }
        var index = IndexOf(address);
        Avatars.Face(c, index, Teams.At(index / 7), o, r, opacity);
    }

    /// <summary>The default profile picture: a plain silhouette.</summary>
    public static void Default(ICanvas c, Vector2 o, float r, float opacity = 1f)
    {
        c.FillCircle(o, r, Palette.StandRoof.Faded(opacity));
        c.FillCircle(o - new Vector2(0, r * 0.18f), r * 0.36f, Palette.TextDim.Faded(opacity));
        c.FillEllipse(o + new Vector2(0, r * 0.6f), r * 0.6f, r * 0.32f, Palette.TextDim.Faded(opacity));
        c.FillRing(o, r * 0.92f, r, 0, 360, Palette.PanelStroke.Faded(opacity));
    }
}
