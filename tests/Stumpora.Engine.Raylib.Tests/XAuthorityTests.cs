/*
 * Writes small X authority files byte by byte and checks which cookie XAuthority.Cookie picks from
 * them. Entry produces the file format, and the lookup is given the family, machine name and
 * display number directly, so neither an X server nor the user's own file is involved. Files that
 * are missing or cut short must give null rather than an exception.
 */
using System.Buffers.Binary;
using System.Text;

namespace Stumpora.Engine.Raylib.Tests;

/// <summary>The cookie sent with the display check: the one Xlib would send, or none, never another display's.</summary>
public sealed class XAuthorityTests : IDisposable
{
    /// <summary>
    /// GetTempFileName also creates the file, empty; each test then overwrites it.
    /// </summary>
    private readonly string _file = Path.GetTempFileName();

    public void Dispose() => File.Delete(_file);

    public static TheoryData<int, string, string?> Lookups => new()
    {
        { 5, "here", "five-here" },      // this machine and number, past another machine's and another number's
        { 6, "here", "any-number" },     // an entry for every number
        { 7, "elsewhere", "wild" },      // a machine of another name: only the entry for every machine
        { 5, "elsewhere", "wild" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void The_cookie_is_the_first_entry_for_this_machine_and_display(int display, string machine, string? cookie)
    {
        using (var file = File.Create(_file))
        {
            // The order matters, as the first match wins. For display 5 on "here" the first four
            // entries fail or match in turn: wrong machine, wrong number, wrong kind of cookie,
            // then "five-here", ahead of the two broader entries.
            Entry(file, XAuthority.FamilyLocal, "there", "5", XAuthority.MagicCookie, "five-there");
            Entry(file, XAuthority.FamilyLocal, "here", "4", XAuthority.MagicCookie, "four-here");
            Entry(file, XAuthority.FamilyLocal, "here", "5", "XDM-AUTHORIZATION-1", "not-a-cookie");
            Entry(file, XAuthority.FamilyLocal, "here", "5", XAuthority.MagicCookie, "five-here");
            // An empty number stands for every display, so display 6 on "here" ends at this entry.
            Entry(file, XAuthority.FamilyLocal, "here", "", XAuthority.MagicCookie, "any-number");
            // Family 65535 matches every machine. It comes last because it would answer every
            // lookup if it stood first.
            Entry(file, 65535, "", "", XAuthority.MagicCookie, "wild");
        }
        var found = XAuthority.Cookie(_file, XAuthority.FamilyLocal, Encoding.ASCII.GetBytes(machine), display);
        Assert.Equal(cookie, found is null ? null : Encoding.ASCII.GetString(found));
    }

    [Fact]
    public void A_missing_or_torn_file_gives_no_cookie()
    {
        // Neither the file nor the folder it would be in exists.
        Assert.Null(XAuthority.Cookie(Path.Combine(_file + ".none", "x"), XAuthority.FamilyLocal, "here"u8, 5));
        // The bytes read as family 256 and an address of 9 bytes, of which only one follows.
        File.WriteAllBytes(_file, [1, 0, 0, 9, 1]);
        Assert.Null(XAuthority.Cookie(_file, XAuthority.FamilyLocal, "here"u8, 5));
    }

    /// <summary>
    /// An entry is the family followed by four fields, each with its length in front, and all
    /// numbers are two bytes, big-endian. The texts are ASCII, so the length in characters is also
    /// the length in bytes.
    /// </summary>
    private static void Entry(Stream file, ushort family, string address, string number, string name, string data)
    {
        Span<byte> two = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(two, family);
        file.Write(two);
        foreach (var field in new[] { address, number, name, data })
        {
            BinaryPrimitives.WriteUInt16BigEndian(two, (ushort)field.Length);
            file.Write(two);
            file.Write(Encoding.ASCII.GetBytes(field));
        }
    }
}
