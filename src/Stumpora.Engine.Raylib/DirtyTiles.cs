using System.Numerics;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// The window cut into tiles, each with a digest of the draw commands that touch it, in order.
/// A tile whose digest differs from the one of the frame the back buffer holds has changed;
/// the changed tiles come out as a few rectangles to redraw.
/// </summary>
internal sealed class DirtyTiles
{
    public const int TileSize = 32;

    /// <summary>Beyond this many rectangles the frame redraws their bounding box instead (each costs a batch).</summary>
    public const int MostRectangles = 24;

    private const ulong Prime = 0x100000001B3UL;
    private const ulong Basis = 0xCBF29CE484222325UL;

    private ulong[] _now = [];
    private ulong[] _shown = [];
    private int _columns;
    private int _rows;
    private int _width;
    private int _height;
    private bool _shownValid;
    // Rectangles still growing downwards, in tiles, with how many of their tiles changed.
    private readonly List<(int From, int To, int Top, int Bottom, int Tiles)> _open = [];
    private readonly List<(int From, int To, int Top, int Bottom, int Tiles)> _next = [];
    private readonly List<(int From, int To, int Top, int Bottom, int Tiles)> _done = [];
    private readonly List<(int From, int To)> _runs = [];

    /// <summary>Starts a frame of <paramref name="width"/> x <paramref name="height"/> pixels; a new size forgets the shown frame.</summary>
    public void Begin(int width, int height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            _columns = (width + TileSize - 1) / TileSize;
            _rows = (height + TileSize - 1) / TileSize;
            _now = new ulong[_columns * _rows];
            _shown = new ulong[_columns * _rows];
            _shownValid = false;
        }
        Array.Fill(_now, Basis);
    }

    /// <summary>A draw command with digest <paramref name="hash"/> that may touch <paramref name="bounds"/>.</summary>
    public void Add(PixelRect bounds, ulong hash)
    {
        var x0 = Math.Max(0, bounds.X) / TileSize;
        var y0 = Math.Max(0, bounds.Y) / TileSize;
        var x1 = Math.Min(_columns - 1, (bounds.Right - 1) / TileSize);
        var y1 = Math.Min(_rows - 1, (bounds.Bottom - 1) / TileSize);
        if (bounds.Width <= 0 || bounds.Height <= 0 || bounds.Right <= 0 || bounds.Bottom <= 0)
        {
            return;
        }
        for (var y = y0; y <= y1; y++)
        {
            var row = y * _columns;
            for (var x = x0; x <= x1; x++)
            {
                _now[row + x] = (ulong.RotateLeft(_now[row + x], 7) ^ hash) * Prime;
            }
        }
    }

    /// <summary>
    /// A draw command that touches only the convex <paramref name="outline"/> (window pixels)
    /// within <paramref name="bounds"/>: tiles of its box that the outline misses are not its.
    /// A magnified picture's empty corners then leave what lies beside it undrawn as it zooms.
    /// </summary>
    public void Add(PixelRect bounds, ReadOnlySpan<Vector2> outline, ulong hash)
    {
        if (outline.Length < 3)
        {
            Add(bounds, hash);
            return;
        }
        if (bounds.Width <= 0 || bounds.Height <= 0 || bounds.Right <= 0 || bounds.Bottom <= 0)
        {
            return;
        }
        var x0 = Math.Max(0, bounds.X) / TileSize;
        var y0 = Math.Max(0, bounds.Y) / TileSize;
        var x1 = Math.Min(_columns - 1, (bounds.Right - 1) / TileSize);
        var y1 = Math.Min(_rows - 1, (bounds.Bottom - 1) / TileSize);
        for (var y = y0; y <= y1; y++)
        {
            // What the outline covers of this row of tiles, a pixel wider for the rasteriser's rounding.
            var (left, right) = Across(outline, (y * TileSize) - 1f, ((y + 1) * TileSize) + 1f);
            if (left > right)
            {
                continue;
            }
            var from = Math.Max(x0, (int)MathF.Floor((left - 1f) / TileSize));
            var to = Math.Min(x1, (int)MathF.Floor((right + 1f) / TileSize));
            var row = y * _columns;
            for (var x = from; x <= to; x++)
            {
                _now[row + x] = (ulong.RotateLeft(_now[row + x], 7) ^ hash) * Prime;
            }
        }
    }

    // The least and most x of a convex polygon between two heights (left > right: none of it there).
    private static (float Left, float Right) Across(ReadOnlySpan<Vector2> polygon, float top, float bottom)
    {
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            if (p.Y >= top && p.Y <= bottom)
            {
                left = MathF.Min(left, p.X);
                right = MathF.Max(right, p.X);
            }
            // Where the edge crosses either height.
            foreach (var h in (ReadOnlySpan<float>)[top, bottom])
            {
                if ((p.Y - h) * (q.Y - h) < 0)
                {
                    var x = p.X + ((h - p.Y) * (q.X - p.X) / (q.Y - p.Y));
                    left = MathF.Min(left, x);
                    right = MathF.Max(right, x);
                }
            }
        }
        return (left, right);
    }

    /// <summary>
    /// The rectangles to redraw: what changed since the shown frame when the back buffer still
    /// holds it (<paramref name="kept"/>), otherwise the whole window.
    /// </summary>
    public void Changed(List<PixelRect> into, bool kept)
    {
        into.Clear();
        if (_width == 0 || _height == 0)
        {
            return;
        }
        if (!kept || !_shownValid)
        {
            into.Add(new PixelRect(0, 0, _width, _height));
            return;
        }
        _open.Clear();
        _done.Clear();
        for (var y = 0; y < _rows; y++)
        {
            _runs.Clear();
            var row = y * _columns;
            for (var x = 0; x < _columns; x++)
            {
                if (_now[row + x] == _shown[row + x])
                {
                    continue;
                }
                var from = x;
                while (x + 1 < _columns && _now[row + x + 1] != _shown[row + x + 1])
                {
                    x++;
                }
                _runs.Add((from, x));
            }
            _next.Clear();
            foreach (var (from, to) in _runs)
            {
                // A run under one of about the same span in the row above makes that one taller.
                var at = Above(from, to, y);
                if (at >= 0)
                {
                    var o = _open[at];
                    _open.RemoveAt(at);
                    _next.Add((Math.Min(o.From, from), Math.Max(o.To, to), o.Top, y + 1, o.Tiles + (to - from + 1)));
                }
                else
                {
                    _next.Add((from, to, y, y + 1, to - from + 1));
                }
            }
            // Runs that did not go on are finished.
            foreach (var o in _open)
            {
                into.Add(ToPixels(o));
                _done.Add(o);
            }
            _open.Clear();
            _open.AddRange(_next);
        }
        foreach (var o in _open)
        {
            into.Add(ToPixels(o));
        }
        if (into.Count > MostRectangles)
        {
            var box = into[0];
            foreach (var r in into)
            {
                box = Union(box, r);
            }
            into.Clear();
            into.Add(box);
        }
    }

    /// <summary>The frame just drawn is the one the back buffer holds now.</summary>
    public void Shown()
    {
        (_shown, _now) = (_now, _shown);
        _shownValid = true;
    }

    /// <summary>The back buffer no longer holds a known frame.</summary>
    public void Forget() => _shownValid = false;

    // The open rectangle a run may make taller: it spans the same columns, or nearly (a slanting
    // edge, as a magnified picture's), when widening it to both wastes at most a sixth of it and
    // runs into no other rectangle or run.
    private int Above(int from, int to, int row)
    {
        var found = -1;
        for (var i = 0; i < _open.Count; i++)
        {
            var o = _open[i];
            if (o.Bottom != row || o.To < from || o.From > to)
            {
                continue;
            }
            if (found >= 0)
            {
                // Under two: taking one would leave the other beside a widened one.
                return -1;
            }
            found = i;
        }
        if (found < 0)
        {
            return -1;
        }
        var a = _open[found];
        var left = Math.Min(a.From, from);
        var right = Math.Max(a.To, to);
        if (left == a.From && right == a.To && left == from && right == to)
        {
            return found;
        }
        var area = (right - left + 1) * (row + 1 - a.Top);
        if (area - (a.Tiles + (to - from + 1)) > area / 6)
        {
            return -1;
        }
        foreach (var (f, t) in _runs)
        {
            if ((f != from || t != to) && t >= left && f <= right)
            {
                return -1;
            }
        }
        for (var i = 0; i < _open.Count; i++)
        {
            if (i != found && _open[i].To >= left && _open[i].From <= right)
            {
                return -1;
            }
        }
        foreach (var n in _next)
        {
            if (n.To >= left && n.From <= right)
            {
                return -1;
            }
        }
        // Nor into one finished beside it in the rows it already spans.
        foreach (var d in _done)
        {
            if (d.Bottom > a.Top && d.To >= left && d.From <= right)
            {
                return -1;
            }
        }
        return found;
    }

    private PixelRect ToPixels((int From, int To, int Top, int Bottom, int Tiles) o)
    {
        var x = o.From * TileSize;
        var y = o.Top * TileSize;
        return new PixelRect(x, y, Math.Min(_width, (o.To + 1) * TileSize) - x, Math.Min(_height, o.Bottom * TileSize) - y);
    }

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new PixelRect(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }
}
