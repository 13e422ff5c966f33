/*
 * Turns touching pairs into listener calls in two stages, kept separate for collisions and
 * triggers. A Collect method records the step's pairs in a PairTracker, which compares them with
 * the previous step's pairs and builds the event list; the matching Dispatch method walks that
 * list and calls listeners through ContactDispatch. Contact points lie in lists shared by all
 * collision pairs, each pair holding only a start and a count, so DispatchCollisions has to run
 * before the next CollectCollisions empties them. Handlers run only while dispatching and may
 * remove colliders, which is why each receiver is checked again just before its call.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Engine.Physics;

/// <summary>
/// Collision and trigger events: after each step, finds the pairs touching (collisions from the solver's contacts,
/// triggers by a geometric test), compares them with the last step's and delivers enter, stay and exit to the
/// colliders' listeners.
/// </summary>
internal sealed class ContactEvents
{
    private struct CollisionPair : IContactPair<CollisionPair>
    {
        public Collider A { get; init; }
        public Collider B { get; init; }
        public long Key { get; init; }
        public ContactPhase Phase { get; set; }
        /// <summary>
        /// The pair's slice of _contactPoints and _contactSeparations: start 4 and count 2 mean
        /// entries 4 and 5.
        /// </summary>
        public int ContactStart, ContactCount;
        public Vector3 Normal; // from A towards B
        public Vector3 RelativeVelocity; // A relative to B
        public float Impulse;

        /// <summary>
        /// The count drops to 0 because the shared lists were refilled since, so ContactStart no
        /// longer points at this pair's entries. Normal, relative velocity and impulse keep the
        /// values of the last step in which the pair touched.
        /// </summary>
        public readonly CollisionPair AsExit() => this with { Phase = ContactPhase.Exit, ContactCount = 0 };
    }

    private readonly struct TriggerPair : IContactPair<TriggerPair>
    {
        public Collider A { get; init; }
        public Collider B { get; init; }
        public long Key { get; init; }
        public ContactPhase Phase { get; init; }

        public TriggerPair AsExit() => this with { Phase = ContactPhase.Exit };
    }

    /// <summary>
    /// Holds no state, and must not: ContactDispatch creates it with default(TCall), so a field
    /// would read as zero.
    /// </summary>
    private readonly struct CollisionCall : IContactCall<Collision>
    {
        public void Call(Component listener, ContactPhase phase, Collision c)
        {
            // The listener list mixes handler kinds, so a component that handles only triggers or
            // only another phase also arrives here and falls through without a call.
            switch (phase)
            {
                case ContactPhase.Enter when listener is ICollisionEnterHandler h: h.OnCollisionEnter(c); break;
                case ContactPhase.Stay when listener is ICollisionStayHandler h: h.OnCollisionStay(c); break;
                case ContactPhase.Exit when listener is ICollisionExitHandler h: h.OnCollisionExit(c); break;
            }
        }
    }

    private readonly struct TriggerCall : IContactCall<Collider>
    {
        public void Call(Component listener, ContactPhase phase, Collider other)
        {
            switch (phase)
            {
                case ContactPhase.Enter when listener is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                case ContactPhase.Stay when listener is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                case ContactPhase.Exit when listener is ITriggerExitHandler h: h.OnTriggerExit(other); break;
            }
        }
    }

    private readonly PhysicsWorld _world;
    private readonly CollisionFilter _filter;
    private readonly PairTracker<CollisionPair> _collisions = new();
    private readonly PairTracker<TriggerPair> _triggerPairs = new();
    private readonly List<Vector3> _contactPoints = new(512);
    private readonly List<float> _contactSeparations = new(512);
    private readonly List<IDynamicTreeProxy> _proxies = new(256);
    /// <summary>
    /// Two records, so that both sides of an event can be filled before the first handler runs.
    /// </summary>
    private readonly Collision _collisionA = new(), _collisionB = new();

    public ContactEvents(PhysicsWorld world, CollisionFilter filter)
    {
        _world = world;
        _filter = filter;
    }

    /// <summary>
    /// True if a listener on the collider's object or its body's object handles at least one kind
    /// in the mask. Callers pass a whole group, such as AnyCollision, because a component that
    /// handles only exits still needs its pair tracked from the first touch. While neither side
    /// listens the pair is not recorded, so a listener added in mid-contact gets an enter first.
    /// </summary>
    private static bool Wants(Collider c, int mask)
    {
        var rb = c.Attached;
        return (c.Handlers.Refresh(c.GameObject, rb?.GameObject) & mask) != 0;
    }

    private static JBody? BodyOf(Collider c) => c.Attached?.Body ?? c.StaticBody;

    /// <summary>
    /// Asked at dispatch time, since an earlier handler in the same pass may have destroyed a
    /// collider or taken it out of the world.
    /// </summary>
    private bool Live(Collider c) => c.IsAlive && c.World == _world && c.InWorld;

    /// <summary>Finds this step's collision pairs among the solver's contacts, for colliders that have listeners.</summary>
    public void CollectCollisions()
    {
        // Makes the previous call's pairs the ones to compare with, so this belongs once after
        // each step: a second call would report fresh enters as stays.
        _collisions.Begin();
        _contactPoints.Clear();
        _contactSeparations.Clear();
        var jitter = _world.JitterWorld;
        var owners = _world.Structure.ShapeOwners;
        var contacts = jitter.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!owners.TryGetValue(cd.Key.Key1, out var a) || !owners.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (!Wants(a, HandlerSet.AnyCollision) && !Wants(b, HandlerSet.AnyCollision)) continue;
            long key = PairTracker<CollisionPair>.KeyOf(a, b);
            // Two colliders get one event per step; a further contact entry for the same two is
            // ignored, its points included.
            if (_collisions.Has(key)) continue;

            var bodyA = BodyOf(a);
            var bodyB = BodyOf(b);
            if (bodyA == null || bodyB == null) continue;
            int start = _contactPoints.Count;
            var posA = bodyA.Position.ToV();
            Vector3 normal = Vector3.Zero, rel = Vector3.Zero;
            float impulse = 0f;
            int n = 0;
            // The used slots among the four need not be adjacent, so each is tested by its own bit
            // and n counts those found.
            for (int k = 0; k < 4; k++)
            {
                uint mask = k == 0 ? ContactData.MaskContact0 : k == 1 ? ContactData.MaskContact1 : k == 2 ? ContactData.MaskContact2 : ContactData.MaskContact3;
                if ((cd.UsageMask & mask) == 0) continue;
                ref var c = ref (k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3);
                // The relative positions are offsets from each body's position, giving the contact
                // as seen on A (p) and on B (p2).
                var p = posA + c.RelativePosition1.ToV();
                var p2 = bodyB.Position.ToV() + c.RelativePosition2.ToV();
                var nn = c.Normal.ToV();
                _contactPoints.Add((p + p2) * 0.5f);
                // Measured along the normal from A to B, so overlap is negative: with the normal
                // up, p at height 0.02 and p2 at 0 give -0.02.
                _contactSeparations.Add(Vector3.Dot(p2 - p, nn));
                normal += nn;
                impulse += c.Impulse;
                rel += PointVelocity(a.Attached, bodyA, p) - PointVelocity(b.Attached, bodyB, p);
                n++;
            }
            // Keeps the average rel / n below from dividing by zero.
            if (n == 0) continue;
            // The velocity is averaged over the points, while the impulse is summed and then
            // scaled from one substep to the whole step: a sum of 2 with 4 substeps is stored as
            // 8.
            _collisions.Add(new CollisionPair
            {
                A = a, B = b, Key = key, Phase = _collisions.PhaseOf(key),
                ContactStart = start, ContactCount = n,
                Normal = SafeNormalize(normal),
                RelativeVelocity = rel / n,
                Impulse = impulse * jitter.SubstepCount,
            });
        }
        _collisions.End();
    }

    /// <summary>Velocity of a body's material at a point, from the velocities it had going into the step (before the impact was solved).</summary>
    private static Vector3 PointVelocity(Rigidbody? rb, JBody body, Vector3 p)
    {
        // A collider without a rigid body counts as standing still.
        if (rb == null || body.MotionType == MotionType.Static) return Vector3.Zero;
        // Linear velocity plus spin × offset: a spin of (0, 0, 2) at offset (1, 0, 0) adds (0, 2,
        // 0).
        return rb.PreStepVelocity + Vector3.Cross(rb.PreStepAngularVelocity, p - body.Position.ToV());
    }

    /// <summary>
    /// Opposing contact normals can cancel to almost nothing; straight up is returned then, so that
    /// no NaN reaches the handlers.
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
    public void CollectTriggers()
    {
        _triggerPairs.Begin();
        var triggers = _world.Structure.Triggers;
        var tree = _world.JitterWorld.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.Shape == null || !t.InWorld) continue;
            var tBody = BodyOf(t);
            if (tBody == null) continue;
            var tRb = t.Attached;
            // Pairs this trigger had in the last step are then missing from the new set, and End
            // reports them as exits.
            if (tRb != null && !tRb.DetectCollisions) continue;
            var box = t.Shape.WorldBoundingBox;
            // An unturned box trigger is its own bounding box: whatever lies wholly inside that box overlaps it.
            bool exactBox = t.Shape is ColliderBoxShape && MathF.Abs(tBody.Orientation.W) >= 1f - 1e-7f;
            // The list is shared by all triggers, so hits of the previous one must go first.
            _proxies.Clear();
            tree.Query(_proxies, in box);
            for (int p = 0; p < _proxies.Count; p++)
            {
                if (_proxies[p] is not IColliderShape cs) continue;
                var o = cs.Owner;
                if (o == t || !o.InWorld || o.Shape == null) continue;
                var oRb = o.Attached;
                // Parts of one rigid body do not trigger each other, and the next test drops pairs
                // in which neither side has a rigid body.
                if (oRb != null && oRb == tRb) continue;
                if (tRb == null && oRb == null) continue;
                if (oRb != null && !oRb.DetectCollisions) continue;
                // For triggers with ids 3 and 7, the pass for 7 skips 3 and the pass for 3 keeps
                // 7, so A is the one with the lower id.
                if (o.IsTrigger && o.Id < t.Id) continue; // trigger pairs are found once, from the later-registered one
                // The layer matrix has to be applied here because CollisionFilter.Filter turns
                // away pairs with a trigger before it looks at layers.
                if (!_filter.LayersCollide(t.GameObject.Layer, o.GameObject.Layer)) continue;
                long key = PairTracker<TriggerPair>.KeyOf(t, o);
                if (_triggerPairs.Has(key)) continue;
                var oBody = BodyOf(o);
                if (oBody == null) continue;
                var ob = o.Shape.WorldBoundingBox;
                if (JBoundingBox.Disjoint(box, ob)) continue;
                // For an unturned box spanning 0 to 4 on each axis, a collider spanning 1 to 2 is
                // accepted at once, while one spanning 3 to 5 goes on to the shape test.
                if (!(exactBox && JBoundingBox.Contains(box, ob)) && !ShapesOverlap(t.Shape, tBody, o.Shape, oBody)) continue;
                if (!Wants(t, HandlerSet.AnyTrigger) && !Wants(o, HandlerSet.AnyTrigger)) continue;
                _triggerPairs.Add(new TriggerPair { A = t, B = o, Key = key, Phase = _triggerPairs.PhaseOf(key) });
            }
        }
        // Drops the references, so the list does not keep removed shapes alive until the next
        // step.
        _proxies.Clear();
        _triggerPairs.End();
    }

    private static bool ShapesOverlap(RigidBodyShape a, JBody bodyA, RigidBodyShape b, JBody bodyB)
    {
        var oa = bodyA.Orientation;
        var ob = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Delivers this step's collision events, each to both sides, skipping colliders gone since.</summary>
    public void DispatchCollisions()
    {
        var events = _collisions.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            FillCollision(_collisionA, e, forA: true);
            FillCollision(_collisionB, e, forA: false);
            if (Live(e.A)) ContactDispatch.Send<CollisionCall, Collision>(e.A, e.Phase, _collisionA);
            // Checked only after A's handlers have run, because they may have removed B.
            if (Live(e.B)) ContactDispatch.Send<CollisionCall, Collision>(e.B, e.Phase, _collisionB);
        }
        // A second dispatch without a new collect therefore delivers nothing.
        events.Clear();
    }

    /// <summary>Delivers this step's trigger events, each to both sides, skipping colliders gone since.</summary>
    public void DispatchTriggers()
    {
        var events = _triggerPairs.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Only the receiver has to be live: A still gets its exit, with B as the argument,
            // when B has been destroyed.
            if (Live(e.A)) ContactDispatch.Send<TriggerCall, Collider>(e.A, e.Phase, e.B);
            if (Live(e.B)) ContactDispatch.Send<TriggerCall, Collider>(e.B, e.Phase, e.A);
        }
        events.Clear();
    }

    /// <summary>
    /// Writes the pair as one side sees it. An exit has no points, so the shared lists are not read
    /// for it.
    /// </summary>
    private void FillCollision(Collision c, in CollisionPair e, bool forA)
    {
        c.ThisCollider = forA ? e.A : e.B;
        c.Collider = forA ? e.B : e.A;
        // If A moves at 5 towards a resting B, A is told 5 and B is told -5 along that direction.
        c.RelativeVelocity = forA ? e.RelativeVelocity : -e.RelativeVelocity;
        // The receiving side's normal points from the other collider towards it.
        var normal = forA ? -e.Normal : e.Normal;
        // Points towards the receiver: with B above A and an impulse of 8, A gets (0, -8, 0) and B
        // gets (0, 8, 0).
        c.Impulse = normal * e.Impulse;
        int n = e.ContactCount;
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
        // Entries from an earlier event may remain past n in the reused buffer; this count is what
        // keeps readers away from them.
        c.ContactCount = n;
    }
}
