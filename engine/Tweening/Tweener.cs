using System.Numerics;

namespace Torvane.Engine.Tweening;

/// <summary>Animates one value from its start (read when the first cycle begins) to an end value through a getter and setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private T _end;
    private T _from = default!;
    private bool _hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _math = math;
        _end = endValue;
        Duration = Math.Max(0f, duration);
        Ease = Ease.OutQuad;
    }

    /// <summary>The value the tween started from (valid once <see cref="Tween.HasStarted"/>).</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>The value the tween ends at (after a relative end has been resolved, once started).</summary>
    public T EndValue => _end;

    /// <summary>Sets the value to <paramref name="value"/> now and makes it the start of the tween.</summary>
    public Tweener<T> From(T value)
    {
        if (HasStarted) return this;
        _from = value;
        _hasFrom = true;
        _setter(value);
        return this;
    }

    /// <summary>Changes the end value; when already running the tween carries on from its start to the new end.</summary>
    public Tweener<T> ChangeEndValue(T endValue)
    {
        _end = endValue;
        return this;
    }

    protected override void Startup()
    {
        StartValue = _hasFrom ? _from : _getter();
        if (IsRelative) _end = _math.Add(StartValue, _end);
    }

    protected override bool Apply(int loopIndex, int previousLoopIndex, float loopTime)
    {
        float t = Duration > 0f ? loopTime / Duration : 1f;
        if (IsBackwards(loopIndex)) t = 1f - t;
        float e = EaseAt(t);
        // Exact end points, whatever the interpolation's rounding.
        T value = e == 1f ? _end : e == 0f ? StartValue : _math.Lerp(StartValue, _end, e);
        _setter(value);
        return true;
    }
}
