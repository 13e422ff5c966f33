using System.Collections;
using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

/// <summary>
/// The endless roadmap: a vertically scrolling screen with a card for every zone and every reward in order of the
/// distance at which they unlock. Once the best endless distance reaches a card's distance the player unlocks it
/// by a tap, one card at a time; an unlocked zone starts the next run at its distance, an unlocked reward gives
/// (or equips again) its body skin. The unlocks are saved at once.
/// </summary>
public partial class EndlessManager
{
    public const string FirstCardText = "LET'S GO!";
    public const float RoadmapButtonShownX = 0f, RoadmapButtonHiddenX = -200f;
    /// <summary>Where the scrolled-to card's centre comes to rest, as a share of the viewport's height from its top.</summary>
    public const float ScrollFocus = 0.67f;
    public const float ScrollTime = 0.5f;

    public GameObject? RoadmapRoot;
    public ScrollRect? RoadmapScrollRect;
    public RectTransform? RoadmapContent;
    public RectTransform? RoadmapButtonRect;
    public Button? RoadmapButton;
    public Button? RoadmapBackButton;
    /// <summary>The card templates: each builds one card under the content.</summary>
    [NotSerialized] public Func<Transform, UIZoneCard>? ZoneCardTemplate { get; set; }
    [NotSerialized] public Func<Transform, UIRewardCard>? RewardCardTemplate { get; set; }
    [NotSerialized] public Func<Transform, UISpecialCard>? SpecialCardTemplate { get; set; }

    /// <summary>The body skin the last reward tap handed out (by name).</summary>
    [NotSerialized] public string LastRewardSkin { get; private set; } = "";
    [NotSerialized] public bool IsRoadmapOpen => RoadmapRoot != null && RoadmapRoot.ActiveSelf;

    private readonly List<IRoadmapCard> _roadmapCards = new();
    private readonly List<IRoadmapCard> _orderedCards = new();
    private Tween? _scrollTween;
    private Routine? _scrollRoutine;
    private bool _roadmapBuilt;

    public IReadOnlyList<IRoadmapCard> RoadmapCards => _roadmapCards;

    /// <summary>Builds the cards once: zones then rewards, sorted by distance (stable, zones first at a tie).</summary>
    public void SetupEndlessRoadmap()
    {
        if (_roadmapBuilt || RoadmapContent == null) return;
        _roadmapBuilt = true;
        RoadmapButton?.OnClick.AddListener(() =>
        {
            ToggleRoadmap(true, true);
            ToggleRoadmapButton(false);
        });
        RoadmapBackButton?.OnClick.AddListener(() =>
        {
            ToggleRoadmap(false, true);
            ToggleRoadmapButton(true);
        });
        var entries = new List<(int Distance, EndlessZone? Zone, EndlessReward? Reward)>();
        foreach (var z in Zones) entries.Add((z.UnlockDistance, z, null));
        foreach (var r in Rewards) entries.Add((r.UnlockDistance, null, r));
        var sorted = entries.Select((e, i) => (e, i)).OrderBy(x => x.e.Distance).ThenBy(x => x.i).Select(x => x.e).ToList();
        var parent = RoadmapContent.Transform;
        for (int i = 0; i < sorted.Count; i++)
        {
            var (d, zone, reward) = sorted[i];
            string text = i == 0 ? FirstCardText : FormatDistance(d);
            IRoadmapCard? card = null;
            if (zone != null && zone.Id == LAST_ZONE_ID)
            {
                var c = SpecialCardTemplate?.Invoke(parent);
                c?.Initialize(zone, this);
                card = c;
            }
            else if (zone != null)
            {
                zone.isUnlocked = IsSavedUnlocked(zone.Id);
                var c = ZoneCardTemplate?.Invoke(parent);
                if (c != null)
                {
                    c.GameObject.Name += zone.Name;
                    c.Initialize(zone, this, text);
                }
                card = c;
            }
            else if (reward != null)
            {
                reward.isUnlocked = IsSavedUnlocked(reward.Id);
                var c = RewardCardTemplate?.Invoke(parent);
                if (c != null)
                {
                    c.GameObject.Name += reward.Name;
                    c.Initialize(reward, this, text);
                }
                card = c;
            }
            if (card != null) _roadmapCards.Add(card);
        }
    }

    private bool IsSavedUnlocked(string id) => _saveManager != null ? _saveManager.IsRoadmapUnlocked(id) : id == "zone_0";

    /// <summary>Opens or closes the roadmap (it opens only in "V2"); with game effect the level pauses or reloads.</summary>
    public void ToggleRoadmap(bool isOpen, bool isAffectGameState)
    {
        bool open = isOpen && isEndlessV2;
        if (open)
        {
            _saveManager?.RecordCheckedRoadmap();
            RoadmapRoot?.SetActive(true);
            RefreshEndlessRoadmap();
            if (isAffectGameState) _clickCallback?.Invoke();
        }
        else
        {
            foreach (var card in _roadmapCards) card.OnClose();
            RoadmapRoot?.SetActive(false);
            if (isAffectGameState) _restartCallback?.Invoke();
        }
    }

    /// <summary>The first card in distance order not unlocked and within the best distance, or null.</summary>
    public IRoadmapCard? NextUnlockableCard()
    {
        OrderCards();
        float best = BestDistance;
        foreach (var c in _orderedCards)
            if (!c.is_unlocked && c.distance <= best && c is not UISpecialCard) return c;
        return null;
    }

