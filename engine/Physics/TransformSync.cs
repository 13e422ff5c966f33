using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Engine.Physics;

/// <summary>
/// The pose copy around each step: transforms moved by code into their bodies and static colliders, this step's
/// forces, drag and clamps into the bodies, and the awake bodies' poses back out to their transforms. Keeps the static
/// colliders' transforms and synced versions side by side, so the per-step check touches little memory.
/// </summary>
internal sealed class TransformSync
{
    private readonly PhysicsWorld _world;
    private readonly WorldStructure _structure;
    private Transform[] _staticTransforms = Array.Empty<Transform>();
    private int[] _staticVersions = Array.Empty<int>();
    private bool _staticTableDirty;

    /// <summary>Set by a static collider's transform when it or an ancestor moves.</summary>
    public bool StaticsMoved;

    public TransformSync(PhysicsWorld world, WorldStructure structure)
    {
        _world = world;
        _structure = structure;
    }

    /// <summary>Teleports every body and static collider whose transform was moved by code since physics last wrote it.</summary>
    public void PullTransforms()
    {
        var bodies = _structure.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body != null && rb.T!.Version != rb.SyncedVersion) TeleportFromTransform(rb);
        }
        PullStaticTransforms();
    }

    /// <summary>Moves the static colliders whose transforms moved (checked only after a transform reported a move).</summary>
    public void PullStaticTransforms()
    {
        // Static transforms raise StaticsMoved whenever they (or an ancestor) move: most steps poll nothing.
        if (!StaticsMoved && !_staticTableDirty) return;
        StaticsMoved = false;
        var statics = _structure.StaticColliders;
        if (_staticTableDirty || _staticTransforms.Length < statics.Count) RebuildStaticTable();
        var ts = _staticTransforms;
        var vs = _staticVersions;
        for (int i = 0; i < statics.Count; i++)
        {
            if (ts[i].Version == vs[i]) continue;
            var c = statics[i];
            if (c.StaticBody == null) continue;
            c.GetWorldPose(out var pos, out var rot, out var scale);
            var jp = pos.ToJ();
            var jq = rot.ToJ();
            bool resized = !SameScale(scale, c.BuiltScale) && c.ResizeBaseShape(c.BaseShape!, scale);
            if (resized) c.BuiltScale = scale;
            if (resized || !SamePose(jp, jq, c.StaticBody.Position, c.StaticBody.Orientation))
            {
                // Setting the pose also refreshes the static body's bounds after a resize.
                c.StaticBody.Position = jp;
                c.StaticBody.Orientation = jq;
            }
            c.SyncedVersion = c.T!.Version;
            vs[i] = c.SyncedVersion;
        }
    }

    /// <summary>Asks for the static table to be made again (a static collider was added, removed or shifted).</summary>
    public void MarkStaticsChanged() => _staticTableDirty = true;

    /// <summary>The static colliders' transforms and synced versions side by side, so the per-step check touches little memory.</summary>
    private void RebuildStaticTable()
    {
        _staticTableDirty = false;
        var statics = _structure.StaticColliders;
        int n = statics.Count;
        if (_staticTransforms.Length < n)
        {
            _staticTransforms = new Transform[Math.Max(n, _staticTransforms.Length * 2)];
            _staticVersions = new int[_staticTransforms.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _staticTransforms[i] = statics[i].T!;
            _staticVersions[i] = statics[i].SyncedVersion;
        }
        // Slots past the count would keep the transforms of colliders that have left (and their whole trees) alive.
        Array.Clear(_staticTransforms, n, _staticTransforms.Length - n);
    }

    /// <summary>
    /// Readies every body for a step of <paramref name="dt"/> seconds: teleports moved ones, turns kinematic targets
    /// into velocities, applies the forces added since the last step, gravity, drag and the speed clamps.
    /// </summary>
    public void PrepareBodies(float dt)
    {
        var jitter = _world.JitterWorld;
        var gravityPerSubstep = jitter.Gravity * (dt / jitter.SubstepCount);
        var bodies = _structure.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            if (rb.T!.Version != rb.SyncedVersion) TeleportFromTransform(rb);
            if (rb.IsKinematic)
            {
                FollowChildColliders(rb, body);
                PrepareKinematic(rb, body, dt);
                rb.PreStepVelocity = body.Velocity.ToV();
                rb.PreStepAngularVelocity = body.AngularVelocity.ToV();
                continue;
            }
            ref var data = ref body.Data;
            // Jitter2 applies during a step the velocity change it computed at the end of the previous one (from that
            // step's forces and gravity switch). Replace it with this step's gravity so that switches and new bodies
            // act at once.
            data.DeltaVelocity = rb.UseGravity ? gravityPerSubstep : JVector.Zero;
            data.DeltaAngularVelocity = JVector.Zero;
            if (rb.HasPending)
            {
                rb.HasPending = false;
                var dv = rb.PendingForce * (dt / rb.Mass);
                var dw = (rb.ApplyInverseInertia(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt;
                rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
                data.Velocity += dv.ToJ();
                data.AngularVelocity += dw.ToJ();
            }
            if (!data.IsActive)
            {
                rb.PreStepVelocity = rb.PreStepAngularVelocity = Vector3.Zero;
                continue;
            }
            if (rb.Drag > 0f) data.Velocity *= 1f / (1f + rb.Drag * dt);
            if (rb.AngularDrag > 0f) data.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
            float v2 = data.Velocity.LengthSquared();
            float maxV = rb.MaxLinearVelocity;
            if (v2 > maxV * maxV) data.Velocity *= maxV / MathF.Sqrt(v2);
            float w2 = data.AngularVelocity.LengthSquared();
            float maxW = rb.MaxAngularVelocity;
            if (w2 > maxW * maxW) data.AngularVelocity *= maxW / MathF.Sqrt(w2);
            if (!float.IsFinite(v2) || !float.IsFinite(w2))
            {
                Log.Error($"Rigidbody '{rb.Name}': non-finite velocity reset to zero");
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
            rb.PreStepVelocity = data.Velocity.ToV();
            rb.PreStepAngularVelocity = data.AngularVelocity.ToV();
        }
    }

    /// <summary>
    /// A kinematic body's colliders on child objects follow their own objects' moves and scale changes inside the body
    /// (a beam that grows from a moving head): their shapes are resized and moved in place, so nothing is built.
    /// </summary>
    private void FollowChildColliders(Rigidbody rb, JBody body)
    {
        if (rb.ShapesDirty) return;
        var t = rb.T!;
        Vector3 rbPos = default;
        Quaternion inv = default;
        bool posed = false;
        foreach (var c in rb.Colliders)
        {
            if (c.T == t || c.T == null || c.Shape == null || c.T.Version == c.SyncedVersion) continue;
            c.SyncedVersion = c.T.Version;
            if (!posed)
            {
                rbPos = t.Position;
                inv = Quaternion.Conjugate(t.Rotation);
                posed = true;
            }
            BodyShapes.PoseInBody(c, rb, rbPos, inv, out var rel, out var relRot, out var scale);
            rel -= rb.ComOffset;
            bool resized = !SameScale(scale, c.BuiltScale);
            if (resized && !c.ResizeBaseShape(c.BaseShape!, scale))
            {
                _structure.MarkShapesDirty(rb);
                return;
            }
            c.BuiltScale = scale;
            if (c.Shape is ColliderOffsetShape o)
            {
                var jr = rel.ToJ();
                var jm = JitterMath.ToJMatrix(relRot);
                if (!resized && SamePose(jr, JQuaternion.Identity, o.Translation, JQuaternion.Identity) && o.Transformation == jm) continue;
                o.Translation = jr;
                o.Transformation = jm;
            }
            else if (rel.LengthSquared() > 1e-10f || MathF.Abs(MathF.Abs(relRot.W) - 1f) > 1e-6f)
            {
                // It sat on the body's origin when built and has moved off it: it needs an offset shape.
                _structure.MarkShapesDirty(rb);
                return;
            }
            else if (!resized) continue;
            c.Shape.UpdateWorldBoundingBox(0f);
            _world.JitterWorld.DynamicTree.Update(c.Shape);
            body.SetActivationState(true);
        }
    }

    private static void PrepareKinematic(Rigidbody rb, JBody body, float dt)
    {
        rb.HasPending = false;
        rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        if (!rb.HasMovePosition && !rb.HasMoveRotation)
        {
            if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        var rot = body.Orientation.ToQ();
        var targetRot = rb.HasMoveRotation ? rb.MoveTargetRotation : rot;
        var targetPivot = rb.HasMovePosition ? rb.MoveTargetPosition : rb.Position;
        var targetCom = targetPivot + rb.ComInWorld(targetRot);
        body.Velocity = ((targetCom - body.Position.ToV()) / dt).ToJ();
        var dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rot));
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(1f - dq.W * dq.W, 0f));
        var w = s > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt) : Vector3.Zero;
        body.AngularVelocity = w.ToJ();
        body.SetActivationState(true);
        rb.HasMovePosition = rb.HasMoveRotation = false;
    }

    /// <summary>Writes the awake bodies' poses to their transforms after step <paramref name="stepCount"/>, parents before children.</summary>
    public void PushTransforms(long stepCount)
    {
        int step = (int)stepCount;
        var bodies = _structure.Bodies;
        // Many bodies share a parent without a body (a level root, a ragdoll's holder): its pose is read once.
        Transform? lastParent = null;
        Vector3 lastParentPos = default, lastParentScale = default;
        Quaternion lastParentInv = default;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            ref var data = ref body.Data;
            if (!data.IsActive) continue;
            var t = rb.T!;
            var rot = data.Orientation.ToQ();
            var pivot = data.Position.ToV() - rb.ComInWorld(rot);
            if (!JitterMath.IsFinite(pivot) || !JitterMath.IsFinite(rot))
            {
                // Reported once per incident: a body held by a joint to a runaway one can fail again at every step.
                if (!rb.NonFiniteReported) Log.Error($"Rigidbody '{rb.Name}': non-finite pose after the step; put back where it was");
                rb.NonFiniteReported = true;
                TeleportFromTransform(rb);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            var parent = t.Parent;
            if (parent == null)
            {
                t.SetLocalPositionAndRotation(pivot, rot);
                rb.WrittenLossyScale = t.LocalScale;
            }
            else
            {
                var pb = rb.ParentBody;
                Vector3 parentPos, scale;
                Quaternion inv;
                if (pb != null && pb.WrittenStep == step && pb.T == parent)
                {
                    // The parent body was written just before (parents come first): use its pose, not its matrix.
                    parentPos = pb.WrittenPivot;
                    inv = Quaternion.Conjugate(pb.WrittenRotation);
                    scale = pb.WrittenLossyScale;
                }
                else
                {
                    if (parent != lastParent)
                    {
                        // Bodies are written by depth, so every body above this parent was written before it is
                        // first read here: its pose holds for the rest of the pass.
                        lastParent = parent;
                        lastParentPos = parent.Position;
                        lastParentInv = Quaternion.Conjugate(parent.Rotation);
                        lastParentScale = parent.LossyScale;
                    }
                    parentPos = lastParentPos;
                    inv = lastParentInv;
                    scale = lastParentScale;
                }
                var local = Vector3.Transform(pivot - parentPos, inv);
                if (scale != Vector3.One) local /= scale;
                // SetLocalPositionAndRotation normalises the rotation.
                t.SetLocalPositionAndRotation(local, inv * rot);
                rb.WrittenLossyScale = scale * t.LocalScale;
            }
            rb.NonFiniteReported = false;
            rb.WrittenPivot = pivot;
            rb.WrittenRotation = rot;
            rb.WrittenStep = step;
            rb.SyncedVersion = t.Version;
        }
    }

    /// <summary>Puts a body where its transform is (keeping its contacts when the pose did not really change) and follows a scale change.</summary>
    public void TeleportFromTransform(Rigidbody rb)
    {
        if (rb.Body == null) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        var pos = (t.Position + rb.ComInWorld(rot)).ToJ();
        var q = rot.ToJ();
        rb.SyncedVersion = t.Version;
        var scale = Vector3.Abs(t.LossyScale);
        if (!rb.ShapesDirty && !SameScale(scale, rb.BuiltScale) && !BodyShapes.Resize(rb, scale)) _structure.MarkShapesDirty(rb);
        // A transform touched without moving (a scale change, a pose set to itself) keeps the body's contacts.
        if (SamePose(pos, q, rb.Body.Position, rb.Body.Orientation)) return;
        rb.Body.Orientation = q;
        rb.Body.Position = pos;
    }

    internal static bool SameScale(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        float tol = 1e-5f * MathF.Max(1f, MathF.Max(b.X, MathF.Max(b.Y, b.Z)));
        return d.X <= tol && d.Y <= tol && d.Z <= tol;
    }

    /// <summary>Whether two poses agree to within float noise from the transform round trip (0.01 mm, about 0.07°).</summary>
    internal static bool SamePose(JVector p1, JQuaternion q1, JVector p2, JQuaternion q2)
    {
        var d = p1 - p2;
        if (d.LengthSquared() > 1e-10f) return false;
        float dot = MathF.Abs(q1.X * q2.X + q1.Y * q2.Y + q1.Z * q2.Z + q1.W * q2.W);
        return dot >= 1f - 2e-7f;
    }
}
