/*
 * Covers the two kinds of data that map a position to a value: gradients, which return a colour,
 * and animation curves, which return a float. The tests build them from keys, evaluate them
 * between, on and beyond those keys, and compare with values worked out by hand. Later tests send
 * both through JsonRecord and back, and hand a curve to a tween as its ease, so the same
 * evaluation is also checked where it is used.
 */
using Torvane.Engine.Tweening;

namespace Torvane.Tests.Engine.Tweening;

public class GradientAndCurveTests
{
    /// <summary>
    /// Red sits at 0, green at 0.5 and blue at 1, while alpha falls from 1 to 0 on keys of its own.
    /// With two alpha keys against three colour keys, a mix-up of the two tracks shows in the
    /// results.
    /// </summary>
    private static Gradient RedGreenBlue(GradientMode mode) => new(
        new[]
        {
            new GradientColorKey(new Color(0f, 0f, 1f), 1f), // keys out of order, as content may list them
            new GradientColorKey(new Color(1f, 0f, 0f), 0f),
            new GradientColorKey(new Color(0f, 1f, 0f), 0.5f),
        },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) },
        mode);

    /// <summary>
    /// In Blend, 0.25 is halfway from red to green but a quarter of the way down the alpha track,
    /// hence (0.5, 0.5, 0) with alpha 0.75. Fixed takes the first key at or after t: 0.5 still
    /// gives green, 0.51 already gives blue, and alpha is 0 as soon as t leaves 0.
    /// </summary>
    [Theory]
    [InlineData(GradientMode.Blend, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.5f, 0f, 0.75f)]
    [InlineData(GradientMode.Blend, 0.75f, 0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(GradientMode.Blend, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Blend, -3f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 7f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Fixed, 0.25f, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.5f, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.51f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Fixed, 0f, 1f, 0f, 0f, 1f)]
    public void Gradient_blends_or_steps_colour_and_alpha_separately(GradientMode mode, float t, float r, float g, float b, float a)
    {
        var c = RedGreenBlue(mode).Evaluate(t);
        Assert.Equal(r, c.R, 1e-5f);
        Assert.Equal(g, c.G, 1e-5f);
        Assert.Equal(b, c.B, 1e-5f);
        Assert.Equal(a, c.A, 1e-5f);
    }

    [Fact]
    public void Gradient_without_keys_is_opaque_white_and_a_single_key_is_flat()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
        // The colour key carries alpha 0.1, yet the result is opaque: alpha comes from the alpha
        // keys, and an empty list of them means 1.
        var one = new Gradient(new[] { new GradientColorKey(new Color(0.2f, 0.4f, 0.6f, 0.1f), 0.5f) },
            Array.Empty<GradientAlphaKey>());
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), one.Evaluate(0f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), one.Evaluate(1f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Linear_curve_is_a_straight_line_clamped_at_its_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(t), 1e-5f);

    [Fact]
    public void Ease_in_out_curve_is_smoothstep_and_constant_is_flat()
    {
        var s = AnimationCurve.EaseInOut(0f, 0f, 2f, 10f);
        foreach (float t in new[] { 0.25f, 0.5f, 0.75f })
        {
            // The curve spans 2 s, so the normalised t is doubled for Evaluate. At t = 0.25 the
            // expected value is 10 · (0.1875 - 0.03125) = 1.5625, read at time 0.5.
            float expected = 10f * (3f * t * t - 2f * t * t * t);
            Assert.Equal(expected, s.Evaluate(t * 2f), 1e-4f);
        }
        var c = AnimationCurve.Constant(0f, 1f, 3f);
        Assert.Equal(3f, c.Evaluate(0.37f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }

    [Fact]
    public void Hermite_segments_follow_their_tangents_per_unit_of_time()
    {
        // Value 0 at 0 and 0 at 2 with slope +4 leaving and −4 arriving: a hump; its peak at the middle is
        // h10·dt·m0 + h11·dt·m1 = 0.125·2·4 + (−0.125)·2·(−4) = 2.
        var hump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(2f, 0f, -4f, 0f));
        Assert.Equal(2f, hump.Evaluate(1f), 1e-5f);
        Assert.Equal(0f, hump.Evaluate(2f), 1e-5f);
        // The slope at the start is the tangent.
        Assert.Equal(4f, (hump.Evaluate(0.001f) - hump.Evaluate(0f)) / 0.001f, 0.05f);

        // An infinite outgoing tangent turns the segment into a step: the value stays 1 right up
        // to the next key and becomes 5 exactly on it.
        var stepped = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, stepped.Evaluate(0.99f));
        Assert.Equal(5f, stepped.Evaluate(1f));
    }

    [Fact]
    public void Curve_sorts_out_of_order_keys_and_can_loop_or_ping_pong()
    {
        // Assigned through the Keys property, so the sorting is tested there and not in the
        // constructor. Slopes of 1 at both ends make the curve the line value = time.
        var curve = new AnimationCurve { Keys = new[] { new Keyframe(1f, 1f, 1f, 1f), new Keyframe(0f, 0f, 1f, 1f) } };
        Assert.Equal(0.25f, curve.Evaluate(0.25f), 1e-5f);
        curve.PostWrapMode = CurveWrapMode.Loop;
        // Loop maps 1.25 to 0.25; ping-pong below runs back from the end and maps it to 2 - 1.25 =
        // 0.75.
        Assert.Equal(0.25f, curve.Evaluate(1.25f), 1e-5f);
        curve.PostWrapMode = CurveWrapMode.PingPong;
        Assert.Equal(0.75f, curve.Evaluate(1.25f), 1e-5f);
        // AddKey returns the index the key takes in time order, here between 0 and 1. A time
        // already occupied gives -1 and leaves the stored value alone, so the curve still reads 2
        // there.
        Assert.Equal(1, curve.AddKey(0.5f, 2f));
        Assert.Equal(-1, curve.AddKey(0.5f, 3f));
        Assert.Equal(2f, curve.Evaluate(0.5f));
    }

    [Fact]
    public void Curve_and_gradient_round_trip_through_the_record_json_as_content_stores_them()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(2f, 0f, -4f, 0f));
        string json = JsonRecord.Serialize(curve);
        Assert.DoesNotContain("checked", json, StringComparison.OrdinalIgnoreCase);
        var back = JsonRecord.Deserialize<AnimationCurve>(json);
        Assert.Equal(curve.Evaluate(0.7f), back.Evaluate(0.7f));

        var g = RedGreenBlue(GradientMode.Fixed);
        var g2 = JsonRecord.Deserialize<Gradient>(JsonRecord.Serialize(g));
        Assert.Equal(GradientMode.Fixed, g2.Mode);
        Assert.Equal(g.Evaluate(0.3f), g2.Evaluate(0.3f));
    }

    [Fact]
    public void A_curve_can_ease_a_tween()
    {
        var runner = new TweenRunner();
        float x = 0f;
        // Holds at 0 until the middle, then jumps: a custom ease the named ones do not offer.
        var hold = new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(0.5f, 1f));
        runner.To(() => x, v => x = v, 10f, 1f).SetEase(hold);
        runner.Update(0.25f, 0.25f);
        Assert.Equal(0f, x);
        runner.Update(0.5f, 0.5f);
        // At 0.75 s the tween is still running, but the curve is past its last key and holds 1, so
        // x is already the full 10.
        Assert.Equal(10f, x);
    }
}
