using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Merges the renderers that never move into one mesh per look, layer and patch of ground
/// (<see cref="StaticBatch"/>: opaque materials that differ only in colour share one, their colours in the
/// vertices), and one shadow-caster mesh per patch, so a level's scenery costs a few dozen draws rather
/// than hundreds. A renderer is merged once it has kept still for a moment and nothing
/// on it or above it can move it by itself: no rigid body, no behaviour that runs every frame (colliders
/// aside). Whatever else changes it — moved by other code, knocked over, disabled, given another material
/// or mesh — leaves its batch that frame and draws on its own again; the batch is merged again without it.
/// Updated by the window's renderer before each frame is drawn; without a window nothing is merged.
/// </summary>
public sealed class StaticBatches
{
    /// <summary>Frames a renderer must keep still before it is merged.</summary>
    public const int StillFrames = 30;

    /// <summary>Side of a patch of ground, metres: what is culled together.</summary>
    public const float ChunkSize = 48f;

    /// <summary>Meshes bigger than this (terrain, roads) gain nothing from merging and stay on their own.</summary>
    const int MaxMemberVertices = 16384;

    readonly RenderWorld _world;
    readonly Dictionary<StaticBatchKey, StaticBatch> _byKey = [];
    readonly List<StaticBatch> _batches = [];
    readonly Dictionary<(int, int), StaticCasters> _casters = [];
    readonly List<StaticCasters> _casterList = [];
    readonly HashSet<(int, int)> _changedChunks = [];
    // The white materials drawing batches of baked colours, one per look; and the materials seen changing.
    readonly Dictionary<MaterialLook, Material> _looks = [];
    readonly HashSet<Material> _changing = new(ReferenceEqualityComparer.Instance);

    internal StaticBatches(RenderWorld world) => _world = world;

    /// <summary>The batches with members, for drawing.</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Each patch's merged shadow casters (opaque, lit, casting members of every material).</summary>
    public IReadOnlyList<StaticCasters> Casters => _casterList;

    /// <summary>Off: nothing is merged and every renderer draws on its own (for comparing pictures and timings).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Lets go of members that changed, merges renderers that kept still, and merges again what changed.</summary>
    public void Update()
    {
        if (!Enabled)
        {
            if (_batches.Count > 0) Clear();
            return;
        }
        for (var b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            var members = batch.Members;
            for (var i = members.Count - 1; i >= 0; i--)
            {
                if (batch.Unchanged(members[i])) continue;
                // A material whose colour or look is changed while playing is merged on its own from then on,
                // where its colour is set at each draw rather than baked in.
                if (!batch.LooksAsMerged(members[i])) _changing.Add(members[i].Material);
                var r = members[i].Renderer;
                if (r.Batch == batch) r.Batch = null;
                r.StillFrames = 0;
                r.SeenVersion = r.Transform.Version;
                members.RemoveAt(i);
                batch.Dirty = true;
            }
        }

        var renderers = _world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Batch is not null) continue;
            var version = r.Transform.Version;
            if (version != r.SeenVersion)
            {
                r.SeenVersion = version;
                r.StillFrames = 0;
                r.Refused = false;
                continue;
            }
            if (r.Refused || ++r.StillFrames < StillFrames) continue;
            if (!Mergeable(r))
            {
                r.Refused = true;
                continue;
            }
            var key = KeyOf(r);
            if (!_byKey.TryGetValue(key, out var batch))
            {
                batch = new StaticBatch(key);
                _byKey[key] = batch;
                _batches.Add(batch);
            }
            batch.Add(r);
        }

        for (var b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            if (!batch.Dirty) continue;
            _changedChunks.Add((batch.Key.ChunkX, batch.Key.ChunkZ));
            if (batch.MemberCount == 0)
            {
                _byKey.Remove(batch.Key);
                _batches.RemoveAt(b);
                continue;
            }
            batch.Rebuild();
        }
        if (_changedChunks.Count > 0) RebuildCasters();
    }

    /// <summary>Lets every renderer go (they draw on their own again).</summary>
    public void Clear()
    {
        foreach (var batch in _batches) batch.Release();
        _batches.Clear();
        _byKey.Clear();
        _casters.Clear();
        _casterList.Clear();
    }

    static bool Mergeable(MeshRenderer r)
    {
        if (r.mesh is not { triangleCount: > 0 } mesh || mesh.vertexCount > MaxMemberVertices) return false;
        if (r.material is { transparent: true } || r.heightmap is not null) return false;
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.AllComponents;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component.IsDestroyed || component is MeshRenderer or Collider) continue;
                if (component is Rigidbody or WheelCollider) return false;
                if (component is Behaviour && CallbackMasks.For(component.GetType()) != CallbackMask.None) return false;
            }
        }
        return true;
    }

    StaticBatchKey KeyOf(MeshRenderer r)
    {
        var centre = r.bounds.center;
        int x = (int)MathF.Floor(centre.X / ChunkSize), z = (int)MathF.Floor(centre.Z / ChunkSize);
        var material = r.material ?? Material.Default;
        if (!MaterialLook.Bakeable(material) || _changing.Contains(material))
            return new StaticBatchKey(x, z, material, r.SceneObject.Layer, r.castShadows, false, r.IsGround);
        var look = MaterialLook.Of(material);
        if (!_looks.TryGetValue(look, out var white)) _looks[look] = white = look.ToWhiteMaterial();
        return new StaticBatchKey(x, z, white, r.SceneObject.Layer, r.castShadows, true, r.IsGround);
    }

    void RebuildCasters()
    {
        foreach (var chunk in _changedChunks)
        {
            if (!_casters.TryGetValue(chunk, out var casters))
            {
                casters = new StaticCasters(chunk.Item1, chunk.Item2);
                _casters[chunk] = casters;
                _casterList.Add(casters);
            }
            casters.Rebuild(_batches);
            if (casters.Mesh.triangleCount > 0) continue;
            _casters.Remove(chunk);
            _casterList.Remove(casters);
        }
        _changedChunks.Clear();
    }
}

/// <summary>The shadow casters of one patch of ground as one mesh (positions are what the shadow pass needs).</summary>
public sealed class StaticCasters
{
    internal StaticCasters(int chunkX, int chunkZ)
    {
        ChunkX = chunkX;
        ChunkZ = chunkZ;
        Mesh = new Mesh($"Static casters ({chunkX}, {chunkZ})");
    }

    public int ChunkX { get; }
    public int ChunkZ { get; }

    public Mesh Mesh { get; }
    public Bounds Bounds => Mesh.bounds;

    internal void Rebuild(List<StaticBatch> batches)
    {
        int vertices = 0, indices = 0;
        foreach (var b in batches)
            if (Casts(b))
            {
                vertices += b.Mesh.vertexCount;
                indices += b.Mesh.indices.Length;
            }
        var pos = new Vector3[vertices];
        var idx = new int[indices];
        int v = 0, i = 0;
        foreach (var b in batches)
        {
            if (!Casts(b)) continue;
            Array.Copy(b.Mesh.vertices, 0, pos, v, b.Mesh.vertexCount);
            var si = b.Mesh.indices;
            for (var k = 0; k < si.Length; k++) idx[i + k] = v + si[k];
            v += b.Mesh.vertexCount;
            i += si.Length;
        }
        Mesh.SetData(pos, new Vector3[vertices], new Vector2[vertices], idx);
    }

    bool Casts(StaticBatch b) =>
        b.Key.ChunkX == ChunkX && b.Key.ChunkZ == ChunkZ && b.CastShadows && b.MemberCount > 0 && !b.Material.unlit && !b.Material.transparent;
}
