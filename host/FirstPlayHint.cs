using Torvane.Engine.UI;

namespace Torvane.Host;

/// <summary>
/// The window's first-play hint: a panel high on the screen, below the level progress header (and its "BOSS LEVEL!"
/// badge) or an endless run's distance, and the restart button, and clear of the hero, telling a new player the controls, shown from the first
/// level until the hero's first successful pull, and never again once that pull is stored in the preferences under
/// <see cref="DoneKey"/>. It steps aside while another screen covers the level (the endless roadmap, a paused level).
/// </summary>
public sealed class FirstPlayHint : Behaviour
{
    /// <summary>Preference key: 1 once the player has pulled on a rope.</summary>
    public const string DoneKey = "FirstPlayHintDone";

    /// <summary>The hint's words.</summary>
    public const string Words = "Press and hold to throw the hook,\ndrag to steer, release to let go";

    /// <summary>How far the header's "BOSS LEVEL!" badge hangs below the header's panel, canvas units.</summary>
    public const float BadgeRoom = 130f;
    /// <summary>Gap between the badge's room and the hint's top edge, canvas units.</summary>
    public const float Margin = 24f;
    /// <summary>How far down the endless run's distance and its "BEST!" label reach, canvas units.</summary>
    public const float EndlessHudBottom = 410f;
    public static readonly Vector2 PanelSize = new(900, 210);

    /// <summary>
    /// Anchored y of the panel's top edge under the top of the screen: below the shown header, its badge and a margin
    /// (the header moves further down by the safe area's inset; <see cref="Update"/> follows it).
    /// </summary>
    public static float TopEdge(float headerShownY) => headerShownY - LevelHeaderHud.HeaderHeight - BadgeRoom - Margin;

    /// <summary>The top edge in an endless run: below the distance and its label, which take the header's place.</summary>
    public static float EndlessTopEdge => -EndlessHudBottom - Margin;

    private Main? _main;
    private RectTransform? _panel;
    private Player? _watched;
    private Canvas? _canvas;
    private bool _pulled;

    /// <summary>True while the hint is on screen.</summary>
    public bool IsShown => _canvas != null && _canvas.GameObject.ActiveSelf;

    /// <summary>Adds the hint to a booted game's scene, unless the player has already pulled once.</summary>
    public static FirstPlayHint? Attach(Scene scene, Main main)
    {
        if (scene.HasPreferences && scene.Preferences.GetInt(DoneKey) == 1) return null;
        var hint = scene.CreateObject("FirstPlayHint").AddComponent<FirstPlayHint>();
        hint._main = main;
        hint.Build();
        return hint;
    }

    private void Build()
    {
        _canvas = UIBuilder.CreateCanvas(Scene, "FirstPlayHintCanvas", sortingOrder: 20);
        _canvas.Transform.SetParent(Transform, false);
        var panel = UIBuilder.CreateImage(_canvas.Transform, "Panel", Vector2.Zero, PanelSize, new Color(0.09f, 0.1f, 0.16f, 0.9f), Sprite.RoundedRect);
        panel.RaycastTarget = false;
        var rt = panel.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0, TopEdge(LevelDisplayManager.ShownY));
        _panel = rt;
        var text = UIBuilder.CreateText(panel.Transform, "Words", Words, Vector2.Zero, Vector2.Zero, 50);
        text.RectTransform.Stretch();
        text.RaycastTarget = false;
        _canvas.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var player = _main?.level?.Player;
        if (player != _watched)
        {
            _watched = player;
            if (player != null) player.IsPullingCallback += OnPull;
        }
        // Shown while a level is being played and the player has not pulled yet, and no other screen covers it.
        var level = _main!.level;
        bool covered = _main.endlessManager is { IsRoadmapOpen: true } || level == null || !level.GameObject.ActiveInHierarchy;
        bool show = !_pulled && player != null && level is { End: false } && !covered;
        if (show && _panel != null && _main.levelDisplayManager is { } header)
        {
            float y = _main.levelEndless != null ? EndlessTopEdge : TopEdge(header.HeaderShownY);
            if (_panel.AnchoredPosition.Y != y) _panel.AnchoredPosition = new Vector2(0f, y);
        }
        if (_canvas != null && _canvas.GameObject.ActiveSelf != show) _canvas.GameObject.SetActive(show);
    }

    private void OnPull()
    {
        if (_pulled) return;
        _pulled = true;
        if (_canvas != null) _canvas.GameObject.SetActive(false);
        if (!Scene.HasPreferences) return;
        Scene.Preferences.SetInt(DoneKey, 1);
        Scene.Preferences.Save();
    }
}
