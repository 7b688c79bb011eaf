/*
 * Tests the desktop helpers that need no open window: the default window size, the key map, the
 * checking and opening of web addresses, and the font's character list. Each is called directly
 * and judged by what it returns or logs.
 */
using System.Numerics;
using Raylib_cs;
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.Raylib.Tests;

public class DesktopPartsTests
{
    [Theory]
    // monitor unknown: the landscape canvas
    [InlineData(0f, 0f, 1280f, 720f)]
    // a 1366 x 768 laptop: the whole window and its title bar fit
    [InlineData(1366f, 768f, 1280f, 720f)]
    // a 1080p or 4K monitor: the default landscape window
    [InlineData(1920f, 1080f, 1280f, 720f)]
    [InlineData(3840f, 2160f, 1280f, 720f)]
    // a small screen: smaller, same shape, never under the smallest readable window
    [InlineData(1024f, 600f, 981f, 600f)]
    [InlineData(640f, 480f, 800f, 600f)]
    public void The_default_window_follows_the_monitor(float monitorW, float monitorH, float width, float height)
    {
        // A width of 0 in the table stands for an unknown monitor and becomes null. The smallest
        // size, 800 x 600, holds for each side by itself: at 1024 x 600 the height rests on 600
        // while the width stays 981.
        Vector2? monitor = monitorW > 0 ? new Vector2(monitorW, monitorH) : null;
        var size = RaylibOptions.DefaultWindowSize(monitor);
        Assert.Equal(new Vector2(width, height), size);
    }

    [Fact]
    public void Every_game_key_has_keyboard_keys_and_plus_minus_include_the_keypad()
    {
        // Walks the enum itself, so a newly added Key without a mapping fails here.
        foreach (var key in Enum.GetValues<Key>())
        {
            Assert.NotEmpty(KeyMap.For(key));
        }
        Assert.Contains(KeyboardKey.KpAdd, KeyMap.For(Key.Plus));
        Assert.Contains(KeyboardKey.Equal, KeyMap.For(Key.Plus));
        Assert.Contains(KeyboardKey.KpSubtract, KeyMap.For(Key.Minus));
        Assert.Contains(KeyboardKey.Minus, KeyMap.For(Key.Minus));
    }

    /// <summary>
    /// A null expectation means the address is refused. Accepted ones come back in escaped form,
    /// with a space turned into %20.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/share?text=a&b=c", "https://example.org/share?text=a&b=c")]
    [InlineData("http://127.0.0.1:8080/x y", "http://127.0.0.1:8080/x%20y")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.org/", null)]
    [InlineData("-a http://example.org", null)]
    [InlineData("https://example.org/\nrm", null)]
    [InlineData("example.org", null)]
    [InlineData("", null)]
    public void Only_absolute_web_addresses_are_opened(string url, string? expected) =>
        Assert.Equal(expected, UrlOpener.Validate(url));

    [Fact]
    public void The_address_reaches_the_handler_as_one_argument_without_a_shell()
    {
        // Holds characters a shell would act on (&, $, parentheses and a semicolon), yet is a
        // valid address that Validate must return unchanged.
        const string url = "https://example.org/a?b=1&c=$(reboot);d";
        var start = UrlOpener.StartInfo(UrlOpener.Validate(url)!);
        // On Windows the address itself is what gets started, so it is the file name and there is
        // no argument list to check.
        if (OperatingSystem.IsWindows())
        {
            Assert.True(start.UseShellExecute);
            Assert.Equal(url, start.FileName);
            return;
        }
        Assert.False(start.UseShellExecute);
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "cmd" });
        Assert.Equal([url], start.ArgumentList);
    }

    [Fact]
    public void Refused_addresses_report_false_and_start_nothing()
    {
        var log = new Log();
        Assert.False(UrlOpener.Open("file:///etc/passwd", log));
        Assert.True(log.Contains("not http(s)"));
    }

    [Fact]
    public void The_font_covers_latin1_and_the_game_symbols()
    {
        var codepoints = TextFont.Codepoints();
        // Equal counts mean that no codepoint is listed twice.
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
        foreach (var c in "AZaz09 é ü ß ñ × • ← → ★ ✓ …")
        {
            // Casting a char is enough because each symbol in the string is a single UTF-16 unit;
            // one outside that range, such as an emoji, would be split into two halves.
            Assert.Contains((int)c, codepoints);
        }
    }
}
