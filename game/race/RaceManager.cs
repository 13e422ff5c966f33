using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

/// <summary>
/// The race display: a strip of progress bars near the top of the screen, one for the hero and one per AI bot, each
/// showing how much of the way from the hero's start to the goal has been covered along z. It is shown only in race
/// levels and only when the race display's A/B variant is on; bars exist and are updated in every level.
/// </summary>
/// <remarks>
/// There is no race result: bots that reach the goal change nothing, the level is cleared by the hero alone. The
/// order of the bars by progress (<see cref="Standing"/>) is what the screen shows and what headless runs report.
/// </remarks>
public class RaceManager : Component
{
    /// <summary>One bot's bar.</summary>
    public sealed class AIProgress
    {
        public AIBot? Bot;
        public GameObject? AIProgressBar;
        public Slider? RaceProgress;
    }

    /// <summary>Anchored y of the shown display (below the top edge) and of the hidden one (above it).</summary>
    public const float appearPos = -35f;
    public const float disappearPos = 60f;

    /// <summary>One bot's bar: a slider whose target graphic is tinted with the bot's colour.</summary>
    public Template? AIProgressTemplate;
    public RectTransform? RaceDisplayRect;
    /// <summary>The hero's bar.</summary>
    public Slider? RaceProgress;
    /// <summary>Bot bar colours, evaluated at i / (n − 1).</summary>
    public Gradient? ColorGradient;
    public float AppearTime = 0.5f;

    [NotSerialized] public List<AIProgress> AIProgressList = new();
    [NotSerialized] public float safeArea;
    [NotSerialized] public float safeAreaAppearPos = appearPos;
    [NotSerialized] public bool _isRaceStarted;
    [NotSerialized] public bool _hasRaceUI;
    /// <summary>Whether the display is shown (or on its way in).</summary>
    [NotSerialized] public bool isDisplayed;

    private Level? _level;
    private AppearingGoal? _appearingGoal;
    private float _totalDistanceFromGoal;

    public float TotalDistanceFromGoal => _totalDistanceFromGoal;

    /// <summary>The hero's progress, 0 at its start and 1 at the goal line (not held to that range).</summary>
    public float HeroProgress { get; private set; }

    /// <summary>Seconds of frames since the level was initialised.</summary>
    public float RaceTime { get; private set; }

    /// <summary>When the hero cleared the level or crossed the goal line (race time); -1 before.</summary>
    public float HeroFinishTime { get; private set; } = -1f;

    /// <summary>Once at game start: whether the display may ever be shown; the display starts hidden.</summary>
    public void ManualStart(bool hasRaceUI)
    {
        _hasRaceUI = hasRaceUI;
        safeArea = Scene.UI.Screen.SafeArea.Y;
        safeAreaAppearPos = safeArea > 0f ? appearPos - safeArea : appearPos;
        ToggleRaceDisplay(false, true);
    }

    /// <summary>At every level load, after the level started: the hero's bar at 0 and one bar per bot.</summary>
    public void Initialize(Level level)
    {
        if (_isRaceStarted) OnLevelEnd();
        _level = level;
        _appearingGoal = level.Goal?.AppearingGoal;
        var chest = level.Player?.ChestBone;
        _totalDistanceFromGoal = _appearingGoal != null && chest != null ? _appearingGoal.GetDistance(chest.Position.Z) : 0f;
        HeroProgress = 0f;
        RaceTime = 0f;
        HeroFinishTime = -1f;
        RaceProgress?.SetValueWithoutNotify(0f);

        int n = level.AIBots.Count;
        for (int i = 0; i < n; i++)
        {
            var record = new AIProgress { Bot = level.AIBots[i] };
            if (AIProgressTemplate != null && RaceDisplayRect != null)
            {
                var bar = Scene.Instantiate(AIProgressTemplate, RaceDisplayRect.Transform);
                record.AIProgressBar = bar;
                record.RaceProgress = bar.GetComponentInChildren<Slider>(true);
                float t = n < 2 ? 0f : (float)i / (n - 1);
                if (record.RaceProgress?.TargetGraphic != null && ColorGradient != null) record.RaceProgress.TargetGraphic.Color = ColorGradient.Evaluate(t);
                float spread = n == 1 ? 0.5f : t;
                if (bar.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -12f + 24f * MathF.Min(spread, 1f));
                record.RaceProgress?.SetValueWithoutNotify(0f);
            }
            AIProgressList.Add(record);
        }
        // The hero's bar stays in front of the bots' bars.
        if (RaceProgress?.Transform.Parent is { } parent) RaceProgress.Transform.SetSiblingIndex(parent.ChildCount - 1);
        _isRaceStarted = true;

        // A race shows its own bars at the top instead of the level header; other levels keep the header's countdown.
        if (level.IsRaceLevel) level.main?.levelDisplayManager?.ToggleHeaderDisplay(false, false, false);
        if (_hasRaceUI) ToggleRaceDisplay(level.IsRaceLevel, false);
    }

