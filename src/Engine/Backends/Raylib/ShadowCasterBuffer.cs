using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// The moving shadow casters of a frame (vehicle parts, characters' limbs, spinning coins) gathered into one
/// vertex buffer in world space and drawn from the sun in one call: their depth is all the shadow map needs,
/// and on a software renderer each draw call costs about as much as a few thousand triangles. Positions
/// only, one vertex per triangle corner. Window thread only.
/// </summary>
sealed unsafe class ShadowCasterBuffer : IDisposable
{
    /// <summary>A mesh with more vertices than this is drawn on its own (its copy would cost more than its draw).</summary>
    public const int MaxMeshVertices = 8192;

    const int GlFloat = 0x1406;

    Vector3[] _corners = new Vector3[16384];
    Vector3[] _moved = new Vector3[MaxMeshVertices];
    int _count;
    uint _vao, _vbo;
    int _capacity;

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Adds a mesh's triangles, placed by the model matrix; false when it is too big to gather (draw it on its own).</summary>
    public bool Add(Mesh mesh, in Matrix4x4 model)
    {
        var vertices = mesh.vertices;
        if (vertices.Length > MaxMeshVertices) return false;
        var indices = mesh.indices;
        if (_count + indices.Length > _corners.Length) Array.Resize(ref _corners, Math.Max(_corners.Length * 2, _count + indices.Length));
        for (var i = 0; i < vertices.Length; i++) _moved[i] = Vector3.Transform(vertices[i], model);
        var corners = _corners;
        var n = _count;
        for (var i = 0; i < indices.Length; i++) corners[n + i] = _moved[indices[i]];
        _count = n + indices.Length;
        return true;
    }

    /// <summary>Draws what was gathered with a shader whose mvp is the sun's view and projection (already set) and empties it.</summary>
    public void Draw(ShaderProgram depth, int mvp, in Matrix4x4 viewProjection)
    {
        if (_count == 0) return;
        if (_vao == 0 || _capacity < _count) Allocate(Math.Max(_count, _capacity * 2));
        fixed (Vector3* p = _corners) Rl.Rlgl.UpdateVertexBuffer(_vbo, p, _count * sizeof(Vector3), 0);
        Rl.Rlgl.EnableShader(depth.Shader.Id);
        Rl.Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(viewProjection));
        Rl.Rlgl.EnableVertexArray(_vao);
        Rl.Rlgl.DrawVertexArray(0, _count);
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.DisableShader();
        _count = 0;
    }

    void Allocate(int capacity)
    {
        Free();
        _capacity = capacity;
        _vao = Rl.Rlgl.LoadVertexArray();
        Rl.Rlgl.EnableVertexArray(_vao);
        _vbo = Rl.Rlgl.LoadVertexBuffer(null, capacity * sizeof(Vector3), true);
        Rl.Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rl.Rlgl.EnableVertexAttribute(0);
        Rl.Rlgl.DisableVertexArray();
    }

    void Free()
    {
        if (_vbo != 0) Rl.Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rl.Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = 0;
        _capacity = 0;
    }

    public void Dispose() => Free();
}
