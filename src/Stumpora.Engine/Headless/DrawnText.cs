using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Headless;

/// <summary>
/// A text a headless frame drew: where it landed on the canvas (cameras applied), the clip it
/// was drawn under, how many window pixels high it is, and whether it is part of a cached picture.
/// </summary>
public readonly record struct DrawnText(string Text, Rect Bounds, Rect Clip, float PixelHeight, bool InCamera, float Alpha, int Order, bool InPicture);
