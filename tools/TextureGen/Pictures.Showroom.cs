using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

// The showroom's hall (the curved backdrop round the turntable, the polished floor under it, the turntable's
// top) and the depot yard's concrete behind the title.
static partial class Pictures
{
    static Picture[] ShowroomPictures =>
    [
        new("showroomBackdrop", 512, ShowroomBackdrop),
        new("showroomFloor", 512, ShowroomFloor),
        new("turntableTop", 256, 512, TurntableTop),
        new("depotConcrete", 512, DepotConcrete),
    ];

    /// <summary>
    /// One 8 m square of the depot's yard (the pad repeats it): worn grey concrete in four slabs with dark
    /// joints, each slab a shade of its own, blotches of oil and damp, and grain.
    /// </summary>
    static Rgba DepotConcrete(Vector2 p)
    {
        var slab = new Vector2(MathF.Floor(p.X * 2f), MathF.Floor(p.Y * 2f));
        var c = Mix(Rgba.Hex(0x7A7F86), Rgba.Hex(0x62666B), Hash(slab.X * 7.1f + slab.Y * 3.3f + 1f));
        var jx = MathF.Abs(p.X * 2f - MathF.Round(p.X * 2f));
        var jy = MathF.Abs(p.Y * 2f - MathF.Round(p.Y * 2f));
        if (MathF.Min(jx, jy) < 0.008f) c = Mix(c, Slate800, 0.45f);
        // Blotches: a few soft dark stains, smooth noise from a handful of bumps.
        var stain = 0f;
        for (var k = 0; k < 7; k++)
        {
            var centre = new Vector2(Hash(k * 1.37f + 0.5f), Hash(k * 2.91f + 0.25f));
            var d = p - centre;
            d = new Vector2(d.X - MathF.Round(d.X), d.Y - MathF.Round(d.Y));
            var size = 0.03f + 0.07f * Hash(k * 5.3f);
            stain += MathF.Exp(-d.LengthSquared() / (size * size));
        }
        c = Mix(c, Rgba.Hex(0x3B3F45), Math.Clamp(stain, 0f, 1f) * 0.35f);
        return Grain(c, p, 512, 0.035f);
    }

    static readonly Rgba BackdropTop = Rgba.Hex(0x1C232C), BackdropMiddle = Rgba.Hex(0x3C4A5C), BackdropFloor = Rgba.Hex(0x8C98A6);
    static readonly Rgba LampWarm = Rgba.Hex(0xFFE2B0);

    /// <summary>
    /// One bay of the backdrop (the wall repeats it round the hall), p.y 0 at the top of the wall and 1 at the
    /// floor: Slate 800 overhead brightening to a pale blue-grey at the floor, a warm pool of light thrown up
    /// the middle of the bay by a lamp at its foot, and a fine grain so the gradient never bands.
    /// </summary>
    static Rgba ShowroomBackdrop(Vector2 p)
    {
        var down = p.Y;
        var wall = down < 0.55f ? Mix(BackdropTop, BackdropMiddle, Smooth(down / 0.55f)) : Mix(BackdropMiddle, BackdropFloor, Smooth((down - 0.55f) / 0.45f));
        var across = (p.X - 0.5f) / 0.16f;
        var pool = MathF.Exp(-across * across) * MathF.Pow(down, 2.2f) * 0.55f;
        var lit = Mix(wall, LampWarm, pool);
        // Between the pools the wall takes a cool teal cast from the hall's other lamps.
        lit = Mix(lit, Rgba.Hex(0x2BB3A3), 0.1f * (1f - MathF.Exp(-across * across * 0.25f)) * (1f - down * 0.5f));
        // A darker band where the wall meets the floor: the corner the light does not reach.
        var corner = Smooth(Math.Clamp((down - 0.93f) / 0.07f, 0f, 1f)) * 0.35f;
        lit = Mix(lit, Slate700, corner);
        return Grain(lit, p, 512, 0.045f);
    }