    private void OrderCards()
    {
        _orderedCards.Clear();
        _orderedCards.AddRange(_roadmapCards.OrderBy(c => c.distance));
    }

    /// <summary>Makes the next card the only unlockable one and scrolls to it (or to the last unlocked card).</summary>
    public void RefreshEndlessRoadmap()
    {
        var next = NextUnlockableCard();
        IRoadmapCard? fallback = null;
        foreach (var c in _orderedCards)
            if (c.is_unlocked) fallback = c;
        string id = next?.id ?? "";
        foreach (var c in _roadmapCards) c.Refresh(id);
        var target = next ?? fallback;
        if (target?.my_rect != null) ScrollRoadmapTo(target.my_rect);
    }

    /// <summary>Marks the zone with the same id unlocked and saves it.</summary>
    public void UnlockEndlessRoadmap(EndlessZone zone)
    {
        foreach (var z in Zones)
            if (z.Id == zone.Id) z.isUnlocked = true;
        _saveManager?.SaveUnlockedRoadmap(zone.Id);
    }

    /// <summary>Marks the reward with the same id unlocked and saves it.</summary>
    public void UnlockEndlessReward(EndlessReward reward)
    {
        foreach (var r in Rewards)
            if (r.Id == reward.Id) r.isUnlocked = true;
        _saveManager?.SaveUnlockedRoadmap(reward.Id);
    }

    /// <summary>Hands out the body skin named <paramref name="rewardName"/>: equipped when owned, else offered on the skin-get screen.</summary>
    public void GetReward(string rewardName)
    {
        LastRewardSkin = rewardName;
        var skins = _skinManager;
        var skin = skins?.FindBodySkin(rewardName);
        if (skins == null || skin == null)
        {
            Log.Warning("roadmap reward: no body skin named " + rewardName);
            return;
        }
        if (skins.IsBodySkinOwned(skin))
        {
            skins.CurrentBodySkin = skin;
            skins.EquipBodySkin();
            skins.SaveSkin(false);
        }
        else
        {
            skins.SetPickUpBodySkin(skin);
            skins.ToggleSkinGetUI(true);
        }
    }

    /// <summary>Slides the roadmap button in or out; it stays hidden until a first endless run has ended.</summary>
    public void ToggleRoadmapButton(bool isOpen)
    {
        if (isOpen && !HasPlayedEndless) return;
        if (RoadmapButton != null) RoadmapButton.Interactable = isOpen;
        if (RoadmapButtonRect == null) return;
        RoadmapButtonRect.KillTweens();
        RoadmapButtonRect.TweenAnchorPosX(isOpen ? RoadmapButtonShownX : RoadmapButtonHiddenX, 0.5f).SetEase(isOpen ? Ease.OutExpo : Ease.OutCubic);
    }

    /// <summary>The roadmap's state at a level load.</summary>
    public void InitializeRoadmap()
    {
        if (!isEndlessV2 || !isEndlessMode)
        {
            ToggleRoadmap(false, false);
            HideRoadmapButton();
        }
        else if (HasPlayedEndless && _saveManager != null && !_saveManager.HasCheckedRoadmap)
        {
            ToggleRoadmap(true, true);
            HideRoadmapButton();
        }
        else
        {
            ToggleRoadmap(false, false);
            ToggleRoadmapButton(true);
        }
    }

    private void HideRoadmapButton()
    {
        if (RoadmapButton != null) RoadmapButton.Interactable = false;
        if (RoadmapButtonRect == null) return;
        RoadmapButtonRect.KillTweens();
        RoadmapButtonRect.AnchoredX = RoadmapButtonHiddenX;
    }

    /// <summary>The scroll view's vertical position (1 = top) that brings a card's centre to rest at <see cref="ScrollFocus"/> of the viewport.</summary>
    public static float ScrollPositionFor(float contentHeight, float viewportHeight, float cardTop, float cardHeight)
    {
        float p = 1f - (MathF.Abs(cardTop) + cardHeight * 0.5f - ScrollFocus * viewportHeight) / MathF.Max(contentHeight - viewportHeight, 0.001f);
        return Math.Clamp(p, 0f, 1f);
    }

    private void ScrollRoadmapTo(RectTransform target)
    {
        _scrollTween?.Kill();
        if (_scrollRoutine != null) StopRoutine(_scrollRoutine);
        _scrollRoutine = StartRoutine(ScrollRoutine(target));
    }

    private IEnumerator ScrollRoutine(RectTransform target)
    {
        yield return WaitForEndOfFrame.Instance;
        if (RoadmapScrollRect == null || RoadmapContent == null) yield break;
        RoadmapContent.GameObject.GetComponent<VerticalLayoutGroup>()?.LayoutNow();
        var view = (RoadmapScrollRect.Viewport ?? RoadmapScrollRect.GameObject.GetComponent<RectTransform>())!;
        float c = RoadmapContent.Rect.Height, v = view.Rect.Height;
        // The card's top measured down from the content's top, in the content's units.
        var content = RoadmapContent.ScreenRect;
        var card = target.ScreenRect;
        float scale = content.Height > 0f ? content.Height / MathF.Max(c, 0.001f) : 1f;
        float top = (content.YMax - card.YMax) / scale, h = card.Height / scale;
        float p = ScrollPositionFor(c, v, top, h);
        _scrollTween = RoadmapScrollRect.TweenVerticalNormalizedPos(p, ScrollTime).SetEase(Ease.OutCubic);
    }
}
