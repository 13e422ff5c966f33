using Torvane.Engine.Audio;
using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

/// <summary>
/// The header at the top of the screen that counts the levels down to the next boss level: a row of steps that
/// fills level by level, a boss effect at the boss level and a win effect when the boss is beaten. It hides when
/// the hero first pulls and comes back in the middle of the screen at the level's end to animate the step just
/// made. In endless mode, or when the level table has no boss level, it stays hidden.
/// </summary>
public class LevelDisplayManager : Component
{
    public const float HiddenY = 60f;
    public const float ShownY = -60f;
    /// <summary>
    /// Anchored y of the header's top edge at the end of a level, times the screen's height: in the sky just above
    /// the result banner (250 units tall, centred 250 units above the middle), so neither the step being filled,
    /// the "BOSS LEVEL!" badge nor the "WIN!" badge covers "CLEAR!" or the hero in the middle of the screen.
    /// </summary>
    public const float MidFactor = -0.155f;
    public const string BossMark = "Boss";

    /// <summary>One header variant: its root, the step and bar fills and the boss effects.</summary>
    public sealed class HeaderProgress
    {
        public GameObject? Display;
        public Image? LevelFill;
        public Image? BarFill;
        public int FillCount = 5;
        public Image? BossBgEffect;
        public GameObject? BossAppearEffect;
        public Image? BossWinEffect;
    }

    public RectTransform? HeaderProgressRect;
    public HeaderProgress Header3 = new() { FillCount = 3 };
    public HeaderProgress Header5 = new() { FillCount = 5 };
    public AudioSource? AudioSource;
    public AudioSource? FillAudioSource;
    public AudioClip? FillClip;
    public AudioClip? FillPingClip;
    public AudioClip? BossAppearClip;
    public AudioClip? BossWinClip;
    /// <summary>Duration of the header's slide, seconds; every header timing scales with it.</summary>
    public float AppearTime = 0.5f;

    [NotSerialized] public RectTransform? LevelDisplayRect { get; private set; }
    [NotSerialized] public HeaderProgress currentHeader { get; private set; } = null!;
    [NotSerialized] public int currentLevelIndex { get; private set; }
    [NotSerialized] public int currentLoopLevelIndex { get; private set; }
    [NotSerialized] public int nextBossLevelIndex { get; private set; } = -1;
    /// <summary>Whether the header is shown (the last show or hide asked for).</summary>
    [NotSerialized] public bool isHeaderDisplayed { get; private set; }

    private Level? _level;
    private readonly List<string> levelNamesList = new();
    private readonly List<int> bossLevelIndexes = new();
    private Action? _hideOnPull;
    private Player? _hookedPlayer;
    private float safeAreaAppearPos = ShownY;

    /// <summary>Anchored y of the header's top edge while it is shown at the top (below the safe area's inset).</summary>
    public float HeaderShownY => safeAreaAppearPos;
    private float focusAppearPos;
    private EndlessManager? _endlessManager;

    public IReadOnlyList<int> BossLevelIndexes => bossLevelIndexes;
    public bool HasBossLevel => bossLevelIndexes.Count > 0;
    public int LevelCount => levelNamesList.Count;

    /// <summary>Once at start-up, after the level table is loaded.</summary>
    public void ManualStart(int levelIndex, string[] levelNames, EndlessManager? endlessManager)
    {
        _endlessManager = endlessManager;
        LevelDisplayRect = HeaderProgressRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        float safeY = Scene.UI.Screen.SafeArea.Y;
        safeAreaAppearPos = safeY > 0f ? ShownY - safeY : ShownY;
        focusAppearPos = MidFactor * (LevelDisplayRect?.Rect.Height ?? 1920f);
        currentLevelIndex = levelIndex;
        UpdateLevelNames(levelNames);
        Header3.Display?.SetActive(false);
        Header5.Display?.SetActive(false);
        currentHeader = Header5;
        UpdateLevelIndexes(levelIndex);
        InitializeHeaderProgress(true);
    }

