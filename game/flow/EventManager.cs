using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

/// <summary>
/// The seasonal-event switch: two buttons, one for the normal game and one for the Halloween event, of which only
/// the one leading to the other event shows. Pressing it swaps them and restarts through the driver's mode switch;
/// while the Halloween event is in force the driver plays the event's level table. For each loaded level it tells
/// whether it is a Halloween level (its name says so), which picks the capsules' pool and the reward screen's look.
/// </summary>
public class EventManager : Component
{
    /// <summary>Level names containing this are the event's levels.</summary>
    public const string HalloweenName = "Halloween";
    /// <summary>The buttons' anchored x when shown and when slid off the side.</summary>
    public const float OpenX = -10f, ClosedX = 300f;

    /// <summary>One event: its button and its name.</summary>
    public sealed class EventData
    {
        public RectTransform? Rect;
        public Button? Button;
        public string EventName = "";
    }

    /// <summary>The event buttons, made from this template on <see cref="Canvas"/> at start.</summary>
    public Template? UITemplate;
    public Transform? Canvas;
    /// <summary>The level table played while the Halloween event is in force.</summary>
    public string HalloweenLevelTable = HalloweenName;

    [NotSerialized] public EventData Normal = new() { EventName = "Normal" };
    [NotSerialized] public EventData Halloween = new() { EventName = HalloweenName };
    /// <summary>The current level's name contains "Halloween".</summary>
    [NotSerialized] public bool isHalloween;
    /// <summary>The event in force.</summary>
    [NotSerialized] public EventData CurrentEvent = null!;

    private Action? _switchCallback;
    private string[] _halloweenLevels = Array.Empty<string>();

    /// <summary>The Halloween event is in force.</summary>
    public bool IsHalloweenEvent => CurrentEvent == Halloween;

    /// <summary>The levels the driver plays in the event in force; empty for the normal game's own table.</summary>
    public string[] CurrentEventLevelNames => IsHalloweenEvent ? _halloweenLevels : Array.Empty<string>();

    /// <summary>The button of the other event is offered (before the hero's first pull).</summary>
    public bool IsButtonShown => (IsHalloweenEvent ? Normal : Halloween).Button is { Interactable: true };

    public void ManualStart(Action? clickCallback, Action? switchCallback)
    {
        _switchCallback = switchCallback;
        if (UITemplate != null)
        {
            var screen = Scene.Instantiate(UITemplate, Canvas).GetComponent<EventScreen>();
            if (screen == null) Log.Error($"EventManager: the template \"{UITemplate.Name}\" has no EventScreen");
            else
            {
                Normal = screen.Normal;
                Halloween = screen.Halloween;
            }
        }
        var table = LevelTable.Load(Scene.Resources, HalloweenLevelTable);
        _halloweenLevels = table?.LevelNames ?? Array.Empty<string>();
        if (_halloweenLevels.Length == 0) Log.Warning("EventManager: no level table " + LevelTable.PathOf(HalloweenLevelTable) + "; the event plays the normal levels");
        CurrentEvent = Normal;
        Normal.Rect?.GameObject.SetActive(false);
        Halloween.Rect?.GameObject.SetActive(true);
        Normal.Button?.OnClick.AddListener(OnEventButton);
        Halloween.Button?.OnClick.AddListener(OnEventButton);
        foreach (var e in new[] { Normal, Halloween })
            if (e.Rect != null) e.Rect.AnchoredX = ClosedX;
    }

    private void OnEventButton()
    {
        SwitchEvent();
        _switchCallback?.Invoke();
    }

    /// <summary>The other event comes into force; its button hides and the previous event's shows.</summary>
    public void SwitchEvent()
    {
        var previous = CurrentEvent;
        CurrentEvent = previous.EventName == Normal.EventName ? Halloween : Normal;
        previous.Rect?.GameObject.SetActive(true);
        CurrentEvent.Rect?.GameObject.SetActive(false);
        Log.Message("Event: " + CurrentEvent.EventName);
    }

    /// <summary>At every level load: whether this is a Halloween level; the switch slides in until the hero's first pull.</summary>
    public void Initialize(Level level)
    {
        isHalloween = level.GameObject.Name.Contains(HalloweenName, StringComparison.Ordinal);
        var player = level.Player;
        bool offered = player != null && level is not LevelEndless;
        ToggleEventButton(offered);
        if (player != null) player.IsPullingCallback += () => { if (IsButtonShown) ToggleEventButton(false); };
    }

    /// <summary>Slides both buttons in (interactable) or off the side.</summary>
    public void ToggleEventButton(bool isOpen)
    {
        foreach (var e in new[] { Normal, Halloween })
        {
            if (e.Button != null) e.Button.Interactable = isOpen;
            if (e.Rect == null) continue;
            e.Rect.KillTweens();
            var tween = e.Rect.TweenAnchorPosX(isOpen ? OpenX : ClosedX, 0.5f);
            if (isOpen) tween.SetEase(Ease.OutExpo).SetDelay(0.1f);
            else tween.SetEase(Ease.OutCubic);
        }
    }
}
