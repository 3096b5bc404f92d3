using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

/// <summary>The house colours and the flat shapes the sample ad creatives are drawn from (pixel coordinates, y down).</summary>
static class CreativeShapes
{
    public static readonly Rgba Slate900 = Rgba.Hex(0x12161C);
    public static readonly Rgba Slate800 = Rgba.Hex(0x1C232C);
    public static readonly Rgba Slate700 = Rgba.Hex(0x2A313B);
    public static readonly Rgba Slate500 = Rgba.Hex(0x4A5563);
    public static readonly Rgba Mist = Rgba.Hex(0xE8ECF1);
    public static readonly Rgba Amber = Rgba.Hex(0xF2B233);
    public static readonly Rgba AmberDark = Rgba.Hex(0xC98A12);
    public static readonly Rgba Teal = Rgba.Hex(0x2BB3A3);
    public static readonly Rgba RedClay = Rgba.Hex(0xD9534F);
    public static readonly Rgba Leaf = Rgba.Hex(0x6DBE45);
    public static readonly Rgba Grass = Rgba.Hex(0x7FA650);
    public static readonly Rgba DryGrass = Rgba.Hex(0xB5B56A);
    public static readonly Rgba Dirt = Rgba.Hex(0xA07C52);
    public static readonly Rgba Mud = Rgba.Hex(0x5B4632);
    public static readonly Rgba Water = Rgba.Hex(0x3D8FB8);
    public static readonly Rgba Rock = Rgba.Hex(0x8C8A86);
    public static readonly Rgba Sky = Rgba.Hex(0x7DB8E8);
    public static readonly Rgba HorizonBlue = Rgba.Hex(0xDCEBF5);

    public static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The colour lighter (t &gt; 0, towards white) or darker (t &lt; 0, towards black).</summary>
    public static Rgba Shade(Rgba c, float t) => t >= 0f ? Mix(c, new Rgba(1, 1, 1, c.A), t) : Mix(c, new Rgba(0, 0, 0, c.A), -t);

    /// <summary>Over: <paramref name="top"/> laid on <paramref name="under"/> by its alpha.</summary>
    public static Rgba Over(Rgba top, Rgba under) => top.A >= 1f ? top : Mix(under, top with { A = 1f }, top.A) with { A = under.A + (1f - under.A) * top.A };

    public static bool InBox(Vector2 q, float left, float top, float right, float bottom) =>
        q.X >= left && q.X <= right && q.Y >= top && q.Y <= bottom;

    public static bool InCircle(Vector2 q, Vector2 centre, float radius) => Vector2.DistanceSquared(q, centre) <= radius * radius;

    /// <summary>Signed distance to a rounded rectangle given by its corners (negative inside).</summary>
    public static float RoundedBox(Vector2 q, float left, float top, float right, float bottom, float radius)
    {
        var centre = new Vector2(left + right, top + bottom) / 2f;
        var half = new Vector2(right - left, bottom - top) / 2f;
        var d = Vector2.Abs(q - centre) - half + new Vector2(radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }

    /// <summary>
    /// Faceted low-poly ridges: the land below a line through <paramref name="ridge"/> (x ascending), each rising
    /// facet lit by the sun from the upper left and each falling one in shade; snow on the tops when asked.
    /// </summary>
    public static Rgba? Ridge(Vector2 q, ReadOnlySpan<Vector2> ridge, Rgba colour, bool snow)
    {
        for (var i = 1; i < ridge.Length; i++)
        {
            var (a, b) = (ridge[i - 1], ridge[i]);
            if (q.X < a.X || q.X > b.X) continue;
            var y = a.Y + (b.Y - a.Y) * (q.X - a.X) / (b.X - a.X);
            if (q.Y < y) return null;
            var rising = b.Y < a.Y;
            var peak = MathF.Min(a.Y, b.Y);
            var valley = MathF.Max(a.Y, b.Y);
            if (snow && q.Y < peak + (valley - peak) * 0.3f) return rising ? Mist : Shade(Mist, -0.12f);
            // A second, darker facet below the middle of each slope gives the low-poly look.
            var lower = q.Y > y + (valley - y) * 0.55f + 18f;
            var light = (rising ? 0.12f : -0.1f) + (lower ? -0.06f : 0f);
            return Shade(colour, light);
        }
        return null;
    }

    /// <summary>A wheel: a Slate 900 tyre with a Slate 500 rim and a coloured hub.</summary>
    public static Rgba? Wheel(Vector2 q, Vector2 centre, float radius, Rgba hub)
    {
        var d = Vector2.Distance(q, centre);
        if (d > radius) return null;
        if (d < radius * 0.22f) return hub;
        if (d < radius * 0.55f) return Slate500;
        return Slate900;
    }
}
