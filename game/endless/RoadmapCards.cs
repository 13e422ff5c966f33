using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

/// <summary>One card of the endless roadmap: a zone, a reward or the coming-soon card.</summary>
public interface IRoadmapCard
{
    string id { get; }
    int distance { get; }
    /// <summary>The shared zone or reward record's flag (not the card's own).</summary>
    bool is_unlocked { get; }
    RectTransform? my_rect { get; }
    /// <summary>Told which card is the one unlockable card now (empty: none).</summary>
    void Refresh(string unlockableId);
    /// <summary>The roadmap is closing: animations stop, effects go.</summary>
    void OnClose();
}

/// <summary>Shared look and feel of the roadmap cards: the pulse of the unlockable card and the tap punch.</summary>
public abstract class RoadmapCardBase : Component
{
    public const float PulseScale = 1.05f, PulseTime = 0.8f, PunchAmount = 0.1f, PunchTime = 0.6f;

    public Button? Button;
    public RectTransform? DistanceRoot;
    public RectTransform? LockRoot;
    public GameObject? UnlockableEffect;
    public GameObject? UnlockEffect;
    public Text? DistanceText;
    public Image? BG;

    [NotSerialized] public bool isUnlockable => _isUnlockable;
    [NotSerialized] public bool isUnlockedSelf => _isUnlocked;

    protected EndlessManager? _endlessManager;
    protected bool _isUnlockable;
    protected bool _isUnlocked;

    public RectTransform? my_rect => GameObject.GetComponent<RectTransform>();

    /// <summary>Shows a card picture in an image, untinted (a card without one keeps its template's flat colour).</summary>
    protected static void ShowPicture(Image? image, Sprite? picture)
    {
        if (image == null || picture == null) return;
        image.Sprite = picture;
        image.Color = Color.White;
    }

    protected void Wire(Action tap)
    {
        Button?.OnClick.RemoveAllListeners();
        Button?.OnClick.AddListener(tap);
    }

    protected static void Pulse(Image? image)
    {
        if (image == null) return;
        image.Transform.KillTweens(complete: true);
        image.Transform.LocalScale = Vector3.One;
        image.Transform.TweenScale(PulseScale, PulseTime).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    protected static void Punch(Image? image)
    {
        if (image == null) return;
        image.Transform.KillTweens(complete: true);
        image.Transform.PunchScale(new Vector3(PunchAmount, PunchAmount, PunchAmount), PunchTime, 0, 0f);
    }

    protected static void Stop(Image? image)
    {
        if (image == null) return;
        image.Transform.KillTweens(complete: true);
        image.Transform.LocalScale = Vector3.One;
    }

    protected void HideEffects()
    {
        UnlockableEffect?.SetActive(false);
        UnlockEffect?.SetActive(false);
    }

    /// <summary>The card's own unlock: the pulse on <paramref name="pulsed"/> ends and the unlock effect shows.</summary>
    protected void MarkUnlocked(Image? pulsed)
    {
        _isUnlockable = false;
        _isUnlocked = true;
        UnlockableEffect?.SetActive(false);
        UnlockEffect?.SetActive(true);
        Stop(pulsed);
    }

    protected void AnimateLocked() => _endlessManager?.AnimateLocked(LockRoot, DistanceRoot);

    /// <summary>The picture that pulses while the card is the unlockable one (and stops when it unlocks).</summary>
    protected virtual Image? PulsedImage => BG;

    /// <summary>Shows the lock unless the card is unlocked or is the one to unlock now.</summary>
    protected virtual void ApplyLockLook() => LockRoot?.GameObject.SetActive(!_isUnlocked && !_isUnlockable);

    /// <summary>Becomes the unlockable card, or stops being it: the pulse and the unlockable effect follow.</summary>
    protected void SetUnlockable(bool unlockable)
    {
        _isUnlockable = unlockable;
        if (unlockable) Pulse(PulsedImage);
        UnlockableEffect?.SetActive(unlockable);
        ApplyLockLook();
    }

    /// <summary>The tap that unlocks the card: the look changes, <paramref name="store"/> marks the record unlocked,
    /// the sound <paramref name="sfxIndex"/> plays and the roadmap picks its next unlockable card.</summary>
    protected void UnlockCard(int sfxIndex, Action store)
    {
        MarkUnlocked(PulsedImage);
        ApplyLockLook();
        Punch(BG);
        _endlessManager?.PlayUnlockedSfx(sfxIndex);
        store();
        _endlessManager?.RefreshEndlessRoadmap();
    }
}

/// <summary>A zone's card: unlocked, it starts the next run at the zone's distance.</summary>
public class UIZoneCard : RoadmapCardBase, IRoadmapCard
{
    public RectTransform? NameRoot;
    public Text? NameText;
    public Image? BGLocked;
    private EndlessZone? _endlessZoneData;

