/*
 * Keeps the physics world in step with the bodies and colliders of the scene. Adding, removing or
 * changing a component mostly just puts it on a dirty list; SyncStructure then works through the
 * lists in a fixed order: colliders find their body, bodies rebuild their shapes, bodies are
 * sorted by depth, moved transforms are pulled in and joints are built. A collider with no body
 * above it gets a static body of its own, while the others become shapes of the nearest body.
 * ReleaseAll cuts every tie when the world is freed.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Engine.Physics;

// Registration of bodies, colliders and joints, and building them into Jitter2 before a step or query.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Creates the solver body at once but leaves its shapes to the next SyncStructure. A body that
    /// already belongs to a world is ignored.
    /// </summary>
    internal void AddBody(Rigidbody rb)
    {
        if (_disposed) { RefuseDisposed("rigid body", rb); return; }
        if (rb.World != null) return;
        rb.World = this;
        rb.Order = _nextOrder++;
        rb.T = rb.Transform;
        var body = JitterWorld.CreateRigidBody();
        BodyRoom.Reserve(body);
        rb.Body = body;
        rb.ApplySettingsTo(body);
        var t = rb.Transform;
        body.Orientation = t.Rotation.ToJ();
        // The solver places a body by its centre of mass, not by the transform's origin, so the
        // offset is added wherever a pose is written.
        body.Position = (t.Position + rb.ComInWorld(t.Rotation)).ToJ();
        body.SetMassInertia(rb.Mass);
        rb.SyncedVersion = t.Version;
        _bodies.Add(rb);
        MarkShapesDirty(rb);
        // Colliders below the new body may belong to it now.
        _colliderScratch.Clear();
        // Only queued here. SyncStructure decides which of them really change owner, since a
        // nearer body may stand between.
        rb.GameObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c.World == this) _reattach.Add(c);
        }
        _colliderScratch.Clear();
        _orderDirty = true;
        StructureDirty = true;
        // Joints that were waiting for this body, on either end, get another chance to build.
        foreach (var j in _joints)
        {
            if (j.GameObject == rb.GameObject || j.ConnectedBody == rb) MarkJointDirty(j);
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this) return;
        // Must run before rb.Body is cleared below, while there is still a body to read velocities
        // from.
        rb.KeepVelocities();
        // The shapes vanish with the whole body, so they are only forgotten here. The colliders
        // are queued to find another body further up or to become static.
        foreach (var c in rb.Colliders)
        {
            if (c.Shape != null) _byShapeId.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.Attached = null;
            c.InWorld = false;
            c.GeometryDirty = true;
            if (c.World == this && !_dirtyColliders.Contains(c)) _dirtyColliders.Add(c);
        }
        rb.Colliders.Clear();
        _orderDirty = true;
        // Constraints are taken out before their body is removed from the solver, while both ends
        // are still valid.
        foreach (var j in _joints)
        {
            if (j.OwnBody == rb || j.BuiltConnected == rb) ForgetJointConstraints(j);
        }
        if (rb.Body != null && rb.Body.IsValid) JitterWorld.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        rb.HasPending = false;
        rb.PendingForce = rb.PendingTorque = Vector3.Zero;
        _bodies.Remove(rb);
        _dirtyBodies.Remove(rb);
        StructureDirty = true;
    }

    /// <summary>
    /// The collider has no shape and is not InWorld until SyncStructure builds it. LayerObject
    /// remembers which object was subscribed to, so that RemoveCollider unsubscribes from that same
    /// one.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        if (_disposed) { RefuseDisposed("collider", c); return; }
        if (c.World == this) return;
        c.World = this;
        c.Id = _nextOrder++;
        c.T = c.Transform;
        c.LayerObject = c.GameObject;
        c.LayerObject.LayerChanged += _onLayerChanged;
        c.GeometryDirty = true;
        c.InWorld = false;
        _colliders.Add(c);
        _dirtyColliders.Add(c);
        StructureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        // Runs while the collider still knows its body or static body, which is how the shape is
        // found and removed.
        DetachShape(c);
        c.World = null;
        c.InWorld = false;
        if (c.LayerObject != null) c.LayerObject.LayerChanged -= _onLayerChanged;
        c.LayerObject = null;
        _colliders.Remove(c);
        _dirtyColliders.Remove(c);
    }

    internal void MarkColliderDirty(Collider c)
    {
        if (c.World != this) return;
        if (!_dirtyColliders.Contains(c)) _dirtyColliders.Add(c);
        StructureDirty = true;
    }

    /// <summary>
    /// Sets the flag and the list entry together: SyncStructure rebuilds only bodies that are on
    /// the list and still flagged.
    /// </summary>
    internal void MarkShapesDirty(Rigidbody rb)
    {
        rb.ShapesDirty = true;
        if (!_dirtyBodies.Contains(rb)) _dirtyBodies.Add(rb);
        StructureDirty = true;
    }

    /// <summary>
    /// The shape itself stays. Clearing the contacts and waking the body lets the pair be judged
    /// under the new flag. A collider that is not built yet picks the flag up when it is.
    /// </summary>
    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.World != this || !c.InWorld) return;
        var body = c.Attached?.Body ?? c.StaticBody;
        body?.ClearContactCache();
        if (c.IsTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
        else _triggers.Remove(c);
        if (body != null && body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        if (rb.Body == null) return;
        if (rb.ShapesDirty) return; // the rebuild sets the mass
        try
        {
            // Throws when no usable inertia comes from the shapes. The rebuild asked for below has
            // a fallback for that case.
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
            if (go.GetComponentAt(i) is not Collider c || c.World != this) continue;
            var body = c.Attached?.Body ?? c.StaticBody;
            if (body == null) continue;
            body.ClearContactCache();
            if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        }
    }

    internal void OnBodyModeChanged(Rigidbody rb) => _orderDirty = true;

    internal void TeleportFromTransform(Rigidbody rb)
    {
        if (rb.Body == null) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        var pos = (t.Position + rb.ComInWorld(rot)).ToJ();
        var q = rot.ToJ();
        // Recorded before the early return, so a transform that was touched but not moved is not
        // examined again.
        rb.SyncedVersion = t.Version;
        var scale = Vector3.Abs(t.LossyScale);
        if (!rb.ShapesDirty && !SameScale(scale, rb.BuiltScale)) ResizeBody(rb, scale);
        // A transform touched without moving (a scale change, a pose set to itself) keeps the body's contacts.
        if (SamePose(pos, q, rb.Body.Position, rb.Body.Orientation)) return;
        rb.Body.Orientation = q;
        rb.Body.Position = pos;
    }

    private static bool SameScale(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        // The tolerance grows with the larger scale but never falls below 1e-5: for b = (100, 1,
        // 1) it is 1e-3.
        float tol = 1e-5f * MathF.Max(1f, MathF.Max(b.X, MathF.Max(b.Y, b.Z)));
        return d.X <= tol && d.Y <= tol && d.Z <= tol;
    }

    /// <summary>
    /// Follows a scale change of a body's own transform: resizes its colliders' shapes in place (contacts and joints
    /// are kept) and moves child colliders' offsets; anything that cannot be resized in place is rebuilt.
    /// </summary>
    private void ResizeBody(Rigidbody rb, Vector3 scale)
    {
        // Stored before anything can fail, so the same scale change does not start a second
        // resize.
        rb.BuiltScale = scale;
        var body = rb.Body!;
        var t = rb.T!;
        var rbPos = t.Position;
        var inv = Quaternion.Conjugate(t.Rotation);
        foreach (var c in rb.Colliders)
        {
            PoseInBody(c, rb, rbPos, inv, out var rel, out _, out var s);
            rel -= rb.ComOffset;
            bool ok = c.Shape != null && c.ResizeBaseShape(c.BaseShape!, s);
            if (ok && c.Shape is ColliderOffsetShape o) o.Translation = rel.ToJ();
            else if (ok && rel.LengthSquared() > 1e-10f) ok = false;
            if (!ok)
            {
                MarkShapesDirty(rb);
                return;
            }
            c.BuiltScale = s;
        }
        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException)
        {
            MarkShapesDirty(rb);
        }
    }

    /// <summary>Whether two poses agree to within float noise from the transform round trip (0.01 mm, about 0.07°).</summary>
    private static bool SamePose(JVector p1, JQuaternion q1, JVector p2, JQuaternion q2)
    {
        var d = p1 - p2;
        if (d.LengthSquared() > 1e-10f) return false;
        // q and -q are the same rotation, so the sign of the dot product is dropped.
        float dot = MathF.Abs(q1.X * q2.X + q1.Y * q2.Y + q1.Z * q2.Z + q1.W * q2.W);
        return dot >= 1f - 2e-7f;
    }

    /// <summary>Brings bodies, shapes and joints in line with the components added, removed or changed since the last step.</summary>
    internal void SyncStructure()
    {
        // Cleared here and again at the end, because the steps between set it while marking bodies
        // and joints that later steps of this same call handle.
        StructureDirty = false;
        for (int i = 0; i < _reattach.Count; i++)
        {
            var c = _reattach[i];
            // Colliders whose nearest body is unchanged and whose shape exists are left alone,
            // which keeps their contacts.
            if (c.World == this && (FindBody(c) != c.Attached || c.Shape == null) && !_dirtyColliders.Contains(c)) _dirtyColliders.Add(c);
        }
        _reattach.Clear();
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            if (c.World != this) continue;
            // Detaching may mark the old body dirty and attaching marks the new one, so colliders
            // must be finished before bodies are rebuilt.
            DetachShape(c);
            var rb = FindBody(c);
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
            if (rb.World == this && rb.ShapesDirty) RebuildBodyShapes(rb);
        }
        _dirtyBodies.Clear();
        if (_orderDirty)
        {
            _orderDirty = false;
            foreach (var rb in _bodies)
            {
                rb.Depth = DepthOf(rb.Transform);
                var parent = rb.Transform.Parent;
                rb.ParentBody = parent?.GameObject.GetComponent<Rigidbody>() is { Body: not null } pb ? pb : null;
            }
            // Parents come before their children. Order settles equal depths, because List.Sort
            // does not keep equal items in place.
            _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        }
        // Joints take their frames from the bodies' poses: bring moved transforms in first.
        PullTransforms();
        SyncJoints();
        StructureDirty = false;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>
    /// Starts on the collider's own object and climbs, so the nearest body wins. Null means the
    /// collider is static.
    /// </summary>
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

    private void DetachShape(Collider c)
    {
        _triggers.Remove(c);
        if (c.Shape != null) _byShapeId.Remove(c.Shape.ShapeId);
        if (c.StaticBody != null)
        {
            if (c.StaticBody.IsValid) JitterWorld.Remove(c.StaticBody);
            c.StaticBody = null;
            Unwatch(c);
            _staticColliders.Remove(c);
            _staticTableDirty = true;
        }
        else if (c.Attached != null)
        {
            var rb = c.Attached;
            rb.Colliders.Remove(c);
            // The shape may already be off the body, hence the owner test. Mass is left alone
            // because the rebuild requested next sets it.
            if (c.Shape != null && rb.Body != null && c.Shape.RigidBody == rb.Body) rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            if (rb.World == this) MarkShapesDirty(rb);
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
        // Colliders on one transform share this single slot, and the count tells Unwatch when the
        // last of them has gone.
        t.StaticWatcher = this;
        t.StaticWatchCount++;
    }

    private static void Unwatch(Collider c)
    {
        // Uses the transform that was actually watched, and clears it so that a second call does
        // not lower the count twice.
        var t = c.WatchedTransform;
        if (t == null) return;
        c.WatchedTransform = null;
        if (--t.StaticWatchCount == 0) t.StaticWatcher = null;
    }

    private void BuildStatic(Collider c)
    {
        var body = JitterWorld.CreateRigidBody();
        BodyRoom.Reserve(body);
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c.GetWorldPose(out var pos, out var rot, out var scale);
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        // The body itself stands at the collider's pose, so no offset is needed and only the
        // shape's own rotation can call for a wrapper.
        var shape = WrapShape(c, c.CreateBaseShape(scale), Vector3.Zero, c.ShapeRotation);
        c.BuiltScale = scale;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.StaticBody = body;
        Watch(c);
        c.Shape = shape;
        c.InWorld = true;
        // Notes the transform version this pose was built from, so that a later version shows the
        // transform has changed.
        c.SyncedVersion = c.Transform.Version;
        _byShapeId[shape.ShapeId] = c;
        _staticColliders.Add(c);
        _staticTableDirty = true;
        if (c.IsTrigger) _triggers.Add(c);
        c.ApplyMaterial();
    }

    /// <summary>
    /// Returns the base shape bare when the offset is under 1e-6 and the rotation is close to none
    /// (W near 1 or -1). CollectTriggers can use its box shortcut only on a bare box.
    /// </summary>
    private static RigidBodyShape WrapShape(Collider c, RigidBodyShape baseShape, Vector3 offset, Quaternion rotation)
    {
        bool noOffset = offset.LengthSquared() < 1e-12f;
        bool noRotation = MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
        if (noOffset && noRotation) return baseShape;
        return new ColliderOffsetShape(c, baseShape, offset.ToJ(), JitterMath.ToJMatrix(rotation));
    }

    /// <summary>
    /// A collider's place and turn in its body's frame (relative to the body's transform origin) and its absolute world
    /// scale. A collider on the body's own object is placed from its local centre directly: the round trip through
    /// world space would leave float noise that moves the centre of mass off the origin by a few nanometres.
    /// </summary>
    private static void PoseInBody(Collider c, Rigidbody rb, Vector3 rbPos, Quaternion invRbRot, out Vector3 rel, out Quaternion relRot, out Vector3 scale)
    {
        if (c.Transform == rb.Transform)
        {
            var lossy = rb.Transform.LossyScale;
            scale = Vector3.Abs(lossy);
            // The offset takes the signed scale and the size its absolute value: centre (1, 0, 0)
            // under scale (-2, 1, 1) lands at (-2, 0, 0) with size scale (2, 1, 1).
            rel = c.LocalCenter * lossy;
            relRot = Quaternion.Normalize(c.ShapeRotation);
            return;
        }
        c.GetWorldPose(out var p, out var r, out scale);
        rel = Vector3.Transform(p - rbPos, invRbRot);
        // Read from right to left: the shape's own rotation, then the collider's world rotation,
        // then into the body's frame.
        relRot = Quaternion.Normalize(invRbRot * r * c.ShapeRotation);
    }

    /// <summary>
    /// Replaces all shapes of a body from its collider list, then its mass, pose and registrations.
    /// Needs rb.Body to exist.
    /// </summary>
    private void RebuildBodyShapes(Rigidbody rb)
    {
        rb.ShapesDirty = false;
        var body = rb.Body!;
        foreach (var c in rb.Colliders)
        {
            // The old id must leave the table while the collider still points at the old shape;
            // afterwards it could not be found.
            if (c.Shape != null) _byShapeId.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.InWorld = false;
            _triggers.Remove(c);
        }
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = rb.Transform;
        var rbPos = t.Position;
        var rbRot = t.Rotation;
        var inv = Quaternion.Conjugate(rbRot);

        if (!rb.ComSetByUser)
        {
            Vector3 sum = Vector3.Zero;
            float total = 0f;
            foreach (var c in rb.Colliders)
            {
                PoseInBody(c, rb, rbPos, inv, out var rel, out _, out var s);
                float v = c.Volume(s);
                sum += rel * v;
                total += v;
            }
            // Mean of the colliders' centres weighted by volume: volume 1 at x = 0 and volume 3 at
            // x = 2 give 6 / 4 = 1.5. With no volume the transform's origin is used.
            rb.ComOffset = total > 0f ? sum / total : Vector3.Zero;
        }

        _shapeScratch.Clear();
        foreach (var c in rb.Colliders)
        {
            PoseInBody(c, rb, rbPos, inv, out var rel, out var relRot, out var s);
            // Shapes are placed relative to the centre of mass, so this pass has to wait until the
            // loop above has settled it.
            rel -= rb.ComOffset;
            var shape = WrapShape(c, c.CreateBaseShape(s), rel, relRot);
            c.BuiltScale = s;
            c.Shape = shape;
            _shapeScratch.Add(shape);
        }
        if (_shapeScratch.Count > 0) body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Rigidbody '{rb.Name}': inertia from colliders failed ({e.Message}); using a unit sphere's");
            // A solid sphere of radius 1 has inertia 2/5 of its mass about each axis: mass 10
            // gives 4.
            var inertia = JSymmetricMatrix.CreateScale(0.4f * rb.Mass, 0.4f * rb.Mass, 0.4f * rb.Mass);
            body.SetMassInertia(inertia, rb.Mass, false);
        }
        body.Orientation = rbRot.ToJ();
        // The centre of mass may have moved within the object, so the position is written again to
        // keep the object where its transform is.
        body.Position = (rbPos + rb.ComInWorld(rbRot)).ToJ();
        rb.SyncedVersion = t.Version;
        rb.BuiltScale = Vector3.Abs(t.LossyScale);
        foreach (var c in rb.Colliders)
        {
            // Queries and contacts find a collider through this table, so it is filled with the
            // new ids once the shapes are on the body.
            _byShapeId[c.Shape!.ShapeId] = c;
            c.InWorld = true;
            if (c.IsTrigger && !_triggers.Contains(c)) _triggers.Add(c);
            c.ApplyMaterial();
        }
        _shapeScratch.Clear();
        // Joints keep their anchors relative to the old centre of mass: build them again.
        foreach (var j in _joints)
        {
            if (j.OwnBody == rb || j.BuiltConnected == rb) MarkJointDirty(j);
        }
    }

    /// <summary>Detaches every component from the world before it is freed: nothing keeps a handle into freed memory.</summary>
    private void ReleaseAll()
    {
        // Joints go first, while the solver and both bodies are still there to remove the
        // constraints from.
        foreach (var j in _joints)
        {
            RemoveJointConstraints(j);
            j.OwnBody = null;
            j.BuiltConnected = null;
            j.NeedsBuild = true;
            j.World = null;
        }
        _joints.Clear();
        JointListsDirty = true;
        foreach (var c in _colliders)
        {
            // Otherwise the transform would keep a reference to this world and report later moves
            // to it.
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
        foreach (var rb in _bodies)
        {
            // As in RemoveBody, velocities are kept before the body reference is dropped.
            rb.KeepVelocities();
            rb.Colliders.Clear();
            rb.Joints.Clear();
            rb.RefreshNoCollision();
            rb.Body = null;
            rb.World = null;
            rb.HasPending = false;
            rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        }
        // Emptied only after the loops, since a list must not change while foreach walks it.
        _colliders.Clear();
        _bodies.Clear();
        _staticColliders.Clear();
        _triggers.Clear();
        _dirtyColliders.Clear();
        _dirtyBodies.Clear();
        _reattach.Clear();
        _byShapeId.Clear();
        _staticTableDirty = true;
        StructureDirty = false;
    }
}
