using System.Globalization;

namespace Stumpora.Game.Content.Art;

/// <summary>Cached texts of small numbers, so the HUD draws numbers every frame without allocating.</summary>
public static class NumberText
{
    private const int Cached = 10000;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int value)
    {
        if (value < 0 || value >= Cached)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
