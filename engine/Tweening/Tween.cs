using System.Numerics;

namespace Torvane.Engine.Tweening;

/// <summary>How a looping tween starts each new cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle plays from the start again.</summary>
    Restart,

    /// <summary>Cycles alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// A timed animation driven by a <see cref="TweenRunner"/>: a delay, then one or more cycles of <see cref="Duration"/>
/// seconds, then completion. Value tweens (<see cref="Tweener{T}"/>) and <see cref="Sequence"/>s share this timing.
/// </summary>
/// <remarks>
/// The state is a pure function of the tween's time, so a tween can be advanced by a frame delta or placed at any
/// time by the sequence that owns it. Tween objects are not recycled: a kept handle always refers to its own tween.
/// </remarks>
public abstract class Tween
{
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;

    // Time since the tween began playing, including the delay.
    private float _time;
    private bool _isPaused;
    private int _completedLoops;

    /// <summary>The runner that ticks this tween; null while it is nested in a sequence.</summary>
    internal TweenRunner? Runner;

    /// <summary>The sequence this tween was added to, if any.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Length of one cycle in seconds (for a sequence: the end of its last element).</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds waited before the first cycle begins.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of cycles; −1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    /// <summary>How cycles after the first one play.</summary>
    public LoopType LoopType { get; internal set; }

    /// <summary>The named ease that shapes each cycle.</summary>
    public Ease Ease { get; internal set; }

    /// <summary>A curve used instead of <see cref="Ease"/> when set (read at times 0..1).</summary>
    public AnimationCurve? EaseCurve { get; internal set; }

    /// <summary>True when the tween runs on real (unscaled) time rather than game time.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>True when the end value is an offset from the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>When true (the default) the tween is killed as soon as it completes.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>The object the tween animates, used by <see cref="TweenRunner.Kill(object, bool)"/>.</summary>
    public object? Target { get; internal set; }

    /// <summary>A caller-chosen identifier, used by <see cref="TweenRunner.KillById(object, bool)"/>.</summary>
    public object? Id { get; internal set; }

    /// <summary>The scene object whose destruction kills this tween.</summary>
    public GameObject? Link { get; internal set; }

    /// <summary>The component whose removal (or whose object's destruction) kills this tween.</summary>
    public Component? LinkComponent { get; internal set; }

    private bool IsLinkDead =>
        (Link != null && Link.IsDestroyed) || (LinkComponent != null && !LinkComponent.IsAlive);

    /// <summary>False once the tween has been killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the first cycle has begun (start values were read).</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True once the last cycle has ended.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True while the tween is alive, not paused and not complete (also while it waits out its delay).</summary>
    public bool IsPlaying => IsActive && !_isPaused && !IsComplete && (Parent == null || Parent.IsPlaying);

    /// <summary>Index of the cycle being played (0 for the first).</summary>
    public int LoopIndex { get; private set; }

    /// <summary>Number of cycles that have ended so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds played within the current cycle, 0..<see cref="Duration"/>.</summary>
    public float Position { get; private set; }

    /// <summary>Seconds played since the end of the delay, over all cycles.</summary>
    public float ElapsedTime => MathF.Max(0f, _time - Delay);

    /// <summary>Fraction of the current cycle played, 0..1.</summary>
    public float ElapsedPercentage => Duration > 0f ? Math.Clamp(Position / Duration, 0f, 1f) : (HasStarted ? 1f : 0f);

    /// <summary>Delay plus every cycle; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    internal void SetOnStart(Action? a) => _onStart = a;
    internal void SetOnUpdate(Action? a) => _onUpdate = a;
    internal void SetOnStepComplete(Action? a) => _onStepComplete = a;
    internal void SetOnComplete(Action? a) => _onComplete = a;
    internal void SetOnKill(Action? a) => _onKill = a;

    /// <summary>Pauses the tween where it is.</summary>
    public void Pause() => _isPaused = true;

    /// <summary>Resumes a paused tween.</summary>
    public void Play() => _isPaused = false;

