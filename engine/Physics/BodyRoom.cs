using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Engine.Physics;

/// <summary>
/// Gives a new Jitter2 body room in its own contact, connection and constraint sets up front. Jitter2 starts them
/// empty and grows them at a body's first contacts, so every level load paid for it again in the first seconds of
/// play (the sets are internal to Jitter2, hence the accessors).
/// </summary>
internal static class BodyRoom
{
    /// <summary>Contacts and connections a body is given room for; a ragdoll's limbs rarely touch more at once.</summary>
    public const int Contacts = 8;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref HashSet<Arbiter> ContactSet(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionList(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    internal static extern ref HashSet<Constraint> ConstraintSet(JBody body);

    /// <summary>Room for a static body, which only ever has contacts.</summary>
    public static void ReserveContacts(JBody body) => ContactSet(body).EnsureCapacity(Contacts);

    public static void Reserve(JBody body)
    {
        ContactSet(body).EnsureCapacity(Contacts);
        ConnectionList(body).EnsureCapacity(Contacts);
        ConstraintSet(body).EnsureCapacity(4);
    }
}
