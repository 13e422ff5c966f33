using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Engine.Physics;

/// <summary>
/// Keeping Jitter2 bodies and shapes instead of building new ones. A switched-off static collider keeps its body and
/// shape out of the tree and takes them back when switched on again. The bodies of rigid bodies switched off or
/// destroyed, and of static colliders destroyed, wait as spares (shapeless and static: no tree entries, contacts or
/// solver work) for the next body of their kind; the last one parked comes first, so an object switched off and on
/// again gets its own body back. Box shapes let go of wait for the next box collider. Pooled objects (streamed
/// courses, markers shown and hidden, glass that shatters again and again) are switched off and on all the time, and
/// a new body with its contact, connection and constraint sets costs about a kilobyte.
/// </summary>
internal sealed partial class WorldStructure
{
    private readonly HashSet<Collider> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<JBody> _spareStatics = new();
    private readonly Stack<JBody> _spareBodies = new();
    private readonly Stack<ColliderBoxShape> _spareBoxes = new();
    private readonly List<RigidBodyShape> _freedShapes = new();

    /// <summary>
    /// Spare static bodies kept for the next static colliders; beyond this many a freed one leaves the world. Streamed
    /// courses free and build whole streets of colliders.
    /// </summary>
    public const int SpareStaticLimit = 512;

    /// <summary>Spare bodies of rigid bodies kept for the next rigid bodies; beyond this many a freed one leaves the world.</summary>
    public const int SpareBodyLimit = 256;

    /// <summary>Box shapes kept from colliders that let go of them, for the next box colliders built.</summary>
    public const int SpareBoxLimit = 1024;

    /// <summary>Number of spare box shapes waiting for a box collider.</summary>
    public int SpareBoxCount => _spareBoxes.Count;

    /// <summary>Number of spare static bodies waiting for a static collider.</summary>
    public int SpareStaticCount => _spareStatics.Count;

    /// <summary>Number of parked bodies waiting for a rigid body.</summary>
    public int SpareBodyCount => _spareBodies.Count;

    // A static body for a new static collider: a spare one, or a new one with room for contacts only (a static body
    // never has connections, and joints never end on a collider's static body).
    private JBody TakeStatic()
    {
        if (_spareStatics.TryPop(out var body))
        {
            BodyRecycling.Renew(body);
            return body;
        }
        body = Jitter.CreateRigidBody();
        BodyRoom.ReserveContacts(body);
        body.MotionType = MotionType.Static;
        return body;
    }

    // The body for a rigid body switched on: a spare one, awake and as a new one would be, or a new one; the caller
    // sets the rest.
    private JBody TakeBody()
    {
        if (_spareBodies.TryPop(out var body))
        {
            BodyRecycling.Revive(Jitter, body);
            return body;
        }
        body = Jitter.CreateRigidBody();
        BodyRoom.Reserve(body);
        return body;
    }

    // A rigid body switched off or destroyed (its colliders and joints already let go): its body is parked as a spare.
    private void ParkBody(JBody body)
    {
        if (_spareBodies.Count < SpareBodyLimit && BodyRecycling.Park(Jitter, body)) _spareBodies.Push(body);
        else if (body.IsValid) Jitter.Remove(body);
    }

    // A static body whose collider is gone: a spare, if it is shapeless and there is room.
    private void FreeStatic(JBody body)
    {
        if (body.Shapes.Count > 0 || _spareStatics.Count >= SpareStaticLimit)
        {
            Jitter.Remove(body);
            return;
        }
        body.Tag = null;
        _spareStatics.Push(body);
    }

    // The body and shape a static collider kept while it was off, when they still fit its size.
    private bool TakeParked(Collider c, Vector3 scale, out JBody body, out RigidBodyShape shape)
    {
        body = null!;
        shape = null!;
        var parked = c.ParkedBody;
        var parkedShape = c.ParkedShape;
        bool fits = parked != null && parkedShape != null && c.ParkedWorld == _world && parked.IsValid && !c.ParkedStale && scale == c.BuiltScale;
        if (!fits)
        {
            ReleaseParked(c);
            return false;
        }
        _parked.Remove(c);
        c.ParkedBody = null;
        c.ParkedShape = null;
        c.ParkedWorld = null;
        body = parked!;
        shape = parkedShape!;
        return true;
    }

    /// <summary>Removes the body a switched-off static collider kept (it is destroyed, or belongs to a rigid body now).</summary>
    public void ReleaseParked(Collider c)
    {
        var parked = c.ParkedBody;
        if (parked == null) return;
        if (c.ParkedWorld == _world && !_world.IsDisposed && parked.IsValid)
        {
            FreeStatic(parked);
            FreeShape(c.ParkedShape);
        }
        _parked.Remove(c);
        c.ParkedBody = null;
        c.ParkedShape = null;
        c.ParkedWorld = null;
    }


    /// <summary>
    /// A collider's base shape for its size at <paramref name="scale"/>: a spare box resized and numbered as a new
    /// shape would be, or a new shape.
    /// </summary>
    public RigidBodyShape NewBaseShape(Collider c, Vector3 scale)
    {
        if (c is BoxCollider && _spareBoxes.TryPop(out var box))
        {
            BodyRecycling.Renumber(box);
            box.Owner = c;
            c.ResizeBaseShape(box, scale);
            return box;
        }
        return c.CreateBaseShape(scale);
    }

    // A shape no collider uses any more: its box, if it is one and in no body, waits for the next box collider.
    private void FreeShape(RigidBodyShape? shape)
    {
        if (shape is ColliderOffsetShape offset)
        {
            if (!BodyRecycling.IsLoose(offset)) return;
            shape = offset.OriginalShape;
        }
        if (shape is not ColliderBoxShape box || !BodyRecycling.IsLoose(box) || _spareBoxes.Count >= SpareBoxLimit) return;
        box.ForgetOwner();
        _spareBoxes.Push(box);
    }

    // The shapes a body has now, to be freed once it lets go of them.
    private void NoteShapesOf(JBody body)
    {
        foreach (var shape in body.Shapes) _freedShapes.Add(shape);
    }

    private void FreeNotedShapes()
    {
        foreach (var shape in _freedShapes) FreeShape(shape);
        _freedShapes.Clear();
    }

    // The world is being freed: nothing keeps a parked body.
    private void ForgetParked()
    {
        foreach (var c in _parked)
        {
            c.ParkedBody = null;
            c.ParkedShape = null;
            c.ParkedWorld = null;
        }
        _parked.Clear();
        _spareStatics.Clear();
        _spareBodies.Clear();
        _spareBoxes.Clear();
    }
}
