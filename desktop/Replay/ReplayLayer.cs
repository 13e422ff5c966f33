using System.Numerics;
using Raylib_cs;
using Torvane.Desktop.Input;
using Torvane.Engine.Input;
using Torvane.Host.Replay;

namespace Torvane.Desktop.Replay;

/// <summary>
/// Watches a stored run in the window: the run plays in a game of its own (<see cref="ReplayDriver"/>), shown in place
/// of the player's game, which waits untouched behind it. Space pauses, 1 / 2 / 3 play at 0.25× / 1× / 4×, C
/// switches the free camera (drag to turn around the hero, W / S to come closer or go back), Esc leaves; the same
/// as small buttons along the bottom. The free camera only moves the picture: the run's own camera, which aims the
/// recorded finger, goes on as recorded, so the replay stays the same run at any speed and with any view.
/// </summary>
public sealed class ReplayLayer : IDesktopLayer, IDisposable
{
    private static readonly float[] Speeds = [0.25f, 1f, 4f];

    private readonly string _contentRoot;
    private readonly string _dataDir;
    private readonly InputLayer _input;
    private readonly FingerChanges _finger = new();
    private ReplayDriver? _driver;
    private (Scene Scene, GameLoop Loop, StepClock? Clock, float Speed, FingerChanges? Finger)? _saved;
    private (int W, int H)? _windowSize;
    private bool _quitOnLeave;
    private string? _watchRequest;
    private bool _paused;
    private int _speed = 1;
    private bool _freeCamera;
    private float _yaw = 30f, _pitch = 15f, _distance = 8f;
    private bool _dragging;
    private Vector2 _dragFrom;
    private Vector3 _cameraLocalPosition;
    private Quaternion _cameraLocalRotation;
    private Torvane.Engine.Transform? _movedCamera;

    public ReplayLayer(string contentRoot, string dataDir, InputLayer input)
    {
        _contentRoot = contentRoot;
        _dataDir = dataDir;
        _input = input;
    }

    /// <summary>Whether a replay is being watched.</summary>
    public bool Watching => _driver != null;

    /// <summary>The replay being watched.</summary>
    public ReplayDriver? Driver => _driver;

    public bool Paused => _paused;
    public float Speed => Speeds[_speed];
    public bool FreeCamera => _freeCamera;

    /// <summary>Starts the program on a replay (<c>--replay FILE</c>): leaving it ends the program.</summary>
    public (Scene Scene, GameLoop Loop) StartAtLaunch(ReplayFile replay, DesktopContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _quitOnLeave = true;
        Start(replay, context);
        return (_driver!.Game.Scene, _driver.Game.Loop);
    }

    /// <summary>Asks to watch the newest stored run, from the next frame (the pause screen's "Watch last run").</summary>
    public void WatchLastRun()
    {
        var runs = ReplayStore.Runs(_dataDir);
        if (runs.Count == 0)
        {
            Log.Message("no stored run to watch yet");
            return;
        }
        _watchRequest = runs[^1];
    }

    private void Start(ReplayFile replay, DesktopContext context)
    {
        _driver = new ReplayDriver(replay, _contentRoot);
        while (_input.TakeKeyPress() != null) { } // keys pressed before belong to the game
        _saved = (context.Scene, context.Loop, context.Clock, context.Speed, _input.Finger);
        context.Scene = _driver.Game.Scene;
        context.Loop = _driver.Game.Loop;
        context.Clock = new StepClock(ReplayDriver.StepSeconds, maxSteps: 16);
        _paused = false;
        _speed = 1;
        _freeCamera = false;
        context.Speed = Speed;
        // The mouse works the replay's buttons and camera; the replay's own finger is the recorded one.
        _input.Finger = _finger;
        _input.PauseOnEscape = false;
        var h = replay.Header;
        if (Raylib.GetScreenWidth() != h.ScreenWidth || Raylib.GetScreenHeight() != h.ScreenHeight)
        {
            // The run saw the world through a screen of its size: the window takes it while the replay plays.
            _windowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.SetWindowSize(h.ScreenWidth, h.ScreenHeight);
        }
        Log.Message($"watching {replay.Path} ({h.LevelName}, {h.LevelSeconds:0.00} s, {(h.Cleared ? "cleared" : "not cleared")})");
    }

    private void Leave(DesktopContext context)
    {
        if (_quitOnLeave)
        {
            context.QuitRequested = true;
            return;
        }
        if (_saved is { } s)
        {
            context.Scene = s.Scene;
            context.Loop = s.Loop;
            context.Clock = s.Clock;
            context.Speed = s.Speed;
            _input.Finger = s.Finger;
        }
        _input.PauseOnEscape = true;
        _saved = null;
        _driver?.Dispose();
        _driver = null;
        _movedCamera = null;
        if (_windowSize is { } w) Raylib.SetWindowSize(w.W, w.H);
        _windowSize = null;
    }

