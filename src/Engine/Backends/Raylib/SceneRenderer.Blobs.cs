using System.Numerics;
using System.Runtime.CompilerServices;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

// Blob shadows (quality 1): one soft dark patch on the ground under each object, laid once a frame and drawn in
// one batch by every camera that shows the same layers.
sealed unsafe partial class SceneRenderer
{
    /// <summary>A caster narrower than this both ways (a post, a bolt, a sign's pole) gets no blob of its own.</summary>
    const float SmallestBlobCaster = 0.4f;

    /// <summary>The least half width of a blob, so a thin rail still shows a soft strip under it.</summary>
    const float NarrowestBlob = 0.3f;

    /// <summary>The shadow casters under one root object, measured in that root's space.</summary>
    struct BlobGroup
    {
        public Transform Root;
        public Vector3 Min, Max;
        public float Bottom;
        public bool Scattered, Kept;
        public uint Key;
    }

    readonly Dictionary<Transform, int> _blobIndex = new(ReferenceEqualityComparer.Instance);
    BlobGroup[] _blobGroups = new BlobGroup[64];

    // Each renderer's group in this frame's gathering (-1: casts no blob), so the later passes need not look again.
    int[] _blobOf = new int[256];

    // The blobs of this frame, gathered for the first camera that shows them and kept for the others that
    // show the same layers, and each root's last patch with the pose of its casters it was laid for.
    BlobQuad[] _blobs = new BlobQuad[256];
    int _blobCount, _blobFrame = -1, _blobMask;
    int _frameNumber;
    readonly Dictionary<Transform, (uint Key, bool Scattered, BlobQuad Quad)> _groupBlobs = new(ReferenceEqualityComparer.Instance);

    bool CastsBlob(MeshRenderer r, Camera camera) =>
        r.castShadows && !r.IsGround && r.mesh is { triangleCount: > 0 } && r.material is not ({ transparent: true } or { unlit: true })
        && camera.Shows(r.SceneObject);

    /// <summary>
    /// One soft dark patch on the ground under each object (all the casters below one root together, so a
    /// vehicle of many parts gets one shadow the shape of its footprint, turned with it). A root whose
    /// casters are spread wide (a forest, a fence under one parent) gets a patch per caster instead, laid
    /// along the caster's own footprint (a strip under a rail, not a square around it).
    /// </summary>
    void DrawBlobShadows(RenderWorld world, Camera camera, Vector3 eye, float drawDistance)
    {
        if (_blobFrame != _frameNumber || _blobMask != camera.cullingMask) GatherBlobs(world, camera);
        if (_blobCount == 0) return;
        Rl.Raylib.BeginShaderMode(_world.Shader);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.SetTexture(_blob.Id);
        for (var i = 0; i < _blobCount; i++) EmitBlob(_blobs[i], eye, drawDistance);
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        Rl.Raylib.EndShaderMode();
    }

