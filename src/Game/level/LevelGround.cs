using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Level;

/// <summary>
/// Makes a level's drawn ground solid, with the surface <see cref="material"/> the wheels grip on. On a
/// terrain renderer it adds a <see cref="TerrainCollider"/> of the heightmap as the roads left it; on any
/// other renderer (a road strip) a static <see cref="MeshCollider"/> of its mesh.
///
/// It waits for its first frame: by then every road of the scene has been laid and has cut its bed into
/// the terrain, so the collider matches what is drawn. The terrain collider sits on a child object turned a
/// quarter turn about the vertical, because the collider splits each grid cell along the other diagonal
/// from the drawn mesh: turned, the triangles are the same ones. A heightmap that is not square falls back
/// to a mesh collider of the same triangles.
/// </summary>
public sealed class LevelGround : Behaviour
{
    /// <summary>The surface: grass for the terrain, dirt, gravel or road for a road.</summary>
    public PhysicsMaterial? material;

    /// <summary>The collider made, once the first frame has run.</summary>
    public Collider? ground { get; private set; }

    protected override void Start()
    {
        if (ground is not null) return;
        var renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            Log.Error($"{SceneObject.Path}: LevelGround needs a MeshRenderer beside it", SceneObject);
            return;
        }
        ground = renderer.heightmap is { } map ? TerrainFor(map) : MeshFor(renderer.mesh);
        if (ground is not null) ground.sharedMaterial = material;
    }

    Collider? TerrainFor(Heightmap map)
    {
        float low = float.MaxValue, high = float.MinValue;
        for (var z = 0; z < map.CountZ; z++)
        for (var x = 0; x < map.CountX; x++)
        {
            low = MathF.Min(low, map[x, z]);
            high = MathF.Max(high, map[x, z]);
        }
        var range = MathF.Max(high - low, 1e-3f);

        var holder = new SceneObject("GroundCollider");
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        if (map.CountX != map.CountZ)
        {
            holder.Transform.LocalPosition = Vector3.Zero;
            return MeshOf(holder, map);
        }

        // Collider sample (i, k) — column i along its x, row k along its z — is grid point (k, n-1-i):
        // the quarter turn sends the collider's x to the terrain's -z and its z to the terrain's x.
        var n = map.CountX;
        var heights = new float[n * n];
        for (var k = 0; k < n; k++)
        for (var i = 0; i < n; i++)
            heights[k * n + i] = (map[k, n - 1 - i] - low) / range;
        holder.Transform.LocalPosition = new Vector3(map.Origin.X, low, map.Origin.Y + map.SizeZ);
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var terrain = holder.AddComponent<TerrainCollider>();
        terrain.size = new Vector3(map.SizeZ, range, map.SizeX);
        terrain.resolution = n;
        terrain.heights = heights;
        return terrain;
    }

    /// <summary>The heightmap's own triangles, split as the drawn mesh splits them.</summary>
    static MeshCollider MeshOf(SceneObject holder, Heightmap map)
    {
        var vertices = new Vector3[map.CountX * map.CountZ];
        for (var z = 0; z < map.CountZ; z++)
        for (var x = 0; x < map.CountX; x++)
            vertices[z * map.CountX + x] = new Vector3(map.Origin.X + x * map.CellSizeX, map[x, z], map.Origin.Y + z * map.CellSizeZ);
        var triangles = new int[(map.CountX - 1) * (map.CountZ - 1) * 6];
        var t = 0;
        for (var z = 0; z + 1 < map.CountZ; z++)
        for (var x = 0; x + 1 < map.CountX; x++)
        {
            int i00 = z * map.CountX + x, i10 = i00 + 1, i01 = i00 + map.CountX, i11 = i01 + 1;
            triangles[t++] = i00; triangles[t++] = i01; triangles[t++] = i11;
            triangles[t++] = i00; triangles[t++] = i11; triangles[t++] = i10;
        }
        var mesh = holder.AddComponent<MeshCollider>();
        mesh.vertices = vertices;
        mesh.triangles = triangles;
        return mesh;
    }

    MeshCollider? MeshFor(Mesh? mesh)
    {
        if (mesh is null || mesh.triangleCount == 0)
        {
            Log.Error($"{SceneObject.Path}: LevelGround found no mesh to make solid", SceneObject);
            return null;
        }
        var collider = SceneObject.AddComponent<MeshCollider>();
        collider.vertices = mesh.vertices;
        collider.triangles = mesh.indices;
        return collider;
    }
}
