using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Dark rubber marks laid on the ground behind tyres that slide (<see cref="TyreSlide"/>): each sliding wheel
/// draws a strip of quads <see cref="width"/> wide from contact point to contact point, darker the harder it
/// slides. The marks live in one mesh on an object of their own in the world (they stay where they were laid
/// when the vehicle drives on), holding the last <see cref="capacity"/> pieces; the oldest go first. The mesh is
/// made with the vehicle and drawn from the first mark on, so the first slide of a drive allocates nothing.
/// Listens to: the wheels' ground contacts each physics step. Raises: nothing.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    /// <summary>A new piece is laid once the tyre has moved this far (m).</summary>
    const float PieceLength = 0.3f;

    /// <summary>Marks sit this far above the ground so they never flicker into it.</summary>
    const float Lift = 0.025f;

    public WheelCollider[] wheels = [];
    public float width = 0.35f;
    public int capacity = 600;
    public Color color = new(0.06f, 0.06f, 0.07f, 0.75f);

    Rigidbody? _body;
    Mesh? _mesh;
    SceneObject? _holder;
    MeshRenderer? _renderer;
    Vector3[] _vertices = [];
    Color[] _colors = [];
    int _next, _laid;
    (bool Down, Vector3 Point, Vector3 Side)[] _last = [];

    /// <summary>How many pieces of mark lie on the ground now.</summary>
    public int PieceCount => _laid;

    /// <summary>The object that holds the marks' mesh (drawn once the first piece is laid).</summary>
    public SceneObject? Holder => _holder;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _last = new (bool, Vector3, Vector3)[wheels.Length];
        MakeMesh();
    }

    protected override void FixedUpdate()
    {
        var speed = _body is null ? 0f : _body.velocity.Length();
        for (var i = 0; i < wheels.Length && i < _last.Length; i++)
        {
            var wheel = wheels[i];
            var slide = TyreSlide.Amount(wheel, speed);
            if (slide <= 0f || !wheel.GetGroundHit(out var hit))
            {
                _last[i].Down = false;
                continue;
            }
            var point = hit.point + hit.normal * Lift;
            var side = Vector3.Normalize(Vector3.Cross(hit.normal, _body?.velocity is { } v && v.LengthSquared() > 0.01f ? v : hit.forwardDir)) * (0.5f * width);
            if (!_last[i].Down)
            {
                _last[i] = (true, point, side);
                continue;
            }
            if (Vector3.DistanceSquared(point, _last[i].Point) < PieceLength * PieceLength) continue;
            Lay(_last[i].Point, _last[i].Side, point, side, color with { A = color.A * (0.35f + 0.65f * slide) });
            _last[i] = (true, point, side);
        }
    }

    protected override void OnDestroy()
    {
        if (_holder is not null && !_holder.IsDestroyed) _holder.Destroy();
    }

    void Lay(Vector3 from, Vector3 fromSide, Vector3 to, Vector3 toSide, Color shade)
    {
        if (_mesh is null) MakeMesh();
        if (_renderer is { Enabled: false }) _renderer.Enabled = true;
        var at = _next * 4;
        _vertices[at] = from - fromSide;
        _vertices[at + 1] = from + fromSide;
        _vertices[at + 2] = to + toSide;
        _vertices[at + 3] = to - toSide;
        for (var k = 0; k < 4; k++) _colors[at + k] = shade;
        _next = (_next + 1) % capacity;
        _laid = Math.Min(_laid + 1, capacity);
        _mesh!.MarkChanged();
    }

    void MakeMesh()
    {
        var count = Math.Max(1, capacity);
        capacity = count;
        _vertices = new Vector3[count * 4];
        _colors = new Color[count * 4];
        var normals = new Vector3[count * 4];
        Array.Fill(normals, Vector3.UnitY);
        var uvs = new Vector2[count * 4];
        var indices = new int[count * 6];
        for (var q = 0; q < count; q++)
        {
            var v = q * 4;
            uvs[v + 1] = new Vector2(1f, 0f);
            uvs[v + 2] = new Vector2(1f, 1f);
            uvs[v + 3] = new Vector2(0f, 1f);
            // Two triangles, counter-clockwise seen from above.
            indices[q * 6] = v; indices[q * 6 + 1] = v + 2; indices[q * 6 + 2] = v + 1;
            indices[q * 6 + 3] = v; indices[q * 6 + 4] = v + 3; indices[q * 6 + 5] = v + 2;
        }
        _mesh = new Mesh("SkidMarks", _vertices, normals, uvs, indices, _colors);
        _holder = new SceneObject("SkidMarks");
        _renderer = _holder.AddComponent<MeshRenderer>();
        _renderer.mesh = _mesh;
        _renderer.material = new Material(Color.White, transparent: true) { doubleSided = true };
        _renderer.castShadows = false;
        _renderer.Enabled = false;
    }
}
