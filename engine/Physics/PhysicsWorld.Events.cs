/*
 * Turns the solver's contacts, and a separate overlap test for triggers, into enter, stay and exit
 * calls on components. Each Collect method compares the pairs it finds with those of the previous
 * collection: a key in both is a stay, only in the new set an enter, only in the old set an exit.
 * Collecting just queues events; the Dispatch methods send them to both sides afterwards, so no
 * handler runs while pairs are gathered. Queued collision events index into shared contact lists,
 * so they must be dispatched before the next collection clears those lists.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct CollisionPair
    {
        public Collider A, B;
        /// <summary>
        /// Built by PairKey, so it is the same whichever collider is A. It matches a pair with its
        /// counterpart from the previous collection.
        /// </summary>
        public long Key;
        /// <summary>
        /// A range in _contactPoints and _contactSeparations. It holds only until the next
        /// CollectCollisions clears those lists, which is why exit events carry a count of 0.
        /// </summary>
        public int ContactStart, ContactCount;
        public Vector3 Normal; // from A towards B
        public Vector3 RelativeVelocity; // A relative to B
        public float Impulse;
        public byte Kind; // 0 stay, 1 enter, 2 exit
    }

    private struct TriggerPair
    {
        public Collider A, B;
        public long Key;
        public byte Kind;
    }

    // Sized for a busy level up front, so that steps after the first few allocate nothing.
    private List<CollisionPair> _pairs = new(128), _lastPairs = new(128);
    private Dictionary<long, int> _pairIndex = new(128), _lastPairIndex = new(128);
    /// <summary>
    /// Runs parallel to _contactSeparations: the same index describes the same contact, so both
    /// must be added to and cleared together.
    /// </summary>
    private readonly List<Vector3> _contactPoints = new(512);
    private readonly List<float> _contactSeparations = new(512);
    private readonly List<CollisionPair> _collisionEvents = new(256);

    private List<TriggerPair> _tPairs = new(128), _lastTPairs = new(128);
    private Dictionary<long, int> _tIndex = new(128), _lastTIndex = new(128);
    private readonly List<TriggerPair> _triggerEvents = new(256);
    private readonly List<IDynamicTreeProxy> _proxyScratch = new(256);

    /// <summary>
    /// Reused for every event, one per receiving side. A handler that keeps the object will see its
    /// contents replaced by the next event.
    /// </summary>
    private readonly Collision _collisionA = new(), _collisionB = new();

    /// <summary>
    /// Puts the lower Id in the high half, so the order of the arguments does not matter: Ids 3 and
    /// 7 give (3 &lt;&lt; 32) | 7 either way. The uint cast stops sign extension of the low half
    /// from overwriting the high one.
    /// </summary>
    private static long PairKey(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// Refreshes the handler set from the collider's object and its body's object, then tests the
    /// mask it returns. Pairs with no listener on either side are dropped on this answer.
    /// </summary>
    private static bool Wants(Collider c, int mask)
    {
        var rb = c.Attached;
        return (c.Handlers.Refresh(c.GameObject, rb?.GameObject) & mask) != 0;
    }

    /// <summary>
    /// A built collider has either the body it is attached to or a static body of its own. The
    /// result is null while neither has been built.
    /// </summary>
    private static JBody? BodyOf(Collider c) => c.Attached?.Body ?? c.StaticBody;

    /// <summary>
    /// Asked again at dispatch, because an earlier handler may have destroyed or removed a collider
    /// that was present when the event was queued.
    /// </summary>
    private static bool Live(Collider c, PhysicsWorld w) => c.IsAlive && c.World == w && c.InWorld;

    private void CollectCollisions()
    {
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        (_pairIndex, _lastPairIndex) = (_lastPairIndex, _pairIndex);
        // After the swap these hold the pairs from two collections ago. Clearing before swapping
        // would lose the previous set that enter and exit are judged against.
        _pairs.Clear();
        _pairIndex.Clear();
        _contactPoints.Clear();
        _contactSeparations.Clear();
        _collisionEvents.Clear();

        var contacts = JitterWorld.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_byShapeId.TryGetValue(cd.Key.Key1, out var a) || !_byShapeId.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (!Wants(a, HandlerSet.AnyCollision) && !Wants(b, HandlerSet.AnyCollision)) continue;
            long key = PairKey(a, b);
            // The first record with usable contacts stands for the pair; further records with the
            // same key are ignored, so each pair yields one event.
            if (_pairIndex.ContainsKey(key)) continue;

            var bodyA = BodyOf(a);
            var bodyB = BodyOf(b);
            if (bodyA == null || bodyB == null) continue;
            var pair = new CollisionPair { A = a, B = b, Key = key, ContactStart = _contactPoints.Count };
            var posA = bodyA.Position.ToV();
            Vector3 normal = Vector3.Zero, rel = Vector3.Zero;
            float impulse = 0f;
            int n = 0;
            for (int k = 0; k < 4; k++)
            {
                uint mask = k == 0 ? ContactData.MaskContact0 : k == 1 ? ContactData.MaskContact1 : k == 2 ? ContactData.MaskContact2 : ContactData.MaskContact3;
                if ((cd.UsageMask & mask) == 0) continue;
                ref var c = ref (k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3);
                // Contact positions are stored relative to each body's position, so each side's
                // point is rebuilt in world space from its own body.
                var p = posA + c.RelativePosition1.ToV();
                var p2 = bodyB.Position.ToV() + c.RelativePosition2.ToV();
                var nn = c.Normal.ToV();
                _contactPoints.Add((p + p2) * 0.5f);
                // Signed gap along the normal, negative when the surfaces overlap: with nn = +X,
                // A's point at x = 1.02 and B's at x = 1.00, the result is -0.02.
                _contactSeparations.Add(Vector3.Dot(p2 - p, nn));
                normal += nn;
                impulse += c.Impulse;
                rel += PointVelocity(a.Attached, bodyA, p) - PointVelocity(b.Attached, bodyB, p);
                n++;
            }
            if (n == 0) continue;
            pair.ContactCount = n;
            pair.Normal = SafeNormalize(normal);
            pair.RelativeVelocity = rel / n;
            // Scales the impulse of one substep to the whole step: 0.5 summed over the contacts
            // with 4 substeps is reported as 2.
            pair.Impulse = impulse * JitterWorld.SubstepCount;
            pair.Kind = _lastPairIndex.ContainsKey(key) ? (byte)0 : (byte)1;
            _pairIndex[key] = _pairs.Count;
            _pairs.Add(pair);
        }

        for (int i = 0; i < _pairs.Count; i++) _collisionEvents.Add(_pairs[i]);
        // Whatever was touching last time and is missing now becomes an exit. These are queued
        // after all enters and stays, and keep the normal, velocity and impulse last measured.
        for (int i = 0; i < _lastPairs.Count; i++)
        {
            var old = _lastPairs[i];
            if (_pairIndex.ContainsKey(old.Key)) continue;
            old.Kind = 2;
            old.ContactCount = 0;
            _collisionEvents.Add(old);
        }
    }

    /// <summary>Velocity of a body's material at a point, from the velocities it had going into the step (before the impact was solved).</summary>
    private static Vector3 PointVelocity(Rigidbody? rb, JBody body, Vector3 p)
    {
        if (rb == null || body.MotionType == MotionType.Static) return Vector3.Zero;
        // Linear velocity plus spin times lever arm: with no linear velocity, a spin of 2 rad/s
        // about Z and a point 1 unit along X, the result is 2 along Y.
        return rb.PreStepVelocity + Vector3.Cross(rb.PreStepAngularVelocity, p - body.Position.ToV());
    }

    /// <summary>
    /// Opposing contact normals can sum to nearly zero. Up is returned then, and also for a NaN
    /// length, since that comparison is false.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : Vector3.UnitY;
    }

    /// <summary>
    /// Finds every collider overlapping each trigger by a geometric test after the step, so that kinematic movers,
    /// static colliders and sleeping bodies are seen as well (the solver never forms contacts for those).
    /// </summary>
    private void CollectTriggers()
    {
        (_tPairs, _lastTPairs) = (_lastTPairs, _tPairs);
        (_tIndex, _lastTIndex) = (_lastTIndex, _tIndex);
        _tPairs.Clear();
        _tIndex.Clear();
        _triggerEvents.Clear();

        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.Shape == null || !t.InWorld) continue;
            var tBody = BodyOf(t);
            if (tBody == null) continue;
            var tRb = t.Attached;
            if (tRb != null && !tRb.DetectCollisions) continue;
            var box = t.Shape.WorldBoundingBox;
            // An unturned box trigger is its own bounding box: whatever lies wholly inside that box overlaps it.
            bool exactBox = t.Shape is ColliderBoxShape && MathF.Abs(tBody.Orientation.W) >= 1f - 1e-7f;
            // The query appends to the list, so hits of the previous trigger must be cleared
            // first.
            _proxyScratch.Clear();
            JitterWorld.DynamicTree.Query(_proxyScratch, in box);
            for (int p = 0; p < _proxyScratch.Count; p++)
            {
                if (_proxyScratch[p] is not IColliderShape cs) continue;
                var o = cs.Owner;
                if (o == t || !o.InWorld || o.Shape == null) continue;
                var oRb = o.Attached;
                // Colliders of one body never trigger each other, and the next test drops pairs in
                // which neither side has a rigid body.
                if (oRb != null && oRb == tRb) continue;
                if (tRb == null && oRb == null) continue;
                if (oRb != null && !oRb.DetectCollisions) continue;
                if (o.IsTrigger && o.Id < t.Id) continue; // trigger pairs are found once, from the later-registered one
                if (!LayersCollide(t.GameObject.Layer, o.GameObject.Layer)) continue;
                long key = PairKey(t, o);
                if (_tIndex.ContainsKey(key)) continue;
                var oBody = BodyOf(o);
                if (oBody == null) continue;
                var ob = o.Shape.WorldBoundingBox;
                // Compares the shapes' own boxes first, so that the costlier narrow phase runs
                // only for pairs that can still overlap.
                if (JBoundingBox.Disjoint(box, ob)) continue;
                if (!(exactBox && JBoundingBox.Contains(box, ob)) && !ShapesOverlap(t.Shape, tBody, o.Shape, oBody)) continue;
                if (!Wants(t, HandlerSet.AnyTrigger) && !Wants(o, HandlerSet.AnyTrigger)) continue;
                _tIndex[key] = _tPairs.Count;
                _tPairs.Add(new TriggerPair { A = t, B = o, Key = key, Kind = _lastTIndex.ContainsKey(key) ? (byte)0 : (byte)1 });
            }
        }
        // Drops the references, so the scratch list does not keep removed shapes alive until the
        // next collection.
        _proxyScratch.Clear();

        for (int i = 0; i < _tPairs.Count; i++) _triggerEvents.Add(_tPairs[i]);
        for (int i = 0; i < _lastTPairs.Count; i++)
        {
            var old = _lastTPairs[i];
            if (_tIndex.ContainsKey(old.Key)) continue;
            old.Kind = 2;
            _triggerEvents.Add(old);
        }
    }

    /// <summary>
    /// Answers yes or no from the two shapes and their bodies' current poses; no contact points are
    /// computed.
    /// </summary>
    private static bool ShapesOverlap(RigidBodyShape a, JBody bodyA, RigidBodyShape b, JBody bodyB)
    {
        var oa = bodyA.Orientation;
        var ob = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>
    /// Sends each queued event to A, then to B. Each side is checked just before its own call, so B
    /// is skipped if A's handler removed it, and is still told if A itself has gone.
    /// </summary>
    private void DispatchCollisions()
    {
        for (int i = 0; i < _collisionEvents.Count; i++)
        {
            var e = _collisionEvents[i];
            FillCollision(_collisionA, e, forA: true);
            FillCollision(_collisionB, e, forA: false);
            if (Live(e.A, this)) SendCollision(e.A, e.Kind, _collisionA);
            if (Live(e.B, this)) SendCollision(e.B, e.Kind, _collisionB);
        }
        _collisionEvents.Clear();
    }

    private void FillCollision(Collision c, in CollisionPair e, bool forA)
    {
        c.ThisCollider = forA ? e.A : e.B;
        c.Collider = forA ? e.B : e.A;
        c.RelativeVelocity = forA ? e.RelativeVelocity : -e.RelativeVelocity;
        // The receiving side's normal points from the other collider towards it.
        var normal = forA ? -e.Normal : e.Normal;
        // For a box B resting on a floor A, the stored normal is +Y. With an impulse of 5, B
        // receives (0, 5, 0) and A receives (0, -5, 0).
        c.Impulse = normal * e.Impulse;
        int n = e.ContactCount;
        // The buffer grows but never shrinks, so entries at or beyond ContactCount are left over
        // from earlier events and must not be read.
        if (c.ContactBuffer.Length < n) c.ContactBuffer = new ContactPoint[n];
        for (int k = 0; k < n; k++)
        {
            c.ContactBuffer[k] = new ContactPoint
            {
                Point = _contactPoints[e.ContactStart + k],
                Normal = normal,
                Separation = _contactSeparations[e.ContactStart + k],
                ThisCollider = c.ThisCollider,
                OtherCollider = c.Collider,
            };
        }
        c.ContactCount = n;
    }

    /// <summary>
    /// Looks the handlers up again, since components may have changed after collection. A component
    /// without the interface for this kind is passed over, and an exception is logged per component
    /// so the rest are still called.
    /// </summary>
    private static void SendCollision(Collider target, byte kind, Collision c)
    {
        target.Handlers.Refresh(target.GameObject, target.Attached?.GameObject);
        var items = target.Handlers.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var comp = items[i];
            if (!comp.IsAlive) continue;
            try
            {
                switch (kind)
                {
                    case 1 when comp is ICollisionEnterHandler h: h.OnCollisionEnter(c); break;
                    case 0 when comp is ICollisionStayHandler h: h.OnCollisionStay(c); break;
                    case 2 when comp is ICollisionExitHandler h: h.OnCollisionExit(c); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private void DispatchTriggers()
    {
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var e = _triggerEvents[i];
            if (Live(e.A, this)) SendTrigger(e.A, e.Kind, e.B);
            if (Live(e.B, this)) SendTrigger(e.B, e.Kind, e.A);
        }
        _triggerEvents.Clear();
    }

    /// <summary>
    /// Works like SendCollision but passes only the other collider. On an exit that collider may
    /// already have been removed from the world.
    /// </summary>
    private static void SendTrigger(Collider target, byte kind, Collider other)
    {
        target.Handlers.Refresh(target.GameObject, target.Attached?.GameObject);
        var items = target.Handlers.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var comp = items[i];
            if (!comp.IsAlive) continue;
            try
            {
                switch (kind)
                {
                    case 1 when comp is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                    case 0 when comp is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                    case 2 when comp is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
