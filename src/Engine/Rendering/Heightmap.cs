using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Ground heights on a regular grid in the XZ plane, in the space of the object that shows it. Each cell
/// is two triangles split along the diagonal from its (x0, z0) corner to its (x1, z1) corner;
/// <see cref="HeightAt"/> answers on exactly those triangles, so things placed with it sit on the mesh
/// <see cref="ToMesh"/> builds. Outside the grid the edge heights carry on.
/// </summary>
public sealed class Heightmap
{
    readonly float[] _heights;

    // Metres from each grid point to the nearest road edge cut into the ground (beyond the shoulder: none).
    float[]? _fromRoad;

    /// <summary>heights[z, x]: CountZ rows of CountX points, from the minimum corner.</summary>
    public Heightmap(float[,] heights, float cellSizeX, float cellSizeZ, Vector2 origin)
    {
        CountZ = heights.GetLength(0);
        CountX = heights.GetLength(1);
        if (CountX < 2 || CountZ < 2) throw new ArgumentException("a heightmap needs at least 2×2 points", nameof(heights));
        if (!(cellSizeX > 0) || !(cellSizeZ > 0)) throw new ArgumentOutOfRangeException(nameof(cellSizeX), "cells need a positive size");
        _heights = new float[CountX * CountZ];
        for (var z = 0; z < CountZ; z++)
        for (var x = 0; x < CountX; x++)
        {
            var h = heights[z, x];
            _heights[z * CountX + x] = float.IsFinite(h) ? h : 0f;
        }
        CellSizeX = cellSizeX;
        CellSizeZ = cellSizeZ;
        Origin = origin;
    }

    /// <summary>A grid of sizeX × sizeZ metres centred on the origin, with cells × cells cells, heights from a function of (x, z).</summary>
    public static Heightmap FromFunction(float sizeX, float sizeZ, int cellsX, int cellsZ, Func<float, float, float> height)
    {
        cellsX = Math.Clamp(cellsX, 1, 1024);
        cellsZ = Math.Clamp(cellsZ, 1, 1024);
        float dx = sizeX / cellsX, dz = sizeZ / cellsZ;
        var origin = new Vector2(-sizeX / 2f, -sizeZ / 2f);
        var grid = new float[cellsZ + 1, cellsX + 1];
        for (var z = 0; z <= cellsZ; z++)
        for (var x = 0; x <= cellsX; x++)
            grid[z, x] = height(origin.X + x * dx, origin.Y + z * dz);
        return new Heightmap(grid, dx, dz, origin);
    }

    /// <summary>
    /// Rolling hills from smooth value noise between flat stretches at height 0, up to about maxHeight;
    /// the same for the same seed. Within flatRadius of the centre the ground stays flat (a yard, a
    /// village), rising into the hills over the next half of that radius.
    /// </summary>
    public static Heightmap Hills(float sizeX, float sizeZ, int cells, float maxHeight, int seed, float flatRadius = 0f) =>
        FromFunction(sizeX, sizeZ, cells, Math.Max(1, (int)MathF.Round(cells * sizeZ / MathF.Max(sizeX, 1e-3f))), (x, z) =>
        {
            var n = 0f;
            var amplitude = 0.6f;
            var frequency = 1f / 45f;
            for (var octave = 0; octave < 3; octave++)
            {
                n += amplitude * ValueNoise(x * frequency, z * frequency, seed + octave * 101);
                amplitude *= 0.45f;
                frequency *= 2.1f;
            }
            var t = Math.Clamp((n / 0.87f - 0.3f) / 0.6f, 0f, 1f);
            var h = maxHeight * t * t * (3f - 2f * t);
            if (flatRadius > 0f)
            {
                var d = MathF.Sqrt(x * x + z * z);
                var k = Math.Clamp((d - flatRadius) / (flatRadius * 0.5f), 0f, 1f);
                h *= k * k * (3f - 2f * k);
            }
            return h;
        });

    public int CountX { get; }
    public int CountZ { get; }
    public float CellSizeX { get; }
    public float CellSizeZ { get; }

    /// <summary>The (x, z) of the grid's first point.</summary>
    public Vector2 Origin { get; }

    public float SizeX => (CountX - 1) * CellSizeX;
    public float SizeZ => (CountZ - 1) * CellSizeZ;

    public float this[int x, int z]
    {
        get => _heights[Math.Clamp(z, 0, CountZ - 1) * CountX + Math.Clamp(x, 0, CountX - 1)];
        set => _heights[z * CountX + x] = value;
    }

