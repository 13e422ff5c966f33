using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Torvane.Engine.Physics;

/// <summary>
/// Builds a rigid body's Jitter2 shapes from its colliders (placed in the body's frame around its centre of mass) and
/// follows scale changes of the body's transform.
/// </summary>
internal static class BodyShapes
{
    /// <summary>The base shape, wrapped in an offset shape when it sits off the frame's origin or is turned in it.</summary>
    public static RigidBodyShape Wrap(Collider c, RigidBodyShape baseShape, Vector3 offset, Quaternion rotation)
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
    public static void PoseInBody(Collider c, Rigidbody rb, Vector3 rbPos, Quaternion invRbRot, out Vector3 rel, out Quaternion relRot, out Vector3 scale)
    {
        if (c.Transform == rb.Transform)
        {
            var lossy = rb.Transform.LossyScale;
            scale = Vector3.Abs(lossy);
            rel = c.LocalCenter * lossy;
            relRot = Quaternion.Normalize(c.ShapeRotation);
            return;
        }
        c.GetWorldPose(out var p, out var r, out scale);
        rel = Vector3.Transform(p - rbPos, invRbRot);
        relRot = Quaternion.Normalize(invRbRot * r * c.ShapeRotation);
    }

    /// <summary>
    /// Replaces the body's shapes with new ones from its colliders, sets its mass and inertia and puts it at its
    /// transform's pose. The colliders' old shapes must already be unregistered.
    /// </summary>
    public static void Rebuild(WorldStructure structure, Rigidbody rb, List<RigidBodyShape> scratch)
    {
        var body = rb.Body!;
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
            rb.ComOffset = total > 0f ? sum / total : Vector3.Zero;
        }

        scratch.Clear();
        foreach (var c in rb.Colliders)
        {
            PoseInBody(c, rb, rbPos, inv, out var rel, out var relRot, out var s);
            rel -= rb.ComOffset;
            var shape = Wrap(c, structure.NewBaseShape(c, s), rel, relRot);
            c.BuiltScale = s;
            c.Shape = shape;
            scratch.Add(shape);
        }
        // One at a time: AddShapes takes an enumerable, whose enumerator is boxed at every build.
        foreach (var shape in scratch) body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        scratch.Clear();
        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Rigidbody '{rb.Name}': inertia from colliders failed ({e.Message}); using a unit sphere's");
            var inertia = JSymmetricMatrix.CreateScale(0.4f * rb.Mass, 0.4f * rb.Mass, 0.4f * rb.Mass);
            body.SetMassInertia(inertia, rb.Mass, false);
        }
        body.Orientation = rbRot.ToJ();
        body.Position = (rbPos + rb.ComInWorld(rbRot)).ToJ();
        rb.SyncedVersion = t.Version;
        rb.BuiltScale = Vector3.Abs(t.LossyScale);
    }

    /// <summary>
    /// Follows a scale change of a body's own transform: resizes its colliders' shapes in place (contacts and joints
    /// are kept) and moves child colliders' offsets. False when a shape cannot be resized in place and the body's
    /// shapes must be built again.
    /// </summary>
    public static bool Resize(Rigidbody rb, Vector3 scale)
    {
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
            if (!ok) return false;
            c.BuiltScale = s;
        }
        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException)
        {
            return false;
        }
        return true;
    }
}
