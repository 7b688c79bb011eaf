using Raylib_cs;
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.Raylib;

/// <summary>Which keyboard keys stand for each key the game listens to.</summary>
public static class KeyMap
{
    private static readonly Dictionary<Key, KeyboardKey[]> Keys = new()
    {
        [Key.Space] = [KeyboardKey.Space],
        [Key.Escape] = [KeyboardKey.Escape],
        [Key.Enter] = [KeyboardKey.Enter, KeyboardKey.KpEnter],
        [Key.Backspace] = [KeyboardKey.Backspace],
        [Key.Tab] = [KeyboardKey.Tab],
        [Key.One] = [KeyboardKey.One, KeyboardKey.Kp1],
        [Key.Two] = [KeyboardKey.Two, KeyboardKey.Kp2],
        [Key.Three] = [KeyboardKey.Three, KeyboardKey.Kp3],
        // '+' shares the '=' key on most layouts.
        [Key.Plus] = [KeyboardKey.Equal, KeyboardKey.KpAdd],
        [Key.Minus] = [KeyboardKey.Minus, KeyboardKey.KpSubtract],
        [Key.F11] = [KeyboardKey.F11],
        [Key.F12] = [KeyboardKey.F12],
        [Key.Left] = [KeyboardKey.Left],
        [Key.Right] = [KeyboardKey.Right],
        [Key.Up] = [KeyboardKey.Up],
        [Key.Down] = [KeyboardKey.Down],
    };

    /// <summary>The keyboard keys that press <paramref name="key"/>.</summary>
    public static IReadOnlyList<KeyboardKey> For(Key key) => Keys.TryGetValue(key, out var keys) ? keys : [];

    /// <summary>Keys that repeat while held, as they do in text fields and lists.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Left or Key.Right or Key.Up or Key.Down;
}
