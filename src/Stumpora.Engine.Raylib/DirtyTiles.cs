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
    private readonly List<(int From, int To, int Top, int Bottom)> _open = [];
    private readonly List<(int From, int To, int Top, int Bottom)> _next = [];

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
        for (var y = 0; y < _rows; y++)
        {
            _next.Clear();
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
                // A run under one of the same span in the row above makes that one taller.
                var at = Above(from, x, y);
                if (at >= 0)
                {
                    var o = _open[at];
                    _open.RemoveAt(at);
                    _next.Add(o with { Bottom = y + 1 });
                }
                else
                {
                    _next.Add((from, x, y, y + 1));
                }
            }
            // Runs that did not go on are finished.
            foreach (var o in _open)
            {
                into.Add(ToPixels(o));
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

    private int Above(int from, int to, int row)
    {
        for (var i = 0; i < _open.Count; i++)
        {
            if (_open[i].From == from && _open[i].To == to && _open[i].Bottom == row)
            {
                return i;
            }
        }
        return -1;
    }

    private PixelRect ToPixels((int From, int To, int Top, int Bottom) o)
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
