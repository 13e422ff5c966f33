/*
 * Checks Easing.Evaluate purely through the values it returns. One test sweeps the members of Ease
 * for exact ends and small steps, a second compares the in, out and in-out variants of a family
 * with one another, and two more pin chosen values and the overshoot of Back and Elastic. The
 * family test needs the pinned values beside it: an in and out pair can mirror each other
 * perfectly and still follow the wrong curve.
 */
using Torvane.Engine.Tweening;

namespace Torvane.Tests.Engine.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a member added to Ease joins the sweep without an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_ends_at_exactly_1_and_has_no_jumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));

        // A wrong constant in a piecewise formula shows as a jump between neighbouring samples.
        const int n = 2000;
        // Starting from 0 is valid because the exact check above has already established the value
        // at t = 0. Samples lie 0.0005 apart, and the limit must leave room for steep but
        // continuous curves: a circular ease-out rises by about sqrt(2 · 0.0005) = 0.032 in its
        // first step.
        float previous = 0f;
        for (int i = 1; i <= n; i++)
        {
            float v = Easing.Evaluate(ease, i / (float)n);
            Assert.True(float.IsFinite(v), $"{ease} at {i / (float)n}");
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps from {previous} to {v} at {i / (float)n}");
            previous = v;
        }
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void Out_mirrors_in_and_in_out_is_in_then_out_at_half_size(Ease ein, Ease eout, Ease einout)
    {
        // The in-out Back and Elastic curves carry their own constants, so only the mirror holds for them.
        bool halvesMatch = ein != Ease.InBack && ein != Ease.InElastic;
        for (int i = 1; i < 100; i++)
        {
            float t = i / 100f;
            Assert.Equal(1f - Easing.Evaluate(ein, 1f - t), Easing.Evaluate(eout, t), 1e-4f);
            if (!halvesMatch) continue;
            // For the quad family, t = 0.25 expects InQuad(0.5) / 2 = 0.125, and t = 0.75 expects
            // 0.5 + OutQuad(0.5) / 2 = 0.875.
            float expected = t < 0.5f ? Easing.Evaluate(ein, 2f * t) / 2f : 0.5f + Easing.Evaluate(eout, 2f * t - 1f) / 2f;
            Assert.Equal(expected, Easing.Evaluate(einout, t), 1e-4f);
        }
    }

    /// <summary>
    /// The expo rows give one half because 2^(-10 · 0.1) = 0.5; the circ row is sqrt(1 - 0.5²).
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.InExpo, 0.9f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Back_and_elastic_overshoot_the_target()
    {
        float maxBack = 0f, maxElastic = 0f, minInBack = 0f;
        for (int i = 1; i < 100; i++)
        {
            float t = i / 100f;
            maxBack = MathF.Max(maxBack, Easing.Evaluate(Ease.OutBack, t));
            maxElastic = MathF.Max(maxElastic, Easing.Evaluate(Ease.OutElastic, t));
            minInBack = MathF.Min(minInBack, Easing.Evaluate(Ease.InBack, t));
        }
        Assert.InRange(maxBack, 1.09f, 1.11f); // about 10 % past the end
        Assert.True(maxElastic > 1.05f);
        Assert.InRange(minInBack, -0.11f, -0.09f);
    }
}
