using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// The GPU copies of the engine's meshes. A mesh is uploaded the first time it is drawn and again after it
/// changes; one not drawn for a while (its scene is gone) is freed, and everything is freed at the end.
/// Raylib meshes index with 16 bits, so bigger meshes go up in pieces; a mesh of many triangles spread wide
/// (a terrain) is cut into pieces by where its triangles lie, each with its own box, so a camera draws only
/// the pieces it sees. Window thread only.
/// </summary>
sealed unsafe class GpuMeshes : IDisposable
{
    const int MaxVerticesPerPiece = 65535;
    const long FramesBeforeEviction = 600;

    /// <summary>Meshes of more triangles than this, wider than <see cref="SplitSpan"/>, go up in patches of about this many.</summary>
    public const int SplitTriangles = 1024;
    public const float SplitSpan = 40f;
    const int MaxCellsPerSide = 8;

    sealed class Entry
    {
        public int Version;
        public Rl.Mesh[] Pieces = [];
        public Bounds[] Bounds = [];
        public long LastUsed;

        // A mesh that changed once (a ring of marks laid on the ground) keeps what it went up with: the
        // source vertex behind each uploaded one and its indices, so the next change of its vertices only
        // rewrites the buffers in place.
        public int Uploads;
        public int[]? Order;
        public int[]? Indices;
    }

    readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> _evict = [];
    int[] _remap = [];
    long _frame;

    public int Count => _entries.Count;

    /// <summary>The uploaded pieces of a mesh, uploading it first if needed.</summary>
    public ReadOnlySpan<Rl.Mesh> Get(Mesh mesh) => Get(mesh, out _);

