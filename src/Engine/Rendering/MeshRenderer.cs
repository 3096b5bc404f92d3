using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Draws a mesh with a shared material at its object's transform. The mesh is set in code or generated
/// from <see cref="shape"/> (content), then shared with every renderer of the same primitive shape. A
/// terrain shape keeps its <see cref="heightmap"/>, which becomes the scene's ground; a road shape on
/// that ground cuts a level bed into it and lies on it (whichever of the two is enabled first).
/// </summary>
public class MeshRenderer : Behaviour
{
    Mesh? _mesh;
    Heightmap? _heightmap;
    bool _meshFromShape, _onGround;
    internal int Slot = -1;

    // Static batching (StaticBatches): the batch drawing it, the transform change count last seen, frames
    // kept still since, and whether it was found unfit to merge at that count.
    internal StaticBatch? Batch;

    // Rigid groups (RigidGroups): the group drawing it with the transform of a moving object above it.
    internal RigidGroup? Group;
    internal uint SeenVersion = uint.MaxValue;
    internal int StillFrames;
    internal bool Refused;

    // Coarser meshes of the shape (levels 1 and 2), for when it is drawn small; made on first need.
    MeshShape? _coarseOf;
    Mesh?[]? _coarse;

    public MeshShape? shape;

    /// <summary>Shared: changing it changes every renderer that uses it. Null draws the default grey.</summary>
    public Material? material;

    public bool castShadows = true;

    /// <summary>The mesh drawn: the one set in code, else the one built from <see cref="shape"/>.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is null && shape is not null)
            {
                _mesh = BuildMesh(shape);
                _meshFromShape = true;
            }
            return _mesh;
        }
        set
        {
            _mesh = value;
            _meshFromShape = false;
        }
    }

    /// <summary>
    /// The mesh to draw at the given pixels per metre: for a shared shape seen small (a wheel far off or on the
    /// minimap), the same shape built with fewer segments or steps; otherwise <see cref="mesh"/>.
    /// </summary>
    internal Mesh? MeshAt(float pixelsPerMetre) => MeshAtLevel(DetailLevelAt(pixelsPerMetre));

    /// <summary>Whether it may be drawn with a coarser mesh when seen small (a shared shape of wheels or rounded panels).</summary>
    internal bool HasCoarserMeshes => mesh is not null && _meshFromShape && shape is { Shareable: true } s && s.Coarser(1) is not null;

    /// <summary>The level of detail (0 full, 1, 2) it is drawn with at the given pixels per metre.</summary>
    internal int DetailLevelAt(float pixelsPerMetre) =>
        mesh is not null && _meshFromShape && shape is { Shareable: true } s ? s.DetailLevel(pixelsPerMetre) : 0;

    /// <summary>The mesh of a level of detail: 0 is <see cref="mesh"/>, coarser ones are made on first need.</summary>
    internal Mesh? MeshAtLevel(int level)
    {
        var full = mesh;
        if (level == 0 || !_meshFromShape || full is null || shape is not { Shareable: true } s) return full;
        if (!ReferenceEquals(_coarseOf, s) || _coarse is null)
        {
            _coarseOf = s;
            _coarse = new Mesh?[3];
        }
        return _coarse[level] ??= s.Coarser(level) is { } coarser ? Runtime.Service<RenderWorld>().SharedMesh(coarser) : full;
    }

    /// <summary>The heights of a terrain shape (in this object's space), or one given in code.</summary>
    public Heightmap? heightmap
    {
        get
        {
            if (_heightmap is null && shape is { kind: ShapeKind.Terrain }) _heightmap = shape.BuildHeightmap();
            return _heightmap;
        }
        set => _heightmap = value;
    }

    /// <summary>The world-space box around the mesh.</summary>
    public Bounds bounds => mesh is { } m ? m.bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>Whether it is the flat ground kind (terrain, road, plane), which never casts a blob shadow.</summary>
    internal bool IsGround => shape is { kind: ShapeKind.Terrain or ShapeKind.Road or ShapeKind.Plane or ShapeKind.Pool } || _heightmap is not null;

    bool WaitsForGround => shape is { kind: ShapeKind.Road or ShapeKind.Pool, onTerrain: true } && !_onGround && (_mesh is null || _meshFromShape);

    Mesh BuildMesh(MeshShape s)
    {
        var world = Runtime.Service<RenderWorld>();
        if (s.Shareable) return world.SharedMesh(s);
        // A ground material mixes layers: the terrain's corners carry their shares, the road its across and edge distances.
        var layered = material is { IsGround: true };
        if (s.kind == ShapeKind.Terrain && heightmap is { } map) return map.ToMesh(seed: s.seed, layered: layered);
        if (s.kind is not (ShapeKind.Road or ShapeKind.Pool) || !s.onTerrain || world.GroundRenderer is not { heightmap: { } ground } groundRenderer) return s.Build(null, layered: layered);

        var t = Transform;
        float HeightHere(float x, float z)
        {
            var w = t.TransformPoint(new Vector3(x, 0f, z));
            return world.TryGroundHeight(w, out var y) ? t.InverseTransformPoint(new Vector3(w.X, y, w.Z)).Y : 0f;
        }
        _onGround = true;
        if (s.kind == ShapeKind.Pool) return s.Build(HeightHere);

        // The road's points are in this object's space, the ground in its own: meet in world space.
        var g = groundRenderer.Transform;
        var path = s.points is { Length: >= 2 } p ? p : [Vector3.Zero, -Vector3.UnitZ * 10f];
        var onGround = new Vector3[path.Length];
        for (var i = 0; i < path.Length; i++) onGround[i] = g.InverseTransformPoint(t.TransformPoint(path[i]));
        ground.CutRoad(onGround, s.width);
        groundRenderer.GroundChanged();
        return s.Build(HeightHere, MathF.Min(ground.CellSizeX, ground.CellSizeZ) / 3f, layered);
    }

    /// <summary>The heightmap changed (a road was cut into it): a mesh built from it is built again.</summary>
    internal void GroundChanged()
    {
        if (_meshFromShape && shape is { kind: ShapeKind.Terrain }) _mesh = null;
    }

    /// <summary>A ground appeared: a road that was built without one is built again on it.</summary>
    internal void GroundArrived()
    {
        if (!WaitsForGround) return;
        _mesh = null;
        _ = mesh;
    }

    /// <summary>Whether it draws water (a pool shape in a water material), which wheels can stand in; taken as it is enabled.</summary>
    internal bool IsWater => shape is { kind: ShapeKind.Pool } && material is { water: true };

    protected internal override void OnEnable()
    {
        Runtime.Service<RenderWorld>().Add(this);
        // Roads are laid (and cut into the ground) at once, so the ground is the same with or without a window.
        if (shape is { kind: ShapeKind.Road }) _ = mesh;
    }

    protected internal override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);
}
