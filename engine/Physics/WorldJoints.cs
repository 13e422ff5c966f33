using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Torvane.Engine.Physics;

/// <summary>
/// The world's joints: registers them as they are enabled and disabled and builds each into Jitter2 constraints once
/// its bodies are in the world, taking the joint frame from the poses at that moment.
/// </summary>
internal sealed class WorldJoints
{
    private readonly PhysicsWorld _world;

    /// <summary>The joints in the world, built or waiting for their bodies, in the order they were added.</summary>
    public readonly List<Joint> All = new();

    public WorldJoints(PhysicsWorld world) => _world = world;

    private Jitter2.World Jitter => _world.JitterWorld;

    public void Add(Joint j)
    {
        if (_world.IsDisposed) { PhysicsWorld.RefuseDisposed("joint", j); return; }
        if (j.World == _world || j.IsBroken) return;
        j.World = _world;
        j.Order = _world.Structure.NextOrder();
        All.Add(j);
        _world.Breaking.ListsDirty = true;
        MarkDirty(j);
    }

    public void Remove(Joint j)
    {
        if (j.World != _world) return;
        Forget(j);
        j.World = null;
        All.Remove(j);
        _world.Breaking.ListsDirty = true;
    }

    /// <summary>Builds the joint again from the current poses before the next step.</summary>
    public void MarkDirty(Joint j)
    {
        j.NeedsBuild = true;
        _world.Structure.Dirty = true;
    }

    /// <summary>Rebuilds the joints on a body's object or connected to it (the body was just added).</summary>
    public void MarkJointsOf(Rigidbody rb)
    {
        foreach (var j in All)
        {
            if (j.GameObject == rb.GameObject || j.ConnectedBody == rb) MarkDirty(j);
        }
    }

    /// <summary>Rebuilds the joints built on a body (its shapes and centre of mass changed).</summary>
    public void MarkBuiltJointsOf(Rigidbody rb)
    {
        foreach (var j in All)
        {
            if (j.OwnBody == rb || j.BuiltConnected == rb) MarkDirty(j);
        }
    }

    /// <summary>Takes apart the joints built on a body that leaves the world; they wait for it to come back.</summary>
    public void ForgetJointsOf(Rigidbody rb)
    {
        foreach (var j in All)
        {
            if (j.OwnBody == rb || j.BuiltConnected == rb) Forget(j);
        }
    }

    public static void OnCollisionChanged(Joint j)
    {
        j.RefreshNoCollision();
        j.OwnBody?.Body?.ClearContactCache();
        j.BuiltConnected?.Body?.ClearContactCache();
    }

    private void Forget(Joint j)
    {
        j.RemoveConstraints(Jitter);
        j.OwnBody = null;
        j.BuiltConnected = null;
        j.NeedsBuild = true;
        _world.Structure.Dirty = true;
    }

    /// <summary>Builds every joint waiting to be built whose bodies are in the world.</summary>
    public void BuildPending()
    {
        for (int i = 0; i < All.Count; i++)
        {
            var j = All[i];
            if (j.NeedsBuild && !j.IsBroken) Build(j);
        }
    }

    private void Build(Joint j)
    {
        var own = j.GameObject.GetComponent<Rigidbody>();
        var connected = j.ConnectedBody;
        if (own == null && !j.WarnedNoBody)
        {
            j.WarnedNoBody = true;
            Log.Warning($"Joint on '{j.GameObject.Name}': the object has no rigid body; the joint waits for one");
        }
        if (own?.Body == null) return;
        if (connected != null && (connected.Body == null || connected.World != _world)) return;
        if (connected == own)
        {
            Log.Error($"Joint on '{j.GameObject.Name}': connected to its own body; ignored");
            j.NeedsBuild = false;
            return;
        }
        if (j.Socket != null || j.OwnBody != null) Forget(j);

        var anchorWorld = j.Transform.TransformPoint(j.Anchor);
        Vector3 connectedWorld;
        if (j.AutoConfigureConnectedAnchor)
        {
            j.StoreAutoConnectedAnchor();
            connectedWorld = anchorWorld;
        }
        else connectedWorld = connected != null ? connected.Transform.TransformPoint(j.ConnectedAnchor) : j.ConnectedAnchor;
        if (!JitterMath.IsFinite(anchorWorld) || !JitterMath.IsFinite(connectedWorld))
        {
            Log.Error($"Joint on '{j.GameObject.Name}': non-finite anchor; not built");
            j.NeedsBuild = false;
            return;
        }

        var jitter = Jitter;
        var b1 = connected?.Body ?? jitter.NullBody;
        var b2 = own.Body;
        j.Socket = jitter.CreateConstraint<BallSocket>(b1, b2);
        j.Socket.Initialize(anchorWorld.ToJ());
        if (connectedWorld != anchorWorld) j.Socket.Anchor1 = connectedWorld.ToJ();
        j.CreateLimits(jitter, b1, b2, anchorWorld);
        j.OwnBody = own;
        j.BuiltConnected = connected;
        own.Joints.Add(j);
        connected?.Joints.Add(j);
        j.NeedsBuild = false;
        j.RefreshNoCollision();
        if (!j.EnableCollision) OnCollisionChanged(j);
    }

    /// <summary>Takes every joint out of the solver and the world before the world is freed.</summary>
    public void ReleaseAll()
    {
        foreach (var j in All)
        {
            j.RemoveConstraints(Jitter);
            j.OwnBody = null;
            j.BuiltConnected = null;
            j.NeedsBuild = true;
            j.World = null;
        }
        All.Clear();
        _world.Breaking.ListsDirty = true;
    }
}
