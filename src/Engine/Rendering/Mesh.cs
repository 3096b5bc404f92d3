using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Triangles to draw: positions, normals, texture coordinates, optional colours and indices (three per
/// triangle, counter-clockwise seen from the front). Plain data: the window backend uploads it to the GPU
/// the first time it is drawn (again after <see cref="MarkChanged"/>) and frees it when it is no longer
/// drawn or the window closes. The generators (<see cref="Box"/>, <see cref="Cylinder"/>, …) build
/// flat-shaded meshes: every triangle has its own vertices and its face normal.
/// </summary>
public sealed partial class Mesh
{
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector2[] _uvs = [];
    Color[]? _colors;
    int[] _indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null) : this(name) =>
        SetData(vertices, normals, uvs, indices, colors);

    public string Name { get; set; }
    public Vector3[] vertices => _vertices;
    public Vector3[] normals => _normals;
    public Vector2[] uvs => _uvs;
    public Color[]? colors => _colors;
    public int[] indices => _indices;
    public int vertexCount => _vertices.Length;
    public int triangleCount => _indices.Length / 3;

    /// <summary>The box around the vertices, in the mesh's own space.</summary>
    public Bounds bounds { get; private set; }

    /// <summary>Counts changes, so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the data; normals, uvs and colours (when given) match the vertices one for one.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length) throw new ArgumentException($"{normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (uvs.Length != vertices.Length) throw new ArgumentException($"{uvs.Length} uvs for {vertices.Length} vertices", nameof(uvs));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException($"{colors.Length} colours for {vertices.Length} vertices", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in threes, one triple per triangle", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(indices));
        _vertices = vertices;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        _colors = colors;
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place: recomputes the bounds and asks for a new upload.</summary>
    public void MarkChanged()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
        }
        else
        {
            var min = _vertices[0];
            var max = min;
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>Gives every triangle its face normal (for meshes whose triangles do not share vertices).</summary>
    public void RecalculateFlatNormals()
    {
        for (var t = 0; t + 2 < _indices.Length; t += 3)
        {
            var n = FaceNormal(_vertices[_indices[t]], _vertices[_indices[t + 1]], _vertices[_indices[t + 2]]);
            _normals[_indices[t]] = _normals[_indices[t + 1]] = _normals[_indices[t + 2]] = n;
        }
        MarkChanged();
    }

    internal static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        return length > 1e-12f ? n / length : Vector3.UnitY;
    }

    public override string ToString() => $"Mesh({Name}, {triangleCount} triangles)";
}
