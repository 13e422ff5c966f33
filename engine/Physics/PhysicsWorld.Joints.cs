/*
 * Builds joint components into solver constraints, breaks overloaded ones and reports the breaks.
 * Adding or changing a joint only marks it; SyncJoints builds it once the bodies it needs exist.
 * MeasureJoints then turns solver impulses into forces, removes the constraints of joints that
 * break and queues them in _broken, and ProjectJoints corrects stretched joints after that.
 * DispatchJointBreaks later calls the handlers and destroys the broken joints, so user code does
 * not run during measuring.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Torvane.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();
    private readonly List<(Joint Joint, float Ratio, float Value)> _breakCandidates = new();
    /// <summary>
    /// Filled by MeasureJoints and emptied by DispatchJointBreaks, so it carries breaks from one to
    /// the other.
    /// </summary>
    private readonly List<(Joint Joint, float Value)> _broken = new();
    private readonly List<(Joint Joint, float Value)> _toBreak = new();
    /// <summary>
    /// Parallel to _breakCandidates: entry i is the group root of candidate i.
    /// </summary>
    private readonly List<Rigidbody?> _candidateRoots = new();
    private readonly List<IJointBreakHandler> _breakHandlers = new();
    private readonly List<Joint> _breakable = new();
    private readonly List<CharacterJoint> _projected = new();
    /// <summary>
    /// The filtered lists are rebuilt only when this is true, so a change to a joint's break limits
    /// or projection flag must set it to take effect.
    /// </summary>
    internal bool JointListsDirty;

    /// <summary>The joints with a finite break force or torque, and those with projection, so steps skip the others.</summary>
    private void RefreshJointLists()
    {
        JointListsDirty = false;
        _breakable.Clear();
        _projected.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.IsBreakable) _breakable.Add(j);
            if (j is CharacterJoint { EnableProjection: true } cj) _projected.Add(cj);
        }
    }

    /// <summary>Number of joints in the world (built or waiting for their bodies).</summary>
    public int JointCount => _joints.Count;

    /// <summary>
    /// Only registers the joint, as its bodies may not exist yet. A broken joint is refused, and
    /// Order later settles ties between joints that are equally overloaded.
    /// </summary>
    internal void AddJoint(Joint j)
    {
        if (_disposed) { RefuseDisposed("joint", j); return; }
        if (j.World == this || j.IsBroken) return;
        j.World = this;
        j.Order = _nextOrder++;
        _joints.Add(j);
        JointListsDirty = true;
        MarkJointDirty(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.World != this) return;
        ForgetJointConstraints(j);
        j.World = null;
        _joints.Remove(j);
        JointListsDirty = true;
    }

    internal void MarkJointDirty(Joint j)
    {
        j.NeedsBuild = true;
        StructureDirty = true;
    }

    /// <summary>
    /// Contacts cached under the old setting would otherwise outlive it, so both bodies' caches are
    /// cleared and the pair is judged anew.
    /// </summary>
    internal void OnJointCollisionChanged(Joint j)
    {
        RefreshNoCollision(j);
        j.OwnBody?.Body?.ClearContactCache();
        j.BuiltConnected?.Body?.ClearContactCache();
    }

    /// <summary>Takes a joint's constraints out of the solver and off its bodies' joint lists.</summary>
    private void RemoveJointConstraints(Joint j)
    {
        // Skips a constraint that the world no longer holds. OwnBody and BuiltConnected are left
        // set, because MeasureJoints still needs the body in order to wake it.
        if (j.Socket != null && j.Socket.IsValid) JitterWorld.Remove(j.Socket);
        j.Socket = null;
        j.RemoveLimits(JitterWorld);
        j.OwnBody?.Joints.Remove(j);
        j.BuiltConnected?.Joints.Remove(j);
        RefreshNoCollision(j);
    }

    /// <summary>
    /// Also lets go of the bodies and asks for a rebuild, so the joint can be built again once
    /// suitable bodies exist.
    /// </summary>
    private void ForgetJointConstraints(Joint j)
    {
        RemoveJointConstraints(j);
        j.OwnBody = null;
        j.BuiltConnected = null;
        j.NeedsBuild = true;
        StructureDirty = true;
    }

    private void SyncJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.NeedsBuild && !j.IsBroken) BuildJoint(j);
        }
    }

    /// <summary>
    /// Ends in one of three ways: waiting for a body (NeedsBuild stays true and the next sync
    /// retries), rejected with an error (NeedsBuild is cleared until something marks the joint
    /// again), or built.
    /// </summary>
    private void BuildJoint(Joint j)
    {
        var own = j.GameObject.GetComponent<Rigidbody>();
        var connected = j.ConnectedBody;
        if (own == null && !j.WarnedNoBody)
        {
            j.WarnedNoBody = true;
            Log.Warning($"Joint on '{j.GameObject.Name}': the object has no rigid body; the joint waits for one");
        }
        if (own?.Body == null) return;
        if (connected != null && (connected.Body == null || connected.World != this)) return;
        if (connected == own)
        {
            Log.Error($"Joint on '{j.GameObject.Name}': connected to its own body; ignored");
            j.NeedsBuild = false;
            return;
        }
        // A rebuild must first take down the old constraints, or the solver would hold two sets
        // for the same joint.
        if (j.Socket != null || j.OwnBody != null) ForgetJointConstraints(j);

        var anchorWorld = j.Transform.TransformPoint(j.Anchor);
        Vector3 connectedWorld;
        if (j.AutoConfigureConnectedAnchor)
        {
            j.StoreAutoConnectedAnchor();
            connectedWorld = anchorWorld;
        }
        else connectedWorld = connected != null ? connected.Transform.TransformPoint(j.ConnectedAnchor) : j.ConnectedAnchor;
        // A NaN or infinite anchor would spread through the solver into the bodies' poses, so it
        // is stopped here.
        if (!JitterMath.IsFinite(anchorWorld) || !JitterMath.IsFinite(connectedWorld))
        {
            Log.Error($"Joint on '{j.GameObject.Name}': non-finite anchor; not built");
            j.NeedsBuild = false;
            return;
        }

        // Without a connected body the joint is tied to the world's fixed null body.
        var b1 = connected?.Body ?? JitterWorld.NullBody;
        var b2 = own.Body;
        j.Socket = JitterWorld.CreateConstraint<BallSocket>(b1, b2);
        j.Socket.Initialize(anchorWorld.ToJ());
        // Initialize puts both anchors at the same point. Moving the connected side's anchor makes
        // the solver pull the joint's own body towards it.
        if (connectedWorld != anchorWorld) j.Socket.Anchor1 = connectedWorld.ToJ();
        j.CreateLimits(JitterWorld, b1, b2, anchorWorld);
        j.OwnBody = own;
        j.BuiltConnected = connected;
        own.Joints.Add(j);
        connected?.Joints.Add(j);
        j.NeedsBuild = false;
        RefreshNoCollision(j);
        if (!j.EnableCollision) OnJointCollisionChanged(j);
    }

    /// <summary>
    /// Reads every joint's force and torque from the last substep's impulses and picks the joints that break: in each
    /// jointed group (the bodies chained to one root body) at most the one most over its threshold per step.
    /// </summary>
    private void MeasureJoints(float dt)
    {
        if (JointListsDirty) RefreshJointLists();
        if (_breakable.Count == 0) return;
        // A substep lasts dt / SubstepCount, so dividing its impulse by that time gives a force.
        // With dt = 0.02 and 4 substeps k is 200, and an impulse of 3 is a force of 600. dt must
        // not be zero.
        float k = JitterWorld.SubstepCount / dt;
        _breakCandidates.Clear();
        // Unbreakable joints report their force on demand (CurrentForce) and cost nothing here.
        for (int i = 0; i < _breakable.Count; i++)
        {
            var j = _breakable[i];
            if (j.Socket == null || j.IsBroken) continue;
            var force = j.Socket.Impulse.ToV() * k;
            float f = force.Length();
            float t = j.AngularImpulse() * k;
            // An infinite limit gives ratio 0 and never breaks. The floor avoids dividing by zero
            // for a limit of 0, which nearly any load then exceeds. A force of 600 against a limit
            // of 500 gives 1.2.
            float rf = float.IsPositiveInfinity(j.BreakForce) ? 0f : f / MathF.Max(j.BreakForce, 1e-6f);
            float rt = float.IsPositiveInfinity(j.BreakTorque) ? 0f : t / MathF.Max(j.BreakTorque, 1e-6f);
            float r = MathF.Max(rf, rt);
            if (r > 1f) _breakCandidates.Add((j, r, rf >= rt ? f : t));
        }
        if (_breakCandidates.Count == 0) return;
        // Groups are taken before anything breaks: a joint breaking this step must not split its group and let a
        // second joint of the same ragdoll go in the same step.
        _candidateRoots.Clear();
        for (int i = 0; i < _breakCandidates.Count; i++) _candidateRoots.Add(GroupRoot(_breakCandidates[i].Joint));
        for (int i = 0; i < _breakCandidates.Count; i++)
        {
            var (j, r, v) = _breakCandidates[i];
            var root = _candidateRoots[i];
            bool best = true;
            for (int n = 0; n < _breakCandidates.Count && best; n++)
            {
                if (n == i || _candidateRoots[n] != root) continue;
                var (o, ro, _) = _breakCandidates[n];
                // The higher ratio wins and a tie goes to the joint registered first, so exactly
                // one candidate per root remains: of 1.2 and 1.5 only 1.5 breaks.
                if (ro > r || (ro == r && o.Order < j.Order)) best = false;
            }
            if (best) _toBreak.Add((j, v));
        }
        foreach (var (j, v) in _toBreak)
        {
            // Set first, since SyncJoints and GroupRoot pass over broken joints.
            j.IsBroken = true;
            j.MeasuredForce = v;
            RemoveJointConstraints(j);
            // Wakes the body, which might otherwise stay asleep in place without its support.
            j.OwnBody?.Body?.SetActivationState(true);
            _broken.Add((j, v));
        }
        _toBreak.Clear();
        _candidateRoots.Clear();
        _breakCandidates.Clear();
    }

    /// <summary>The body at the top of the joint chain that holds <paramref name="j"/> (its ragdoll's root).</summary>
    private static Rigidbody? GroupRoot(Joint j)
    {
        var body = j.BuiltConnected ?? j.OwnBody;
        // Climbs from own body to connected body through unbroken joints: hand, forearm, upper
        // arm, torso. The limit of 64 steps ends the walk when joints form a loop.
        for (int guard = 0; guard < 64 && body != null; guard++)
        {
            Rigidbody? up = null;
            foreach (var o in body.Joints)
            {
                if (o.OwnBody == body && !o.IsBroken && o.BuiltConnected != null) { up = o.BuiltConnected; break; }
            }
            if (up == null) return body;
            body = up;
        }
        return body;
    }

    /// <summary>After the breaks of the step, pulls stretched character joints with projection back into place.</summary>
    private void ProjectJoints()
    {
        if (JointListsDirty) RefreshJointLists();
        for (int i = 0; i < _projected.Count; i++)
        {
            var cj = _projected[i];
            if (!cj.IsBroken && cj.Socket != null) Project(cj);
        }
    }

    /// <summary>Pulls a character joint stretched beyond its projection distance back along the stretch.</summary>
    private static void Project(CharacterJoint cj)
    {
        var own = cj.OwnBody?.Body;
        if (own == null || own.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return;
        var err = cj.Socket!.Anchor1.ToV() - cj.Socket.Anchor2.ToV();
        float len = err.Length();
        float allowed = MathF.Max(cj.ProjectionDistance, 0f);
        if (len <= allowed || !float.IsFinite(len)) return;
        // Moves only the joint's own body and leaves exactly the allowed stretch: a length of 0.5
        // with 0.1 allowed gives a factor of 0.8, a shift of 0.4. A zero length has already
        // returned, so the division is defined.
        own.Data.Position += (err * (1f - allowed / len)).ToJ();
    }

    private void DispatchJointBreaks()
    {
        if (_broken.Count == 0) return;
        for (int i = 0; i < _broken.Count; i++)
        {
            var (j, force) = _broken[i];
            if (!j.IsAlive) continue;
            var go = j.GameObject;
            _breakHandlers.Clear();
            go.GetComponents(_breakHandlers);
            for (int h = 0; h < _breakHandlers.Count; h++)
            {
                var handler = _breakHandlers[h];
                if (handler is Component c && !c.IsAlive) continue;
                try
                {
                    handler.OnJointBreak(force);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            // Destroyed only after its handlers have run, so they can still read the joint. A
            // handler may have destroyed it already.
            if (j.IsAlive) _scene.DestroyImmediate(j);
        }
        _broken.Clear();
        _breakHandlers.Clear();
    }
}
