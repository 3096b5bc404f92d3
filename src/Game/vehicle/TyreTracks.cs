using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Prints the tyres' tread into soft ground behind the vehicle: wherever a wheel rolls on one of the
/// <see cref="grounds"/> (mud, dirt, gravel, grass: each its own print colour) it lays a strip <see cref="width"/>
/// wide from contact point to contact point, the tread texture of <see cref="material"/> running along it.
/// The prints live in one mesh of <see cref="capacity"/> pieces on an object of their own in the world, made
/// once and then reused oldest first, so laying them allocates nothing; its vertices change in place.
/// Listens to: the wheels' ground contacts each physics step. Raises: nothing.
/// </summary>
public sealed class TyreTracks : Behaviour
{
    /// <summary>A new piece is laid once the tyre has rolled this far (m).</summary>
    const float PieceLength = 0.45f;

    /// <summary>Prints sit this far above the ground so they never flicker into it (under skid marks).</summary>
    const float Lift = 0.018f;

    /// <summary>A roll longer than this between two steps (a reset, a teleport) starts a new strip.</summary>
    const float MaxGap = 3f;

    public WheelCollider[] wheels = [];
    public float width = 0.36f;
    [ContentRange(1, 8192)] public int capacity = 1600;
    public Material? material;
    public TyreTrackGround[] grounds = [];

    Mesh? _mesh;
    SceneObject? _holder;
    Vector3[] _vertices = [];
    Vector2[] _uvs = [];
    Color[] _colors = [];
    int _next, _laid;
    (bool Down, Vector3 Point, Vector3 Side, float Along)[] _last = [];

    /// <summary>How many pieces of print lie on the ground now.</summary>
    public int PieceCount => _laid;

    /// <summary>The object that holds the prints' mesh, once the first one is laid.</summary>
    public SceneObject? Holder => _holder;

    protected override void Start() => _last = new (bool, Vector3, Vector3, float)[wheels.Length];

    protected override void FixedUpdate()
    {
        for (var i = 0; i < wheels.Length && i < _last.Length; i++)
        {
            var wheel = wheels[i];
            if (wheel is null || !wheel.GetGroundHit(out var hit) || ColorOn(hit.sharedMaterial) is not { } shade)
            {
                _last[i].Down = false;
                continue;
            }
            var point = hit.point + hit.normal * Lift;
            ref var last = ref _last[i];
            var travel = point - last.Point;
            var distance = travel.Length();
            if (!last.Down || distance > MaxGap)
            {
                last = (true, point, Side(hit, hit.forwardDir), last.Along);
                continue;
            }
            if (distance < PieceLength) continue;
            var side = Side(hit, travel);
            var along = last.Along + distance / (width * 2.5f);
            Lay(last.Point, last.Side, last.Along, point, side, along, shade);
            // The tread repeats every unit along: keep the running coordinate small so it stays exact.
            last = (true, point, side, along >= 64f ? along - 64f : along);
        }
    }

    Color? ColorOn(PhysicsMaterial? surface)
    {
        if (surface is null) return null;
        foreach (var g in grounds)
            if (g is not null && ReferenceEquals(g.surface, surface)) return g.color;
        return null;
    }

    Vector3 Side(in WheelHit hit, Vector3 along)
    {
        var side = Vector3.Cross(hit.normal, along);
        return side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * (0.5f * width) : Vector3.UnitX * (0.5f * width);
    }

    protected override void OnDestroy()
    {
        if (_holder is not null && !_holder.IsDestroyed) _holder.Destroy();
    }

    void Lay(Vector3 from, Vector3 fromSide, float fromAlong, Vector3 to, Vector3 toSide, float toAlong, Color shade)
    {
        EnsureMesh();
        var at = _next * 4;
        _vertices[at] = from - fromSide;
        _vertices[at + 1] = from + fromSide;
        _vertices[at + 2] = to + toSide;
        _vertices[at + 3] = to - toSide;
        _uvs[at] = new Vector2(0f, fromAlong);
        _uvs[at + 1] = new Vector2(1f, fromAlong);
        _uvs[at + 2] = new Vector2(1f, toAlong);
        _uvs[at + 3] = new Vector2(0f, toAlong);
        for (var k = 0; k < 4; k++) _colors[at + k] = shade;
        _next = (_next + 1) % capacity;
        _laid = Math.Min(_laid + 1, capacity);
        _mesh!.MarkChanged();
    }

    /// <summary>Makes the ring's mesh on the first print, and again (empty) when <see cref="capacity"/> has changed since.</summary>
    void EnsureMesh()
    {
        capacity = Math.Clamp(capacity, 1, 8192);
        if (_mesh is not null && _vertices.Length == capacity * 4) return;
        var count = capacity;
        _next = _laid = 0;
        _vertices = new Vector3[count * 4];
        _uvs = new Vector2[count * 4];
        _colors = new Color[count * 4];
        var normals = new Vector3[count * 4];
        Array.Fill(normals, Vector3.UnitY);
        var indices = new int[count * 6];
        for (var q = 0; q < count; q++)
        {
            var v = q * 4;
            // Two triangles, counter-clockwise seen from above.
            indices[q * 6] = v; indices[q * 6 + 1] = v + 2; indices[q * 6 + 2] = v + 1;
            indices[q * 6 + 3] = v; indices[q * 6 + 4] = v + 3; indices[q * 6 + 5] = v + 2;
        }
        if (_mesh is not null)
        {
            _mesh.SetData(_vertices, normals, _uvs, indices, _colors);
            return;
        }
        _mesh = new Mesh("TyreTracks", _vertices, normals, _uvs, indices, _colors);
        _holder = new SceneObject("TyreTracks");
        var renderer = _holder.AddComponent<MeshRenderer>();
        renderer.mesh = _mesh;
        renderer.material = material ?? new Material(Color.White, transparent: true) { doubleSided = true };
        renderer.castShadows = false;
    }
}
