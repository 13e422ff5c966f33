/*
 * Builds small physics scenes and records the events their objects receive. The builders create an
 * object, place it, attach a collider and add a rigid body for a positive mass; Run then advances
 * the scene's physics in equal steps. An EventRecorder added to an object turns its callbacks into
 * prefixed strings, in arrival order, which a test can count with Count.
 */
using Torvane.Engine.Physics;

namespace Torvane.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Fifty steps make one simulated second; expected speeds in the tests are worked out from
    /// this.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>
    /// The position is in world space even under a parent. A mass of 0 adds no Rigidbody, which
    /// leaves the collider static.
    /// </summary>
    public static GameObject Box(Scene scene, string name, Vector3 position, Vector3 size, float mass = 0f, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        if (mass > 0f) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    public static GameObject Sphere(Scene scene, string name, Vector3 position, float radius, float mass = 0f)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        if (mass > 0f) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    /// <summary>
    /// The slab is 1 thick and centred at y = -0.5, so its top face lies at y = 0.
    /// </summary>
    public static GameObject Ground(Scene scene) => Box(scene, "Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));

    public static void Run(Scene scene, int steps, float dt = Step)
    {
        for (int i = 0; i < steps; i++) scene.Physics.Simulate(dt);
    }

    public static Rigidbody Rb(this GameObject go) => go.GetComponent<Rigidbody>()!;
}

/// <summary>Records every physics event a component receives, in order.</summary>
internal sealed class EventRecorder : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, IJointBreakHandler
{
    public readonly List<string> Events = new();
    public readonly List<Vector3> RelativeVelocities = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<float> BreakForces = new();

    public void OnCollisionEnter(Collision c)
    {
        Events.Add("enter:" + c.Collider.Name);
        RelativeVelocities.Add(c.RelativeVelocity);
        // A collision without contacts still adds an entry, which keeps Normals index-aligned with
        // RelativeVelocities.
        Normals.Add(c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero);
    }

    public void OnCollisionStay(Collision c) => Events.Add("stay:" + c.Collider.Name);
    public void OnCollisionExit(Collision c) => Events.Add("exit:" + c.Collider.Name);
    public void OnTriggerEnter(Collider other) => Events.Add("tenter:" + other.Name);
    public void OnTriggerStay(Collider other) => Events.Add("tstay:" + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("texit:" + other.Name);
    public void OnJointBreak(float breakForce)
    {
        Events.Add("break");
        BreakForces.Add(breakForce);
    }

    /// <summary>
    /// Matching starts at the first character, so "exit:" does not count "texit:" entries.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
