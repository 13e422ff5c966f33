using System.Numerics;
using Raylib_cs;
using Torvane.Engine.Input;
using Torvane.Engine.UI;

namespace Torvane.Desktop.Input;

/// <summary>
/// Feeds the engine's input from the window: the mouse as pointer 0 (left button), wheel, keys and typed
/// characters, plus the screen's size, density and refresh rate. It compares the window's state with the last state
/// it reported and queues every change as an event, so a press and a release seen between two samples both reach
/// the game (the engine spreads them over two frames). It polls the window twice more per frame (at the frame's
/// start and after drawing), shortening the time in which a very quick mouse click could fall inside one poll of the
/// window system. Such clicks are recovered on X11 from the server's raw button counts (<see cref="X11RawButtons"/>);
/// keys pressed and released inside one poll are recovered from the window's queue of presses.
/// Esc toggles the pause overlay, F11 toggles full screen.
/// </summary>
public sealed class InputLayer : IDesktopLayer
{
    private Scene? _scene;
    private bool _mouseDown;
    private Vector2 _mousePos = new(float.NaN);
    private readonly bool[] _keyDown = new bool[KeyMap.Pairs.Length];
    private bool _escapePressed;
    private X11RawButtons? _raw;
    private long _seenPresses;
    private long _seenReleases;
    private bool _fullscreenPressed;

    /// <summary>Whether the window's mouse feeds pointer 0 (off while a pointer script plays it); keys always feed.</summary>
    public bool UseMouse { get; set; } = true;

    /// <summary>
    /// When set, the mouse's moves, presses and releases go here instead of to the scene, for a layer to hand to the
    /// game one step at a time (the wheel still goes to the scene).
    /// </summary>
    public Torvane.Host.Replay.FingerChanges? Finger { get; set; }

    /// <summary>Whether Esc opens the pause overlay (on by default).</summary>
    public bool PauseOnEscape { get; set; } = true;

    /// <inheritdoc />
    public void Initialize(DesktopContext context)
    {
        // Esc belongs to the pause overlay, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _raw = X11RawButtons.TryOpen();
    }

    /// <inheritdoc />
    public void Shutdown(DesktopContext context)
    {
        _raw?.Dispose();
        _raw = null;
    }

    /// <summary>True when the X server's raw button counts back up the window's state (quick clicks are kept).</summary>
    public bool CatchesQuickClicks => _raw != null;

    /// <inheritdoc />
    public void BeginFrame(DesktopContext context)
    {
        var scene = context.Scene;
        if (scene != _scene)
        {
            // A new scene starts with nothing pressed.
            _scene = scene;
            _mouseDown = false;
            Array.Clear(_keyDown);
            _mousePos = new Vector2(float.NaN);
        }
        UpdateScreen(scene.Screen);
        // What the loop's own poll (at the end of the last frame, before its frame-rate wait) saw, then a fresh look.
        Sample(scene);
        Raylib.PollInputEvents();
        Sample(scene);
        HandleShortcuts(context, scene);
    }

    /// <inheritdoc />
    public void Draw(DesktopContext context)
    {
        // One more look within the frame. Every poll is followed by exactly one sample (wheel and typed characters
        // are kept by the window only until its next poll).
        Raylib.PollInputEvents();
        Sample(context.Scene);
    }

    // Which monitor the window is on, its refresh rate and density cost X server round trips (about 0.3 ms a
    // frame under Xvfb), and they change only when the window moves to another monitor: look again once a second,
    // and at once after a resize or a switch to or from full screen.
    private const int MonitorCheckFrames = 60;
    private int _monitorCheckIn;
    private int _lastWidth = -1, _lastHeight = -1;
    private bool _lastFullScreen;
    private float _dpi = 96f;
    private int _refreshRate;

