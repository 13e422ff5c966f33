namespace Torvane.Engine;

/// <summary>A colour key of a <see cref="Gradient"/>: an RGB colour at a time in 0..1 (its alpha is ignored).</summary>
public struct GradientColorKey
{
    /// <summary>The colour.</summary>
    public Color Color;

    /// <summary>Position in 0..1.</summary>
    public float Time;

    /// <summary>A colour key.</summary>
    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}

/// <summary>An alpha key of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey
{
    /// <summary>The alpha.</summary>
    public float Alpha;

    /// <summary>Position in 0..1.</summary>
    public float Time;

    /// <summary>An alpha key.</summary>
    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }
}

/// <summary>How a <see cref="Gradient"/> fills the space between keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,

    /// <summary>Each key's value holds from the previous key up to and including its own time.</summary>
    Fixed,
}

/// <summary>
/// A colour ramp over 0..1 built from colour keys and separate alpha keys. A plain record: the content loader fills
/// the key arrays and the mode directly. No colour keys reads as white, no alpha keys as opaque.
/// </summary>
public sealed class Gradient
{
    /// <summary>The colour keys (any order; evaluated in time order).</summary>
    public GradientColorKey[] ColorKeys = Array.Empty<GradientColorKey>();

    /// <summary>The alpha keys (any order; evaluated in time order).</summary>
    public GradientAlphaKey[] AlphaKeys = Array.Empty<GradientAlphaKey>();

    /// <summary>Blend or fixed steps.</summary>
    public GradientMode Mode = GradientMode.Blend;

    private GradientColorKey[]? _checkedColorKeys;
    private GradientAlphaKey[]? _checkedAlphaKeys;

    /// <summary>An empty (white, opaque) gradient.</summary>
    public Gradient()
    {
    }

    /// <summary>A gradient with the given keys.</summary>
    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        Mode = mode;
    }

    /// <summary>An opaque two-colour blend from <paramref name="start"/> at 0 to <paramref name="end"/> at 1, alpha blended too.</summary>
    public static Gradient TwoColors(Color start, Color end) =>
        new(new[] { new GradientColorKey(start, 0f), new GradientColorKey(end, 1f) },
            new[] { new GradientAlphaKey(start.A, 0f), new GradientAlphaKey(end.A, 1f) });

    /// <summary>Replaces both key sets.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys ?? Array.Empty<GradientColorKey>();
        AlphaKeys = alphaKeys ?? Array.Empty<GradientAlphaKey>();
    }

    /// <summary>The colour at t (clamped to 0..1).</summary>
    public Color Evaluate(float t)
    {
        if (float.IsNaN(t)) t = 0f;
        t = Math.Clamp(t, 0f, 1f);
        if (!ReferenceEquals(ColorKeys, _checkedColorKeys) || !ReferenceEquals(AlphaKeys, _checkedAlphaKeys)) SortKeys();
        Color c = EvaluateColor(t);
        c.A = EvaluateAlpha(t);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var keys = ColorKeys;
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return Opaque(keys[0].Color);
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            if (Mode == GradientMode.Fixed) return Opaque(b.Color);
            float span = b.Time - a.Time;
            float u = span > 0f ? (t - a.Time) / span : 1f;
            return Opaque(Color.Lerp(a.Color, b.Color, u));
        }
        return Opaque(keys[^1].Color);
    }

    private float EvaluateAlpha(float t)
    {
        var keys = AlphaKeys;
        if (keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            if (Mode == GradientMode.Fixed) return b.Alpha;
            float span = b.Time - a.Time;
            float u = span > 0f ? (t - a.Time) / span : 1f;
            return a.Alpha + (b.Alpha - a.Alpha) * u;
        }
        return keys[^1].Alpha;
    }

    private static Color Opaque(Color c) => new(c.R, c.G, c.B, 1f);

    private void SortKeys()
    {
        var colors = ColorKeys ?? Array.Empty<GradientColorKey>();
        var alphas = AlphaKeys ?? Array.Empty<GradientAlphaKey>();
        if (!IsSorted(colors, static k => k.Time)) colors = colors.OrderBy(static k => k.Time).ToArray();
        if (!IsSorted(alphas, static k => k.Time)) alphas = alphas.OrderBy(static k => k.Time).ToArray();
        ColorKeys = colors;
        AlphaKeys = alphas;
        _checkedColorKeys = colors;
        _checkedAlphaKeys = alphas;
    }

    private static bool IsSorted<T>(T[] keys, Func<T, float> time)
    {
        for (int i = 1; i < keys.Length; i++) if (time(keys[i]) < time(keys[i - 1])) return false;
        return true;
    }
}
