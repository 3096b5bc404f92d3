using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

/// <summary>
/// The ground's detail textures: tiles that repeat seamlessly, each channel the grey pattern of one layer of
/// a ground material (the game mixes the layers' colours and shades each with its pattern), and the tread
/// a tyre presses into soft ground.
/// </summary>
static partial class Pictures
{
    static Picture[] GroundPictures =>
    [
        new("groundDetail", 256, GroundDetail),
        new("roadDetail", 256, RoadDetail),
        new("tyreTrack", 64, TyreTrack),
    ];

    /// <summary>
    /// Terrain layers. Red, grass: tufts and blades in clumps. Green, dirt: pebbles in fine grain. Blue, rock:
    /// flat faces of different brightness split by cracks. Alpha, mud: smooth hollows (the low values, where
    /// water stands) with churned ripples. Never quite 0, so no channel is lost under a clear alpha.
    /// </summary>
    static Rgba GroundDetail(Vector2 p)
    {
        var grass = 0.3f * Fbm(p, 16, 3, 1) + 0.3f * Noise(p, 6, 2) + 0.4f * Blades(p, 3);
        var pebble = Cells(p, 18, 4, out var size);
        var pebbles = size > 0.35f ? Smooth(0.2f + 0.35f * size, 0.05f, pebble) : 0f;
        var dirt = 0.3f + 0.3f * Fbm(p, 24, 3, 5) + 0.25f * (Noise(p, 128, 12) - 0.5f) + 0.45f * pebbles - 0.15f * Smooth(0.75f, 0.3f, Fbm(p, 5, 2, 13));
        var facet = CellValue(p, 7, 6);
        var crack = Ridge(p, 5, 7) * 0.6f + Ridge(p, 11, 8) * 0.4f;
        var rock = Math.Clamp(0.25f + 0.5f * facet + 0.25f * Fbm(p, 32, 2, 9) - 0.55f * Smooth(0.86f, 0.97f, crack), 0f, 1f);
        var hollows = Fbm(p, 3, 3, 10);
        var mud = Math.Clamp(0.15f + 0.75f * Smooth(0.3f, 0.7f, hollows) + 0.2f * (Fbm(p, 24, 2, 11) - 0.5f), 0.04f, 1f);
        return new Rgba(grass, dirt, rock, mud);
    }

    /// <summary>
    /// Road layers. Red, the surface: fine speckled grain. Green, the verge: grass tufts over bare earth.
    /// Blue, loose stones: scattered pebbles with dark rims. Alpha, the ruts: a smooth, smeared wetness.
    /// </summary>
    static Rgba RoadDetail(Vector2 p)
    {
        var grain = 0.45f * Fbm(p, 48, 3, 21) + 0.35f * Noise(p, 12, 22) + 0.2f * Noise(p, 128, 23);
        var verge = 0.45f * Blades(p, 24) + 0.55f * Smooth(0.35f, 0.75f, Fbm(p, 8, 3, 25));
        var stone = Cells(p, 26, 26, out var id);
        var r = 0.15f + 0.3f * id;
        var stones = id > 0.3f
            ? Math.Clamp(0.35f + 0.65f * Smooth(r, r * 0.4f, stone) * (0.5f + 0.5f * id) - 0.3f * Smooth(r * 0.8f, r, stone) * Smooth(r * 1.5f, r, stone), 0f, 1f)
            : 0.35f + 0.15f * (Noise(p, 64, 28) - 0.5f);
        var rut = Math.Clamp(0.2f + 0.8f * Fbm(p, 6, 3, 27), 0.04f, 1f);
        return new Rgba(grain, verge, stones, rut);
    }

    /// <summary>
    /// A tyre's print, across (x) and along (y) the track: chevron lugs either side of a centre groove, pressed
    /// deepest at the lugs (alpha), fading at the edges; white, so the track takes its colour from the ground.
    /// </summary>
    static Rgba TyreTrack(Vector2 p)
    {
        var across = MathF.Abs(p.X - 0.5f) * 2f;            // 0 centre .. 1 edge
        var chevron = Frac(p.Y * 4f + across * 0.55f);
        var lug = Smooth(0.08f, 0.14f, across) * Smooth(0.62f, 0.5f, chevron) * Smooth(0f, 0.08f, chevron);
        var edge = Smooth(1f, 0.82f, across);
        var depth = (0.4f + 0.6f * lug) * edge;
        return new Rgba(1f, 1f, 1f, depth);
    }

    // ----- tiling noise: every lattice wraps at the tile's edge, so the tile repeats without a seam -----

    static float Frac(float v) => v - MathF.Floor(v);

    static float Smooth(float from, float to, float v)
    {
        var t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    static int Wrap(int i, int period) => ((i % period) + period) % period;

    /// <summary>Smooth value noise in 0…1 with period cells across the tile.</summary>
    static float Noise(Vector2 p, int period, int seed)
    {
        float x = p.X * period, y = p.Y * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float H(int i, int j) => Hash(Wrap(i, period), Wrap(j, period), seed);
        float a = H(x0, y0), b = H(x0 + 1, y0), c = H(x0, y0 + 1), d = H(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octaves of noise from period upwards, each twice as fine and half as strong; 0…1.</summary>
    static float Fbm(Vector2 p, int period, int octaves, int seed)
    {
        float sum = 0f, amplitude = 0.5f, total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += amplitude * Noise(p, period << o, seed + o * 31);
            total += amplitude;
            amplitude *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>1 along the noise's middle value, falling away from it: thin winding lines.</summary>
    static float Ridge(Vector2 p, int period, int seed) => 1f - MathF.Abs(2f * Noise(p, period, seed) - 1f);

    /// <summary>Short bright strokes in every direction, thick as grass seen from above.</summary>
    static float Blades(Vector2 p, int seed)
    {
        var n = Noise(p, 96, seed) * 0.6f + Noise(p, 48, seed + 1) * 0.4f;
        return Smooth(0.35f, 0.75f, n);
    }

    /// <summary>Distance (in cells) from p to the nearest of one random point a cell, period cells across; its point's own random value in id.</summary>
    static float Cells(Vector2 p, int period, int seed, out float id)
    {
        float x = p.X * period, y = p.Y * period;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        var best = float.MaxValue;
        id = 0f;
        for (var j = -1; j <= 1; j++)
        for (var i = -1; i <= 1; i++)
        {
            int gx = cx + i, gy = cy + j;
            int wx = Wrap(gx, period), wy = Wrap(gy, period);
            var fx = gx + 0.15f + 0.7f * Hash(wx, wy, seed);
            var fy = gy + 0.15f + 0.7f * Hash(wx, wy, seed + 1);
            var d = MathF.Sqrt((fx - x) * (fx - x) + (fy - y) * (fy - y));
            if (d >= best) continue;
            best = d;
            id = Hash(wx, wy, seed + 2);
        }
        return best;
    }

    /// <summary>The random value of the nearest cell point: flat patches of brightness, like the faces of broken stone.</summary>
    static float CellValue(Vector2 p, int period, int seed)
    {
        Cells(p, period, seed, out var id);
        return id;
    }
}
