using System.Numerics;

namespace Ridgehaul.Engine;

public enum ShapeKind { Box, Cylinder, Sphere, Capsule, Cone, Plane, Terrain, Road, RoundedBox, Tyre, Rim, Arch, Pool }

/// <summary>
/// A generated mesh described in content, for a <see cref="MeshRenderer"/>'s <c>shape</c>:
/// <c>{"kind": "Box", "size": [2, 1, 4]}</c>, <c>{"kind": "Cylinder", "radius": 0.5, "height": 2, "segments": 12}</c>,
/// <c>{"kind": "RoundedBox", "size": [2, 1, 4], "bevel": 0.2}</c>, <c>{"kind": "Tyre", "radius": 0.5, "height": 0.36, "inner": 0.3, "segments": 32}</c>
/// (height is the width across, along the axle), <c>{"kind": "Rim", "radius": 0.3, "height": 0.4, "segments": 24}</c>,
/// <c>{"kind": "Arch", "radius": 0.8, "inner": 0.7, "height": 0.5}</c> (half a ring over a wheel, axis along x),
/// <c>{"kind": "Terrain", "size": [200, 8, 200], "resolution": 48, "seed": 3}</c> (size.y is the highest
/// hill, flat within <c>flatRadius</c> of the centre), <c>{"kind": "Road", "points": [[0,0,0], [0,0,-80]], "width": 6}</c> (laid on the scene's terrain
/// unless <c>onTerrain</c> is false), <c>{"kind": "Pool", "size": [10, 0, 8], "bevel": 4, "wobble": 0.12, "seed": 3, "height": 0.9, "segments": 48, "rings": 6}</c>
/// (a flat sheet inside a rounded outline, size.x by size.z with corner radius bevel, its edge swelling by wobble;
/// height is the water's depth in the middle, shelving to the edge and to wherever the scene's terrain rises to it).
/// </summary>
public sealed record MeshShape
{
    public ShapeKind kind { get; set; } = ShapeKind.Box;

    /// <summary>Box: its size. Plane: x by z. Terrain: x by z metres, y the height of the hills.</summary>
    public Vector3 size { get; set; } = Vector3.One;
    [ContentRange(0)] public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 1f;

    /// <summary>Around the axis (cylinder, cone, sphere, capsule) or along each side (plane).</summary>
    [ContentRange(1, 256)] public int segments { get; set; } = 10;

    /// <summary>Rounded box: the radius of its rounded edges; steps: how many flat bands each is cut into.</summary>
    public float bevel { get; set; }
    public int steps { get; set; } = 3;

    /// <summary>Tyre: the radius of its inner edge (on the rim). Arch: its inner radius.</summary>
    public float inner { get; set; }

    /// <summary>Latitude rings of a sphere or capsule.</summary>
    [ContentRange(1, 128)] public int rings { get; set; } = 6;

    /// <summary>Terrain cells along its longer side.</summary>
    [ContentRange(2, 512)] public int resolution { get; set; } = 48;
    public int seed { get; set; }

    /// <summary>Terrain: the ground stays flat within this distance of its centre.</summary>
    [ContentRange(0)] public float flatRadius { get; set; }

    /// <summary>Road: the centre line, in the renderer's space.</summary>
    public Vector3[]? points { get; set; }
    [ContentRange(0)] public float width { get; set; } = 6f;
    public bool onTerrain { get; set; } = true;

    /// <summary>Pool: how far its edge swells and shrinks around the outline, as a share of its reach (0…0.4).</summary>
    [ContentRange(0, 0.4)] public float wobble { get; set; }

    /// <summary>The outline of a pool shape.</summary>
    public PoolOutline Outline => new(size.X, size.Z, bevel, wobble, seed);

    /// <summary>Whether renderers may share one mesh for this shape (everything but terrain, roads and pools, which follow the ground).</summary>
    internal bool Shareable => kind is not (ShapeKind.Terrain or ShapeKind.Road or ShapeKind.Pool);

    /// <summary>
    /// How much of the shape's detail shows at the given pixels per metre: 0 all of it, 1 or 2 when its
    /// telling feature (a wheel's round, a rounded box's edges) is a few pixels across.
    /// </summary>
    internal int DetailLevel(float pixelsPerMetre)
    {
        switch (kind)
        {
            case ShapeKind.Tyre or ShapeKind.Rim or ShapeKind.Arch:
                var round = 2f * radius * pixelsPerMetre;
                return round >= 40f ? 0 : round >= 12f ? 1 : 2;
            case ShapeKind.RoundedBox:
                var edge = bevel * pixelsPerMetre;
                return edge >= 4f ? 0 : edge >= 1.5f ? 1 : 2;
            default:
                return 0;
        }
    }

    /// <summary>
    /// The same shape with less detail (a wheel: level 1 about half its segments, level 2 a quarter; a rounded
    /// box one or two steps fewer on its edges), or null when it has none to spare.
    /// </summary>
    internal MeshShape? Coarser(int level) => kind switch
    {
        ShapeKind.Tyre or ShapeKind.Rim or ShapeKind.Arch when segments > 8 => this with { segments = Math.Max(8, (segments >> level) & ~1) },
        ShapeKind.RoundedBox when steps > 1 => this with { steps = Math.Max(1, steps - level) },
        _ => null,
    };

    internal Heightmap? BuildHeightmap() => kind == ShapeKind.Terrain
        ? Heightmap.Hills(MathF.Max(1f, size.X), MathF.Max(1f, size.Z), Math.Clamp(resolution, 2, 512), size.Y, seed, flatRadius)
        : null;

    /// <summary>Builds the mesh; a road lies on the given ground (height at x, z) when there is one and it asks to.</summary>
    internal Mesh Build(Func<float, float, float>? ground, float groundStep = 2f, bool layered = false) => kind switch
    {
        ShapeKind.Box => Mesh.Box(size),
        ShapeKind.Cylinder => Mesh.Cylinder(radius, height, segments),
        ShapeKind.Sphere => Mesh.Sphere(radius, segments, rings),
        ShapeKind.Capsule => Mesh.Capsule(radius, height, segments, rings),
        ShapeKind.Cone => Mesh.Cone(radius, height, segments),
        ShapeKind.RoundedBox => Mesh.RoundedBox(size, bevel, steps),
        ShapeKind.Tyre => Mesh.Tyre(radius, height, inner, segments),
        ShapeKind.Rim => Mesh.Rim(radius, height, segments),
        ShapeKind.Arch => Mesh.Arch(radius, inner, height, segments),
        ShapeKind.Plane => Mesh.Plane(size.X, size.Z, Math.Max(1, segments / 10), Math.Max(1, segments / 10)),
        ShapeKind.Terrain => BuildHeightmap()!.ToMesh(seed: seed, layered: layered),
        ShapeKind.Pool => Mesh.Pool(Outline, height, segments, rings, onTerrain ? ground : null),
        _ => Mesh.Road(points is { Length: >= 2 } p ? p : [Vector3.Zero, -Vector3.UnitZ * 10f], width, onTerrain ? ground : null, groundStep, layered: layered),
    };

    // Records compare arrays by reference; shapes with points are never shared, so that is enough.
}
