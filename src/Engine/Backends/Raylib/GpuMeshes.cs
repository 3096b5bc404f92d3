using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// The GPU copies of the engine's meshes. A mesh is uploaded the first time it is drawn and again after it
/// changes; one not drawn for a while (its scene is gone) is freed, and everything is freed at the end.
/// Raylib meshes index with 16 bits, so bigger meshes go up in pieces. Window thread only.
/// </summary>
sealed unsafe class GpuMeshes : IDisposable
{
    const int MaxVerticesPerPiece = 65535;
    const long FramesBeforeEviction = 600;

    sealed class Entry
    {
        public int Version;
        public Rl.Mesh[] Pieces = [];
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
    public ReadOnlySpan<Rl.Mesh> Get(Mesh mesh)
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
                entry.Pieces = Upload(mesh, ++entry.Uploads > 1 ? entry : null);
            }
            entry.Version = mesh.Version;
        }
        entry.LastUsed = _frame;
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
        if (entry.Pieces.Length != 1 || entry.Order is not { } order || entry.Indices is not { } indices) return false;
        var piece = entry.Pieces[0];
        if (order.Length != piece.VertexCount || mesh.indices.Length != indices.Length || mesh.vertexCount < order.Length) return false;
        var colors = mesh.colors;
        if ((colors is null) != (piece.Colors == null) || !mesh.indices.AsSpan().SequenceEqual(indices)) return false;
        var pos = piece.VerticesAs<Vector3>();
        var nrm = piece.NormalsAs<Vector3>();
        var uv = piece.TexCoordsAs<Vector2>();
        for (var i = 0; i < order.Length; i++)
        {
            var v = order[i];
            pos[i] = mesh.vertices[v];
            nrm[i] = mesh.normals[v];
            uv[i] = mesh.uvs[v];
        }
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

    Rl.Mesh[] Upload(Mesh mesh, Entry? keep)
    {
        var indices = mesh.indices;
        if (indices.Length == 0) return [];
        if (_remap.Length < mesh.vertexCount) _remap = new int[mesh.vertexCount];
        Array.Fill(_remap, -1, 0, mesh.vertexCount);
        var pieces = new List<Rl.Mesh>();
        var used = new List<int>();
        var local = new List<ushort>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
                if (_remap[indices[t + k]] < 0) fresh++;
            if (used.Count + fresh > MaxVerticesPerPiece)
            {
                pieces.Add(Piece(mesh, used, local));
                foreach (var v in used) _remap[v] = -1;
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
        if (local.Count > 0) pieces.Add(Piece(mesh, used, local));
        foreach (var v in used) _remap[v] = -1;
        if (keep is not null && pieces.Count == 1)
        {
            keep.Order = [.. used];
            keep.Indices = (int[])indices.Clone();
        }
        return [.. pieces];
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
