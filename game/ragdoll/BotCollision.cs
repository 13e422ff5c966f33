using Torvane.Engine.Physics;

/// <summary>
/// Collision handler added at body start to every limb body of a ragdoll: a contact with scenery faster than
/// 10 units/s is reported to the body as a crash (effect and sound; the physics is not changed).
/// </summary>
public class BotCollision : Component, ICollisionEnterHandler
{
    /// <summary>Contacts slower than this (units/s) are not crashes.</summary>
    public const float MinCrashSpeed = 10f;

    private BreakableBot? _bot;
    private string _originalTag = "Untagged";

    public BreakableBot? Bot => _bot;
    public string OriginalTag => _originalTag;

    /// <summary>Points the handler at its body.</summary>
    public void Initialize(BreakableBot bot, string originalTag)
    {
        _bot = bot;
        _originalTag = originalTag;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_bot == null || collision.Collider == null) return;
        if (collision.Collider.GameObject.CompareTag(_originalTag)) return;
        if (collision.RelativeVelocity.Length() < MinCrashSpeed) return;
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        _bot.HandleCrash(collision.Collider, contact.Point, contact.Normal);
    }
}
