using System.Numerics;

namespace Torvane.Engine.Tweening;

/// <summary>
/// Moves a value away from its start and back along an offset path: a punch (a decaying spring-like oscillation
/// along one direction) or a shake (a random jitter). It always ends exactly on the start value.
/// </summary>
public sealed class OffsetTweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private readonly Vector3 _amount;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private readonly bool _isShake;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private readonly bool _isPlanar;
    private readonly GameRandom? _random;
    private Vector3[]? _points;

    private OffsetTweener(Func<T> getter, Action<T> setter, TweenMath<T> math, Vector3 amount, float duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _math = math;
        _amount = amount;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>A punch: out along <paramref name="punch"/>, back, and through <paramref name="vibrato"/> shrinking swings,
    /// the swings against the punch scaled by <paramref name="elasticity"/> (0..1).</summary>
    internal OffsetTweener(Func<T> getter, Action<T> setter, TweenMath<T> math, Vector3 punch, float duration,
        int vibrato, float elasticity)
        : this(getter, setter, math, punch, duration)
    {
        _vibrato = Math.Max(0, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        Ease = Ease.OutQuad;
    }

    /// <summary>A shake: <c>vibrato</c> random swings per second within <paramref name="strength"/> per axis; each swing
    /// turns away from the last by up to <paramref name="randomness"/> degrees (0..180).</summary>
    internal OffsetTweener(Func<T> getter, Action<T> setter, TweenMath<T> math, Vector3 strength, float duration,
        int vibrato, float randomness, bool snapping, bool fadeOut, bool planar, GameRandom random)
        : this(getter, setter, math, strength, duration)
    {
        _isShake = true;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        _isPlanar = planar;
        _random = random;
        Ease = Ease.Linear;
    }

    /// <summary>The value the offsets are added to (read when the tween starts).</summary>
    public T StartValue { get; private set; } = default!;

    protected override void Startup()
    {
        StartValue = _getter();
        if (_isShake) _points = BuildShakePath();
    }

    protected override bool Apply(int loopIndex, int previousLoopIndex, float loopTime)
    {
        float t = Duration > 0f ? loopTime / Duration : 1f;
        if (IsBackwards(loopIndex)) t = 1f - t;
        float e = EaseAt(t);
        if (e <= 0f || e >= 1f)
        {
            _setter(StartValue);
            return true;
        }
        Vector3 offset = _isShake ? ShakeOffset(e) : PunchOffset(e);
        _setter(_math.Offset(StartValue, offset));
        return true;
    }

    // The punch is a row of half-swings: the first reaches the full punch, each later one is smaller by the same step
    // down to zero at the end; swings against the punch are scaled by the elasticity.
    private Vector3 PunchOffset(float e)
    {
        int halfSwings = Math.Max(1, _vibrato);
        float u = e * halfSwings;
        int i = Math.Min((int)u, halfSwings - 1);
        float frac = u - i;
        float amplitude = (halfSwings - i) / (float)halfSwings;
        float sign = (i & 1) == 0 ? 1f : -_elasticity;
        return _amount * (amplitude * sign * MathF.Sin(frac * MathF.PI));
    }

    private Vector3 ShakeOffset(float e)
    {
        var points = _points!;
        int segments = points.Length - 1;
        float u = e * segments;
        int i = Math.Min((int)u, segments - 1);
        return Vector3.Lerp(points[i], points[i + 1], u - i);
    }

    private Vector3[] BuildShakePath()
    {
        int swings = Math.Max(1, (int)MathF.Round(_vibrato * Duration));
        var points = new Vector3[swings + 2];
        var random = _random!;
        Vector3 previous = _isPlanar ? Planar(random.Range(0f, 360f)) : random.OnUnitSphere();
        float angle = random.Range(0f, 360f);
        for (int i = 1; i <= swings; i++)
        {
            Vector3 dir;
            if (_isPlanar)
            {
                // Swing to the other side, turned by up to the randomness.
                angle += 180f + random.Range(-_randomness, _randomness);
                dir = Planar(angle);
            }
            else
            {
                Vector3 away = random.OnUnitSphere();
                dir = Vector3.Normalize(-previous * (1f - _randomness / 180f) + away * (_randomness / 180f + 0.001f));
            }
            previous = dir;
            float fade = _fadeOut ? 1f - (i - 1) / (float)swings : 1f;
            Vector3 p = dir * _amount * fade;
            if (_snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
            points[i] = p;
        }
        points[0] = Vector3.Zero;
        points[^1] = Vector3.Zero;
        return points;
    }

    private static Vector3 Planar(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
    }
}