    /// <inheritdoc />
    public void BeginFrame(DesktopContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (_watchRequest is { } path)
        {
            _watchRequest = null;
            try
            {
                var replay = ReplayFile.Load(path);
                if (replay.ContentMismatch(_contentRoot) is { } mismatch) Log.Warning(mismatch);
                else if (replay.Script == null) Log.Message($"{path}: the run has no finger events to watch");
                else Start(replay, context);
            }
            catch (Exception e) when (e is ReplayException or ContentException or IOException)
            {
                Log.Warning($"cannot watch {path}: {e.Message}");
            }
        }
        if (_driver == null) return;
        while (_input.TakeKeyPress() is { } key) OnKey(key, context);
        if (_driver == null) return;
        while (_finger.Take()) OnPointer(context);
        context.Speed = _paused ? 0f : Speed;
    }

    private void OnKey(Key key, DesktopContext context)
    {
        switch (key)
        {
            case Key.Space: _paused = !_paused; break;
            case Key.Digit1: SetSpeed(0); break;
            case Key.Digit2: SetSpeed(1); break;
            case Key.Digit3: SetSpeed(2); break;
            case Key.C: _freeCamera = !_freeCamera; break;
            case Key.W: _distance = Math.Max(2f, _distance * 0.85f); break;
            case Key.S: _distance = Math.Min(60f, _distance / 0.85f); break;
            case Key.Escape or Key.Backspace: Leave(context); break;
        }
    }

    private void SetSpeed(int index)
    {
        _speed = index;
        _paused = false;
    }

    // The pointer in window pixels from the top-left (the finger's points count from the bottom).
    private static Vector2 Top(Vector2 p, int height) => new(p.X, height - 1 - p.Y);

    private void OnPointer(DesktopContext context)
    {
        var p = Top(_finger.Point, context.ScreenHeight);
        if (_finger.Down && !_dragging)
        {
            int hit = ReplayHud.ButtonAt(p, context.ScreenWidth, context.ScreenHeight);
            if (hit >= 0)
            {
                Press(hit, context);
                return;
            }
            _dragging = true;
            _dragFrom = p;
            return;
        }
        if (!_finger.Down)
        {
            _dragging = false;
            return;
        }
        if (_freeCamera)
        {
            var d = p - _dragFrom;
            _yaw += d.X * 0.3f;
            _pitch = Math.Clamp(_pitch + d.Y * 0.3f, -80f, 80f);
        }
        _dragFrom = p;
    }

    private void Press(int button, DesktopContext context)
    {
        switch (button)
        {
            case ReplayHud.PauseButton: _paused = !_paused; break;
            case ReplayHud.SlowButton: SetSpeed(0); break;
            case ReplayHud.NormalButton: SetSpeed(1); break;
            case ReplayHud.FastButton: SetSpeed(2); break;
            case ReplayHud.CameraButton: _freeCamera = !_freeCamera; break;
            case ReplayHud.BackButton: Leave(context); break;
        }
        context.Speed = _paused ? 0f : Speed;
    }

    /// <inheritdoc />
    public void BeforeStep(DesktopContext context)
    {
        if (_driver != null && context.Scene == _driver.Game.Scene) _driver.BeforeTick();
    }

    /// <inheritdoc />
    public void AfterStep(DesktopContext context)
    {
        if (_driver != null && context.Scene == _driver.Game.Scene) _driver.AfterTick();
    }

    /// <inheritdoc />
    public void BeforeRender(DesktopContext context)
    {
        if (_driver == null || !_freeCamera || context.Scene != _driver.Game.Scene) return;
        var camera = context.Scene.Rendering.MainCamera;
        var hero = _driver.Game.Main.level?.Player?.MainRb;
        if (camera == null || hero == null) return;
        // The run's camera is put back after drawing, to the very numbers it had.
        var t = camera.Transform;
        _movedCamera = t;
        _cameraLocalPosition = t.LocalPosition;
        _cameraLocalRotation = t.LocalRotation;
        var target = hero.Position;
        var look = Quat.Euler(_pitch, _yaw, 0f);
        t.Position = target - Vector3.Transform(Vector3.UnitZ, look) * _distance;
        t.Rotation = look;
    }

    /// <summary>After the picture is drawn: the run's camera goes back where the run put it.</summary>
    public void RestoreCamera()
    {
        if (_movedCamera == null) return;
        if (!_movedCamera.GameObject.IsDestroyed)
        {
            _movedCamera.LocalPosition = _cameraLocalPosition;
            _movedCamera.LocalRotation = _cameraLocalRotation;
        }
        _movedCamera = null;
    }

    /// <inheritdoc />
    public void Shutdown(DesktopContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The player's game is the one whose preferences are saved as the window closes.
        if (_saved is { } s)
        {
            context.Scene = s.Scene;
            context.Loop = s.Loop;
        }
    }

    /// <summary>Ends the replay's game (after the window closed).</summary>
    public void Dispose()
    {
        _driver?.Dispose();
        _driver = null;
    }
}