    /// <summary>Jumps to the end (of the current cycle for endless loops), fires the completion and, with auto-kill, kills it.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        GotoTime(FullDurationOrCurrentCycleEnd(), forceComplete: true);
    }

    /// <summary>Stops the tween for good, optionally completing it first; <c>OnKill</c> fires once.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete)
        {
            GotoTime(FullDurationOrCurrentCycleEnd(), forceComplete: true);
            if (!IsActive) return; // auto-kill already did it
        }
        IsActive = false;
        OnKilled();
        Invoke(_onKill);
    }

    /// <summary>Sends the tween back to its start values and plays it again from the beginning, delay included.</summary>
    public void Restart()
    {
        if (!IsActive) return;
        if (HasStarted) GotoTime(Delay, forceComplete: false);
        _time = 0f;
        IsComplete = false;
        _completedLoops = 0;
        LoopIndex = 0;
        Position = 0f;
        _isPaused = false;
        OnRestart();
    }

    /// <summary>Advances a top-level tween by one frame's delta.</summary>
    internal void Tick(float deltaTime)
    {
        if (!IsActive || _isPaused || IsComplete) return;
        if (IsLinkDead)
        {
            Kill();
            return;
        }
        GotoTime(_time + deltaTime, forceComplete: false);
    }

    /// <summary>Places the tween at the given time since it began (delay included), firing what lies between.</summary>
    internal void GotoTime(float time, bool forceComplete)
    {
        if (!IsActive) return;
        if (time < 0f) time = 0f;
        _time = time;
        float p = time - Delay;
        if (p < 0f && !forceComplete)
        {
            if (!HasStarted) return;
            p = 0f;
        }
        if (IsLinkDead)
        {
            // The animated object is gone: never touch it again.
            Kill();
            return;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            try
            {
                Startup();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Kill();
                return;
            }
            Invoke(_onStart);
            if (!IsActive) return;
        }

        bool infinite = Loops < 0;
        int loops = Math.Max(1, Loops);
        bool complete;
        int loopIndex;
        float loopTime;
        if (forceComplete)
        {
            complete = true;
            loopIndex = infinite ? LoopIndex : loops - 1;
            loopTime = Duration;
        }
        else if (Duration <= 0f)
        {
            // A zero-length tween (endless or not) ends on its first update.
            complete = true;
            loopIndex = infinite ? 0 : loops - 1;
            loopTime = 0f;
        }
        else if (!infinite && p >= Duration * loops)
        {
            complete = true;
            loopIndex = loops - 1;
            loopTime = Duration;
        }
        else
        {
            complete = false;
            loopIndex = (int)MathF.Floor(p / Duration);
            if (infinite && loopIndex < 0) loopIndex = 0;
            loopTime = p - loopIndex * Duration;
            if (loopTime > Duration) loopTime = Duration;
        }

        int previousLoop = LoopIndex;
        LoopIndex = loopIndex;
        Position = loopTime;
        bool applied;
        try
        {
            applied = Apply(loopIndex, previousLoop, loopTime);
        }
        catch (Exception e)
        {
            // A setter that throws (a destroyed object, say) would throw every frame: drop the tween.
            Log.Exception(e);
            Kill();
            return;
        }
        if (!applied || !IsActive) return;

        Invoke(_onUpdate);
        if (!IsActive) return;

        int completed = complete ? (infinite ? loopIndex + 1 : loops) : loopIndex;
        if (completed < _completedLoops)
        {
            // Moved backwards (a yoyo sequence rewinding its children): forget the later ends.
            _completedLoops = completed;
            IsComplete = false;
        }
        while (_completedLoops < completed && IsActive)
        {
            _completedLoops++;
            Invoke(_onStepComplete);
        }
        if (complete && !IsComplete && IsActive)
        {
            IsComplete = true;
            Invoke(_onComplete);
            if (AutoKill && Parent == null && IsActive) Kill();
        }
        else if (!complete)
        {
            IsComplete = false;
        }
    }

    /// <summary>Reads start values when the first cycle begins.</summary>
    protected abstract void Startup();

    /// <summary>Shows the tween at loopTime seconds into cycle loopIndex; returns false when nothing was applied.</summary>
    protected abstract bool Apply(int loopIndex, int previousLoopIndex, float loopTime);

    /// <summary>Called once when the tween is killed, before its kill callback.</summary>
    protected virtual void OnKilled()
    {
    }

    /// <summary>Called after <see cref="Restart"/> has reset the timing.</summary>
    protected virtual void OnRestart()
    {
    }

    /// <summary>Whether cycle loopIndex plays backwards (odd cycles of a yoyo).</summary>
    protected bool IsBackwards(int loopIndex) => LoopType == LoopType.Yoyo && (loopIndex & 1) == 1;

    /// <summary>The eased fraction for a normalised time within a cycle.</summary>
    protected float EaseAt(float t)
    {
        if (EaseCurve != null)
        {
            if (t <= 0f) return EaseCurve.Evaluate(0f);
            return EaseCurve.Evaluate(MathF.Min(t, 1f));
        }
        return Easing.Evaluate(Ease, t);
    }

    /// <summary>Runs a user callback, logging (not propagating) what it throws.</summary>
    protected static void Invoke(Action? action)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private float FullDurationOrCurrentCycleEnd() =>
        Loops < 0 ? Delay + Duration * (LoopIndex + 1) : FullDuration;
}
