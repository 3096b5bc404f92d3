using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// What covers a terrain at each grid point, as the shares of its four layers (red grass, green dirt, blue
/// rock, alpha mud; they add up to 1) for a ground <see cref="Material"/> to mix:
/// <list type="bullet">
/// <item>rock on slopes steeper than about 32° and towards the tops of the highest hills;</item>
/// <item>dirt on the steeper banks below that, in bare patches, and on the verges a road's wheels have worn;</item>
/// <item>mud in damp hollows of the lowest ground;</item>
/// <item>grass everywhere else.</item>
/// </list>
/// Ragged edges come from smooth noise of the seed, so the same terrain always gets the same cover.
/// </summary>
public static class GroundCover
{
    /// <summary>Every grid point's shares, row by row (index z × CountX + x).</summary>
    public static Color[] Shares(Heightmap map, int seed)
    {
        float low = float.MaxValue, high = float.MinValue;
        for (var z = 0; z < map.CountZ; z++)
        for (var x = 0; x < map.CountX; x++)
        {
            low = MathF.Min(low, map[x, z]);
            high = MathF.Max(high, map[x, z]);
        }
        var shares = new Color[map.CountX * map.CountZ];
        for (var z = 0; z < map.CountZ; z++)
        for (var x = 0; x < map.CountX; x++)
            shares[z * map.CountX + x] = At(map, x, z, low, high, seed);
        return shares;
    }

    /// <summary>The shares at grid point (x, z) of a ground whose heights run from low to high.</summary>
    public static Color At(Heightmap map, int x, int z, float low, float high, int seed)
    {
        var sx = (map[x + 1, z] - map[x - 1, z]) / (2f * map.CellSizeX);
        var sz = (map[x, z + 1] - map[x, z - 1]) / (2f * map.CellSizeZ);
        var slope = MathF.Atan(MathF.Sqrt(sx * sx + sz * sz)) * (180f / MathF.PI);
        var p = map.Origin + new Vector2(x * map.CellSizeX, z * map.CellSizeZ);
        var broad = Heightmap.ValueNoise(p.X / 23f, p.Y / 23f, seed + 11);
        var patch = Heightmap.ValueNoise(p.X / 9f, p.Y / 9f, seed + 23);
        var fine = Heightmap.ValueNoise(p.X / 3.5f, p.Y / 3.5f, seed + 37);
        var relief = high - low;
        var above = map[x, z] - low;

        var rock = Step(27f, 38f, slope + (fine - 0.5f) * 10f);
        if (relief > 6f) rock = MathF.Max(rock, 0.7f * Step(0.84f, 1f, above / relief + (broad - 0.5f) * 0.3f));

        var dirt = 0.8f * Step(14f, 25f, slope + (patch - 0.5f) * 8f);
        dirt = MathF.Max(dirt, 0.8f * Step(0.74f, 0.86f, patch * 0.6f + broad * 0.4f));
        var verge = map.RoadEdgeDistance(x, z);
        if (float.IsFinite(verge)) dirt = MathF.Max(dirt, 0.9f * (1f - Step(0.5f, 3.5f, verge + (fine - 0.5f) * 2.5f)));

        var mud = 0.9f * Step(0.72f, 0.84f, broad * 0.55f + patch * 0.45f) * (1f - Step(0.25f, 1.2f, above));

        rock = Math.Clamp(rock, 0f, 1f);
        dirt = MathF.Min(dirt, 1f - rock);
        mud = MathF.Min(mud, 1f - rock - dirt);
        return new Color(1f - rock - dirt - mud, dirt, rock, mud);
    }

    static float Step(float from, float to, float v)
    {
        var t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
