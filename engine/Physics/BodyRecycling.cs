using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Engine.Physics;

/// <summary>
/// Takes a Jitter2 body out of the simulation without freeing it, and brings it back as a new body would be. A parked
/// body is static, shapeless, asleep and alone in its island: no tree entries, contacts, constraints or solver work. A
/// body brought back is awake at once, as <c>CreateRigidBody</c> makes a new one (woken the usual way it would miss
/// the contacts of its first step), with Jitter2's defaults for what the layer does not set itself. Jitter2 keeps the
/// activation state internal, hence the accessors.
/// </summary>
internal static class BodyRecycling
{
    // Jitter2's values for a new body.
    private const float DefaultFriction = 0.2f, DefaultRestitution = 0f;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> BodyData(Jitter2.World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JBody> BodySet(Jitter2.World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdField(Shape shape);

    /// <summary>
    /// Gives a spare shape the next id, as a shape made now would get: contacts are solved in the order of their
    /// shapes' ids, so a kept shape with its old id would move its contacts ahead of newer shapes'.
    /// </summary>
    public static void Renumber(Shape shape) => ShapeIdField(shape) = Jitter2.World.RequestId();

    /// <summary>Whether a shape is in no body and no tree.</summary>
    public static bool IsLoose(Shape shape) => shape is not RigidBodyShape { RigidBody: not null } && ((IPartitionedSetIndex)shape).SetIndex == -1;

    /// <summary>
    /// Parks a body whose joints are already taken apart: its contacts go as <c>World.Remove</c> would take them (the
    /// solver's contact order stays as it would be), then its shapes. False when something still ties it to another
    /// body; the caller then removes it.
    /// </summary>
    public static bool Park(Jitter2.World world, JBody body)
    {
        if (!body.IsValid || body == world.NullBody || BodyRoom.ConstraintSet(body).Count > 0) return false;
        body.EnableCcd = false;
        foreach (var arbiter in BodyRoom.ContactSet(body)) world.Remove(arbiter);
        while (body.Shapes.Count > 0) body.RemoveShape(body.Shapes[0], MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        if (body.Island.Bodies.Count != 1) return false;
        world.ForceSleepIsland(body.Island);
        body.Tag = null;
        return true;
    }

    /// <summary>Brings a parked body back as a dynamic body, awake now; the caller then sets its mode, pose and mass.</summary>
    public static void Revive(Jitter2.World world, JBody body)
    {
        body.MotionType = MotionType.Dynamic; // its island joins the active ones
        ref var data = ref body.Data;
        data.IsActive = true;
        BodyData(world).MoveToActive(body.Handle);
        BodySet(world).MoveToActive(body);
        var members = IslandBodies(body.Island);
        if (members.Count == 1)
        {
            members.Clear();
            members.Add(body);
        }
        data = ref body.Data;
        data.Velocity = data.AngularVelocity = JVector.Zero;
        data.DeltaVelocity = data.DeltaAngularVelocity = JVector.Zero;
        body.Force = body.Torque = JVector.Zero;
        Renew(body);
    }

    /// <summary>
    /// What a spare body carries over from its last use goes back to a new body's: Jitter2's friction and bounce (a
    /// collider without a material leaves them so), and emptied sets that forget their removals, so that they list
    /// what comes next in the order it comes.
    /// </summary>
    public static void Renew(JBody body)
    {
        body.Friction = DefaultFriction;
        body.Restitution = DefaultRestitution;
        var contacts = BodyRoom.ContactSet(body);
        if (contacts.Count == 0) contacts.Clear();
        var constraints = BodyRoom.ConstraintSet(body);
        if (constraints.Count == 0) constraints.Clear();
    }
}
