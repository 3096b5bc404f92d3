using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

static partial class Pictures
{
    static readonly Rgba ModeSky = Rgba.Hex(0x7DB8E8), ModeHorizon = Rgba.Hex(0xDCEBF5), ModeGrass = Rgba.Hex(0x7FA650);
    static readonly Rgba ModeRoad = Rgba.Hex(0xA07C52), ModeMud = Rgba.Hex(0x5B4632), ModeMist = Rgba.Hex(0xE8ECF1);
    static readonly Rgba ModeTeal = Rgba.Hex(0x2BB3A3), ModeClay = Rgba.Hex(0xD9534F), ModeLeaf = Rgba.Hex(0x4F8A3C);
    static readonly Rgba ModeWater = Rgba.Hex(0x3D8FB8), ModeTarmac = Rgba.Hex(0x3A4048);

    /// <summary>The mode cards' pictures: the bus route, the parking course and the offroad run.</summary>
    static Picture[] ModePictures =>
    [
        new("modeCareer", 256, ModeCareer),
        new("modeParking", 256, ModeParking),
        new("modeOffroad", 256, ModeOffroad),
        new("levelLock", 64, LevelLock),
        new("levelPlay", 128, LevelPlay),
    ];

    /// <summary>
    /// The face of the next level to play in the grid: Teal darkening downwards inside a bright Mist rim, with soft
    /// diagonal bands; made square and stretched over the wide card, so nothing in it has a shape to lose.
    /// </summary>
    static Rgba LevelPlay(Vector2 p)
    {
        var edge = MathF.Min(MathF.Min(p.X, 1f - p.X), MathF.Min(p.Y, 1f - p.Y));
        if (edge < 0.035f) return ModeMist;
        var fill = MenuShapes.Mix(Rgba.Hex(0x3CC9B8), Rgba.Hex(0x1E8276), Math.Clamp(p.Y, 0f, 1f));
        var band = MathF.Sin((p.X + p.Y) * MathF.PI * 5f);
        return band > 0.6f ? MenuShapes.Mix(fill, ModeMist, 0.12f) : fill;
    }

    /// <summary>The level grid's padlock: a Red clay body with a dark keyhole under a Mist shackle.</summary>
    static Rgba LevelLock(Vector2 p)
    {
        if (ModeBox(p, 0.18f, 0.44f, 0.82f, 0.92f))
        {
            var keyhole = ModeDisc(p, new Vector2(0.5f, 0.62f), 0.07f) || ModeBox(p, 0.47f, 0.62f, 0.53f, 0.78f);
            return keyhole ? Slate900 : ModeClay;
        }
        var r = Vector2.Distance(p, new Vector2(0.5f, 0.36f));
        var ring = r >= 0.16f && r <= 0.25f && p.Y <= 0.36f;
        var legs = p.Y > 0.36f && p.Y < 0.44f && (MathF.Abs(p.X - 0.295f) < 0.045f || MathF.Abs(p.X - 0.705f) < 0.045f);
        return ring || legs ? ModeMist : Rgba.Clear;
    }

    /// <summary>A Teal bus on a dirt road under a pale sky, with a round stop sign on a post at the right.</summary>
    static Rgba ModeCareer(Vector2 p)
    {
        if (ModeDisc(p, new Vector2(0.84f, 0.3f), 0.075f)) return ModeDisc(p, new Vector2(0.84f, 0.3f), 0.05f) ? ModeMist : ModeClay;
        if (ModeBox(p, 0.832f, 0.36f, 0.848f, 0.72f)) return Slate700;
        if (ModeSide(p, new Vector2(0.1f, 0.47f), 0.62f, 0.26f, ModeTeal) is { } bus) return bus;
        return ModeGround(p, 0.62f, ModeGrass, road: true);
    }

    /// <summary>A parking bay from above: tarmac with white lines, an Amber bay and cones at its mouth.</summary>
    static Rgba ModeParking(Vector2 p)
    {
        foreach (var x in (ReadOnlySpan<float>)[0.2f, 0.8f])
            if (ModeDisc(p, new Vector2(x, 0.82f), 0.05f)) return ModeDisc(p, new Vector2(x, 0.82f), 0.022f) ? ModeMist : Rgba.Hex(0xF28C28);
        if (ModeBox(p, 0.31f, 0.2f, 0.69f, 0.72f))
        {
            if (ModeBox(p, 0.37f, 0.26f, 0.63f, 0.66f)) return ModeBox(p, 0.4f, 0.3f, 0.6f, 0.4f) ? ModeMist : ModeTeal;   // the bus, windscreen up
            return Amber;
        }
        foreach (var x in (ReadOnlySpan<float>)[0.1f, 0.3f, 0.7f, 0.9f])
            if (MathF.Abs(p.X - x) < 0.012f && p.Y > 0.16f && p.Y < 0.74f) return ModeMist;
        if (MathF.Abs(p.Y - 0.16f) < 0.012f && p.X > 0.09f && p.X < 0.91f) return ModeMist;
        return ModeTarmac;
    }

