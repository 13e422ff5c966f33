using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>
/// The small pause screen of the desktop build: Resume, Restart and Quit over a dimmed game. While open, scaled
/// time and the scene's audio are held. The game hooks <see cref="RestartRequested"/> (and may hook the others);
/// the front end ends the program after <see cref="QuitRequested"/>.
/// </summary>
public sealed class PauseOverlay : Component
{
    private float _savedTimeScale = 1f;
    private bool _savedAudioPaused;
    private bool _quitPending;
    private Canvas? _canvas;
    private Image? _panel;
    private Text? _title;
    private readonly List<Button> _buttons = new();

    /// <summary>True while shown.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Raised when the overlay opens.</summary>
    public event Action? Opened;

    /// <summary>Raised when the player resumes (Resume, or Esc again).</summary>
    public event Action? Resumed;

    /// <summary>Raised when the player asks to restart the level (after the overlay closed).</summary>
    public event Action? RestartRequested;

    /// <summary>Raised when the player asks to quit.</summary>
    public event Action? QuitRequested;

    /// <summary>The scene's overlay, created (closed) on first use.</summary>
    public static PauseOverlay Get(Scene scene)
    {
        var ui = scene.UI;
        if (ui.PauseOverlay is { IsAlive: true } p) return p;
        var go = scene.CreateObject("PauseOverlay");
        p = go.AddComponent<PauseOverlay>();
        p.Build();
        ui.PauseOverlay = p;
        return p;
    }

    /// <summary>The scene's overlay if one was made, else null.</summary>
    public static PauseOverlay? Find(Scene scene) => scene.UI.PauseOverlay is { IsAlive: true } p ? p : null;

    /// <summary>Opens when closed, resumes when open.</summary>
    public void Toggle()
    {
        if (IsOpen) Resume();
        else Open();
    }

    /// <summary>Shows the overlay and holds the game.</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        _savedTimeScale = Scene.Time.TimeScale;
        _savedAudioPaused = Scene.Audio.Paused;
        Scene.Time.TimeScale = 0f;
        Scene.Audio.Paused = true;
        _canvas?.GameObject.SetActive(true);
        Opened?.Invoke();
    }

    /// <summary>Hides the overlay and lets the game run again.</summary>
    public void Resume()
    {
        if (!Close()) return;
        Resumed?.Invoke();
    }

    /// <summary>Closes and asks the game to restart.</summary>
    public void Restart()
    {
        Close();
        RestartRequested?.Invoke();
    }

    /// <summary>Asks the program to end.</summary>
    public void Quit()
    {
        _quitPending = true;
        QuitRequested?.Invoke();
    }

    /// <summary>True once after <see cref="Quit"/> (the front end polls it).</summary>
    public bool TakeQuitRequest()
    {
        bool q = _quitPending;
        _quitPending = false;
        return q;
    }

    private bool Close()
    {
        if (!IsOpen) return false;
        IsOpen = false;
        Scene.Time.TimeScale = _savedTimeScale;
        Scene.Audio.Paused = _savedAudioPaused;
        _canvas?.GameObject.SetActive(false);
        return true;
    }

    private void Build()
    {
        _canvas = UIBuilder.CreateCanvas(Scene, "PauseCanvas", sortingOrder: 30000);
        _canvas.Transform.SetParent(Transform, false);
        var dim = UIBuilder.CreateStretched(_canvas.Transform, "Dim").GameObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.6f);
        _panel = UIBuilder.CreateImage(_canvas.Transform, "Panel", Vector2.Zero, new Vector2(760, 900), new Color(0.1f, 0.12f, 0.16f, 0.95f), Sprite.RoundedRect);
        _title = UIBuilder.CreateText(_panel.Transform, "Title", "Paused", new Vector2(0, 320), new Vector2(700, 140), 96);
        AddButton("Resume", "Resume", new Color(0.1f, 0.42f, 0.2f), Resume);
        AddButton("Restart", "Restart", new Color(0.14f, 0.33f, 0.72f), Restart);
        AddButton("Quit", "Quit", new Color(0.66f, 0.18f, 0.18f), Quit);
        _canvas.GameObject.SetActive(false);
    }

    private const float ButtonStep = 190f;

    /// <summary>Adds a button below the others (above Quit, which stays last); the panel grows to hold it.</summary>
    public Button AddButton(string name, string label, Color color, Action onClick)
    {
        if (_panel == null) throw new InvalidOperationException("the pause screen is not built");
        var button = UIBuilder.CreateButton(_panel.Transform, name, label, Vector2.Zero, new Vector2(560, 150), color, 64, onClick);
        int quit = _buttons.FindIndex(b => b.GameObject.Name == "Quit");
        if (quit >= 0) _buttons.Insert(quit, button);
        else _buttons.Add(button);
        float height = 330f + _buttons.Count * ButtonStep;
        _panel.RectTransform.SizeDelta = new Vector2(760, height);
        if (_title != null) _title.RectTransform.AnchoredPosition = new Vector2(0, height / 2 - 130);
        for (int i = 0; i < _buttons.Count; i++)
            _buttons[i].GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, height / 2 - 330 - i * ButtonStep);
        return button;
    }

    protected override void OnDestroy()
    {
        if (IsOpen) Close();
    }
}
