using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// The renderers below one moving object (a vehicle's body, a turning wheel, a character's hips) that have kept
/// still relative to it and share a layer and a look, merged into one mesh in that object's space and drawn
/// with its transform: one draw however many pieces. Opaque materials that differ only in colour share a group
/// (<see cref="Baked"/>), their colours in the vertices, as in <see cref="StaticBatch"/>. Each member keeps
/// what it was merged with (the pose of its transform and of those between it and the moving object relative
/// to their parents, its mesh and version, its material and colour, layer, shadow switch); a member that changes any of
/// them, or is disabled, leaves and the group is merged again without it. Seen small, members that have coarser
/// meshes (wheels, rounded panels) are drawn with them, as they would be on their own.
/// </summary>
public sealed class RigidGroup
{
    /// <summary>A member: its pose in the moving object's space, and where it sits in the levels of detail (-1: none).</summary>
    internal readonly record struct Member(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, Material Material, Color Color, int Detail);

    const int MaxKeptMixes = 8;

    readonly List<Member> _members = [];
    Matrix4x4[] _relative = [];

    // The merged meshes for each mix of the members' levels of detail met so far, full detail first.
    readonly List<(byte[] Levels, Mesh Mesh)> _mixes = [];
    byte[] _levels = [];
    int _detailed;

    internal RigidGroup(RigidGroupKey key)
    {
        Key = key;
        Look = MaterialLook.Of(key.Material);
        Mesh = new Mesh($"Rigid {key.Anchor.SceneObject.Name} {key.Material.Name}");
    }

    internal RigidGroupKey Key { get; }
    internal MaterialLook Look { get; }

    /// <summary>The moving object whose transform the group is drawn with.</summary>
    public Transform Anchor => Key.Anchor;
    public Material Material => Key.Material;
    public int Layer => Key.Layer;
    public bool CastShadows => Key.CastShadows;

    /// <summary>Whether the members' colours are in the vertices and <see cref="Material"/> is a white one of their look.</summary>
    public bool Baked => Key.Baked;

    /// <summary>The merged triangles at full detail, in the anchor's space.</summary>
    public Mesh Mesh { get; }

    /// <summary>The box around the merged triangles, in the anchor's space.</summary>
    public Bounds Bounds => Mesh.bounds;

    public int MemberCount => _members.Count;
    internal bool Dirty { get; set; }
    internal List<Member> Members => _members;

    internal void Add(MeshRenderer renderer)
    {
        var mesh = renderer.mesh!;
        var material = renderer.material ?? Engine.Material.Default;
        _members.Add(new Member(renderer, mesh, mesh.Version, material, material.color, -1));
        renderer.Group = this;
        Dirty = true;
    }

    /// <summary>Whether a member is still as it was merged (its place under the anchor is checked by <see cref="RigidGroups"/>).</summary>
    internal bool Unchanged(in Member m)
    {
        var r = m.Renderer;
        return r.Slot >= 0 && !r.IsDestroyed && r.Batch is null
               && ReferenceEquals(r.mesh, m.Mesh) && m.Mesh.Version == m.MeshVersion
               && ReferenceEquals(r.material ?? Engine.Material.Default, m.Material) && LooksAsMerged(m)
               && r.SceneObject.Layer == Key.Layer && r.castShadows == Key.CastShadows;
    }

    /// <summary>Whether the member's material still looks as it did when it was merged (a shared material can be changed while playing).</summary>
    internal bool LooksAsMerged(in Member m) =>
        !m.Material.transparent && (!Key.Baked || (m.Material.color == m.Color && MaterialLook.Bakeable(m.Material) && MaterialLook.Of(m.Material) == Look));

    /// <summary>Takes the members' poses in the anchor's space and merges them again at full detail.</summary>
    internal void Rebuild()
    {
        Dirty = false;
        var toAnchor = Anchor.WorldToLocal;
        if (_relative.Length < _members.Count) _relative = new Matrix4x4[Math.Max(_members.Count, 2 * _relative.Length)];
        _detailed = 0;
        for (var i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            _relative[i] = m.Renderer.Transform.LocalToWorld * toAnchor;
            _members[i] = m with { Detail = m.Renderer.HasCoarserMeshes ? _detailed++ : -1 };
        }
        _levels = new byte[_detailed];
        _mixes.Clear();
        Merge(Mesh, _levels);
        _mixes.Add(((byte[])_levels.Clone(), Mesh));
    }