    /// <summary>Copies the level names and records the table index of every boss level.</summary>
    public void UpdateLevelNames(string[] levelNames)
    {
        bossLevelIndexes.Clear();
        levelNamesList.Clear();
        levelNamesList.AddRange(levelNames);
        for (int i = 0; i < levelNames.Length; i++)
            if (levelNames[i].Contains(BossMark, StringComparison.Ordinal)) bossLevelIndexes.Add(i);
    }

    /// <summary>The level index within the table.</summary>
    public int LoopIndex(int levelIndex) => levelNamesList.Count == 0 ? levelIndex : ((levelIndex % levelNamesList.Count) + levelNamesList.Count) % levelNamesList.Count;

    /// <summary>Finds the next boss level at or after <paramref name="levelIndex"/> within the table.</summary>
    public void UpdateLevelIndexes(int levelIndex)
    {
        currentLevelIndex = levelIndex;
        currentLoopLevelIndex = LoopIndex(levelIndex);
        nextBossLevelIndex = NextBossIndex(bossLevelIndexes, currentLoopLevelIndex);
    }

    /// <summary>The first boss index ≥ <paramref name="loopIndex"/>; the table's first when none or when it is 0; −1 without bosses.</summary>
    public static int NextBossIndex(IReadOnlyList<int> bossIndexes, int loopIndex)
    {
        if (bossIndexes.Count == 0) return -1;
        foreach (int b in bossIndexes)
            if (b >= loopIndex) return b == 0 ? bossIndexes[0] : b;
        return bossIndexes[0];
    }

    /// <summary>Steps left to the boss level from <paramref name="levelIndex"/> (its loop index).</summary>
    public int DistanceToBoss(int levelIndex) => nextBossLevelIndex - LoopIndex(levelIndex);

    public bool IsCountdown(int levelIndex)
    {
        int d = DistanceToBoss(levelIndex);
        return nextBossLevelIndex >= 0 && d >= 0 && d <= currentHeader.FillCount;
    }

    /// <summary>The filled steps at <paramref name="levelIndex"/>.</summary>
    public int FillStep(int levelIndex) => currentHeader.FillCount - DistanceToBoss(levelIndex);

    /// <summary>The boss was just beaten when the given (next) index follows it, wrapping when it is the table's last level.</summary>
    public bool IsJustBeaten(int levelIndex)
    {
        if (nextBossLevelIndex < 0) return false;
        int l = LoopIndex(levelIndex);
        return l == nextBossLevelIndex + 1 || (l == 0 && levelNamesList.Count == nextBossLevelIndex + 1);
    }

    private bool IsEndless => _endlessManager != null && _endlessManager.isEndlessMode;

    /// <summary>At every level load.</summary>
    public void Initialize(Level level, int levelIndex)
    {
        if (!HasBossLevel || IsEndless)
        {
            ToggleHeaderDisplay(false, false, false);
            return;
        }
        _level = level;
        RemoveHideHook();
        // The pull fires every frame of a pull: the header goes at the first and is not slid again.
        _hideOnPull ??= () =>
        {
            RemoveHideHook();
            ToggleHeaderDisplay(false, false, false);
        };
        _hookedPlayer = level.Player;
        if (_hookedPlayer != null) _hookedPlayer.IsPullingCallback += _hideOnPull;
        UpdateAdaptive(levelIndex, false);
    }

    private void RemoveHideHook()
    {
        if (_hookedPlayer != null && _hideOnPull != null) _hookedPlayer.IsPullingCallback -= _hideOnPull;
        _hookedPlayer = null;
    }

    /// <summary>Chooses the short or the long variant for <paramref name="levelIndex"/>, then lays the header out.</summary>
    public void UpdateAdaptive(int levelIndex, bool isInstant)
    {
        var header = ChooseVariant(levelIndex);
        if (header != currentHeader) currentHeader?.Display?.SetActive(false);
        currentHeader = header;
        UpdateLevelIndexes(levelIndex);
        InitializeHeaderProgress(isInstant);
    }

    /// <summary>The short variant when the next boss lies fewer than 4 levels after the previous one (or index 0).</summary>
    public HeaderProgress ChooseVariant(int levelIndex)
    {
        int l = LoopIndex(levelIndex);
        int next = -1, previous = 0;
        foreach (int b in bossLevelIndexes)
        {
            if (b >= l) { next = b; break; }
            previous = b;
        }
        return next >= 0 && next - previous < 4 ? Header3 : Header5;
    }

