using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

/// <summary>
/// Bold block capitals drawn as thick strokes on a 4×6 grid (y down), for the titles painted into pictures.
/// A laid-out line answers the distance from a point to its ink, so a shader can fill and outline it.
/// </summary>
sealed class StrokeFont
{
    const float GlyphWidth = 4f, GlyphHeight = 6f, Gap = 1.9f, SpaceWidth = 3f;

    static readonly Dictionary<char, string> Strokes = new()
    {
        ['A'] = "0,6 0,2 2,0 4,2 4,6|0,3.6 4,3.6",
        ['B'] = "0,3 0,0 3,0 4,0.8 4,2.2 3,3 0,3|0,3 0,6 3,6 4,5.1 4,3.9 3,3",
        ['C'] = "4,0 1,0 0,1 0,5 1,6 4,6",
        ['D'] = "0,0 0,6 2.4,6 4,4.4 4,1.6 2.4,0 0,0",
        ['E'] = "4,0 0,0 0,6 4,6|0,3 3,3",
        ['F'] = "4,0 0,0 0,6|0,3 3,3",
        ['G'] = "4,0.8 3.2,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.4 2.2,3.4",
        ['H'] = "0,0 0,6|4,0 4,6|0,3 4,3",
        ['I'] = "2,0 2,6|0.8,0 3.2,0|0.8,6 3.2,6",
        ['J'] = "4,0 4,5 3,6 1,6 0,5",
        ['K'] = "0,0 0,6|4,0 0,3.6|1.3,2.7 4,6",
        ['L'] = "0,0 0,6 4,6",
        ['M'] = "0,6 0,0 2,3.2 4,0 4,6",
        ['N'] = "0,6 0,0 4,6 4,0",
        ['O'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0",
        ['P'] = "0,6 0,0 3,0 4,0.9 4,2.4 3,3.3 0,3.3",
        ['Q'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0|2.6,4.6 4,6.2",
        ['R'] = "0,6 0,0 3,0 4,0.9 4,2.4 3,3.3 0,3.3|2.2,3.3 4,6",
        ['S'] = "4,0.8 3.2,0 1,0 0,1 0,2.1 1,3 3,3 4,3.9 4,5 3,6 0.8,6 0,5.2",
        ['T'] = "0,0 4,0|2,0 2,6",
        ['U'] = "0,0 0,5 1,6 3,6 4,5 4,0",
        ['V'] = "0,0 2,6 4,0",
        ['W'] = "0,0 0.9,6 2,2.4 3.1,6 4,0",
        ['X'] = "0,0 4,6|4,0 0,6",
        ['Y'] = "0,0 2,3 4,0|2,3 2,6",
        ['Z'] = "0,0 4,0 0,6 4,6",
        ['!'] = "2,0 2,4|2,5.7 2,5.7",
    };

    readonly (Vector2 A, Vector2 B)[] segments;
    readonly Vector2 min, max;

    /// <summary>Lays out <paramref name="text"/> (capitals, spaces, '!') with its cap height <paramref name="height"/> in pixels, centred on <paramref name="centre"/>.</summary>
    public StrokeFont(string text, Vector2 centre, float height, float weight = 0.95f)
    {
        var unit = height / (GlyphHeight + weight);
        Thickness = weight * unit;
        var width = 0f;
        foreach (var ch in text) width += (ch == ' ' ? SpaceWidth : GlyphWidth) + Gap;
        width -= Gap;
        var origin = centre - new Vector2(width, GlyphHeight) * unit / 2f;
        var list = new List<(Vector2, Vector2)>();
        var x = 0f;
        foreach (var ch in text)
        {
            if (ch != ' ')
            {
                if (!Strokes.TryGetValue(ch, out var strokes)) throw new ArgumentException($"no glyph for '{ch}'", nameof(text));
                foreach (var stroke in strokes.Split('|'))
                {
                    var points = stroke.Split(' ').Select(pt => pt.Split(',')).Select(xy => origin + new Vector2(x + float.Parse(xy[0]), float.Parse(xy[1])) * unit).ToArray();
                    if (points.Length == 1) list.Add((points[0], points[0]));
                    for (var i = 1; i < points.Length; i++) list.Add((points[i - 1], points[i]));
                }
            }
            x += (ch == ' ' ? SpaceWidth : GlyphWidth) + Gap;
        }
        segments = [.. list];
        Width = width * unit + Thickness;
        min = origin - new Vector2(unit * 2f);
        max = origin + new Vector2(width, GlyphHeight + 0.4f) * unit + new Vector2(unit * 2f);
    }

    /// <summary>The line's width in pixels, ink edge to ink edge.</summary>
    public float Width { get; }

    /// <summary>The strokes' width in pixels.</summary>
    public float Thickness { get; }

    /// <summary>Distance from <paramref name="q"/> to the ink (negative inside), or a large number far from the text.</summary>
    public float Distance(Vector2 q)
    {
        if (q.X < min.X || q.Y < min.Y || q.X > max.X || q.Y > max.Y) return float.MaxValue;
        var best = float.MaxValue;
        foreach (var (a, b) in segments)
        {
            var e = b - a;
            var w = q - a;
            var len = Vector2.Dot(e, e);
            var t = len > 0f ? Math.Clamp(Vector2.Dot(w, e) / len, 0f, 1f) : 0f;
            best = MathF.Min(best, (w - e * t).LengthSquared());
        }
        return MathF.Sqrt(best) - Thickness / 2f;
    }
}
