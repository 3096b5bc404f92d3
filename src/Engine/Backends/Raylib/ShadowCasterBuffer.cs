using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// The moving shadow casters of a frame (vehicle parts, characters' limbs, spinning coins) gathered into one
/// vertex buffer in world space and drawn from the sun in one call: their depth is all the shadow map needs,
/// and on a software renderer each draw call costs about as much as a few thousand triangles. Positions
/// only, indexed with 16 bits: past 65 535 vertices what was gathered is drawn and gathering starts again.
/// Window thread only.
/// </summary>
sealed unsafe class ShadowCasterBuffer : IDisposable
{
    /// <summary>A mesh with more vertices than this is drawn on its own (its copy would cost more than its draw).</summary>
    public const int MaxMeshVertices = 8192;

    const int GlFloat = 0x1406;

    const int MaxVertices = 65535;

    readonly Vector3[] _vertices = new Vector3[MaxVertices];
    ushort[] _indices = new ushort[32768];
    int _vertexCount, _indexCount;
    uint _vao, _vbo, _ibo;
    int _indexCapacity;
    ShaderProgram? _shader;
    int _mvp;
    Matrix4x4 _viewProjection;

    /// <summary>Triangles gathered and not drawn yet.</summary>
    public int Triangles => _indexCount / 3;

    /// <summary>Starts gathering for a shader whose mvp takes the sun's view and projection.</summary>
    public void Begin(ShaderProgram depth, int mvp, in Matrix4x4 viewProjection)
    {
        (_shader, _mvp, _viewProjection) = (depth, mvp, viewProjection);
        _vertexCount = _indexCount = 0;
    }

    /// <summary>Adds a mesh's triangles, placed by the model matrix; false when it is too big to gather (draw it on its own).</summary>
    public bool Add(Mesh mesh, in Matrix4x4 model)
    {
        var vertices = mesh.vertices;
        if (vertices.Length > MaxMeshVertices) return false;
        if (_vertexCount + vertices.Length > MaxVertices) Flush();
        var indices = mesh.indices;
        if (_indexCount + indices.Length > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices.Length));
        var first = _vertexCount;
        for (var i = 0; i < vertices.Length; i++) _vertices[first + i] = Vector3.Transform(vertices[i], model);
        var n = _indexCount;
        for (var i = 0; i < indices.Length; i++) _indices[n + i] = (ushort)(first + indices[i]);
        _vertexCount = first + vertices.Length;
        _indexCount = n + indices.Length;
        return true;
    }

    /// <summary>Draws what was gathered (the shadow framebuffer bound) and empties it.</summary>
    public void Flush()
    {
        if (_indexCount == 0 || _shader is null) return;
        if (_vao == 0 || _indexCapacity < _indexCount) Allocate(Math.Max(_indexCount, _indexCapacity * 2));
        fixed (Vector3* p = _vertices) Rl.Rlgl.UpdateVertexBuffer(_vbo, p, _vertexCount * sizeof(Vector3), 0);
        Rl.Rlgl.EnableVertexArray(_vao);
        fixed (ushort* p = _indices) Rl.Rlgl.UpdateVertexBufferElements(_ibo, p, _indexCount * sizeof(ushort), 0);
        Rl.Rlgl.EnableShader(_shader.Shader.Id);
        Rl.Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(_viewProjection));
        Rl.Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.DisableShader();
        _vertexCount = _indexCount = 0;
    }

    void Allocate(int indexCapacity)
    {
        Free();
        _indexCapacity = indexCapacity;
        _vao = Rl.Rlgl.LoadVertexArray();
        Rl.Rlgl.EnableVertexArray(_vao);
        _vbo = Rl.Rlgl.LoadVertexBuffer(null, MaxVertices * sizeof(Vector3), true);
        Rl.Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rl.Rlgl.EnableVertexAttribute(0);
        _ibo = Rl.Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Rl.Rlgl.DisableVertexArray();
    }

    void Free()
    {
        if (_vbo != 0) Rl.Rlgl.UnloadVertexBuffer(_vbo);
        if (_ibo != 0) Rl.Rlgl.UnloadVertexBuffer(_ibo);
        if (_vao != 0) Rl.Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = _ibo = 0;
        _indexCapacity = 0;
    }

    public void Dispose() => Free();
}
