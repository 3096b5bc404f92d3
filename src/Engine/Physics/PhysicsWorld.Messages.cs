/*
 * Turns solver contacts and trigger overlaps into calls on behaviours. Contact begins and ends are
 * queued by Queue with their geometry copied, and SendContactMessages later drains the queue,
 * counting touching shape pairs per collider pair. DetectTriggers instead queries the tree around
 * active bodies and compares stamps to see which overlaps began or ended. Both routes deliver
 * through SendTo and Send. ForgetContacts and EndTriggerPairs take a departing collider out of the
 * tables. The scratch list _ending is shared by these passes, so it has to be empty again before a
 * handler can run.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ridgehaul.Engine;

// Trigger overlaps and contact beginnings, and the messages they send.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// An overlap held in _pairs under its PairKey. A is the collider whose body was being scanned
    /// when the overlap was found, so A and B are not ordered by id.
    /// </summary>
    struct TriggerPair
    {
        public Collider A, B;
        /// <summary>
        /// Value of _stamp in the last pass that confirmed the overlap; an older value means the
        /// current pass did not see it.
        /// </summary>
        public int Stamp;
    }

    /// <summary>
    /// One queued begin or end. First and Count mark its range in _contactPoints; an end event
    /// copies no points, so its Count is 0.
    /// </summary>
    struct ContactEvent
    {
        public ulong Shape1, Shape2;
        public bool Begin;
        /// <summary>
        /// Velocity of the second body seen from the first, taken at the first used contact point.
        /// </summary>
        public Vector3 RelativeVelocity;
        public int First, Count;
    }

    /// <summary>
    /// Holds a reference to the list, so a copy of the struct still appends to the same list.
    /// </summary>
    struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    enum Message { TriggerEnter, TriggerExit, CollisionEnter }

    int _triggerCount;
    /// <summary>
    /// Number of the current trigger pass, raised at its start so that older pairs stand out.
    /// </summary>
    int _stamp;
    // Room for a level's worth of overlaps from the start, so driving into volumes allocates nothing here.
    readonly Dictionary<long, TriggerPair> _pairs = new(256);
    readonly List<long> _ending = new(64);
    /// <summary>
    /// Pairs already taken out of _pairs whose exits are still to be sent. EndTriggerPairs may
    /// append to it while DetectTriggers is walking it.
    /// </summary>
    readonly List<TriggerPair> _ended = new(64);
    readonly List<long> _entering = new(64);
    /// <summary>Steps a collider pair counts as still touching after its last contact ended (seams between triangles).</summary>
    const int ContactGraceSteps = 3;

    /// <summary>
    /// Live counts the shape pairs now in contact. EndedAt is the step at which Live fell to zero
    /// and has meaning only while it is zero.
    /// </summary>
    struct Touch
    {
        public int Live;
        public long EndedAt;
    }

    readonly Dictionary<long, Touch> _touching = [];
    /// <summary>
    /// Raised when a pair's Live falls to zero and lowered when the pair touches again or is
    /// dropped, so SendContactMessages can skip its sweep when nothing is waiting.
    /// </summary>
    int _resting;
    long _stepIndex;
    readonly List<ContactEvent> _contactEvents = [];
    readonly List<(Vector3 Point, Vector3 Normal, float Separation)> _contactPoints = [];
    /// <summary>
    /// Shared by DetectTriggers, CollectRayHits and CollectOverlaps; each clears it before filling
    /// it and again when done.
    /// </summary>
    readonly List<IDynamicTreeProxy> _candidates = new(256);
    readonly Collision _collision = new();

    /// <summary>
    /// Puts the smaller id in the upper 32 bits, so the order of the arguments does not matter: ids
    /// 7 and 3 give (3 &lt;&lt; 32) | 7 = 12884901895 either way. The uint cast keeps a negative
    /// low id from spreading its sign over the upper half.
    /// </summary>
    static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // ----- contacts -----------------------------------------------------------------------------------

    /// <summary>Jitter raises a new contact pair on both bodies; the second call for the same pair is dropped.</summary>
    void QueueBegin(Arbiter arbiter) => Queue(arbiter, begin: true);

    void QueueEnd(Arbiter arbiter) => Queue(arbiter, begin: false);

    /// <summary>
    /// Copies what the messages need out of the arbiter, so SendContactMessages does not have to
    /// touch it again.
    /// </summary>
    void Queue(Arbiter arbiter, bool begin)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        // Compares with the newest event only, so it relies on both calls for a pair arriving one
        // after the other. A begin followed by an end of the same pair differs in Begin, and both
        // are kept.
        if (_contactEvents.Count > 0)
        {
            var last = _contactEvents[^1];
            if (last.Begin == begin && last.Shape1 == key.Key1 && last.Shape2 == key.Key2) return;
        }
        var e = new ContactEvent { Shape1 = key.Key1, Shape2 = key.Key2, Begin = begin, First = _contactPoints.Count };
        if (begin)
        {
            // Frictions 0.4 and 0.8 give 0.6, and bouncinesses 0 and 0.3 give 0.3. If either shape
            // has no known owner, the values already in the contact data stay.
            if (_shapeOwners.TryGetValue(key.Key1, out var c1) && _shapeOwners.TryGetValue(key.Key2, out var c2))
            {
                // Touching solids grip with the average of their frictions and bounce with the larger bounciness.
                data.Friction = 0.5f * (c1.Friction + c2.Friction);
                data.Restitution = MathF.Max(c1.Bounciness, c2.Bounciness);
            }
            ref var b1 = ref data.Body1.Data;
            ref var b2 = ref data.Body2.Data;
            for (var i = 0; i < 4; i++)
            {
                // Bit i tells whether slot i is in use: low bits 0101 read slots 0 and 2.
                if ((data.UsageMask & (1u << i)) == 0) continue;
                ref var c = ref ContactSlot(ref data, i);
                var p1 = (Vector3)b1.Position + (Vector3)c.RelativePosition1;
                var p2 = (Vector3)b2.Position + (Vector3)c.RelativePosition2;
                // The velocity of a point on a body is its linear velocity plus the spin crossed
                // with the offset. The first used slot stands for the whole contact.
                if (e.Count == 0)
                {
                    var v1 = (Vector3)b1.Velocity + Vector3.Cross(b1.AngularVelocity, c.RelativePosition1);
                    var v2 = (Vector3)b2.Velocity + Vector3.Cross(b2.AngularVelocity, c.RelativePosition2);
                    e.RelativeVelocity = v2 - v1;
                }
                // Stores the midpoint of the two surface points and their distance negated, so
                // points 0.02 apart give a separation of -0.02.
                _contactPoints.Add(((p1 + p2) * 0.5f, c.Normal, -Vector3.Distance(p1, p2)));
                e.Count++;
            }
        }
        _contactEvents.Add(e);
    }

    /// <summary>
    /// Returns a reference into the contact data, so no slot is copied. The default branch serves
    /// index 3; Queue passes 0 to 3.
    /// </summary>
    static ref ContactData.Contact ContactSlot(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>
    /// Counts live contact pairs per collider pair (a terrain makes one per triangle) and sends collision-enter
    /// when a pair starts touching, not when it only crossed from one triangle to the next.
    /// </summary>
    void SendContactMessages()
    {
        // Grace is measured in calls of this method, since the index advances once per call.
        _stepIndex++;
        for (var i = 0; i < _contactEvents.Count; i++)
        {
            var e = _contactEvents[i];
            if (!_shapeOwners.TryGetValue(e.Shape1, out var c1) || !_shapeOwners.TryGetValue(e.Shape2, out var c2)) continue;
            var key = PairKey(c1, c2);
            // The reference points into the dictionary's storage and goes stale when an entry is
            // added. It is therefore used up before SendCollision, whose handlers may change the
            // world.
            ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, key, out var known);
            if (!e.Begin)
            {
                // With contacts on two triangles Live is 2, and losing one leaves 1, so the pair
                // still counts as touching. Reaching zero starts the grace period instead of
                // removing the entry.
                if (known && touch.Live > 0 && --touch.Live == 0)
                {
                    touch.EndedAt = _stepIndex;
                    _resting++;
                }
                continue;
            }
            // A pair that ended at step 10 and begins again at step 13 is 3 steps old and stays
            // silent; at step 14 the difference is 4 and a new enter is sent.
            var fresh = !known || (touch.Live == 0 && _stepIndex - touch.EndedAt > ContactGraceSteps);
            if (known && touch.Live == 0) _resting--;
            touch.Live++;
            if (!fresh) continue;
            // The normal Jitter gives points from the first shape's body towards the second's.
            SendCollision(c1, c2, e, -1f);
            // The first message may have led a handler to remove one of the colliders, so both are
            // checked again before the second.
            if (c1.Registered && c2.Registered) SendCollision(c2, c1, e, 1f);
        }
        // Cleared after the loop, because the events refer to the points by index.
        _contactEvents.Clear();
        _contactPoints.Clear();
        if (_resting <= 0) return;
        foreach (var (key, touch) in _touching)
            if (touch.Live == 0 && _stepIndex - touch.EndedAt > ContactGraceSteps) _ending.Add(key);
        // The keys were gathered first; each one had Live at zero, so _resting drops by their
        // number.
        for (var i = 0; i < _ending.Count; i++) _touching.Remove(_ending[i]);
        _resting -= _ending.Count;
        _ending.Clear();
    }

    /// <summary>
    /// Fills the one shared Collision, so its contents last only until the next send. With a sign
    /// of -1 self is the first shape's collider, with +1 the second's. Either way the normal ends
    /// up pointing towards self, and the velocity is that of the other as seen from self.
    /// </summary>
    void SendCollision(Collider self, Collider other, in ContactEvent e, float normalSign)
    {
        var collision = _collision;
        collision.collider = other;
        collision.rigidbody = other.Owner;
        collision.relativeVelocity = normalSign < 0f ? e.RelativeVelocity : -e.RelativeVelocity;
        collision.Points.Clear();
        for (var i = 0; i < e.Count; i++)
        {
            var (point, normal, separation) = _contactPoints[e.First + i];
            collision.Points.Add(new ContactPoint(point, normal * normalSign, separation, self, other));
        }
        SendTo(self, self.Owner, Message.CollisionEnter, other, collision, skipLeaving: false);
    }

    /// <summary>Drops the contact counts of a collider whose shapes left the world (Jitter reports no end for those).</summary>
    void ForgetContacts(Collider c)
    {
        if (_touching.Count == 0) return;
        foreach (var (key, touch) in _touching)
        {
            // Unpacks both ids from the key, as the collider may sit in either half.
            if ((int)(key >> 32) != c.Id && (int)(key & 0xffffffff) != c.Id) continue;
            _ending.Add(key);
            if (touch.Live == 0) _resting--;
        }
        for (var i = 0; i < _ending.Count; i++) _touching.Remove(_ending[i]);
        _ending.Clear();
    }

    // ----- triggers -----------------------------------------------------------------------------------

    /// <summary>
    /// After a step: finds the overlaps of every awake body's shapes with triggers (and of its triggers with
    /// anything), and reports pairs that began or ended. Pairs where neither side moves are kept as they are.
    /// </summary>
    void DetectTriggers()
    {
        // Runs on while pairs remain even if no trigger is counted, so that their exits can still
        // be found.
        if (_triggerCount <= 0 && _pairs.Count == 0) return;
        _stamp++;
        var tree = _world.DynamicTree;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            // Sleeping bodies are not scanned. Their pairs get no new stamp and survive through
            // the Moves test below.
            if (!body.IsActive) continue;
            for (var k = 0; k < rb.Colliders.Count; k++)
            {
                var c = rb.Colliders[k];
                for (var s = 0; s < c.Parts.Count; s++)
                {
                    var part = c.Parts[s];
                    _candidates.Clear();
                    var sink = new ProxySink(_candidates);
                    var box = part.WorldBoundingBox;
                    tree.Query(ref sink, box);
                    for (var n = 0; n < _candidates.Count; n++)
                    {
                        if (_candidates[n] is not IColliderShape oc) continue;
                        var other = oc.Collider;
                        // Skips colliders of the same body, pairs in which neither side is a
                        // trigger, and layers that ignore each other.
                        if (other.Owner == rb || (!c.isTrigger && !other.isTrigger) || !LayersCollide(c, other)) continue;
                        var key = PairKey(c, other);
                        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
                        var known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
                        // Another part of the collider, or the scan of the other body, has already
                        // confirmed this pair in this pass, so the exact test is not repeated.
                        if (known && pair.Stamp == _stamp) continue;
                        var otherShape = (RigidBodyShape)_candidates[n];
                        var otherBody = otherShape.RigidBody;
                        if (otherBody is null) continue;
                        // The tree compared bounding boxes only; the real shapes decide here.
                        if (!NarrowPhase.Overlap(part, otherShape, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position)) continue;
                        if (known) pair.Stamp = _stamp;
                        else
                        {
                            // Added at once with the current stamp, so a second part touching the
                            // same collider finds it known and queues no second enter.
                            _pairs.Add(key, new TriggerPair { A = c, B = other, Stamp = _stamp });
                            _entering.Add(key);
                        }
                    }
                }
            }
        }
        _candidates.Clear();

        // In pass 42 a pair still stamped 41 has ended if either side is active. If both sleep or
        // have no body, nobody looked for it, and it is kept.
        foreach (var (key, pair) in _pairs)
            if (pair.Stamp != _stamp && (Moves(pair.A) || Moves(pair.B))) _ending.Add(key);
        // The pairs leave _pairs before a message goes out, so a handler that removes a collider
        // cannot cause a second exit for them.
        for (var i = 0; i < _ending.Count; i++)
        {
            _pairs.Remove(_ending[i], out var pair);
            _ended.Add(pair);
        }
        _ending.Clear();
        for (var i = 0; i < _ended.Count; i++) SendTriggerPair(_ended[i], Message.TriggerExit);
        _ended.Clear();
        // Exits go out before enters. A handler may have ended a new pair in the meantime, so it
        // is looked up again and skipped if gone.
        for (var i = 0; i < _entering.Count; i++)
            if (_pairs.TryGetValue(_entering[i], out var pair)) SendTriggerPair(pair, Message.TriggerEnter);
        _entering.Clear();
    }

    static bool Moves(Collider c) => c.Owner?.Body is { IsActive: true };

    /// <summary>Ends every trigger pair of a collider leaving the world, reporting the exits at once.</summary>
    void EndTriggerPairs(Collider c, SceneObject? ownerObject)
    {
        if (_pairs.Count == 0) return;
        foreach (var (key, pair) in _pairs)
            if (pair.A == c || pair.B == c) _ending.Add(key);
        if (_ending.Count == 0) return;
        // This can run inside a handler while DetectTriggers walks _ended. It works on its own
        // range at the end of the list and cuts off just that range afterwards, leaving the
        // caller's entries in place.
        var start = _ended.Count;
        for (var i = 0; i < _ending.Count; i++)
        {
            _pairs.Remove(_ending[i], out var pair);
            _ended.Add(pair);
        }
        _ending.Clear();
        var end = _ended.Count;
        for (var i = start; i < end; i++)
        {
            var pair = _ended[i];
            var other = pair.A == c ? pair.B : pair.A;
            SendTo(other, other.Owner, Message.TriggerExit, c, null, skipLeaving: true);
            // The body's object comes from ownerObject and not from the collider's Owner; when it
            // is null, only the collider's own object is told.
            SendTo(c, ownerObject is null ? null : ownerObject.GetComponent<Rigidbody>(), Message.TriggerExit, other, null, skipLeaving: true, ownerObject);
        }
        _ended.RemoveRange(start, end - start);
    }

    static void SendTriggerPair(in TriggerPair pair, Message message)
    {
        SendTo(pair.A, pair.A.Owner, message, pair.B, null, skipLeaving: false);
        SendTo(pair.B, pair.B.Owner, message, pair.A, null, skipLeaving: false);
    }

    /// <summary>A collider's messages go to its own object and to its rigid body's object, if that is another one.</summary>
    static void SendTo(Collider self, Rigidbody? owner, Message message, Collider other, Collision? collision, bool skipLeaving, SceneObject? ownerObject = null)
    {
        var own = self.SceneObject;
        Send(own, message, other, collision, skipLeaving);
        var bodyObject = ownerObject ?? owner?.SceneObject;
        if (bodyObject is not null && bodyObject != own) Send(bodyObject, message, other, collision, skipLeaving);
    }

    static void Send(SceneObject obj, Message message, Collider other, Collision? collision, bool skipLeaving)
    {
        if (obj.IsDestroyed || (skipLeaving && IsLeaving(obj))) return;
        var components = obj.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            // Tested right before the call, so a behaviour that an earlier handler disabled gets
            // no message.
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            // Caught per behaviour, so an exception in one handler is reported and the remaining
            // components still get the message.
            try
            {
                switch (message)
                {
                    case Message.TriggerEnter: b.OnTriggerEnter(other); break;
                    case Message.TriggerExit: b.OnTriggerExit(other); break;
                    default: b.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception e)
            {
                Lifecycle.Report(e, b, message switch
                {
                    Message.TriggerEnter => nameof(Behaviour.OnTriggerEnter),
                    Message.TriggerExit => nameof(Behaviour.OnTriggerExit),
                    _ => nameof(Behaviour.OnCollisionEnter),
                });
            }
        }
    }

    /// <summary>Whether an object is on its way out: being destroyed, or deactivated (itself or an ancestor).</summary>
    static bool IsLeaving(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.DestroyPending || o.IsDestroyed || !o.ActiveSelf) return true;
        }
        return false;
    }
}
