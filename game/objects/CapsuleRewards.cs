/// <summary>
/// Where a capsule's content comes from and goes to: the cosmetics catalogue implements it (the skin manager in the
/// scene is asked for it). Without one, a capsule still opens with its effects and reports what it would give.
/// </summary>
public interface ICapsuleRewards
{
    /// <summary>Capsules show their shell.</summary>
    bool HasCapsule { get; }

    /// <summary>The player owns this body skin already.</summary>
    bool IsBodySkinOwned(SkinManager.BodySkin skin);

    /// <summary>A random wearable of the rarity ("Normal", "Rare", "Epic", "Hero"), or none.</summary>
    SkinManager.Wearables? Randomize(string rarity);

    /// <summary>The wearable from a capsule: picked up, worn and saved.</summary>
    void GiveWearable(SkinManager.Wearables wearable);

    /// <summary>The body skin from a capsule: picked up and worn.</summary>
    void GiveBodySkin(SkinManager.BodySkin skin);

    /// <summary>A boss dropped a capsule holding this body skin.</summary>
    void OnBodySkinDropped(SkinManager.BodySkin skin);
}

/// <summary>What an opened capsule gave (or, without a catalogue, would have given).</summary>
public readonly record struct CapsuleReward(string Kind, string Name, string Rarity)
{
    public const string BodySkinKind = "body_skin";
    public const string WearableKind = "wearable";

    public override string ToString() => $"{Kind} {Name} ({Rarity})";
}

/// <summary>Relays the capsule's opening animation events ("OpenA", "OpenB", "OpenComplete") to the capsule.</summary>
public class CapsuleAnimationEventReceiver : Component, Torvane.Engine.Animation.IAnimationEventReceiver
{
    public Action? OpenACallback;
    public Action? OpenBCallback;
    public Action? OpenCompleteCallback;

    public void OpenA() => OpenACallback?.Invoke();
    public void OpenB() => OpenBCallback?.Invoke();
    public void OpenComplete() => OpenCompleteCallback?.Invoke();

    public void OnAnimationEvent(string functionName)
    {
        switch (functionName)
        {
            case nameof(OpenA): OpenA(); break;
            case nameof(OpenB): OpenB(); break;
            case nameof(OpenComplete): OpenComplete(); break;
        }
    }
}