    private void UpdateScreen(Screen screen)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth());
        int h = Math.Max(1, Raylib.GetScreenHeight());
        bool fullScreen = Raylib.IsWindowFullscreen();
        screen.SetSize(w, h);
        if (--_monitorCheckIn <= 0 || w != _lastWidth || h != _lastHeight || fullScreen != _lastFullScreen)
        {
            _monitorCheckIn = MonitorCheckFrames;
            _lastWidth = w;
            _lastHeight = h;
            _lastFullScreen = fullScreen;
            var dpiScale = Raylib.GetWindowScaleDPI();
            _dpi = 96f * (dpiScale.X > 0 ? dpiScale.X : 1f);
            int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            if (rate > 0) _refreshRate = rate;
        }
        screen.Dpi = _dpi;
        if (_refreshRate > 0) screen.RefreshRate = _refreshRate;
        screen.FullScreen = fullScreen;
    }

    private void Sample(Scene scene)
    {
        var input = scene.Input;
        if (UseMouse) SampleMouse(scene, input);
        SampleKeys(input);
    }

    private void SampleMouse(Scene scene, InputState input)
    {
        int h = scene.Screen.Height;
        var raw = Raylib.GetMousePosition();
        // The window counts rows from the top; the engine counts from the bottom.
        var pos = new Vector2(raw.X, h - 1 - raw.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The order of a move and a button change between two samples is unknown: a release is reported where the
        // pointer was last seen (then the move), a press where it is now (after the move).
        if (!down && _mouseDown)
        {
            PointerUp(input, float.IsNaN(_mousePos.X) ? pos : _mousePos);
            _mouseDown = false;
            _seenReleases++;
        }
        if (pos != _mousePos)
        {
            PointerMove(input, pos);
            _mousePos = pos;
        }
        if (down && !_mouseDown)
        {
            PointerDown(input, pos);
            _mouseDown = true;
            _seenPresses++;
        }
        CatchQuickClicks(input, scene.Screen, pos);

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.QueueScroll(InputState.MousePointerId, wheel);
    }

    private void PointerDown(InputState input, Vector2 pos)
    {
        if (Finger != null) Finger.Press(pos);
        else input.QueuePointerDown(InputState.MousePointerId, pos);
    }

    private void PointerUp(InputState input, Vector2 pos)
    {
        if (Finger != null) Finger.Release(pos);
        else input.QueuePointerUp(InputState.MousePointerId, pos);
    }

    private void PointerMove(InputState input, Vector2 pos)
    {
        if (Finger != null) Finger.Move(pos);
        else input.QueuePointerMove(InputState.MousePointerId, pos);
    }

    private void SampleKeys(InputState input)
    {
        // Keys pressed and released within one poll show no change of state, but the window queues their presses.
        int code;
        while ((code = (int)Raylib.GetKeyPressed()) != 0)
        {
            int i = KeyMap.IndexOf((KeyboardKey)code);
            if (i < 0 || _keyDown[i] || Raylib.IsKeyDown((KeyboardKey)code)) continue;
            var key = KeyMap.Pairs[i].Key;
            input.QueueKeyDown(key);
            input.QueueKeyUp(key);
            NoteShortcut(key);
        }

        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            bool k = Raylib.IsKeyDown(pairs[i].Native);
            if (k == _keyDown[i]) continue;
            _keyDown[i] = k;
            if (k) NoteShortcut(pairs[i].Key);
            if (k) input.QueueKeyDown(pairs[i].Key);
            else input.QueueKeyUp(pairs[i].Key);
        }
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            if (c < 0x10000) input.QueueChar((char)c);
    }

    // Clicks whose press and release fell inside one poll: the X server counted them, the window's state did not.
    private void CatchQuickClicks(InputState input, Screen screen, Vector2 pos)
    {
        if (_raw == null) return;
        _raw.Poll();
        long missedPresses = _raw.Presses - _seenPresses;
        long missedReleases = _raw.Releases - _seenReleases;
        if (_mouseDown || missedPresses <= 0 || missedReleases <= 0) return;
        long pairs = Math.Min(missedPresses, missedReleases);
        // Raw counts cover the whole screen: clicks elsewhere are only noted, never replayed. Where the pointer is
        // comes from the server (the window's own idea of it goes stale once the pointer leaves the window).
        if (_raw.TryGetPointer(out int sx, out int sy))
        {
            var win = Raylib.GetWindowPosition();
            pos = new Vector2(sx - win.X, screen.Height - 1 - (sy - win.Y));
        }
        else pos = new Vector2(-1, -1);
        if (screen.Contains(pos))
        {
            for (long i = 0; i < pairs; i++)
            {
                PointerDown(input, pos);
                PointerUp(input, pos);
            }
        }
        _seenPresses += pairs;
        _seenReleases += pairs;
    }

    private readonly Queue<Key> _keyPresses = new(32);

    /// <summary>The next key pressed since the last call (oldest first), or null; for layers with keys of their own.</summary>
    public Key? TakeKeyPress() => _keyPresses.TryDequeue(out var k) ? k : null;

    private void NoteShortcut(Key key)
    {
        if (_keyPresses.Count == 32) _keyPresses.Dequeue();
        _keyPresses.Enqueue(key);
        if (key == Key.Escape) _escapePressed = true;
        if (key == Key.F11) _fullscreenPressed = true;
    }

    private void HandleShortcuts(DesktopContext context, Scene scene)
    {
        // Edges come from our own sampling: the window's "pressed this poll" flags miss keys seen by the extra poll.
        bool f11 = _fullscreenPressed, esc = _escapePressed;
        _fullscreenPressed = _escapePressed = false;
        if (f11) ToggleFullscreen();
        if (PauseOnEscape && esc)
        {
            var overlay = PauseOverlay.Get(scene);
            overlay.Toggle();
        }
        var pause = PauseOverlay.Find(scene);
        if (pause != null && pause.TakeQuitRequest()) context.QuitRequested = true;
    }

    private void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            if (_windowedSize.X > 0) Raylib.SetWindowSize((int)_windowedSize.X, (int)_windowedSize.Y);
            return;
        }
        // Full screen at the monitor's size; the window's size comes back when leaving.
        _windowedSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int m = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        Raylib.ToggleFullscreen();
    }

    private Vector2 _windowedSize;
}
