namespace Torvane.Engine.Tweening;

/// <summary>Fluent options for tweens; each returns the tween it was called on, so calls chain.</summary>
public static class TweenSettings
{
    /// <summary>Waits this many seconds before the first cycle (only the first, not each loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!tween.HasStarted) tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Shapes each cycle with a named ease.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>Shapes each cycle with a curve read at times 0..1.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        tween.EaseCurve = curve;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (−1: for ever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween.HasStarted) return tween;
        if (loops < 0 && tween.Parent != null)
        {
            Log.Warning("Sequence: an endlessly looping tween plays a single cycle inside a sequence");
            loops = 1;
        }
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool isRelative = true) where T : Tween
    {
        if (!tween.HasStarted) tween.IsRelative = isRelative;
        return tween;
    }

    /// <summary>Runs on real time (true: not slowed by the time scale) or on game time (false, the default).</summary>
    public static T SetUpdate<T>(this T tween, bool isUnscaled) where T : Tween
    {
        tween.IsUnscaled = isUnscaled;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (default true); keep it to restart it later.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Sets the object that kill-by-target calls match.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Sets the identifier that kill-by-id calls match.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Kills the tween (without completing it) once the object is destroyed.</summary>
    public static T SetLink<T>(this T tween, GameObject? gameObject) where T : Tween
    {
        tween.Link = gameObject;
        return tween;
    }

    /// <summary>Kills the tween (without completing it) once the component is removed or its object destroyed.</summary>
    public static T SetLink<T>(this T tween, Component? component) where T : Tween
    {
        tween.LinkComponent = component;
        return tween;
    }

    /// <summary>Called when the first cycle begins, after the delay and after start values were read.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnStart(action);
        return tween;
    }

    /// <summary>Called on every tick after the delay (the completing one included), once the value was set.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnUpdate(action);
        return tween;
    }

    /// <summary>Called at the end of every cycle.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnStepComplete(action);
        return tween;
    }

    /// <summary>Called once when the last cycle ends (or the tween is completed early).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    /// <summary>Called once when the tween is killed, including after an auto-kill on completion.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnKill(action);
        return tween;
    }
}
