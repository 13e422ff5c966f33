namespace Torvane.Engine;

/// <summary>
/// The scene's clock. Scaled time drives gameplay (fixed steps, scaled waits and tweens);
/// unscaled time keeps running at real speed whatever <see cref="TimeScale"/> is.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _frameDelta;
    private readonly System.Diagnostics.Stopwatch _realtime = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Seconds of scaled time in the current frame; inside a fixed step it is <see cref="FixedDeltaTime"/>.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds in the current frame (capped by <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest frame time the loop accepts; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game-wide speed of scaled time (1 = real speed, 0 = paused).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be a finite number of at least 0");
    }

    /// <summary>Scaled seconds since the loop started (at the start of the frame, or of the fixed step inside one).</summary>
    public float Elapsed => InFixedStep ? FixedElapsed : FrameElapsed;

    /// <summary>Scaled seconds since start at the beginning of the current frame.</summary>
    public float FrameElapsed { get; private set; }

    /// <summary>Scaled seconds of all fixed steps run so far.</summary>
    public float FixedElapsed { get; private set; }

    /// <summary>Unscaled seconds since the loop started, at the beginning of the current frame.</summary>
    public float UnscaledElapsed { get; private set; }

    /// <summary>Number of frames begun so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Number of fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Wall-clock seconds since this clock was created (runs even between frames).</summary>
    public float RealtimeSinceStartup => (float)_realtime.Elapsed.TotalSeconds;

    /// <summary>Frame rate the front end aims for (-1: the platform's default).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True while fixed-step work (fixed updates, physics) runs.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        _frameDelta = UnscaledDeltaTime * _timeScale;
        if (FrameCount > 0)
        {
            FrameElapsed += _frameDelta;
            UnscaledElapsed += UnscaledDeltaTime;
        }
        FrameCount++;
    }

    internal void EndFixedStep()
    {
        FixedElapsed += FixedDeltaTime;
        FixedStepCount++;
    }

    internal float ScaledFrameDelta => _frameDelta;
}
