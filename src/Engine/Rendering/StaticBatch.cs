using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// The still renderers of one patch of ground that share a layer and a look, merged into one mesh in world
/// space, so they cost one draw instead of one each. Opaque materials that differ only in colour share a
/// batch (<see cref="Baked"/>): each member's colour is baked into the merged vertex colours and the batch
/// draws with a white material of that look. Each member keeps what it was merged with (its transform's
/// change count, its mesh and version, material and the colour baked from it, layer, shadow switch); a
/// member that changes any of them, or is disabled, leaves and the mesh is merged again without it.
/// </summary>
public sealed class StaticBatch
{
    internal readonly record struct Member(MeshRenderer Renderer, uint TransformVersion, Mesh Mesh, int MeshVersion, Material Material, Color Color);

    readonly List<Member> _members = [];

    internal StaticBatch(StaticBatchKey key)
    {
        Key = key;
        Look = MaterialLook.Of(key.Material);
        Mesh = new Mesh($"Static {key.Material.Name} ({key.ChunkX}, {key.ChunkZ})");
    }

    /// <summary>The look every member's material has (a batch of baked colours).</summary>
    internal MaterialLook Look { get; }

    /// <summary>Whether the members' colours are in the vertices and <see cref="Material"/> is a white one of their look.</summary>
    public bool Baked => Key.Baked;

    /// <summary>Whether the members are of the ground's flat kind (planes laid on it), drawn after what stands on the ground.</summary>
    public bool IsGround => Key.Ground;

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
        var material = renderer.material ?? Engine.Material.Default;
        _members.Add(new Member(renderer, renderer.Transform.Version, mesh, mesh.Version, material, material.color));
        renderer.Batch = this;
        Dirty = true;
    }

    /// <summary>Whether a member is still as it was merged.</summary>
    internal bool Unchanged(in Member m)
    {
        var r = m.Renderer;
        return r.Slot >= 0 && !r.IsDestroyed && r.Transform.Version == m.TransformVersion
               && ReferenceEquals(r.mesh, m.Mesh) && m.Mesh.Version == m.MeshVersion
               && ReferenceEquals(r.material ?? Engine.Material.Default, m.Material) && LooksAsMerged(m)
               && r.SceneObject.Layer == Key.Layer && r.castShadows == Key.CastShadows;
    }

    /// <summary>Whether the member's material still looks as it did when it was merged (a shared material can be changed while playing).</summary>
    internal bool LooksAsMerged(in Member m) =>
        !m.Material.transparent && (!Key.Baked || (m.Material.color == m.Color && MaterialLook.Bakeable(m.Material) && MaterialLook.Of(m.Material) == Look));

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
        var col = colored || Key.Baked ? new Color[vertices] : null;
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
                if (!Key.Baked)
                {
                    if (source.colors is { } c) Array.Copy(c, 0, col, v, n);
                    else Array.Fill(col, Color.White, v, n);
                }
                else if (source.colors is { } c)
                {
                    for (var k = 0; k < n; k++) col[v + k] = Multiply(c[k], m.Color);
                }
                else Array.Fill(col, m.Color, v, n);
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

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Lets every member go (they draw on their own again).</summary>
    internal void Release()
    {
        foreach (var m in _members)
            if (m.Renderer.Batch == this) m.Renderer.Batch = null;
        _members.Clear();
    }
}

/// <summary>
/// What renderers must share to be merged: a patch of ground, a layer, the shadow switch, the material
/// drawn with (their own, or with <paramref name="Baked"/> a white one of the look their materials share) and
/// whether they are of the ground's flat kind (drawn with the ground, after what stands on it).
/// </summary>
internal readonly record struct StaticBatchKey(int ChunkX, int ChunkZ, Material Material, int Layer, bool CastShadows, bool Baked, bool Ground);
