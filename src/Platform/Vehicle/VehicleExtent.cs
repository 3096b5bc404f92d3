using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>
/// The box a vehicle's model fills, in the vehicle's own space (x right, y up, −z forward): what the follow
/// camera fits its views to and what the route line keeps clear of.
/// </summary>
public static class VehicleExtent
{
    /// <summary>The model's box round every mesh below the root (the root's own included); empty when it has none.</summary>
    public static Bounds Of(Transform root)
    {
        if (!Matrix4x4.Invert(root.LocalToWorld, out var toRoot)) return default;
        var any = false;
        Vector3 min = default, max = default;
        foreach (var renderer in root.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (renderer.mesh is not { } mesh || mesh.bounds.size == Vector3.Zero) continue;
            var local = mesh.bounds.Transformed(renderer.Transform.LocalToWorld * toRoot);
            min = any ? Vector3.Min(min, local.min) : local.min;
            max = any ? Vector3.Max(max, local.max) : local.max;
            any = true;
        }
        return any ? Bounds.FromMinMax(min, max) : default;
    }
}
