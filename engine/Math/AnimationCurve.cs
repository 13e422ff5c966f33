namespace Torvane.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes on either side.</summary>
public struct Keyframe
{
    /// <summary>Time of the key.</summary>
    public float Time;

    /// <summary>Value at the key.</summary>
    public float Value;

    /// <summary>Slope arriving at the key (value per unit of time); infinity holds the previous value up to the key.</summary>
    public float InTangent;

    /// <summary>Slope leaving the key; infinity holds this key's value up to the next key.</summary>
    public float OutTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    /// <summary>A key with the given tangents.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>What a curve returns outside the time range of its keys.</summary>
public enum CurveWrapMode
{
    /// <summary>The first or last key's value.</summary>
    Clamp,

    /// <summary>The curve repeats.</summary>
    Loop,

    /// <summary>The curve repeats, every other time backwards.</summary>
    PingPong,
}

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbours (the tangents are per unit of time). A plain record:
/// the content loader fills <see cref="Keys"/> and the wrap modes directly.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>The keys, in ascending time (out-of-order keys are sorted on the first evaluation).</summary>
    public Keyframe[] Keys = Array.Empty<Keyframe>();

    /// <summary>Behaviour before the first key.</summary>
    public CurveWrapMode PreWrapMode = CurveWrapMode.Clamp;

    /// <summary>Behaviour after the last key.</summary>
    public CurveWrapMode PostWrapMode = CurveWrapMode.Clamp;

    private Keyframe[]? _checkedKeys;

    /// <summary>An empty curve (evaluates to 0).</summary>
    public AnimationCurve()
    {
    }

    /// <summary>A curve through the given keys.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = keys ?? Array.Empty<Keyframe>();
    }

    /// <summary>Number of keys.</summary>
    public int Length => Keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueEnd);
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueEnd);
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A flat line at value between the two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key, keeping the keys in time order; returns its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        EnsureSorted();
        int i = 0;
        while (i < Keys.Length && Keys[i].Time < key.Time) i++;
        if (i < Keys.Length && Keys[i].Time == key.Time) return -1;
        var keys = new Keyframe[Keys.Length + 1];
        Array.Copy(Keys, 0, keys, 0, i);
        keys[i] = key;
        Array.Copy(Keys, i, keys, i + 1, Keys.Length - i);
        Keys = keys;
        _checkedKeys = keys;
        return i;
    }

    /// <summary>Adds a flat key at a time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at a time (0 for a curve without keys).</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys == null || keys.Length == 0) return 0f;
        if (!ReferenceEquals(keys, _checkedKeys)) EnsureSorted();
        keys = Keys;
        if (keys.Length == 1 || float.IsNaN(time)) return keys[0].Value;

        float first = keys[0].Time;
        float last = keys[^1].Time;
        float span = last - first;
        if (time < first)
        {
            if (PreWrapMode == CurveWrapMode.Clamp || span <= 0f) return keys[0].Value;
            time = Wrap(time, first, span, PreWrapMode);
        }
        else if (time > last)
        {
            if (PostWrapMode == CurveWrapMode.Clamp || span <= 0f) return keys[^1].Value;
            time = Wrap(time, first, span, PostWrapMode);
        }

        // The segment [keys[lo], keys[lo + 1]] holding time.
        int lo = 0;
        int hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Interpolate(keys[lo], keys[hi], time);
    }

    private static float Wrap(float time, float first, float span, CurveWrapMode mode)
    {
        float u = (time - first) / span;
        float whole = MathF.Floor(u);
        float frac = u - whole;
        if (mode == CurveWrapMode.PingPong && ((long)whole & 1) != 0) frac = 1f - frac;
        return first + frac * span;
    }

    private static float Interpolate(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return time >= b.Time ? b.Value : a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private void EnsureSorted()
    {
        var keys = Keys ?? Array.Empty<Keyframe>();
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                // Content files may list keys in any order: sort a copy once (stable for equal times).
                var sorted = keys.OrderBy(static k => k.Time).ToArray();
                keys = sorted;
                break;
            }
        }
        Keys = keys;
        _checkedKeys = keys;
    }
}
