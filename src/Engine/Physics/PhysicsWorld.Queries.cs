/*
 * Answers ray casts and sphere overlaps from the world's dynamic tree. BeginQuery stores the layer
 * mask, trigger choice and ignored body in fields, and Accepts reads them as the filter while
 * candidates are tested. CastRay lets the tree find the nearest hit; the collecting methods gather
 * proxies in _candidates, test the shapes themselves and keep one entry per collider. Since filter
 * and result lists are shared fields, queries must not overlap in time. InitQueries has to run
 * before the first CastRay.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ridgehaul.Engine;

// Ray casts and overlap tests.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Built once by InitQueries and null until then. They capture the world and not one query's
    /// settings, so a cast needs no new delegate.
    /// </summary>
    DynamicTree.RayCastFilterPre _rayPre = null!;
    DynamicTree.RayCastFilterPost _rayPost = null!;
    int _queryMask;
    bool _queryTriggers;
    /// <summary>
    /// Set only for the length of a cast that skips a body; the callers that set it put it back to
    /// null.
    /// </summary>
    JBody? _queryIgnoredBody;
    /// <summary>
    /// Its radius is overwritten by CollectOverlaps before each use.
    /// </summary>
    readonly SphereShape _probe = new(1f);
    readonly List<Collider> _found = [];
    readonly List<RaycastHit> _hits = [];

    void InitQueries()
    {
        _rayPre = proxy => proxy is IColliderShape s && Accepts(s.Collider);
        // A ray starting inside a shape does not hit it (Jitter reports such hits at distance 0 with no normal).
        _rayPost = result => result.Lambda > 0f || result.Normal != JVector.Zero;
    }

    /// <summary>
    /// A collider on layer 3 passes if bit 3 (value 8) of the mask is set. Masking with 31 keeps
    /// the shift within the 32 bits.
    /// </summary>
    bool Accepts(Collider c) =>
        (_queryMask & (1 << (c.SceneObject.Layer & 31))) != 0
        && (_queryTriggers || !c.isTrigger)
        && (_queryIgnoredBody is null || c.Host != _queryIgnoredBody);

    /// <summary>
    /// Stays in force until the next query replaces it. Attach and Flush come first, before the
    /// tree is read.
    /// </summary>
    void BeginQuery(int layerMask, QueryTriggerInteraction triggers, JBody? ignoredBody = null)
    {
        Attach();
        Flush();
        _queryMask = layerMask;
        // UseGlobal, like a value not named here, falls back to the world's own
        // QueriesHitTriggers.
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        _queryIgnoredBody = ignoredBody;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, triggers);
        return CastRay(origin, direction, maxDistance, out hit);
    }

    /// <summary>The nearest hit that is not one of <paramref name="skipped"/>'s colliders.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Rigidbody? skipped)
    {
        // With no skipped body, or one without a physics body, nothing is ignored.
        BeginQuery(layerMask, triggers, skipped?.Body);
        var found = CastRay(origin, direction, maxDistance, out hit);
        _queryIgnoredBody = null;
        return found;
    }

    /// <summary>
    /// A wheel's probe for the ground: solids only, not its own body, and only on the layers that the wheel's
    /// own layer collides with (so a layer set to ignore the wheels' layer is never stood on).
    /// </summary>
    internal bool CastGroundRay(Vector3 origin, Vector3 direction, float maxDistance, JBody ignored, int wheelLayer, out RaycastHit hit)
    {
        // Takes the wheel layer's row of the collision table as the mask. The unchecked cast lets
        // a row with its top bit set become a negative int with the same bits. The filter fields
        // are set directly, so BeginQuery's Attach and Flush are not run for each wheel.
        _queryMask = unchecked((int)_layerCollides[wheelLayer & 31]);
        _queryTriggers = false;
        _queryIgnoredBody = ignored;
        var found = CastRay(origin, direction, maxDistance, out hit);
        _queryIgnoredBody = null;
        return found;
    }

    bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // values.
        if (!(length > 1e-12f) || !(maxDistance > 0f)) return false;
        // At unit length lambda is a distance: a direction of (0, 0, 5) and a lambda of 7 mean a
        // hit 7 units away.
        var dir = direction / length;
        if (!_world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)) return false;
        hit.collider = ((IColliderShape)proxy!).Collider;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = Vector3.Normalize(normal);
        return true;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        return _hits.ToArray();
    }

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        // A short array receives the nearest hits, as the list is sorted. Entries past the
        // returned count keep their old contents.
        var n = Math.Min(results.Length, _hits.Count);
        for (var i = 0; i < n; i++) results[i] = _hits[i];
        return n;
    }

    // Cached so a sort allocates nothing.
    static readonly Comparer<RaycastHit> NearestFirst = Comparer<RaycastHit>.Create((a, b) => a.distance.CompareTo(b.distance));

    /// <summary>
    /// Leaves in _hits one hit per collider, nearest first.
    /// </summary>
    void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        BeginQuery(layerMask, triggers);
        // Cleared before the input is checked, so an unusable ray yields an empty result and not
        // the previous one.
        _hits.Clear();
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f)) return;
        var dir = direction / length;
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        JVector o = origin, d = dir;
        // This query has no length limit, so maxDistance is applied to each shape's own hit below.
        _world.DynamicTree.Query(ref sink, o, d);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape s || !Accepts(s.Collider)) continue;
            var shape = (RigidBodyShape)_candidates[i];
            if (!shape.RayCast(o, d, out var normal, out var lambda) || lambda > maxDistance) continue;
            // The same rule as in _rayPost: a ray starting inside a shape does not hit it.
            if (lambda <= 0f && normal == JVector.Zero) continue;
            // A collider may own several shapes. If its parts are hit at 8 and then at 5, the
            // entry at 8 is replaced by the one at 5.
            var index = -1;
            for (var h = 0; h < _hits.Count; h++)
                if (_hits[h].collider == s.Collider) { index = h; break; }
            var hit = new RaycastHit { collider = s.Collider, distance = lambda, point = origin + dir * lambda, normal = Vector3.Normalize(normal) };
            if (index < 0) _hits.Add(hit);
            else if (lambda < _hits[index].distance) _hits[index] = hit;
        }
        _candidates.Clear();
        _hits.Sort(NearestFirst);
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlaps(center, radius, layerMask, triggers);
        return _found.ToArray();
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlaps(center, radius, layerMask, triggers);
        var n = Math.Min(results.Length, _found.Count);
        for (var i = 0; i < n; i++) results[i] = _found[i];
        return n;
    }

    /// <summary>
    /// Fills _found with each overlapping collider once, in the order the tree returns them. A
    /// zero, negative or NaN radius finds nothing.
    /// </summary>
    void CollectOverlaps(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        BeginQuery(layerMask, triggers);
        _found.Clear();
        if (!(radius > 0f)) return;
        _probe.Radius = radius;
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _world.DynamicTree.Query(ref sink, box);
        JQuaternion identity = JQuaternion.Identity;
        JVector c = center;
        for (var i = 0; i < _candidates.Count; i++)
        {
            // A collider already found through one part needs no exact test for its other parts.
            if (_candidates[i] is not IColliderShape s || !Accepts(s.Collider) || _found.Contains(s.Collider)) continue;
            var shape = (RigidBodyShape)_candidates[i];
            if (shape.RigidBody is not { } body) continue;
            // The box query may return shapes near the box's corners that the sphere does not
            // reach; this test drops them.
            if (NarrowPhase.Overlap(_probe, shape, identity, body.Orientation, c, body.Position)) _found.Add(s.Collider);
        }
        _candidates.Clear();
    }
}