    /// <summary>
    /// The merged mesh to draw with the anchor at <paramref name="anchorToWorld"/>: each member at the detail it
    /// would be drawn with on its own, seen from <paramref name="eye"/> (null: at one metre, as the shadow map
    /// asks) at <paramref name="pixelsPerMetre"/> one metre away.
    /// </summary>
    internal Mesh MeshAt(in Matrix4x4 anchorToWorld, Vector3? eye, float pixelsPerMetre)
    {
        if (_detailed == 0) return Mesh;
        var any = false;
        for (var i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            if (m.Detail < 0) continue;
            var bounds = m.Mesh.bounds;
            var box = bounds.Transformed(_relative[i] * anchorToWorld);
            var scale = MathF.Sqrt(box.size.LengthSquared() / MathF.Max(1e-8f, bounds.size.LengthSquared()));
            var distance = eye is { } e ? MathF.Max(0.1f, Vector3.Distance(box.center, e)) : 1f;
            var level = (byte)m.Renderer.DetailLevelAt(pixelsPerMetre * scale / distance);
            _levels[m.Detail] = level;
            any |= level != 0;
        }
        if (!any) return Mesh;
        for (var k = 1; k < _mixes.Count; k++)
            if (_mixes[k].Levels.AsSpan().SequenceEqual(_levels)) return _mixes[k].Mesh;
        // A mix not met yet (a few as the vehicle draws away): merged once and kept.
        if (_mixes.Count > MaxKeptMixes) _mixes.RemoveAt(1);
        var mesh = new Mesh(Mesh.Name + " (coarser)");
        Merge(mesh, _levels);
        _mixes.Add(((byte[])_levels.Clone(), mesh));
        return mesh;
    }

    void Merge(Mesh into, byte[] levels)
    {
        int vertices = 0, indices = 0;
        var colored = Key.Baked;
        for (var i = 0; i < _members.Count; i++)
        {
            var source = Source(i, levels);
            vertices += source.vertexCount;
            indices += source.indices.Length;
            colored |= source.colors is not null;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = colored ? new Color[vertices] : null;
        var idx = new int[indices];
        int v = 0, n0 = 0;
        for (var i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            var source = Source(i, levels);
            var model = _relative[i];
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // A mirroring transform turns the triangles over: keep them facing out.
            var mirrored = model.GetDeterminant() < 0f;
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
                var tint = Key.Baked ? m.Color : Color.White;
                if (source.colors is { } c)
                    for (var k = 0; k < n; k++) col[v + k] = new Color(c[k].R * tint.R, c[k].G * tint.G, c[k].B * tint.B, c[k].A * tint.A);
                else Array.Fill(col, tint, v, n);
            }
            var si = source.indices;
            for (var t = 0; t < si.Length; t += 3)
            {
                idx[n0 + t] = v + si[t];
                idx[n0 + t + 1] = v + si[mirrored ? t + 2 : t + 1];
                idx[n0 + t + 2] = v + si[mirrored ? t + 1 : t + 2];
            }
            v += n;
            n0 += si.Length;
        }
        into.SetData(pos, nrm, uv, idx, col);
    }

    Mesh Source(int i, byte[] levels)
    {
        var m = _members[i];
        return m.Detail < 0 || levels[m.Detail] == 0 ? m.Mesh : m.Renderer.MeshAtLevel(levels[m.Detail]) ?? m.Mesh;
    }

    /// <summary>Lets every member go (they draw on their own again).</summary>
    internal void Release()
    {
        foreach (var m in _members)
            if (m.Renderer.Group == this) m.Renderer.Group = null;
        _members.Clear();
        _mixes.Clear();
    }
}

/// <summary>What renderers must share to be drawn as one: the moving object above them, a layer, the shadow switch and the material drawn with.</summary>
internal readonly record struct RigidGroupKey(Transform Anchor, Material Material, int Layer, bool CastShadows, bool Baked);
