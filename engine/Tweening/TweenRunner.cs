using System.Numerics;

namespace Torvane.Engine.Tweening;

/// <summary>
/// Creates and ticks a scene's tweens once per frame: game-time tweens with the scaled frame delta, unscaled ones
/// with the real delta. Ticking allocates nothing; killed and completed tweens leave the list at the end of the tick.
/// </summary>
public sealed class TweenRunner : ISceneSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private readonly Scene? _scene;
    private readonly GameRandom _random;
    private bool _isUpdating;

    /// <summary>A runner ticked by hand (tests, tools); shakes draw from a generator with the given seed.</summary>
    public TweenRunner(int randomSeed = 12345)
    {
        _random = new GameRandom(randomSeed);
    }

    /// <summary>The runner of a scene: ticked through the scene's system hook, shakes draw from the scene's generator.</summary>
    internal TweenRunner(Scene scene)
    {
        _scene = scene;
        _random = scene.Random;
    }

    /// <summary>Runs after the frame's updates and routines, ahead of other modules' hooks.</summary>
    public int Order => -100;

    /// <summary>Number of live top-level tweens and sequences (nested ones are counted by their sequence).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (IsLive(_tweens[i])) n++;
            for (int i = 0; i < _added.Count; i++) if (IsLive(_added[i])) n++;
            return n;
        }
    }

    void ISceneSystem.OnUpdate()
    {
        if (_scene != null) Update(_scene.Time.DeltaTime, _scene.Time.UnscaledDeltaTime);
    }

    /// <summary>Advances every tween: scaled ones by <paramref name="deltaTime"/>, unscaled ones by <paramref name="unscaledDeltaTime"/>.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        _isUpdating = true;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (IsLive(t)) t.Tick(t.IsUnscaled ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _isUpdating = false;
        }
        Compact();
    }

    /// <summary>Tweens a float.</summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMaths.Float);

    /// <summary>Tweens a 2D vector.</summary>
    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMaths.Vector2);

    /// <summary>Tweens a 3D vector.</summary>
    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMaths.Vector3);

    /// <summary>Tweens a rotation along the shortest arc.</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMaths.Quaternion);

    /// <summary>Tweens a colour, alpha included.</summary>
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMaths.Color);

    /// <summary>Tweens a value of any type with its own arithmetic.</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math) =>
        Register(new Tweener<T>(getter, setter, endValue, duration, math));

    /// <summary>Punches a 3D vector: out by <paramref name="punch"/>, back, then <paramref name="vibrato"/> shrinking swings
    /// whose swings against the punch are scaled by <paramref name="elasticity"/> (0..1); ends on the start value.</summary>
    public OffsetTweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Register(new OffsetTweener<Vector3>(getter, setter, TweenMaths.Vector3, punch, duration, vibrato, elasticity));

    /// <summary>Punches a 2D vector (see the 3D form).</summary>
    public OffsetTweener<Vector2> Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Register(new OffsetTweener<Vector2>(getter, setter, TweenMaths.Vector2, new Vector3(punch, 0f), duration,
            vibrato, elasticity));

    /// <summary>Punches a float (see the 3D form).</summary>
    public OffsetTweener<float> Punch(Func<float> getter, Action<float> setter, float punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Register(new OffsetTweener<float>(getter, setter, TweenMaths.Float, new Vector3(punch, 0f, 0f), duration,
            vibrato, elasticity));

    /// <summary>Shakes a 3D vector within <paramref name="strength"/> per axis: <paramref name="vibrato"/> swings per second,
    /// each turned by up to <paramref name="randomness"/> degrees from the opposite of the last; ends on the start value.</summary>
    public OffsetTweener<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Register(new OffsetTweener<Vector3>(getter, setter, TweenMaths.Vector3, strength, duration, vibrato, randomness,
            snapping, fadeOut, planar: false, _random));

    /// <summary>Shakes a 2D vector within <paramref name="strength"/> per axis (see the 3D form).</summary>
    public OffsetTweener<Vector2> Shake(Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength,
        int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Register(new OffsetTweener<Vector2>(getter, setter, TweenMaths.Vector2, new Vector3(strength, 0f), duration,
            vibrato, randomness, snapping, fadeOut, planar: true, _random));

    /// <summary>Starts an empty sequence to fill with Append, Join, Insert and callbacks.</summary>
    public Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (game time unless set unscaled).</summary>
    public Sequence DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Sequence().AppendInterval(delay).AppendCallback(callback);
    }

    /// <summary>Kills the live tweens whose target is <paramref name="target"/>, completing them first if asked; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachMatch(target, Match.Target, complete ? MatchAction.KillComplete : MatchAction.Kill);
    }

    /// <summary>Kills the live tweens with identifier <paramref name="id"/>; returns how many.</summary>
    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return ForEachMatch(id, Match.Id, complete ? MatchAction.KillComplete : MatchAction.Kill);
    }

    /// <summary>Completes the live tweens whose target is <paramref name="target"/> (auto-kill then removes them); returns how many.</summary>
    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachMatch(target, Match.Target, MatchAction.Complete);
    }

    /// <summary>Whether a live, unfinished tween animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachMatch(target, Match.Target, MatchAction.Count) > 0;
    }

    /// <summary>Kills the live tweens linked to an object (whatever part of it they animate: transform, image, text...),
    /// completing them first if asked; returns how many.</summary>
    public int KillLinked(GameObject gameObject, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return ForEachMatch(gameObject, Match.Link, complete ? MatchAction.KillComplete : MatchAction.Kill);
    }

    /// <summary>Whether a live, unfinished tween is linked to an object.</summary>
    public bool IsTweeningLinked(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return ForEachMatch(gameObject, Match.Link, MatchAction.Count) > 0;
    }

    /// <summary>Kills every tween of this runner.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? _tweens : _added;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!IsLive(t)) continue;
                t.Kill(complete);
                n++;
            }
        }
        if (!_isUpdating) Compact();
        return n;
    }

    internal T Register<T>(T tween) where T : Tween
    {
        tween.Runner = this;
        if (_isUpdating) _added.Add(tween);
        else _tweens.Add(tween);
        return tween;
    }

    /// <summary>Takes a tween out of this runner's hands (it joined a sequence).</summary>
    internal static void Detach(Tween tween) => tween.Runner = null;

    private enum MatchAction { Kill, KillComplete, Complete, Count }

    private enum Match { Target, Id, Link }

    private int ForEachMatch(object key, Match match, MatchAction action)
    {
        int n = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? _tweens : _added;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!IsLive(t) || t.IsComplete) continue;
                object? k = match switch
                {
                    Match.Id => t.Id,
                    Match.Link => t.Link,
                    _ => t.Target,
                };
                if (k == null || !(ReferenceEquals(k, key) || k.Equals(key))) continue;
                n++;
                switch (action)
                {
                    case MatchAction.Kill: t.Kill(); break;
                    case MatchAction.KillComplete: t.Kill(complete: true); break;
                    case MatchAction.Complete: t.Complete(); break;
                }
            }
        }
        return n;
    }

    private bool IsLive(Tween t) => t.IsActive && t.Runner == this;

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (IsLive(t) && !(t.IsComplete && t.AutoKill)) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        for (int i = 0; i < _added.Count; i++) if (IsLive(_added[i])) _tweens.Add(_added[i]);
        _added.Clear();
    }
}