    public string id => _endlessZoneData?.Id ?? "";
    public int distance => _endlessZoneData?.UnlockDistance ?? 0;
    public bool is_unlocked => _endlessZoneData?.isUnlocked ?? false;
    public EndlessZone? Zone => _endlessZoneData;

    public void Initialize(EndlessZone cardData, EndlessManager endlessManager, string distanceText)
    {
        _endlessZoneData = cardData;
        _endlessManager = endlessManager;
        _isUnlocked = cardData.isUnlocked;
        HideEffects();
        Wire(OnTap);
        if (NameText != null) NameText.Value = cardData.Name;
        if (DistanceText != null) DistanceText.Value = distanceText;
        ShowPicture(BG, cardData.UnlockedBG);
        ShowPicture(BGLocked, cardData.LockedBG);
        ApplyLockLook();
    }

    protected override Image? PulsedImage => BGLocked;

    protected override void ApplyLockLook()
    {
        NameRoot?.GameObject.SetActive(_isUnlocked);
        BG?.GameObject.SetActive(_isUnlocked);
        BGLocked?.GameObject.SetActive(!_isUnlocked);
        LockRoot?.GameObject.SetActive(!_isUnlocked && !_isUnlockable);
    }

    public void Refresh(string unlockableId) => SetUnlockable(id == unlockableId);

    public void OnTap()
    {
        if (_isUnlocked) _endlessManager?.ContinueFromCheckpoint(distance);
        else if (_isUnlockable) Unlock();
        else AnimateLocked();
    }

    private void Unlock() => UnlockCard(0, () =>
    {
        if (_endlessZoneData != null) _endlessManager?.UnlockEndlessRoadmap(_endlessZoneData);
    });

    public void OnClose()
    {
        Stop(BGLocked);
        Stop(BG);
        HideEffects();
    }
}

/// <summary>A reward's card: unlocked, it gives (or equips again) its body skin.</summary>
public class UIRewardCard : RoadmapCardBase, IRoadmapCard
{
    public Image? NameSprite;
    public Image? RewardSprite;
    public Text? NameText;
    private EndlessReward? _endlessRewardData;

    public string id => _endlessRewardData?.Id ?? "";
    public int distance => _endlessRewardData?.UnlockDistance ?? 0;
    public bool is_unlocked => _endlessRewardData?.isUnlocked ?? false;

    public void Initialize(EndlessReward cardData, EndlessManager endlessManager, string distanceText)
    {
        _endlessRewardData = cardData;
        _endlessManager = endlessManager;
        _isUnlocked = cardData.isUnlocked;
        HideEffects();
        Wire(OnTap);
        if (DistanceText != null) DistanceText.Value = distanceText;
        if (NameText != null) NameText.Value = SkinLabel(cardData.Name);
        ShowPicture(RewardSprite, cardData.RewardSprite);
        ShowPicture(BG, cardData.BG);
        ApplyLockLook();
    }

    /// <summary>A skin's name as the card reads it: "Gold_Body" is "GOLD".</summary>
    public static string SkinLabel(string skinName) =>
        (skinName.EndsWith("_Body", StringComparison.Ordinal) ? skinName[..^5] : skinName).Replace('_', ' ').ToUpperInvariant();

    public void Refresh(string unlockableId) => SetUnlockable(id == unlockableId);

    public void OnTap()
    {
        if (_isUnlocked)
        {
            _endlessManager?.GetReward(_endlessRewardData?.Name ?? "");
            Punch(BG);
        }
        else if (_isUnlockable)
        {
            Unlock();
            _endlessManager?.GetReward(_endlessRewardData?.Name ?? "");
        }
        else AnimateLocked();
    }

    private void Unlock() => UnlockCard(1, () =>
    {
        if (_endlessRewardData != null) _endlessManager?.UnlockEndlessReward(_endlessRewardData);
    });

    public void OnClose()
    {
        Stop(BG);
        HideEffects();
    }
}

/// <summary>The last zone's card, "COMING SOON": a tap only punches it; nothing unlocks it.</summary>
public class UISpecialCard : RoadmapCardBase, IRoadmapCard
{
    public RectTransform? NameRoot;
    public Text? NameText;
    public Image? BGLocked;
    private EndlessZone? _endlessZoneData;

    public string id => _endlessZoneData?.Id ?? "";
    public int distance => _endlessZoneData?.UnlockDistance ?? 0;
    public bool is_unlocked => _endlessZoneData?.isUnlocked ?? false;

    public void Initialize(EndlessZone cardData, EndlessManager endlessManager)
    {
        _endlessZoneData = cardData;
        _endlessManager = endlessManager;
        HideEffects();
        Wire(() => Punch(BG));
    }

    public void Refresh(string unlockableId) { }

    public void OnClose()
    {
        Stop(BG);
        HideEffects();
    }
}
