namespace Stumpora.Engine.Platform;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    Space,
    Escape,
    Enter,
    Backspace,
    Tab,
    One,
    Two,
    Three,
    Plus,
    Minus,
    F11,
    F12,
    Left,
    Right,
    Up,
    Down,
}