    /// <summary>The uploaded pieces of a mesh and the box of each in the mesh's own space.</summary>
    public ReadOnlySpan<Rl.Mesh> Get(Mesh mesh, out ReadOnlySpan<Bounds> bounds)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = -1 };
            _entries[mesh] = entry;
        }
        if (entry.Version != mesh.Version)
        {
            if (!UpdateInPlace(mesh, entry))
            {
                Free(entry);
                Upload(mesh, entry, keep: ++entry.Uploads > 1);
            }
            entry.Version = mesh.Version;
        }
        entry.LastUsed = _frame;
        bounds = entry.Bounds;
        return entry.Pieces;
    }

    /// <summary>Ends a frame: every few seconds, frees meshes that were not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (mesh, entry) in _entries)
            if (_frame - entry.LastUsed > FramesBeforeEviction) _evict.Add(mesh);
        foreach (var mesh in _evict)
        {
            Free(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _evict.Clear();
    }

    /// <summary>
    /// Rewrites a one-piece mesh's vertex buffers from its arrays when only its vertices changed (same
    /// indices, same colours or none): no allocation and no new buffers, so a mesh edited every frame is cheap.
    /// </summary>
    static bool UpdateInPlace(Mesh mesh, Entry entry)
    {
        if (entry.Pieces.Length != 1 || entry.Order is not { Length: > 0 } order || entry.Indices is not { } indices) return false;
        var piece = entry.Pieces[0];
        if (order.Length != piece.VertexCount || mesh.indices.Length != indices.Length || mesh.vertexCount < order.Length) return false;
        var colors = mesh.colors;
        if ((colors is null) != (piece.Colors == null) || !mesh.indices.AsSpan().SequenceEqual(indices)) return false;
        var pos = piece.VerticesAs<Vector3>();
        var nrm = piece.NormalsAs<Vector3>();
        var uv = piece.TexCoordsAs<Vector2>();
        var min = mesh.vertices[order[0]];
        var max = min;
        for (var i = 0; i < order.Length; i++)
        {
            var v = order[i];
            pos[i] = mesh.vertices[v];
            nrm[i] = mesh.normals[v];
            uv[i] = mesh.uvs[v];
            min = Vector3.Min(min, pos[i]);
            max = Vector3.Max(max, pos[i]);
        }
        entry.Bounds[0] = Bounds.FromMinMax(min, max);
        Rl.Raylib.UpdateMeshBuffer(piece, 0, piece.Vertices, order.Length * sizeof(Vector3), 0);
        Rl.Raylib.UpdateMeshBuffer(piece, 1, piece.TexCoords, order.Length * sizeof(Vector2), 0);
        Rl.Raylib.UpdateMeshBuffer(piece, 2, piece.Normals, order.Length * sizeof(Vector3), 0);
        if (colors is not null)
        {
            var col = piece.ColorsAs<Rl.Color>();
            for (var i = 0; i < order.Length; i++) col[i] = RaylibColors.From(colors[order[i]]);
            Rl.Raylib.UpdateMeshBuffer(piece, 3, piece.Colors, order.Length * 4, 0);
        }
        return true;
    }

    void Upload(Mesh mesh, Entry entry, bool keep)
    {
        var indices = mesh.indices;
        if (indices.Length == 0) return;
        if (_remap.Length < mesh.vertexCount) _remap = new int[mesh.vertexCount];
        Array.Fill(_remap, -1, 0, mesh.vertexCount);
        var pieces = new List<Rl.Mesh>();
        var boxes = new List<Bounds>();
        int[]? firstOrder = null;
        foreach (var triangles in Patches(mesh))
        {
            var used = new List<int>();
            var local = new List<ushort>();
            foreach (var t in triangles)
            {
                var fresh = 0;
                for (var k = 0; k < 3; k++)
                    if (_remap[indices[t + k]] < 0) fresh++;
                if (used.Count + fresh > MaxVerticesPerPiece)
                {
                    Add(used, local);
                    used.Clear();
                    local.Clear();
                }
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[t + k];
                    if (_remap[v] < 0)
                    {
                        _remap[v] = used.Count;
                        used.Add(v);
                    }
                    local.Add((ushort)_remap[v]);
                }
            }
            if (local.Count > 0) Add(used, local);
        }
        entry.Pieces = [.. pieces];
        entry.Bounds = [.. boxes];
        if (keep && pieces.Count == 1)
        {
            entry.Order = firstOrder;
            entry.Indices = (int[])indices.Clone();
        }

        void Add(List<int> used, List<ushort> local)
        {
            pieces.Add(Piece(mesh, used, local));
            firstOrder ??= [.. used];
            var min = mesh.vertices[used[0]];
            var max = min;
            foreach (var v in used)
            {
                min = Vector3.Min(min, mesh.vertices[v]);
                max = Vector3.Max(max, mesh.vertices[v]);
                _remap[v] = -1;
            }
            boxes.Add(Bounds.FromMinMax(min, max));
        }
    }

    /// <summary>
    /// The mesh's triangles (as offsets into its indices) in groups: one group for a small or compact mesh,
    /// else one per cell of a grid over its ground plan, by where each triangle's centre lies.
    /// </summary>
    static List<List<int>> Patches(Mesh mesh)
    {
        var indices = mesh.indices;
        var triangles = indices.Length / 3;
        var size = mesh.bounds.size;
        var side = (int)Math.Clamp(MathF.Ceiling(MathF.Sqrt(triangles / (float)SplitTriangles)), 1, MaxCellsPerSide);
        if (triangles <= 2 * SplitTriangles || MathF.Max(size.X, size.Z) < SplitSpan) side = 1;
        int across = size.X >= SplitSpan / 2f ? side : 1, deep = size.Z >= SplitSpan / 2f ? side : 1;
        var cells = new List<List<int>>(across * deep);
        for (var c = 0; c < across * deep; c++) cells.Add([]);
        var min = mesh.bounds.min;
        var vertices = mesh.vertices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var centre = (vertices[indices[t]] + vertices[indices[t + 1]] + vertices[indices[t + 2]]) / 3f;
            var x = across == 1 ? 0 : Math.Clamp((int)((centre.X - min.X) / size.X * across), 0, across - 1);
            var z = deep == 1 ? 0 : Math.Clamp((int)((centre.Z - min.Z) / size.Z * deep), 0, deep - 1);
            cells[z * across + x].Add(t);
        }
        cells.RemoveAll(c => c.Count == 0);
        return cells;
    }

    static Rl.Mesh Piece(Mesh source, List<int> vertices, List<ushort> indices)
    {
        var m = new Rl.Mesh { VertexCount = vertices.Count, TriangleCount = indices.Count / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var colors = source.colors;
        if (colors is not null) m.AllocColors();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            pos[i] = source.vertices[v];
            nrm[i] = source.normals[v];
            uv[i] = source.uvs[v];
        }
        if (colors is not null)
        {
            var col = m.ColorsAs<Rl.Color>();
            for (var i = 0; i < vertices.Count; i++) col[i] = RaylibColors.From(colors[vertices[i]]);
        }
        var idx = m.IndicesAs<ushort>();
        for (var i = 0; i < indices.Count; i++) idx[i] = indices[i];
        Rl.Raylib.UploadMesh(&m, false);
        return m;
    }

    static void Free(Entry entry)
    {
        foreach (var piece in entry.Pieces) Rl.Raylib.UnloadMesh(piece);
        entry.Pieces = [];
        entry.Bounds = [];
        entry.Version = -1;
        entry.Order = null;
        entry.Indices = null;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Free(entry);
        _entries.Clear();
    }
}

static class RaylibColors
{
    public static Rl.Color From(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rl.Color(r, g, b, a);
    }
}
