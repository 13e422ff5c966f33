using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Engine.Physics;

/// <summary>
/// The world's bodies and colliders: registers them as components are enabled and disabled, and builds the changes
/// into Jitter2 before the next step or query (a collider belongs to the nearest rigid body on its object or above
/// it; without one it gets a static body of its own). Also moves everything for a world shift.
/// </summary>
internal sealed partial class WorldStructure
{
    private readonly PhysicsWorld _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    private readonly List<Collider> _reattach = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly Action<GameObject> _onLayerChanged;
    private int _nextOrder;
    private bool _orderDirty;

    /// <summary>Whether anything was added, removed or changed since the structure was last built.</summary>
    public bool Dirty;

    /// <summary>The rigid bodies, parents before children (by depth, then in the order they were added).</summary>
    public readonly List<Rigidbody> Bodies = new();

    /// <summary>The colliders without a rigid body, each on a static body of its own.</summary>
    public readonly List<Collider> StaticColliders = new();

    /// <summary>The trigger colliders in the world.</summary>
    public readonly List<Collider> Triggers = new();

    /// <summary>The collider of each shape in the world, by Jitter2 shape id.</summary>
    public readonly Dictionary<ulong, Collider> ShapeOwners = new();

    public WorldStructure(PhysicsWorld world)
    {
        _world = world;
        _onLayerChanged = OnLayerChanged;
    }

    private Jitter2.World Jitter => _world.JitterWorld;

    /// <summary>Number of enabled colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The next number in the one order shared by bodies, colliders and joints (pair keys and ties follow it).</summary>
    public int NextOrder() => _nextOrder++;