    /// <summary>A truck climbing a muddy hill, a puddle in front and a pine behind.</summary>
    static Rgba ModeOffroad(Vector2 p)
    {
        var hill = 0.66f - 0.12f * MathF.Sin((p.X + 0.1f) * 3.1f);
        if (p.Y < hill && ModePine(p, new Vector2(0.82f, hill - 0.02f)) is { } pine) return pine;
        var truck = ModeSide(Rotate(p, new Vector2(0.42f, 0.5f), -0.18f), new Vector2(0.12f, 0.35f), 0.56f, 0.24f, ModeClay);
        if (truck is { } t) return t;
        if (p.Y >= hill)
        {
            if (ModeEllipse(p, new Vector2(0.3f, 0.86f), 0.2f, 0.05f)) return ModeWater;
            var streak = MathF.Sin(p.X * 40f + p.Y * 18f) > 0.6f;
            return streak ? Rgba.Hex(0x4A3828) : ModeMud;
        }
        return ModeSkyAt(p);
    }

    // ----- shared strokes ------------------------------------------------------------------------

    static Rgba ModeGround(Vector2 p, float horizon, Rgba grass, bool road)
    {
        if (p.Y < horizon) return ModeSkyAt(p);
        if (road && p.Y > horizon + 0.08f && p.Y < horizon + 0.22f) return MathF.Abs(p.Y - (horizon + 0.15f)) < 0.008f && (p.X * 8f) % 1f < 0.5f ? ModeMist : ModeRoad;
        return grass;
    }

    static Rgba ModeSkyAt(Vector2 p) => Mix(ModeSky, ModeHorizon, Math.Clamp(p.Y / 0.7f, 0f, 1f));

    /// <summary>A boxy vehicle seen from the side, facing right: body, window band, windscreen, two wheels.</summary>
    static Rgba? ModeSide(Vector2 p, Vector2 topLeft, float length, float height, Rgba body)
    {
        var bottom = topLeft.Y + height;
        foreach (var f in (ReadOnlySpan<float>)[0.2f, 0.8f])
        {
            var c = new Vector2(topLeft.X + length * f, bottom);
            var d = Vector2.Distance(p, c);
            if (d <= height * 0.14f) return ModeMist;
            if (d <= height * 0.3f) return Slate900;
        }
        if (!ModeBox(p, topLeft.X, topLeft.Y, topLeft.X + length, bottom)) return null;
        var v = (p.Y - topLeft.Y) / height;
        var u = (p.X - topLeft.X) / length;
        if (v > 0.14f && v < 0.46f)
        {
            if (u > 0.86f && u < 0.96f) return ModeMist;
            if (u > 0.05f && u < 0.82f && (u - 0.05f) % 0.16f < 0.13f) return Rgba.Hex(0xB9D4E6);
        }
        if (v > 0.6f && v < 0.68f) return Amber;
        return v > 0.9f ? Slate700 : body;
    }

    static Rgba? ModePine(Vector2 p, Vector2 foot)
    {
        if (ModeBox(p, foot.X - 0.015f, foot.Y - 0.08f, foot.X + 0.015f, foot.Y)) return Rgba.Hex(0x6B4A2E);
        var h = foot.Y - 0.06f - p.Y;
        if (h < 0f || h > 0.36f) return null;
        return MathF.Abs(p.X - foot.X) < (0.36f - h) * 0.35f + 0.01f ? ModeLeaf : null;
    }

    static bool ModeBox(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
    static bool ModeDisc(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;
    static bool ModeEllipse(Vector2 p, Vector2 c, float rx, float ry) => MathF.Pow((p.X - c.X) / rx, 2) + MathF.Pow((p.Y - c.Y) / ry, 2) <= 1f;

    static Vector2 Rotate(Vector2 p, Vector2 about, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        var d = p - about;
        return about + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
