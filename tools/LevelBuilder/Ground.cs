using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>
/// The level's ground as the game will have it: the engine's hills for the terrain shape, with the road's
/// bed cut in the same way a road renderer cuts it when the scene loads. Props and route points are set
/// on these heights, so they sit on the ground the player sees and drives on.
/// </summary>
sealed class Ground
{
    /// <summary>How far a road's strip floats above the cut ground (the engine lays it so).</summary>
    public const float RoadLift = 0.1f;

    public Ground(TerrainDescription t, IReadOnlyList<Vector3> roadPoints, float roadWidth)
    {
        Size = t.size;
        // Exactly the terrain shape's own call, clamps included.
        Map = Heightmap.Hills(MathF.Max(1f, t.size), MathF.Max(1f, t.size), Math.Clamp(t.resolution, 2, 512), t.hills, t.seed, t.flatRadius);
        Uncut = Heightmap.Hills(MathF.Max(1f, t.size), MathF.Max(1f, t.size), Math.Clamp(t.resolution, 2, 512), t.hills, t.seed, t.flatRadius);
        Map.CutRoad(roadPoints, roadWidth);
    }

    public Heightmap Map { get; }

    /// <summary>The hills before the road was cut (for the authoring map).</summary>
    public Heightmap Uncut { get; }

    public float Size { get; }

    public float Height(Vector2 p) => Map.HeightAt(p.X, p.Y);

    public Vector3 On(Vector2 p, float lift = 0f) => new(p.X, Height(p) + lift, p.Y);

    /// <summary>Slope of the ground at p, degrees.</summary>
    public float SlopeAt(Vector2 p) => MathF.Acos(Math.Clamp(Map.NormalAt(p.X, p.Y).Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Highest minus lowest ground over a rectangle (centre, heading, across × along metres).</summary>
    public float Unevenness(Vector2 centre, Vector2 heading, float across, float along, out float lowest)
    {
        var right = new Vector2(-heading.Y, heading.X);
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i <= 6; i++)
        for (var k = 0; k <= 6; k++)
        {
            var p = centre + right * across * (i / 6f - 0.5f) + heading * along * (k / 6f - 0.5f);
            var h = Height(p);
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
        }
        lowest = lo;
        return hi - lo;
    }

    public bool Inside(Vector2 p, float margin) => MathF.Abs(p.X) <= Size / 2f - margin && MathF.Abs(p.Y) <= Size / 2f - margin;
}
