using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// The still renderers of one patch of ground that share a material and a layer, merged into one mesh in
/// world space, so they cost one draw instead of one each. Each member keeps what it was merged with (its
/// transform's change count, its mesh and version, material, layer, shadow switch); a member that changes
/// any of them, or is disabled, leaves and the mesh is merged again without it.
/// </summary>
public sealed class StaticBatch
{
    internal readonly record struct Member(MeshRenderer Renderer, uint TransformVersion, Mesh Mesh, int MeshVersion);

    readonly List<Member> _members = [];

    internal StaticBatch(StaticBatchKey key)
    {
        Key = key;
        Mesh = new Mesh($"Static {key.Material.Name} ({key.ChunkX}, {key.ChunkZ})");
    }

    internal StaticBatchKey Key { get; }
    public Material Material => Key.Material;
    public int Layer => Key.Layer;
    public bool CastShadows => Key.CastShadows;

    /// <summary>The merged triangles, in world space.</summary>
    public Mesh Mesh { get; }

    /// <summary>The box around the merged triangles, in world space.</summary>
    public Bounds Bounds => Mesh.bounds;

    public int MemberCount => _members.Count;
    internal bool Dirty { get; set; }
    internal List<Member> Members => _members;

    internal void Add(MeshRenderer renderer)
    {
        var mesh = renderer.mesh!;
        _members.Add(new Member(renderer, renderer.Transform.Version, mesh, mesh.Version));
        renderer.Batch = this;
        Dirty = true;
    }

    /// <summary>Whether a member is still as it was merged.</summary>
    internal static bool Unchanged(in Member m, in StaticBatchKey key)
    {
        var r = m.Renderer;
        return r.Slot >= 0 && !r.IsDestroyed && r.Transform.Version == m.TransformVersion
               && ReferenceEquals(r.mesh, m.Mesh) && m.Mesh.Version == m.MeshVersion
               && ReferenceEquals(r.material, key.Material) && r.SceneObject.Layer == key.Layer && r.castShadows == key.CastShadows;
    }

    /// <summary>Merges the members' meshes again, each moved into world space.</summary>
    internal void Rebuild()
    {
        Dirty = false;
        int vertices = 0, indices = 0;
        var colored = false;
        foreach (var m in _members)
        {
            vertices += m.Mesh.vertexCount;
            indices += m.Mesh.indices.Length;
            colored |= m.Mesh.colors is not null;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = colored ? new Color[vertices] : null;
        var idx = new int[indices];
        int v = 0, i = 0;
        foreach (var m in _members)
        {
            var model = m.Renderer.Transform.LocalToWorld;
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // A mirroring transform turns the triangles over: keep them facing out.
            var mirrored = model.GetDeterminant() < 0f;
            var source = m.Mesh;
            var n = source.vertexCount;
            for (var k = 0; k < n; k++)
            {
                pos[v + k] = Vector3.Transform(source.vertices[k], model);
                var normal = Vector3.TransformNormal(source.normals[k], normalMatrix);
                nrm[v + k] = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
                uv[v + k] = source.uvs[k];
            }
            if (col is not null)
            {
                if (source.colors is { } c) Array.Copy(c, 0, col, v, n);
                else Array.Fill(col, Color.White, v, n);
            }
            var si = source.indices;
            for (var t = 0; t < si.Length; t += 3)
            {
                idx[i + t] = v + si[t];
                idx[i + t + 1] = v + si[mirrored ? t + 2 : t + 1];
                idx[i + t + 2] = v + si[mirrored ? t + 1 : t + 2];
            }
            v += n;
            i += si.Length;
        }
        Mesh.SetData(pos, nrm, uv, idx, col);
    }

    /// <summary>Lets every member go (they draw on their own again).</summary>
    internal void Release()
    {
        foreach (var m in _members)
            if (m.Renderer.Batch == this) m.Renderer.Batch = null;
        _members.Clear();
    }
}

/// <summary>What renderers must share to be merged: a patch of ground, a material, a layer and the shadow switch.</summary>
internal readonly record struct StaticBatchKey(int ChunkX, int ChunkZ, Material Material, int Layer, bool CastShadows);
