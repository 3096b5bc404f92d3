using System.Drawing;
using Ridgehaul.Engine;
using Color = Ridgehaul.Engine.Color;

namespace Ridgehaul.Window.Tests;

/// <summary>Questions about a screenshot's pixels, answered in 0–255 channels.</summary>
static class Pixels
{
    public static (int R, int G, int B) At(this RgbaImage image, float x, float y)
    {
        var c = image[Math.Clamp((int)x, 0, image.Width - 1), Math.Clamp((int)y, 0, image.Height - 1)];
        var (r, g, b, _) = c.ToBytes();
        return (r, g, b);
    }

    /// <summary>The mean colour of a rectangle (of its pixels that match, when a test is given).</summary>
    public static (int R, int G, int B) Mean(this RgbaImage image, Rectangle r, Func<(int R, int G, int B), bool>? only = null)
    {
        long sr = 0, sg = 0, sb = 0, n = 0;
        for (var y = Math.Max(0, r.Top); y < Math.Min(image.Height, r.Bottom); y++)
        for (var x = Math.Max(0, r.Left); x < Math.Min(image.Width, r.Right); x++)
        {
            var (cr, cg, cb) = image.At(x, y);
            if (only is not null && !only((cr, cg, cb))) continue;
            sr += cr; sg += cg; sb += cb; n++;
        }
        return n == 0 ? (0, 0, 0) : ((int)(sr / n), (int)(sg / n), (int)(sb / n));
    }

    public static int Brightness((int R, int G, int B) c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    public static bool Near((int R, int G, int B) c, string hex, int tolerance)
    {
        Assert.True(Color.TryParse(hex, out var want));
        var (r, g, b, _) = want.ToBytes();
        return Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
    }

    public static void AssertNear(this RgbaImage image, float x, float y, string hex, int tolerance, string what)
    {
        var c = image.At(x, y);
        Assert.True(Near(c, hex, tolerance), $"{what}: at ({x:F0}, {y:F0}) the colour is {c}, not near {hex}");
    }

    /// <summary>How many pixels of a rectangle match.</summary>
    public static int Count(this RgbaImage image, Rectangle r, Func<(int R, int G, int B), bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, r.Top); y < Math.Min(image.Height, r.Bottom); y++)
        for (var x = Math.Max(0, r.Left); x < Math.Min(image.Width, r.Right); x++)
            if (match(image.At(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Runs of rows (bands) in a rectangle that hold a matching pixel, gaps of fewer than minGap rows not
    /// counting (the dot of an i): lines of text.
    /// </summary>
    public static int Bands(this RgbaImage image, Rectangle r, Func<(int R, int G, int B), bool> match, int minGap = 4)
    {
        var bands = 0;
        var gap = int.MaxValue;
        for (var y = r.Top; y < r.Bottom; y++)
        {
            if (image.Count(new Rectangle(r.Left, y, r.Width, 1), match) == 0)
            {
                if (gap != int.MaxValue) gap++;
                continue;
            }
            if (gap >= minGap) bands++;
            gap = 0;
        }
        return bands;
    }

    public static int DistinctColours(this RgbaImage image)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Pixels.Length; i += 4 * 7) seen.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        return seen.Count;
    }
}
