using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>The water surfaces of the loaded scenes (renderers drawing a pool shape in a water material), for gameplay.</summary>
public static class Water
{
    /// <summary>The height of the water surface over a world point, if the point lies inside a pool seen from above.</summary>
    public static bool TryHeightAt(Vector3 world, out float height) =>
        Runtime.RequireCurrent().Service<RenderWorld>().TryWaterHeight(world, out height);

    /// <summary>Whether a world point lies in water: inside a pool and no higher than its surface (plus a tolerance).</summary>
    public static bool Covers(Vector3 world, float tolerance = 0.05f) =>
        TryHeightAt(world, out var height) && world.Y <= height + tolerance;
}
