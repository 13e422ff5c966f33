using Torvane.Engine.UI;

namespace Torvane.Host;

/// <summary>
/// The window's first-play hint: a panel high on the screen, below the restart button and clear of the hero, telling a new player the controls, shown from the first
/// level until the hero's first successful pull, and never again once that pull is stored in the preferences under
/// <see cref="DoneKey"/>.
/// </summary>
public sealed class FirstPlayHint : Behaviour
{
    /// <summary>Preference key: 1 once the player has pulled on a rope.</summary>
    public const string DoneKey = "FirstPlayHintDone";

    /// <summary>The hint's words.</summary>
    public const string Words = "Press and hold to throw the hook,\ndrag to steer, release to let go";

    private Main? _main;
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
        var panel = UIBuilder.CreateImage(_canvas.Transform, "Panel", Vector2.Zero, new Vector2(900, 210), new Color(0.09f, 0.1f, 0.16f, 0.9f), Sprite.RoundedRect);
        panel.RaycastTarget = false;
        var rt = panel.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0, -360);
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
        // Shown while a level is being played and the player has not pulled yet.
        bool show = !_pulled && player != null && _main!.level is { End: false };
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
