using System.Numerics;
using System.Runtime.CompilerServices;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// A running 64-bit digest of one frame's draw calls and their arguments: two frames with the
/// same digest draw the same picture, so the second need not be rendered.
/// </summary>
internal sealed class DrawFingerprint
{
    private const ulong Prime = 0x100000001B3UL;
    private const ulong Basis = 0xCBF29CE484222325UL;

    public ulong Value { get; private set; } = Basis;

    public void Reset() => Value = Basis;

    /// <summary>Puts back an earlier value: what a cached picture's painting adds is not part of the frame.</summary>
    public void Restore(ulong value) => Value = value;

    public DrawFingerprint Add(ulong word)
    {
        // FNV-style over whole words, with a rotation so that swapped arguments differ.
        Value = (ulong.RotateLeft(Value, 5) ^ word) * Prime;
        return this;
    }

    public DrawFingerprint Add(int value) => Add((ulong)(uint)value);

    public DrawFingerprint Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public DrawFingerprint Add(Vector2 v) => Add(((ulong)BitConverter.SingleToUInt32Bits(v.X) << 32) | BitConverter.SingleToUInt32Bits(v.Y));

    public DrawFingerprint Add(Rect r) => Add(r.Position).Add(r.Size);

    public DrawFingerprint Add(Rgba c) => Add(((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A);

    public DrawFingerprint Add(string text)
    {
        Add(text.Length);
        foreach (var ch in text)
        {
            Value = (Value ^ ch) * Prime;
        }
        return this;
    }

    /// <summary>The object itself, not its contents (a cached picture's key).</summary>
    public DrawFingerprint AddIdentity(object o) => Add(RuntimeHelpers.GetHashCode(o));
}
