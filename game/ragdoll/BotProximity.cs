using Torvane.Engine.Physics;

/// <summary>
/// The near-miss sensor of a ragdoll: a trigger on its own kinematic body that follows the body's main rigid body
/// every physics step. Objects that pass through it at speed without being touched count as near misses.
/// </summary>
public class BotProximity : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public Rigidbody? ProximityRb;
    public Collider? Trigger;
    /// <summary>The main body must move at least this fast (units/s) for a pass to count.</summary>
    public float _minRootVel = 25f;

    public bool isInitialized => Bot != null;
    public BreakableBot? Bot { get; private set; }
    public string OriginalTag { get; private set; } = "Untagged";

    /// <summary>Gives the sensor its body and the body's tag (it counts passes from then on).</summary>
    public void Initialize(BreakableBot bot, string originalTag)
    {
        Bot = bot;
        OriginalTag = originalTag;
    }

    /// <summary>Same as <see cref="Initialize"/>.</summary>
    public void ManualStart(BreakableBot bot, string originalTag) => Initialize(bot, originalTag);

    protected override void FixedUpdate()
    {
        var main = Bot?.MainRb;
        if (ProximityRb != null && main != null) ProximityRb.Position = main.Position;
    }

    private bool Accepts(Collider? other) =>
        Bot != null && other != null && !other.IsDestroyed && !other.GameObject.CompareTag(OriginalTag);

    private float MainSpeed => Bot?.MainRb != null ? Bot.MainRb.Velocity.Length() : 0f;

    public void OnTriggerEnter(Collider other)
    {
        if (!Accepts(other)) return;
        if (MainSpeed >= _minRootVel) Bot!.HandleProximityEnter(other);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Accepts(other)) return;
        float speed = MainSpeed;
        if (speed < _minRootVel) return;
        int level = speed > 65f ? 2 : speed > 35f ? 1 : 0;
        var overlap = Trigger != null ? Trigger.ClosestPoint(other.Transform.Position) : Transform.Position;
        Bot!.HandleProximityExit(other, level, overlap);
    }
}
