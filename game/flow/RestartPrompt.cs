using Torvane.Engine.UI;

/// <summary>
/// Makes the restart button obvious when the hero is stuck: once the hero has moved off its start, lies slower
/// than <see cref="stillSpeed"/> for <see cref="stillSeconds"/> with the finger up and the level still running, the
/// button pulses and turns <see cref="promptColor"/>, and the <see cref="label"/> ("Stuck? Tap RESTART") shows
/// under it. The first movement or press puts both back. Drawing only: nothing in the level changes.
/// </summary>
public class RestartPrompt : Behaviour
{
    public Main? main;
    /// <summary>The restart button's picture, pulsed and recoloured.</summary>
    public Image? button;
    /// <summary>Shown (its object) while the hero is stuck.</summary>
    public GameObject? label;
    public float stillSpeed = 1.5f;
    public float stillSeconds = 2.5f;
    /// <summary>Extra scale at the top of a pulse.</summary>
    public float pulseScale = 0.12f;
    /// <summary>Pulses per second.</summary>
    public float pulseRate = 1.5f;
    public Color promptColor = new(0.78f, 0.3f, 0.05f, 1f);

    private float _still;
    private float _phase;
    private bool _shown;
    private Color _buttonColor;
    private Level? _level;

    /// <summary>True while the prompt is on screen.</summary>
    public bool IsShown => _shown;

    protected override void Start()
    {
        if (button != null) _buttonColor = button.Color;
        if (label != null) label.SetActive(false);
    }

    protected override void Update()
    {
        var level = main?.level;
        if (level != _level)
        {
            _level = level;
            _still = 0f;
        }
        var player = level?.Player;
        bool down = main?.inputHandler?.MainPointer.Down ?? false;
        var rb = player?.MainRb;
        bool still = level is { End: false } && player is { IsClickedOnce: true } && rb != null && !down
            && rb.Velocity.Length() < stillSpeed && level.GameObject.ActiveInHierarchy;
        // Unscaled: a slowed or paused game neither hurries nor holds the prompt.
        float dt = Time.UnscaledDeltaTime;
        _still = still ? _still + dt : 0f;
        bool show = _still >= stillSeconds;
        if (show != _shown) Toggle(show);
        if (!show || button == null) return;
        _phase += dt * pulseRate * 2f * MathF.PI;
        float s = 1f + pulseScale * (0.5f - 0.5f * MathF.Cos(_phase));
        button.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private void Toggle(bool show)
    {
        _shown = show;
        _phase = 0f;
        if (label != null) label.SetActive(show);
        if (button == null) return;
        button.Color = show ? promptColor : _buttonColor;
        if (!show) button.Transform.LocalScale = Vector3.One;
    }
}
