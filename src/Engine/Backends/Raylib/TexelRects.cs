namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// The parts of the shadow map the moving casters drew over, as a few rectangles of texels (overlapping
/// ones joined), so the next frame puts back only those from the still scenery's depth. Past its room a
/// rectangle joins the one it grows least.
/// </summary>
sealed class TexelRects
{
    const int Room = 24;
    readonly (int X0, int Y0, int X1, int Y1)[] _rects = new (int, int, int, int)[Room];
    int _count;

    public int Count => _count;

    public (int X, int Y, int Width, int Height) this[int i]
    {
        get
        {
            var r = _rects[i];
            return (r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
        }
    }

    public void Add((int X, int Y, int Width, int Height) rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var r = (X0: rect.X, Y0: rect.Y, X1: rect.X + rect.Width, Y1: rect.Y + rect.Height);
        // Join it with every rectangle it touches, again while the joined one grows into others.
        for (var i = 0; i < _count; i++)
        {
            var o = _rects[i];
            if (r.X0 > o.X1 || o.X0 > r.X1 || r.Y0 > o.Y1 || o.Y0 > r.Y1) continue;
            r = (Math.Min(r.X0, o.X0), Math.Min(r.Y0, o.Y0), Math.Max(r.X1, o.X1), Math.Max(r.Y1, o.Y1));
            _rects[i] = _rects[--_count];
            i = -1;
        }
        if (_count < Room)
        {
            _rects[_count++] = r;
            return;
        }
        var best = 0;
        var growth = long.MaxValue;
        for (var i = 0; i < _count; i++)
        {
            var o = _rects[i];
            var grown = Area(Math.Min(r.X0, o.X0), Math.Min(r.Y0, o.Y0), Math.Max(r.X1, o.X1), Math.Max(r.Y1, o.Y1)) - Area(o.X0, o.Y0, o.X1, o.Y1);
            if (grown < growth) (best, growth) = (i, grown);
        }
        var b = _rects[best];
        _rects[best] = (Math.Min(r.X0, b.X0), Math.Min(r.Y0, b.Y0), Math.Max(r.X1, b.X1), Math.Max(r.Y1, b.Y1));
    }

    public void Clear() => _count = 0;

    static long Area(int x0, int y0, int x1, int y1) => (long)(x1 - x0) * (y1 - y0);
}
