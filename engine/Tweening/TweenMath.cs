using System.Numerics;

namespace Torvane.Engine.Tweening;

/// <summary>The arithmetic a value tween needs for one value type.</summary>
public abstract class TweenMath<T>
{
    /// <summary>Interpolates from a to b; t may leave [0, 1] for overshooting eases.</summary>
    public abstract T Lerp(T a, T b, float t);

    /// <summary>Combines a start value with a relative change.</summary>
    public abstract T Add(T start, T change);

    /// <summary>Offsets a value by a vector (used by punches and shakes; components the type lacks are ignored).</summary>
    public abstract T Offset(T value, Vector3 offset);
}

/// <summary>The built-in tween arithmetic for the engine's value types.</summary>
public static class TweenMaths
{
    /// <summary>Floats.</summary>
    public static readonly TweenMath<float> Float = new FloatMath();

    /// <summary>2D vectors.</summary>
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();

    /// <summary>3D vectors.</summary>
    public static readonly TweenMath<Vector3> Vector3 = new Vector3Math();

    /// <summary>Rotations: spherical interpolation; a relative change is applied in the start's own frame.</summary>
    public static readonly TweenMath<Quaternion> Quaternion = new QuaternionMath();

    /// <summary>Colours, channel by channel (alpha included).</summary>
    public static readonly TweenMath<Color> Color = new ColorMath();

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float start, float change) => start + change;
        public override float Offset(float value, System.Numerics.Vector3 offset) => value + offset.X;
    }

    private sealed class Vector2Math : TweenMath<System.Numerics.Vector2>
    {
        public override System.Numerics.Vector2 Lerp(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float t) =>
            a + (b - a) * t;

        public override System.Numerics.Vector2 Add(System.Numerics.Vector2 start, System.Numerics.Vector2 change) =>
            start + change;

        public override System.Numerics.Vector2 Offset(System.Numerics.Vector2 value, System.Numerics.Vector3 offset) =>
            new(value.X + offset.X, value.Y + offset.Y);
    }

    private sealed class Vector3Math : TweenMath<System.Numerics.Vector3>
    {
        public override System.Numerics.Vector3 Lerp(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) =>
            a + (b - a) * t;

        public override System.Numerics.Vector3 Add(System.Numerics.Vector3 start, System.Numerics.Vector3 change) =>
            start + change;

        public override System.Numerics.Vector3 Offset(System.Numerics.Vector3 value, System.Numerics.Vector3 offset) =>
            value + offset;
    }

    private sealed class QuaternionMath : TweenMath<System.Numerics.Quaternion>
    {
        public override System.Numerics.Quaternion Lerp(System.Numerics.Quaternion a, System.Numerics.Quaternion b, float t) =>
            System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Slerp(a, b, t));

        public override System.Numerics.Quaternion Add(System.Numerics.Quaternion start, System.Numerics.Quaternion change) =>
            System.Numerics.Quaternion.Normalize(start * change);

        // A punch or shake of a rotation is an offset in Euler degrees (applied Z, then X, then Y).
        public override System.Numerics.Quaternion Offset(System.Numerics.Quaternion value, System.Numerics.Vector3 offset) =>
            System.Numerics.Quaternion.Normalize(value * Quat.Euler(offset));
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        public override Color Lerp(Color a, Color b, float t) =>
            new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

        public override Color Add(Color start, Color change) =>
            new(start.R + change.R, start.G + change.G, start.B + change.B, start.A + change.A);

        public override Color Offset(Color value, System.Numerics.Vector3 offset) =>
            new(value.R + offset.X, value.G + offset.Y, value.B + offset.Z, value.A);
    }
}
