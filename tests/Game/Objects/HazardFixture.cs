using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Ragdoll;

namespace Torvane.Tests.Game.Objects;

/// <summary>
/// Two small ragdolls in one scene: the hero's body (parts tagged "Player") and an AI bot's (parts tagged "Enemy"),
/// each with a burn component, side by side above the origin. Hazards are placed by the tests.
/// </summary>
public sealed class HazardFixture
{
    public const float Step = 1f / 60f;

    public Scene Scene { get; } = new();
    public RagdollFixture Hero { get; }
    public RagdollFixture Enemy { get; }

    public HazardFixture()
    {
        Hero = new RagdollFixture(Scene);
        Enemy = new RagdollFixture(Scene);
        Enemy.Root.Name = "Bot";
        Enemy.Root.Transform.Position = new Vector3(6, 0, 0);
        foreach (var part in Enemy.Parts.Values) part.Tag = "Enemy";
        Hero.Start("Player");
        Enemy.Start("Enemy");
        foreach (var f in new[] { Hero, Enemy }) f.Root.AddComponent<BurnDamage>().Initialize(f.Bot);
    }

    public RagdollFixture Of(string tag) => tag == "Enemy" ? Enemy : Hero;

    public static Collider Part(RagdollFixture f, string name) => f.Parts[name].GetComponent<Collider>()!;

    /// <summary>A box trigger volume carrying the component <typeparamref name="T"/>.</summary>
    public T Volume<T>(Vector3 centre, Vector3 size) where T : Component, new()
    {
        var obj = Scene.CreateObject(typeof(T).Name);
        obj.Transform.Position = centre;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return obj.AddComponent<T>();
    }

    public AudioSource Audio(Component on) => on.GetComponent<AudioSource>() ?? on.GameObject.AddComponent<AudioSource>();

    public void Simulate(int steps)
    {
        for (int i = 0; i < steps; i++) Scene.Physics.Simulate(Step);
    }
}
