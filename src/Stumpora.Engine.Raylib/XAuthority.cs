using System.Buffers.Binary;
using System.Text;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// The cookie an X client sends for a display, read from the authority file as Xlib reads it
/// ($XAUTHORITY, else ~/.Xauthority): the first MIT-MAGIC-COOKIE-1 entry for this machine (or any
/// machine) and this display number (or any number).
/// </summary>
internal static class XAuthority
{
    public const string MagicCookie = "MIT-MAGIC-COOKIE-1";
    public const ushort FamilyInternet = 0;
    public const ushort FamilyInternet6 = 6;
    public const ushort FamilyLocal = 256;
    private const ushort FamilyWild = 65535;

    /// <summary>The authority file Xlib would read; null when there is none to read.</summary>
    public static string? FilePath()
    {
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } named)
        {
            return named;
        }
        return Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home ? Path.Combine(home, ".Xauthority") : null;
    }

    /// <summary>The cookie's data, or null when no entry matches (the connection then goes without one).</summary>
    public static byte[]? Cookie(string? file, ushort family, ReadOnlySpan<byte> address, int display)
    {
        byte[] bytes;
        try
        {
            bytes = file is null ? [] : File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var number = Encoding.ASCII.GetBytes(display.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var at = 0;
        while (at + 2 <= bytes.Length)
        {
            var entryFamily = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
            at += 2;
            if (!Field(bytes, ref at, out var entryAddress) || !Field(bytes, ref at, out var entryNumber)
                || !Field(bytes, ref at, out var name) || !Field(bytes, ref at, out var data))
            {
                return null;
            }
            var machine = entryFamily == FamilyWild || (entryFamily == family && entryAddress.SequenceEqual(address));
            var screen = entryNumber.Length == 0 || entryNumber.SequenceEqual(number);
            if (machine && screen && name.SequenceEqual(Encoding.ASCII.GetBytes(MagicCookie)))
            {
                return data.ToArray();
            }
        }
        return null;
    }

    private static bool Field(byte[] bytes, ref int at, out ReadOnlySpan<byte> field)
    {
        field = default;
        if (at + 2 > bytes.Length)
        {
            return false;
        }
        var length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
        at += 2;
        if (at + length > bytes.Length)
        {
            return false;
        }
        field = bytes.AsSpan(at, length);
        at += length;
        return true;
    }
}
