using System.Collections;

namespace Torvane.Engine;

/// <summary>Base of the objects a step routine may yield to say when it wants to resume.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Resume after a number of scaled seconds (slowed or paused by the time scale).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>The wait in scaled seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after a number of real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    /// <summary>The wait in real seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Resume at the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal Func<bool> Condition { get; } = condition;
}

/// <summary>Resume at the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal Func<bool> Condition { get; } = condition;
}

/// <summary>Resume right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    /// <summary>The shared instance.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume at the end of the current frame, after late updates.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    /// <summary>The shared instance.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A wait whose end a subclass decides (checked once per frame).</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    /// <summary>True while the routine should keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>
/// A running step routine. Yield <c>null</c> to resume next frame, a <see cref="YieldInstruction"/> to wait,
/// another <see cref="Routine"/> to wait for it to finish, or an <see cref="IEnumerator"/> to run it as a sub-routine.
/// </summary>
public sealed class Routine
{
    private enum Wait { None, NextFrame, Seconds, Realtime, Until, While, Fixed, EndOfFrame, Other, Custom }

    private readonly Stack<IEnumerator> _stack = new();
    private Wait _wait;
    private int _resumeFrame;
    private float _until;
    private Func<bool>? _condition;
    private Routine? _other;
    private CustomYieldInstruction? _custom;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        if (body != null) _stack.Push(body);
    }

    /// <summary>The component that started the routine.</summary>
    public Component? Owner { get; }

    /// <summary>True once the routine finished or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True if the routine was stopped (not finished by itself).</summary>
    public bool WasStopped { get; private set; }

    /// <summary>Stops the routine; it will not resume again.</summary>
    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        Finish();
    }

    private void Finish()
    {
        IsDone = true;
        _stack.Clear();
        _condition = null;
        _other = null;
        _custom = null;
    }

    internal bool WaitsForFixed => !IsDone && _wait == Wait.Fixed;
    internal bool WaitsForEndOfFrame => !IsDone && _wait == Wait.EndOfFrame;
    internal bool WaitsForFinishedRoutine => !IsDone && _wait == Wait.Other && _other!.IsDone;

    internal bool ReadyThisFrame(GameTime time)
    {
        if (IsDone) return false;
        switch (_wait)
        {
            case Wait.NextFrame: return time.FrameCount >= _resumeFrame;
            case Wait.Seconds: return time.FrameCount >= _resumeFrame && time.FrameElapsed >= _until;
            case Wait.Realtime: return time.FrameCount >= _resumeFrame && time.UnscaledElapsed >= _until;
            case Wait.Until: return _condition!();
            case Wait.While: return !_condition!();
            case Wait.Other: return _other!.IsDone;
            case Wait.Custom: return !_custom!.KeepWaiting;
            default: return false;
        }
    }

    /// <summary>Runs the routine until its next wait (or its end). Exceptions end the routine and are logged.</summary>
    internal void Advance(GameTime time)
    {
        try
        {
            while (!IsDone)
            {
                if (_stack.Count == 0) { Finish(); return; }
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                if (SetWait(top.Current, time)) return;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Finish();
        }
    }

    private bool SetWait(object? current, GameTime time)
    {
        _condition = null;
        _other = null;
        _custom = null;
        switch (current)
        {
            case null:
                _wait = Wait.NextFrame;
                _resumeFrame = time.FrameCount + 1;
                return true;
            case WaitForSeconds w:
                _wait = Wait.Seconds;
                _resumeFrame = time.FrameCount + 1;
                _until = time.FrameElapsed + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                _wait = Wait.Realtime;
                _resumeFrame = time.FrameCount + 1;
                _until = time.UnscaledElapsed + w.Seconds;
                return true;
            case WaitUntil w:
                if (w.Condition()) return false;
                _wait = Wait.Until;
                _condition = w.Condition;
                return true;
            case WaitWhile w:
                if (!w.Condition()) return false;
                _wait = Wait.While;
                _condition = w.Condition;
                return true;
            case WaitForFixedUpdate:
                _wait = Wait.Fixed;
                return true;
            case WaitForEndOfFrame:
                _wait = Wait.EndOfFrame;
                return true;
            case Routine r:
                if (r.IsDone) return false;
                _wait = Wait.Other;
                _other = r;
                return true;
            case CustomYieldInstruction c:
                if (!c.KeepWaiting) return false;
                _wait = Wait.Custom;
                _custom = c;
                return true;
            case IEnumerator e:
                _stack.Push(e);
                return false;
            default:
                // Anything else (a number, say) simply means "next frame".
                _wait = Wait.NextFrame;
                _resumeFrame = time.FrameCount + 1;
                return true;
        }
    }
}

/// <summary>The scene's list of step routines and the points of the frame at which they resume.</summary>
public sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(Scene scene) => _scene = scene;

    /// <summary>Number of routines that have not finished.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines)
            {
                if (!r.IsDone) n++;
            }
            return n;
        }
    }

    /// <summary>Starts a routine owned by a component (or by nobody, for engine-level flows).</summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner != null && (owner.IsDestroyed || owner.GameObjectOrNull == null || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Warning($"Routine could not start: {owner} is inactive or destroyed");
            r.Stop();
            return r;
        }
        _routines.Add(r);
        r.Advance(_scene.Time);
        return r;
    }

    /// <summary>Stops every routine owned by a component.</summary>
    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner) _routines[i].Stop();
        }
    }

    // Stops every routine, owned or not (the scene is ending).
    internal void StopEvery()
    {
        for (int i = 0; i < _routines.Count; i++) _routines[i].Stop();
        _routines.Clear();
    }

    internal void ResumeFrame()
    {
        var time = _scene.Time;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.ReadyThisFrame(time)) r.Advance(time);
        }
        // A routine waiting on another that finished during this pass resumes in the same frame.
        bool resumed = true;
        while (resumed)
        {
            resumed = false;
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.WaitsForFinishedRoutine)
                {
                    r.Advance(time);
                    resumed = true;
                }
            }
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    internal void ResumeFixed()
    {
        var time = _scene.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.WaitsForFixed) r.Advance(time);
        }
    }

    internal void ResumeEndOfFrame()
    {
        var time = _scene.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.WaitsForEndOfFrame) r.Advance(time);
        }
    }
}