    public void AddBody(Rigidbody rb)
    {
        if (_world.IsDisposed) { PhysicsWorld.RefuseDisposed("rigid body", rb); return; }
        if (rb.World != null) return;
        rb.World = _world;
        rb.Order = _nextOrder++;
        rb.T = rb.Transform;
        var body = TakeBody();
        rb.Body = body;
        rb.ApplySettingsTo(body);
        var t = rb.Transform;
        body.Orientation = t.Rotation.ToJ();
        body.Position = (t.Position + rb.ComInWorld(t.Rotation)).ToJ();
        body.SetMassInertia(rb.Mass);
        rb.SyncedVersion = t.Version;
        Bodies.Add(rb);
        MarkShapesDirty(rb);
        // Colliders below the new body may belong to it now.
        _colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c.World == _world) _reattach.Add(c);
        }
        _colliderScratch.Clear();
        _orderDirty = true;
        Dirty = true;
        _world.Joints.MarkJointsOf(rb);
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.World != _world) return;
        rb.KeepVelocities();
        foreach (var c in rb.Colliders)
        {
            if (c.Shape != null) ShapeOwners.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.Attached = null;
            c.InWorld = false;
            c.GeometryDirty = true;
            if (c.World == _world && !_dirtyColliders.Contains(c)) _dirtyColliders.Add(c);
        }
        rb.Colliders.Clear();
        _orderDirty = true;
        _world.Joints.ForgetJointsOf(rb);
        if (rb.Body != null && rb.Body.IsValid)
        {
            NoteShapesOf(rb.Body);
            ParkBody(rb.Body);
            FreeNotedShapes();
        }
        rb.Body = null;
        rb.World = null;
        rb.HasPending = false;
        rb.PendingForce = rb.PendingTorque = Vector3.Zero;
        Bodies.Remove(rb);
        _dirtyBodies.Remove(rb);
        Dirty = true;
    }

    public void AddCollider(Collider c)
    {
        if (_world.IsDisposed) { PhysicsWorld.RefuseDisposed("collider", c); return; }
        if (c.World == _world) return;
        c.World = _world;
        c.Id = _nextOrder++;
        c.T = c.Transform;
        c.LayerObject = c.GameObject;
        c.LayerObject.LayerChanged += _onLayerChanged;
        c.GeometryDirty = true;
        c.InWorld = false;
        _colliders.Add(c);
        _dirtyColliders.Add(c);
        Dirty = true;
    }

    public void RemoveCollider(Collider c)
    {
        if (c.World != _world) return;
        DetachShape(c, park: true);
        c.World = null;
        c.InWorld = false;
        if (c.LayerObject != null) c.LayerObject.LayerChanged -= _onLayerChanged;
        c.LayerObject = null;
        _colliders.Remove(c);
        _dirtyColliders.Remove(c);
    }

    public void MarkColliderDirty(Collider c)
    {
        if (c.World != _world) return;
        if (!_dirtyColliders.Contains(c)) _dirtyColliders.Add(c);
        Dirty = true;
    }

    public void MarkShapesDirty(Rigidbody rb)
    {
        rb.ShapesDirty = true;
        if (!_dirtyBodies.Contains(rb)) _dirtyBodies.Add(rb);
        Dirty = true;
    }

    public void OnTriggerFlagChanged(Collider c)
    {
        if (c.World != _world || !c.InWorld) return;
        var body = c.Attached?.Body ?? c.StaticBody;
        body?.ClearContactCache();
        if (c.IsTrigger) { if (!Triggers.Contains(c)) Triggers.Add(c); }
        else Triggers.Remove(c);
        if (body != null && body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    public void ApplyMass(Rigidbody rb)
    {
        if (rb.Body == null) return;
        if (rb.ShapesDirty) return; // the rebuild sets the mass
        try
        {
            rb.Body.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException)
        {
            MarkShapesDirty(rb);
        }
    }

    /// <summary>Drops the contacts of an object whose layer changed, so the layer matrix applies to pairs already touching.</summary>
    private void OnLayerChanged(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Collider c || c.World != _world) continue;
            var body = c.Attached?.Body ?? c.StaticBody;
            if (body == null) continue;
            body.ClearContactCache();
            if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        }
    }

    public void OnBodyModeChanged(Rigidbody rb) => _orderDirty = true;

    /// <summary>Brings bodies, shapes and joints in line with the components added, removed or changed since the last step.</summary>
    public void Apply()
    {
        Dirty = false;
        for (int i = 0; i < _reattach.Count; i++)
        {
            var c = _reattach[i];
            if (c.World == _world && (FindBody(c) != c.Attached || c.Shape == null) && !_dirtyColliders.Contains(c)) _dirtyColliders.Add(c);
        }
        _reattach.Clear();
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            if (c.World != _world) continue;
            DetachShape(c);
            var rb = FindBody(c);
            if (rb != null) ReleaseParked(c);
            c.Attached = rb;
            c.GeometryDirty = false;
            // Its listeners are looked up now (a level load), not at its first contact in play.
            c.Handlers.Refresh(c.GameObject, rb?.GameObject);
            if (rb != null)
            {
                rb.Colliders.Add(c);
                MarkShapesDirty(rb);
            }
            else BuildStatic(c);
        }
        _dirtyColliders.Clear();
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            if (rb.World == _world && rb.ShapesDirty) RebuildBodyShapes(rb);
        }
        _dirtyBodies.Clear();
        if (_orderDirty)
        {
            _orderDirty = false;
            foreach (var rb in Bodies)
            {
                rb.Depth = DepthOf(rb.Transform);
                var parent = rb.Transform.Parent;
                rb.ParentBody = parent?.GameObject.GetComponent<Rigidbody>() is { Body: not null } pb ? pb : null;
            }
            Bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        }
        // Joints take their frames from the bodies' poses: bring moved transforms in first.
        _world.Sync.PullTransforms();
        _world.Joints.BuildPending();
        Dirty = false;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            for (int i = 0; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is Rigidbody rb && rb.Body != null && !rb.IsDestroyed) return rb;
            }
        }
        return null;
    }

    private void DetachShape(Collider c, bool park = false)
    {
        var old = c.Shape;
        DetachShapeFromBody(c, park);
        if (old != null && old != c.ParkedShape) FreeShape(old);
    }

    private void DetachShapeFromBody(Collider c, bool park)
    {
        Triggers.Remove(c);
        if (c.Shape != null) ShapeOwners.Remove(c.Shape.ShapeId);
        if (c.StaticBody != null)
        {
            if (park && c.StaticBody.IsValid && c.Shape != null && !c.GeometryDirty)
            {
                // Out of the tree (no contacts, no queries) but kept for the next time it is switched on.
                c.StaticBody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.ParkedBody = c.StaticBody;
                c.ParkedShape = c.Shape;
                c.ParkedWorld = _world;
                c.ParkedStale = false;
                _parked.Add(c);
            }
            else if (c.StaticBody.IsValid)
            {
                if (c.Shape != null && c.Shape.RigidBody == c.StaticBody) c.StaticBody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                FreeStatic(c.StaticBody);
            }
            c.StaticBody = null;
            Unwatch(c);
            StaticColliders.Remove(c);
            _world.Sync.MarkStaticsChanged();
        }
        else if (c.Attached != null)
        {
            var rb = c.Attached;
            rb.Colliders.Remove(c);
            if (c.Shape != null && rb.Body != null && c.Shape.RigidBody == rb.Body) rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            if (rb.World == _world) MarkShapesDirty(rb);
        }
        c.Shape = null;
        c.Attached = null;
        c.InWorld = false;
    }

    /// <summary>Asks the static collider's transform to tell this world when it moves (or an ancestor does).</summary>
    private void Watch(Collider c)
    {
        var t = c.T!;
        c.WatchedTransform = t;
        t.StaticWatcher = _world;
        t.StaticWatchCount++;
    }

    private static void Unwatch(Collider c)
    {
        var t = c.WatchedTransform;
        if (t == null) return;
        c.WatchedTransform = null;
        if (--t.StaticWatchCount == 0) t.StaticWatcher = null;
    }

    private void BuildStatic(Collider c)
    {
        c.GetWorldPose(out var pos, out var rot, out var scale);
        if (!TakeParked(c, scale, out var body, out var shape))
        {
            body = TakeStatic();
            body.Tag = c;
            shape = BodyShapes.Wrap(c, NewBaseShape(c, scale), Vector3.Zero, c.ShapeRotation);
            c.BuiltScale = scale;
        }
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.StaticBody = body;
        Watch(c);
        c.Shape = shape;
        c.InWorld = true;
        c.SyncedVersion = c.Transform.Version;
        ShapeOwners[shape.ShapeId] = c;
        StaticColliders.Add(c);
        _world.Sync.MarkStaticsChanged();
        if (c.IsTrigger) Triggers.Add(c);
        c.ApplyMaterial();
    }

    private void RebuildBodyShapes(Rigidbody rb)
    {
        rb.ShapesDirty = false;
        foreach (var c in rb.Colliders)
        {
            if (c.Shape != null) ShapeOwners.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.InWorld = false;
            Triggers.Remove(c);
        }
        NoteShapesOf(rb.Body!);
        BodyShapes.Rebuild(this, rb, _shapeScratch);
        FreeNotedShapes();
        foreach (var c in rb.Colliders)
        {
            ShapeOwners[c.Shape!.ShapeId] = c;
            c.InWorld = true;
            if (c.IsTrigger && !Triggers.Contains(c)) Triggers.Add(c);
            c.ApplyMaterial();
        }
        // Joints keep their anchors relative to the old centre of mass: build them again.
        _world.Joints.MarkBuiltJointsOf(rb);
    }

    /// <summary>
    /// Moves every root object, body and static collider by <paramref name="offset"/>, keeping velocities, contacts,
    /// joints and sleep states.
    /// </summary>
    public void Shift(Vector3 offset)
    {
        if (Dirty) Apply();
        // Take in transforms moved by code first, so that those moves are not lost.
        _world.Sync.PullTransforms();
        var scene = _world.Scene;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var t = scene.GetRoot(i).Transform;
            t.LocalPosition += offset;
        }
        // Everything moves alike, so the solver's data is shifted in place: setting a body's Position would drop its
        // contacts and wake it (and a moved static would wake what rests on it). Only the bounds are refreshed.
        var jo = offset.ToJ();
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            if (rb.Body == null) continue;
            ShiftBody(rb.Body, jo);
            if (rb.HasMovePosition) rb.MoveTargetPosition += offset;
            rb.SyncedVersion = rb.Transform.Version;
        }
        for (int i = 0; i < StaticColliders.Count; i++)
        {
            var c = StaticColliders[i];
            if (c.StaticBody == null) continue;
            ShiftBody(c.StaticBody, jo);
            c.SyncedVersion = c.Transform.Version;
        }
        _world.Sync.MarkStaticsChanged();
    }

    private void ShiftBody(JBody body, JVector offset)
    {
        body.Data.Position += offset;
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox(0f);
            Jitter.DynamicTree.Update(shape);
        }
    }

    /// <summary>Detaches every body and collider before the world is freed: nothing keeps a handle into freed memory.</summary>
    public void ReleaseAll()
    {
        foreach (var c in _colliders)
        {
            Unwatch(c);
            if (c.LayerObject != null) c.LayerObject.LayerChanged -= _onLayerChanged;
            c.LayerObject = null;
            c.Shape = null;
            c.StaticBody = null;
            c.Attached = null;
            c.InWorld = false;
            c.GeometryDirty = true;
            c.World = null;
        }
        foreach (var rb in Bodies)
        {
            rb.KeepVelocities();
            rb.Colliders.Clear();
            rb.Joints.Clear();
            rb.RefreshNoCollision();
            rb.Body = null;
            rb.World = null;
            rb.HasPending = false;
            rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        }
        ForgetParked();
        _colliders.Clear();
        Bodies.Clear();
        StaticColliders.Clear();
        Triggers.Clear();
        _dirtyColliders.Clear();
        _dirtyBodies.Clear();
        _reattach.Clear();
        ShapeOwners.Clear();
        _world.Sync.MarkStaticsChanged();
        Dirty = false;
    }
}