    /// <summary>Every frame while a race is started: every bar shows its body's share of the hero's start distance.</summary>
    public void ManualUpdate(float dt)
    {
        if (!_isRaceStarted) return;
        RaceTime += dt;
        HeroProgress = ProgressOf(_level?.Player?.ChestBone);
        if (HeroFinishTime < 0f && (HeroProgress >= 1f || (_level != null && _level.Cleared))) HeroFinishTime = RaceTime;
        RaceProgress?.SetValueWithoutNotify(HeroProgress);
        for (int i = 0; i < AIProgressList.Count; i++)
        {
            var record = AIProgressList[i];
            record.RaceProgress?.SetValueWithoutNotify(ProgressOf(record.Bot?.ChestBone));
        }
    }

    /// <summary>
    /// How far a body's z has come from the hero's start towards the goal line, as a share of the hero's start
    /// distance; 0 without a goal or a start distance.
    /// </summary>
    public float ProgressOf(Transform? chest)
    {
        if (_appearingGoal == null || _totalDistanceFromGoal <= 0f || chest == null || chest.GameObject.IsDestroyed) return 0f;
        return (_totalDistanceFromGoal - _appearingGoal.GetDistance(chest.Position.Z)) / _totalDistanceFromGoal;
    }

    /// <summary>
    /// The hero's place among the racers, 1 = first. Once the hero has finished, the bots that finished earlier are
    /// ahead of it; before that, every bot that has finished or has come further.
    /// </summary>
    public int Standing()
    {
        int rank = 1;
        bool heroFinished = HeroFinishTime >= 0f;
        var bots = _level?.AIBots;
        if (bots == null) return rank;
        for (int i = 0; i < bots.Count; i++)
        {
            var bot = bots[i];
            bool ahead = heroFinished
                ? bot.isFinished && bot.FinishTime < HeroFinishTime
                : bot.isFinished || ProgressOf(bot.ChestBone) > HeroProgress;
            if (ahead) rank++;
        }
        return rank;
    }

    /// <summary>When the level is cleared: the display hides and the bot bars go.</summary>
    public void OnLevelEnd()
    {
        _isRaceStarted = false;
        ToggleRaceDisplay(false, false);
        foreach (var record in AIProgressList)
            if (record.AIProgressBar != null && !record.AIProgressBar.IsDestroyed) Scene.DestroyImmediate(record.AIProgressBar);
        AIProgressList.Clear();
    }

    /// <summary>
    /// Shows (out-expo) or hides (out-cubic) the display, at once when instant. Hidden, it sits just above the top
    /// edge and is switched off once there, so its lower edge never peeks into the screen.
    /// </summary>
    public void ToggleRaceDisplay(bool isDisplay, bool isInstant)
    {
        isDisplayed = isDisplay;
        var rect = RaceDisplayRect;
        if (rect == null) return;
        if (isDisplay) rect.GameObject.SetActive(true);
        float target = isDisplay ? safeAreaAppearPos : disappearPos;
        Scene.Tweens.Kill(rect);
        if (isInstant)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, target);
            if (!isDisplay) rect.GameObject.SetActive(false);
            return;
        }
        var tween = rect.TweenAnchorPosY(target, AppearTime).SetEase(isDisplay ? Ease.OutExpo : Ease.OutCubic);
        if (!isDisplay) tween.OnComplete(() => { if (!isDisplayed) rect.GameObject.SetActive(false); });
    }
}
