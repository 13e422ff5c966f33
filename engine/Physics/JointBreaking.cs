namespace Torvane.Engine.Physics;

/// <summary>
/// Breaks overloaded joints after each step: measures the joints with a finite break force or torque, breaks at most
/// the one most over its limit in each jointed group, pulls stretched character joints with projection back, and
/// tells the listeners. Keeps the breakable and projected joints apart, so steps skip all others.
/// </summary>
internal sealed class JointBreaking
{
    private readonly PhysicsWorld _world;
    private readonly List<(Joint Joint, float Ratio, float Value)> _breakCandidates = new();
    private readonly List<(Joint Joint, float Value)> _broken = new();
    private readonly List<(Joint Joint, float Value)> _toBreak = new();
    private readonly List<Rigidbody?> _candidateRoots = new();
    private readonly List<IJointBreakHandler> _breakHandlers = new();
    private readonly List<Joint> _breakable = new();
    private readonly List<CharacterJoint> _projected = new();

    /// <summary>Set when a joint is added or removed or its break limits or projection switch on or off.</summary>
    public bool ListsDirty;

    public JointBreaking(PhysicsWorld world) => _world = world;

    /// <summary>The joints with a finite break force or torque, and those with projection, so steps skip the others.</summary>
    private void RefreshLists()
    {
        ListsDirty = false;
        _breakable.Clear();
        _projected.Clear();
        var joints = _world.Joints.All;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.IsBreakable) _breakable.Add(j);
            if (j is CharacterJoint { EnableProjection: true } cj) _projected.Add(cj);
        }
    }

    /// <summary>
    /// Reads every joint's force and torque from the last substep's impulses and picks the joints that break: in each
    /// jointed group (the bodies chained to one root body) at most the one most over its threshold per step.
    /// </summary>
    public void Measure(float dt)
    {
        if (ListsDirty) RefreshLists();
        if (_breakable.Count == 0) return;
        float k = _world.JitterWorld.SubstepCount / dt;
        _breakCandidates.Clear();
        // Unbreakable joints report their force on demand (CurrentForce) and cost nothing here.
        for (int i = 0; i < _breakable.Count; i++)
        {
            var j = _breakable[i];
            if (j.Socket == null || j.IsBroken) continue;
            var force = j.Socket.Impulse.ToV() * k;
            float f = force.Length();
            float t = j.AngularImpulse() * k;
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
                if (ro > r || (ro == r && o.Order < j.Order)) best = false;
            }
            if (best) _toBreak.Add((j, v));
        }
        foreach (var (j, v) in _toBreak)
        {
            j.IsBroken = true;
            j.MeasuredForce = v;
            j.RemoveConstraints(_world.JitterWorld);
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
    public void Project()
    {
        if (ListsDirty) RefreshLists();
        for (int i = 0; i < _projected.Count; i++)
        {
            var cj = _projected[i];
            if (!cj.IsBroken && cj.Socket != null) ProjectOne(cj);
        }
    }

    /// <summary>Pulls a character joint stretched beyond its projection distance back along the stretch.</summary>
    private static void ProjectOne(CharacterJoint cj)
    {
        var own = cj.OwnBody?.Body;
        if (own == null || own.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return;
        var err = cj.Socket!.Anchor1.ToV() - cj.Socket.Anchor2.ToV();
        float len = err.Length();
        float allowed = MathF.Max(cj.ProjectionDistance, 0f);
        if (len <= allowed || !float.IsFinite(len)) return;
        own.Data.Position += (err * (1f - allowed / len)).ToJ();
    }

    /// <summary>Tells the listeners on each broken joint's object, then destroys the joint component.</summary>
    public void DispatchBreaks()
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
            if (j.IsAlive) _world.Scene.DestroyImmediate(j);
        }
        _broken.Clear();
        _breakHandlers.Clear();
    }
}
