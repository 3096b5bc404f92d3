using System.Drawing;
using System.Numerics;

namespace Ridgehaul.Engine;

// What the player must read or press on screen, and where something passing (a toast, a pop-up) can go
// without covering any of it.
public sealed partial class UiSystem
{
    /// <summary>Design units between rows (and the edge margin's default) when a clear spot is looked for.</summary>
    public const float ClearSpotStep = 8f;

    readonly record struct SalientEntry(RectangleF Rect, SceneObject Object);

    readonly List<SalientEntry> _salient = [];

    /// <summary>
    /// Notes a laid-out node that matters to the player: the glyphs of a text that shows, or a control that
    /// takes input. Hidden (alpha 0), culled and empty ones do not count.
    /// </summary>
    void NoteSalient(in UiNode n, Text? text, bool control)
    {
        if (n.Culled || n.Alpha <= 0.01f) return;
        if (control) _salient.Add(new SalientEntry(n.Bounds, n.Object));
        else if (text is not null && TextExtent(text, in n) is { Width: > 0f } glyphs) _salient.Add(new SalientEntry(glyphs, n.Object));
    }

    /// <summary>
    /// Where a text's glyphs are likely to be, in pixels: a single line is measured generously (DejaVu Sans
    /// runs under 0.7 of the size per character in bold) and placed by its alignment; wrapped or broken text
    /// takes its whole rectangle.
    /// </summary>
    RectangleF TextExtent(Text text, in UiNode n)
    {
        var characters = 0;
        var lines = false;
        var runs = text.Runs;
        for (var r = 0; r < runs.Count; r++)
        {
            var s = runs[r].Text;
            for (var i = 0; i < s.Length; i++)
            {
                if (s[i] == '\n') lines = true;
                else if (!char.IsWhiteSpace(s[i]) || characters > 0) characters++;
            }
        }
        if (characters == 0) return RectangleF.Empty;
        var box = n.Bounds;
        if (text.wrap || lines || n.Angle != 0f) return box;
        var em = text.fontSize * _scale * MathF.Abs(n.Scale.X);
        var width = MathF.Min(box.Width, characters * (text.bold ? 0.7f : 0.62f) * em);
        var height = MathF.Min(box.Height, text.fontSize * 1.25f * _scale * MathF.Abs(n.Scale.Y));
        var (column, row) = ((int)text.alignment % 3, (int)text.alignment / 3);
        var x = column switch { 0 => box.X, 1 => box.X + (box.Width - width) / 2f, _ => box.Right - width };
        var y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - height) / 2f, _ => box.Bottom - height };
        return new RectangleF(x, y, width, height);
    }

    /// <summary>
    /// Whether a rectangle of the render target (pixels) covers no text that shows and no control that takes
    /// input, as of the last layout; what lies under <paramref name="ignore"/> (the thing being placed) does
    /// not count.
    /// </summary>
    public bool IsClear(RectangleF pixels, SceneObject? ignore = null)
    {
        for (var i = 0; i < _salient.Count; i++)
        {
            var e = _salient[i];
            if (!e.Rect.IntersectsWith(pixels) || e.Rect.Width <= 0f || e.Rect.Height <= 0f) continue;
            if (ignore is not null && IsUnder(e.Object, ignore)) continue;
            return false;
        }
        return true;
    }

    static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    /// <summary>A rectangle of design units (lower-left origin, y up) in render-target pixels.</summary>
    public RectangleF DesignToPixelRect(UiRect design) =>
        new(design.X * _scale, _renderHeight - (design.Y + design.Height) * _scale, design.Width * _scale, design.Height * _scale);

    /// <summary>
    /// The first place for a box of <paramref name="size"/> design units that <see cref="IsClear"/> allows,
    /// looked for row by row from the top (or the bottom) edge inwards, <paramref name="margin"/> from the
    /// edges, in each row centred first, then (unless <paramref name="centredOnly"/>) at the left and at the
    /// right. Gives its lower-left corner in design units; false when the screen has no such place.
    /// </summary>
    public bool TryFindClearSpot(Vector2 size, float margin, bool fromTop, SceneObject? ignore, out Vector2 corner, bool centredOnly = false)
    {
        var width = _designWidth;
        var rows = (int)MathF.Floor((Canvas.DesignHeight - 2f * margin - size.Y) / ClearSpotStep);
        for (var row = 0; row <= rows; row++)
        {
            var y = fromTop ? Canvas.DesignHeight - margin - size.Y - row * ClearSpotStep : margin + row * ClearSpotStep;
            for (var column = 0; column < (centredOnly ? 1 : 3); column++)
            {
                var x = column switch { 0 => (width - size.X) / 2f, 1 => margin, _ => width - margin - size.X };
                if (x < 0f) continue;
                if (!IsClear(DesignToPixelRect(new UiRect(x, y, size.X, size.Y)), ignore)) continue;
                corner = new Vector2(x, y);
                return true;
            }
        }
        corner = default;
        return false;
    }
}