    private void InitializeHeaderProgress(bool isInstant)
    {
        bool countdown = IsCountdown(currentLevelIndex);
        if (countdown) ToggleHeaderDisplay(true, isInstant, false);
        else ToggleHeaderDisplay(false, true, false);
        ToggleBossBg(true, true);
        currentHeader.BossWinEffect?.GameObject.SetActive(false);
        currentHeader.BossAppearEffect?.SetActive(countdown && DistanceToBoss(currentLevelIndex) == 0);
        if (countdown)
        {
            int k = FillStep(currentLevelIndex);
            int n = currentHeader.FillCount;
            SetFill(currentHeader.LevelFill, (float)k / n);
            SetFill(currentHeader.BarFill, BarAmount(k, n));
            Log.Message(string.Format("current: {0} boss: {1}", currentLoopLevelIndex, nextBossLevelIndex));
            Log.Message(string.Format("{0} x {1} = {2}", k, 1f / n, (float)k / n));
        }
        else
        {
            SetFill(currentHeader.LevelFill, 0f);
            SetFill(currentHeader.BarFill, 0f);
        }
    }

    private static float BarAmount(int k, int n) => n > 1 ? (k - 1f) / (n - 1f) : 0f;

    private static void SetFill(Image? image, float amount)
    {
        if (image == null) return;
        image.KillTweens();
        image.FillAmount = amount;
    }

    /// <summary>The level ended: the header comes back in the middle to animate the step made or the boss win.</summary>
    public void OnLevelEnd(bool isEndless, int levelIndex)
    {
        if (isEndless || !HasBossLevel) return;
        RemoveHideHook();
        bool countdown = IsCountdown(levelIndex), beaten = IsJustBeaten(levelIndex);
        ToggleHeaderDisplay(countdown || beaten, false, true);
        PlayEndAnimation(levelIndex, countdown, beaten);
    }

    public void BeforeInterstitial(int levelIndex)
    {
        if (!HasBossLevel) return;
        RemoveHideHook();
        ToggleHeaderDisplay(IsCountdown(levelIndex) || IsJustBeaten(levelIndex), false, true);
    }

    public void AfterInterstitial(bool isEndless, int levelIndex)
    {
        if (isEndless || !HasBossLevel) return;
        PlayEndAnimation(levelIndex, IsCountdown(levelIndex), IsJustBeaten(levelIndex));
    }

    private void PlayEndAnimation(int levelIndex, bool countdown, bool beaten)
    {
        int l = LoopIndex(levelIndex);
        if (countdown)
        {
            var bg = currentHeader.BossBgEffect;
            if (bg != null)
            {
                float s = DistanceToBoss(levelIndex) == currentHeader.FillCount ? 0f : 0.85f;
                bg.Transform.LocalScale = new Vector3(s, s, s);
            }
            ToggleBossBg(true, false);
            AnimateHeaderProgress(l);
        }
        else if (beaten) AnimateHeaderFinish();
    }

    /// <summary>The bar and the steps fill up to loop index <paramref name="l"/>; at the boss level the boss appears.</summary>
    public void AnimateHeaderProgress(int l)
    {
        var h = currentHeader;
        int n = h.FillCount;
        int k = l + n - nextBossLevelIndex;
        if (h.BarFill != null)
        {
            h.BarFill.KillTweens();
            h.BarFill.TweenFillAmount(BarAmount(k, n), 0.4f).SetEase(Ease.InExpo).SetDelay(AppearTime / 5f).OnStart(() =>
            {
                if (k == 0) return;
                float ratio = (float)k / n;
                Log.Message(string.Format("pitch: {0} = {1} / {2}", ratio, k, n));
                float pitch = ratio < 0f ? 0.9f : 0.9f + 0.28f * Math.Clamp(ratio, 0f, 1f);
                Scene.Tweens.DelayedCall(0.05f, () =>
                {
                    if (FillAudioSource == null || FillClip == null) return;
                    FillAudioSource.Pitch = pitch;
                    FillAudioSource.PlayOneShot(FillClip);
                });
                Scene.Tweens.DelayedCall(0.6f, () => Play(AudioSource, FillPingClip));
            });
        }
        if (h.LevelFill != null)
        {
            h.LevelFill.KillTweens();
            h.LevelFill.TweenFillAmount((float)k / n, 0.4f).SetEase(Ease.InExpo).SetDelay(AppearTime * 0.25f)
                .OnComplete(() => AnimateBossAppear(l));
        }
        else AnimateBossAppear(l);
    }