    /// <summary>
    /// The floor of the hall, the square the floor plane spans (the turntable in the middle, 8.6 m of its
    /// 52 m): polished concrete in 4 m slabs with fine seams, brighter under the lamps round the turntable,
    /// a soft dark ring of shade hugging the plinth, darkening towards the backdrop, with grain.
    /// </summary>
    static Rgba ShowroomFloor(Vector2 p)
    {
        const float side = 52f;
        var m = (p - new Vector2(0.5f)) * side;              // metres from the middle
        var r = m.Length();
        var concrete = Rgba.Hex(0x9AA2AC);
        // Slabs: each a shade of its own, with thin seams between.
        var slab = new Vector2(MathF.Floor(m.X / 4f), MathF.Floor(m.Y / 4f));
        var shade = (Hash(slab.X * 17.3f + slab.Y * 91.7f) - 0.5f) * 0.06f;
        var c = Mix(concrete, Rgba.Hex(0x6E7782), 0.5f - shade * 4f);
        var sx = MathF.Abs(m.X / 4f - MathF.Round(m.X / 4f)) * 4f;
        var sz = MathF.Abs(m.Y / 4f - MathF.Round(m.Y / 4f)) * 4f;
        if (MathF.Min(sx, sz) < 0.06f) c = Mix(c, Slate500, 0.6f);
        // Light pooled round the turntable, shade close under its edge, dusk towards the wall.
        var pool = MathF.Exp(-MathF.Pow((r - 10.5f) / 4.5f, 2f)) * 0.3f;
        c = Mix(c, LampWarm, pool);
        var ao = r < 8.6f ? 0f : MathF.Exp(-(r - 8.6f) / 0.9f) * 0.55f;
        c = Mix(c, Slate900, ao);
        // Warm near the lamps, cooler out in the hall.
        c = Mix(c, Rgba.Hex(0x5E6FA8), 0.12f * Smooth(Math.Clamp((r - 9f) / 14f, 0f, 1f)));
        var dusk = Smooth(Math.Clamp((r - 14f) / 12f, 0f, 1f)) * 0.55f;
        c = Mix(c, Slate800, dusk);
        return Grain(c, p, 512, 0.04f);
    }

    /// <summary>
    /// The turntable's cylinder (radius 8 m, 0.6 m high) as its texture coordinates lay it out: v from 0 at the
    /// middle of the top to 0.482 at its rim, then down the side and under it; u round it. The top is Amber,
    /// a shade lighter in the middle, with faint grooves every 50 cm, a darker band inside the rim and a
    /// brushed grain that runs round; the side a darker Amber.
    /// </summary>
    static Rgba TurntableTop(Vector2 p)
    {
        const float rimAt = 0.482f, radius = 8f;
        var dark = Rgba.Hex(0xC98A12);
        if (p.Y > rimAt) return Grain(Mix(Amber, dark, 0.55f), p, 256, 0.015f);
        var r = p.Y / rimAt * radius;
        var c = Mix(Rgba.Hex(0xF7C458), Amber, Smooth(Math.Clamp(r / radius, 0f, 1f)));
        var groove = MathF.Abs(r / 0.5f - MathF.Round(r / 0.5f));
        if (groove < 0.06f) c = Mix(c, dark, 0.15f);
        if (r > 7.2f) c = Mix(c, dark, 0.5f * Smooth(Math.Clamp((r - 7.2f) / 0.5f, 0f, 1f)));
        // Brushed: a grain that changes slowly round the table and quickly across it.
        var brush = (Hash(MathF.Floor(p.Y * 512f) * 3.17f + MathF.Floor(p.X * 24f) * 0.37f) - 0.5f) * 0.05f;
        c = new Rgba(c.R + brush, c.G + brush, c.B + brush * 0.5f, 1f);
        return Grain(c, p, 512, 0.015f);
    }

    static float Smooth(float x) => x * x * (3f - 2f * x);

    /// <summary>A hash of one number to 0..1.</summary>
    static float Hash(float x)
    {
        var s = MathF.Sin(x * 12.9898f) * 43758.5453f;
        return s - MathF.Floor(s);
    }

    /// <summary>
    /// The colour with a little noise of its own at each pixel of a picture size pixels across: mostly in
    /// brightness, a third of it in each channel apart (as film grain is).
    /// </summary>
    static Rgba Grain(Rgba c, Vector2 p, int size, float amount)
    {
        var cell = MathF.Floor(p.X * size) * 1.731f + MathF.Floor(p.Y * size) * 57.13f;
        float N(float salt) => (Hash(cell + salt) - 0.5f) * 2f * amount;
        var n = N(0f);
        return new(Math.Clamp(c.R + n + N(11.1f) / 3f, 0f, 1f), Math.Clamp(c.G + n + N(23.7f) / 3f, 0f, 1f), Math.Clamp(c.B + n + N(37.3f) / 3f, 0f, 1f), c.A);
    }
}