    /// <summary>The ground height at (x, z), on the mesh's triangles.</summary>
    public float HeightAt(float x, float z)
    {
        Locate(x, z, out var cx, out var cz, out var fx, out var fz);
        float h00 = this[cx, cz], h10 = this[cx + 1, cz], h01 = this[cx, cz + 1], h11 = this[cx + 1, cz + 1];
        return fz > fx
            ? h00 + fz * (h01 - h00) + fx * (h11 - h01)
            : h00 + fx * (h10 - h00) + fz * (h11 - h10);
    }

    /// <summary>The upward unit normal of the triangle under (x, z).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        Locate(x, z, out var cx, out var cz, out var fx, out var fz);
        float h00 = this[cx, cz], h10 = this[cx + 1, cz], h01 = this[cx, cz + 1], h11 = this[cx + 1, cz + 1];
        // Slopes of the triangle's plane along x and z.
        float sx, sz;
        if (fz > fx) { sx = (h11 - h01) / CellSizeX; sz = (h01 - h00) / CellSizeZ; }
        else { sx = (h10 - h00) / CellSizeX; sz = (h11 - h10) / CellSizeZ; }
        return Vector3.Normalize(new Vector3(-sx, 1f, -sz));
    }

    void Locate(float x, float z, out int cx, out int cz, out float fx, out float fz)
    {
        var gx = Math.Clamp((x - Origin.X) / CellSizeX, 0f, CountX - 1);
        var gz = Math.Clamp((z - Origin.Y) / CellSizeZ, 0f, CountZ - 1);
        cx = Math.Min((int)gx, CountX - 2);
        cz = Math.Min((int)gz, CountZ - 2);
        fx = gx - cx;
        fz = gz - cz;
    }

    /// <summary>
    /// Cuts the bed for a road of the given width along a path: level across, wide enough that no cell
    /// touching the road rises above it, easing back into the ground over a shoulder.
    /// </summary>
    public void CutRoad(IReadOnlyList<Vector3> path, float roadWidth)
    {
        var cell = MathF.Sqrt(CellSizeX * CellSizeX + CellSizeZ * CellSizeZ);
        Flatten(path, roadWidth * 0.5f + cell, MathF.Max(roadWidth, 2f * cell), edge: roadWidth * 0.5f);
    }

    /// <summary>
    /// Metres from grid point (x, z) to the edge of the nearest road cut into the ground (negative under it),
    /// or infinity when no road's shoulder reaches it: where the verge is worn bare.
    /// </summary>
    public float RoadEdgeDistance(int x, int z) =>
        _fromRoad is null ? float.PositiveInfinity : _fromRoad[Math.Clamp(z, 0, CountZ - 1) * CountX + Math.Clamp(x, 0, CountX - 1)];

    /// <summary>
    /// Cuts a level bed for a road along a path (its y ignored): across the road the ground becomes flat
    /// at the height of a smoothed profile of the ground along the centre line, blending back to the old
    /// ground over the shoulder. Returns the profile's height at each path point.
    /// </summary>
    /// <param name="edge">Half the width of what is laid on the bed (for <see cref="RoadEdgeDistance"/>); the bed's own half width when not given.</param>
    public float[] Flatten(IReadOnlyList<Vector3> path, float halfWidth, float shoulder, float smoothing = 12f, float? edge = null)
    {
        if (path.Count < 2) return path.Count == 1 ? [HeightAt(path[0].X, path[0].Z)] : [];
        // The centre line every metre or so, with its ground heights averaged over the smoothing length.
        var points = new List<Vector2>();
        for (var i = 1; i < path.Count; i++)
        {
            Vector2 a = new(path[i - 1].X, path[i - 1].Z), b = new(path[i].X, path[i].Z);
            var pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b)));
            for (var k = i == 1 ? 0 : 1; k <= pieces; k++) points.Add(Vector2.Lerp(a, b, k / (float)pieces));
        }
        var raw = points.ConvertAll(p => HeightAt(p.X, p.Y));
        var profile = new float[points.Count];
        var reach = Math.Max(0, (int)(smoothing / 2f));
        for (var i = 0; i < points.Count; i++)
        {
            float sum = 0f, weight = 0f;
            for (var k = Math.Max(0, i - reach); k <= Math.Min(points.Count - 1, i + reach); k++)
            {
                var w = 1f + reach - Math.Abs(k - i);
                sum += raw[k] * w;
                weight += w;
            }
            profile[i] = sum / weight;
        }

        // Nearest centre-line point of every grid point near the road, segment by segment.
        var outer = halfWidth + MathF.Max(0f, shoulder);
        var best = new float[_heights.Length];
        var target = new float[_heights.Length];
        Array.Fill(best, float.MaxValue);
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            var min = Vector2.Min(a, points[i]) - new Vector2(outer);
            var max = Vector2.Max(a, points[i]) + new Vector2(outer);
            int x0 = Math.Max(0, (int)MathF.Floor((min.X - Origin.X) / CellSizeX)), x1 = Math.Min(CountX - 1, (int)MathF.Ceiling((max.X - Origin.X) / CellSizeX));
            int z0 = Math.Max(0, (int)MathF.Floor((min.Y - Origin.Y) / CellSizeZ)), z1 = Math.Min(CountZ - 1, (int)MathF.Ceiling((max.Y - Origin.Y) / CellSizeZ));
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var g = new Vector2(Origin.X + x * CellSizeX, Origin.Y + z * CellSizeZ);
                var t = Math.Clamp(Vector2.Dot(g - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
                var d = Vector2.DistanceSquared(g, a + ab * t);
                var at = z * CountX + x;
                if (d >= best[at]) continue;
                best[at] = d;
                target[at] = profile[i - 1] + (profile[i] - profile[i - 1]) * t;
            }
        }
        var edgeHalf = edge ?? halfWidth;
        for (var at = 0; at < _heights.Length; at++)
        {
            var distance = MathF.Sqrt(best[at]);
            if (distance >= outer) continue;
            if (_fromRoad is null)
            {
                _fromRoad = new float[_heights.Length];
                Array.Fill(_fromRoad, float.PositiveInfinity);
            }
            _fromRoad[at] = MathF.Min(_fromRoad[at], distance - edgeHalf);
            var k = distance <= halfWidth ? 1f : 1f - (distance - halfWidth) / (outer - halfWidth);
            k = k * k * (3f - 2f * k);
            _heights[at] += (target[at] - _heights[at]) * k;
        }

        var atPath = new float[path.Count];
        for (var i = 0; i < path.Count; i++) atPath[i] = HeightAt(path[i].X, path[i].Z);
        return atPath;
    }

    /// <summary>
    /// The ground as a flat-shaded mesh; uv in metres divided by uvSize. colourJitter varies each
    /// triangle's brightness a little (0 for none), which keeps large slopes from looking like plastic.
    /// Layered, each corner carries the shares of the ground's four layers instead (<see cref="GroundCover"/>).
    /// </summary>
    public Mesh ToMesh(float uvSize = 10f, float colorJitter = 0.06f, int seed = 0, bool layered = false)
    {
        var b = new MeshBuilder();
        if (layered)
        {
            var shares = GroundCover.Shares(this, seed);
            for (var z = 0; z + 1 < CountZ; z++)
            for (var x = 0; x + 1 < CountX; x++)
            {
                Vector3 P(int i, int k) => new(Origin.X + i * CellSizeX, this[i, k], Origin.Y + k * CellSizeZ);
                Vector2 U(Vector3 p) => new(p.X / uvSize, p.Z / uvSize);
                Color S(int i, int k) => shares[k * CountX + i];
                Vector3 p00 = P(x, z), p10 = P(x + 1, z), p01 = P(x, z + 1), p11 = P(x + 1, z + 1);
                b.Triangle(p00, p01, p11, U(p00), U(p01), U(p11), S(x, z), S(x, z + 1), S(x + 1, z + 1));
                b.Triangle(p00, p11, p10, U(p00), U(p11), U(p10), S(x, z), S(x + 1, z + 1), S(x + 1, z));
            }
            return b.ToMesh("Terrain");
        }
        var jitter = 0;
        for (var z = 0; z + 1 < CountZ; z++)
        for (var x = 0; x + 1 < CountX; x++)
        {
            Vector3 P(int i, int k) => new(Origin.X + i * CellSizeX, this[i, k], Origin.Y + k * CellSizeZ);
            Vector2 U(Vector3 p) => new(p.X / uvSize, p.Z / uvSize);
            Vector3 p00 = P(x, z), p10 = P(x + 1, z), p01 = P(x, z + 1), p11 = P(x + 1, z + 1);
            b.Triangle(p00, p01, p11, U(p00), U(p01), U(p11), Shade(colorJitter, seed, jitter++));
            b.Triangle(p00, p11, p10, U(p00), U(p11), U(p10), Shade(colorJitter, seed, jitter++));
        }
        return b.ToMesh("Terrain");
    }

    static Color? Shade(float jitter, int seed, int index)
    {
        if (jitter <= 0f) return null;
        var k = 1f + jitter * (Hash(index, seed, 7) * 2f - 1f);
        return new Color(k, k, k);
    }

    /// <summary>Smooth noise in 0…1 on an integer lattice.</summary>
    internal static float ValueNoise(float x, float z, int seed)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        var a = Hash(x0, z0, seed);
        var b = Hash(x0 + 1, z0, seed);
        var c = Hash(x0, z0 + 1, seed);
        var d = Hash(x0 + 1, z0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + z * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