    private void AnimateBossAppear(int l)
    {
        bool atBoss = l == nextBossLevelIndex;
        currentHeader.BossAppearEffect?.SetActive(atBoss);
        if (atBoss) Play(AudioSource, BossAppearClip);
    }

    /// <summary>Turns the boss step's background on (alpha 0.85, scaling in) or off (fading out while growing).</summary>
    public void ToggleBossBg(bool isActive, bool isInstant)
    {
        var bg = currentHeader.BossBgEffect;
        if (bg == null) return;
        bg.KillTweens();
        bg.Transform.KillTweens();
        if (isActive)
        {
            var c = bg.Color;
            bg.Color = new Color(c.R, c.G, c.B, 0.85f);
            if (isInstant) bg.Transform.LocalScale = Vector3.One;
            else bg.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetDelay(AppearTime * 1.1f);
        }
        else
        {
            currentHeader.BossAppearEffect?.SetActive(false);
            bg.TweenFade(0f, 0.5f).SetEase(Ease.InCubic);
            bg.Transform.TweenScale(2f, 0.5f).SetEase(Ease.InCubic);
        }
    }

    /// <summary>The boss was beaten: the win badge flies in, the boss background goes and the badge shakes.</summary>
    public void AnimateHeaderFinish()
    {
        var win = currentHeader.BossWinEffect;
        if (win == null)
        {
            ToggleBossBg(false, false);
            Play(AudioSource, BossWinClip);
            return;
        }
        var colour = win.Color;
        win.KillTweens();
        win.Transform.KillTweens();
        win.RectTransform.KillTweens();
        win.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        win.Color = new Color(colour.R, colour.G, colour.B, 0f);
        win.GameObject.SetActive(true);
        var seq = Scene.Tweens.Sequence();
        seq.Append(win.TweenColor(colour, 0.5f).SetEase(Ease.OutCubic));
        seq.Join(win.Transform.TweenScale(1.5f, 0.5f).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            ToggleBossBg(false, false);
            Play(AudioSource, BossWinClip);
        }));
        seq.Append(win.RectTransform.ShakeAnchorPos(1.2f, 8f, 10, 90f, false, true).SetEase(Ease.OutCubic));
        seq.SetDelay(AppearTime * 2f);
    }

    /// <summary>Slides the header in (to the top, or to the middle of the screen) or out.</summary>
    public void ToggleHeaderDisplay(bool isDisplay, bool isInstant, bool isScreenMid)
    {
        isHeaderDisplayed = isDisplay;
        if (isDisplay) currentHeader?.Display?.SetActive(true);
        if (HeaderProgressRect == null) return;
        HeaderProgressRect.KillTweens();
        float y = isDisplay ? (isScreenMid ? focusAppearPos : safeAreaAppearPos) : HiddenY;
        float duration = isInstant ? 0f : AppearTime;
        var display = currentHeader?.Display;
        if (duration <= 0f)
        {
            HeaderProgressRect.AnchoredY = y;
            if (!isDisplay) display?.SetActive(false);
            return;
        }
        var tween = HeaderProgressRect.TweenAnchorPosY(y, duration).SetEase(isDisplay ? Ease.OutExpo : Ease.OutCubic);
        // Hidden, the header sits just above the top edge; its steps are switched off so no part of it peeks in.
        if (!isDisplay) tween.OnComplete(() => { if (!isHeaderDisplayed) display?.SetActive(false); });
    }

    private static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source != null && clip != null) source.PlayOneShot(clip);
    }
}