    void GatherBlobs(RenderWorld world, Camera camera)
    {
        _blobFrame = _frameNumber;
        _blobMask = camera.cullingMask;
        _blobCount = 0;
        _blobIndex.Clear();
        var count = 0;
        var renderers = world.Renderers;
        if (_blobOf.Length < renderers.Count) _blobOf = new int[renderers.Count * 2];
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!CastsBlob(renderer, camera))
            {
                _blobOf[i] = -1;
                continue;
            }
            var t = renderer.Transform;
            var root = t.Root;
            // What the root's patch was laid for: its casters and their poses (any move changes a version).
            var key = t.Version * 2654435761u + (uint)RuntimeHelpers.GetHashCode(t);
            if (_blobIndex.TryGetValue(root, out var g))
            {
                _blobGroups[g].Key += key;
                _blobOf[i] = g;
                continue;
            }
            if (count == _blobGroups.Length) Array.Resize(ref _blobGroups, count * 2);
            _blobIndex[root] = count;
            _blobOf[i] = count;
            _blobGroups[count++] = new BlobGroup { Root = root, Key = key, Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue), Bottom = float.MaxValue };
        }
        if (count == 0) return;
        if (_groupBlobs.Count > 2 * count + 256) _groupBlobs.Clear();

        // A group whose casters have not moved since its patch was laid keeps it (or stays scattered).
        for (var g = 0; g < count; g++)
        {
            ref var group = ref _blobGroups[g];
            if (!_groupBlobs.TryGetValue(group.Root, out var laid) || laid.Key != group.Key) continue;
            group.Kept = true;
            group.Scattered = laid.Scattered;
            if (!laid.Scattered) AddBlob(laid.Quad);
        }

        // The boxes only of the groups whose casters moved.
        for (var i = 0; i < renderers.Count; i++)
        {
            var g = _blobOf[i];
            if (g < 0 || _blobGroups[g].Kept) continue;
            ref var group = ref _blobGroups[g];
            var t = renderers[i].Transform;
            var root = group.Root;
            var bounds = renderers[i].mesh!.bounds;
            var local = root == t ? bounds : bounds.Transformed(t.LocalToWorld * root.WorldToLocal);
            group.Min = Vector3.Min(group.Min, local.min);
            group.Max = Vector3.Max(group.Max, local.max);
            group.Bottom = MathF.Min(group.Bottom, bounds.Transformed(t.LocalToWorld).min.Y);
        }

        for (var g = 0; g < count; g++)
        {
            ref var group = ref _blobGroups[g];
            if (group.Kept) continue;
            var root = group.Root;
            var scale = root.LossyScale;
            var across = MathF.Max((group.Max.X - group.Min.X) * MathF.Abs(scale.X), (group.Max.Z - group.Min.Z) * MathF.Abs(scale.Z));
            if (across > 16f)
            {
                group.Scattered = true;
                _groupBlobs[root] = (group.Key, true, default);
                continue;
            }
            var c = (group.Min + group.Max) * 0.5f;
            var e = (group.Max - group.Min) * 0.5f * 1.15f;
            var quad = across < SmallestBlobCaster ? default : LayBlob(world, group.Bottom,
                root.TransformPoint(new Vector3(c.X - e.X, group.Min.Y, c.Z - e.Z)), root.TransformPoint(new Vector3(c.X - e.X, group.Min.Y, c.Z + e.Z)),
                root.TransformPoint(new Vector3(c.X + e.X, group.Min.Y, c.Z + e.Z)), root.TransformPoint(new Vector3(c.X + e.X, group.Min.Y, c.Z - e.Z)));
            _groupBlobs[root] = (group.Key, false, quad);
            AddBlob(quad);
        }
        if (_staticBlobs.Count > 4 * renderers.Count + 256) _staticBlobs.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var g = _blobOf[i];
            if (g < 0 || !_blobGroups[g].Scattered) continue;
            var renderer = renderers[i];
            // A merged renderer has not moved since it was merged: its patch, laid on the ground, is kept.
            if (renderer.Batch is { } batch && _staticBlobs.TryGetValue(renderer, out var kept) && kept.Batch == batch)
            {
                AddBlob(kept.Quad);
                continue;
            }
            var quad = CasterBlob(world, renderer);
            if (renderer.Batch is not null) _staticBlobs[renderer] = (renderer.Batch, quad);
            AddBlob(quad);
        }
        for (var g = 0; g < count; g++) _blobGroups[g].Root = null!;
    }

    /// <summary>
    /// The patch under one caster of a scattered group: its box's footprint on the ground, the box's axis
    /// nearest the vertical left out, a little wider than the box and never narrower than a soft strip.
    /// </summary>
    static BlobQuad CasterBlob(RenderWorld world, MeshRenderer renderer)
    {
        var m = renderer.Transform.LocalToWorld;
        var bounds = renderer.mesh!.bounds;
        var centre = Vector3.Transform(bounds.center, m);
        var e = bounds.extents;
        Vector3 x = new Vector3(m.M11, m.M12, m.M13) * e.X, y = new Vector3(m.M21, m.M22, m.M23) * e.Y, z = new Vector3(m.M31, m.M32, m.M33) * e.Z;
        var bottom = centre.Y - MathF.Abs(x.Y) - MathF.Abs(y.Y) - MathF.Abs(z.Y);
        // The two axes that lie flattest span the footprint.
        static float Steep(Vector3 a) => a.LengthSquared() > 1e-12f ? MathF.Abs(a.Y) / a.Length() : 1f;
        var (u, v) = Steep(x) >= Steep(y) && Steep(x) >= Steep(z) ? (y, z) : Steep(y) >= Steep(z) ? (x, z) : (x, y);
        u.Y = 0f;
        v.Y = 0f;
        float lu = u.Length(), lv = v.Length();
        if (2f * lu < SmallestBlobCaster && 2f * lv < SmallestBlobCaster) return default;
        u = Reach(u, lu);
        v = Reach(v, lv);
        if (MathF.Abs(u.X * v.Z - u.Z * v.X) < 1e-6f)
        {
            // Both axes flattened onto one line (a box stood on a corner): a square on the longer one.
            var side = Vector3.Normalize(u.LengthSquared() >= v.LengthSquared() ? u : v);
            v = new Vector3(-side.Z, 0f, side.X) * MathF.Max(u.Length(), v.Length());
        }
        var c = new Vector3(centre.X, bottom, centre.Z);
        return LayBlob(world, bottom, c - u - v, c - u + v, c + u + v, c + u - v);
    }

    /// <summary>A footprint half axis widened by 15 %, at least a soft strip's half width, at most 8 m.</summary>
    static Vector3 Reach(Vector3 axis, float length)
    {
        var want = Math.Clamp(length * 1.15f, NarrowestBlob, 8f);
        return length > 1e-6f ? axis * (want / length) : new Vector3(want, 0f, 0f);
    }

    void AddBlob(in BlobQuad quad)
    {
        if (quad.Alpha == 0) return;
        if (_blobCount == _blobs.Length) Array.Resize(ref _blobs, _blobCount * 2);
        _blobs[_blobCount++] = quad;
    }

    /// <summary>A blob's corners on the ground, the box it is seen in and its darkness (0: none).</summary>
    readonly record struct BlobQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Bounds Box, byte Alpha);

    readonly Dictionary<MeshRenderer, (StaticBatch Batch, BlobQuad Quad)> _staticBlobs = new(ReferenceEqualityComparer.Instance);

    static BlobQuad LayBlob(RenderWorld world, float bottom, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var centre = (a + c) * 0.5f;
        var ground = world.TryGroundHeight(centre, out var gy) ? gy : bottom;
        var height = bottom - ground;
        if (height > 4f || height < -1f) return default;
        var reach = MathF.Max(Vector3.Distance(a, c), Vector3.Distance(b, d));
        var alpha = (byte)(110f * Math.Clamp(1f - MathF.Max(height, 0f) / 4f, 0f, 1f));
        return new BlobQuad(OnGround(world, a, ground), OnGround(world, b, ground), OnGround(world, c, ground), OnGround(world, d, ground),
            new Bounds(new Vector3(centre.X, ground, centre.Z), new Vector3(reach, 0.2f, reach)), alpha);
    }

    void EmitBlob(in BlobQuad q, Vector3 eye, float drawDistance)
    {
        if (q.Alpha == 0 || !Visible(q.Box, eye, drawDistance)) return;
        Rl.Rlgl.Color4ub(0, 0, 0, q.Alpha);
        Rl.Rlgl.TexCoord2f(0f, 0f); Rl.Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
        Rl.Rlgl.TexCoord2f(0f, 1f); Rl.Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
        Rl.Rlgl.TexCoord2f(1f, 1f); Rl.Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
        Rl.Rlgl.TexCoord2f(1f, 0f); Rl.Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
    }

    static Vector3 OnGround(RenderWorld world, Vector3 p, float fallback)
    {
        p.Y = (world.TryGroundHeight(p, out var h) ? h : fallback) + 0.05f;
        return p;
    }
}
