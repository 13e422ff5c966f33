using System.Numerics;

namespace Torvane.Engine;

/// <summary>Vector helpers that System.Numerics lacks, with safe handling of zero-length vectors.</summary>
public static class Vec3
{
    /// <summary>World forward (+Z).</summary>
    public static readonly Vector3 Forward = new(0, 0, 1);
    /// <summary>World back (-Z).</summary>
    public static readonly Vector3 Back = new(0, 0, -1);
    /// <summary>World up (+Y).</summary>
    public static readonly Vector3 Up = new(0, 1, 0);
    /// <summary>World down (-Y).</summary>
    public static readonly Vector3 Down = new(0, -1, 0);
    /// <summary>World right (+X).</summary>
    public static readonly Vector3 Right = new(1, 0, 0);
    /// <summary>World left (-X).</summary>
    public static readonly Vector3 Left = new(-1, 0, 0);

    /// <summary>The unit vector in v's direction, or zero for a (nearly) zero vector.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    /// <summary>The unit vector in v's direction, or zero for a (nearly) zero vector.</summary>
    public static Vector3 Normalized(this Vector3 v) => Normalize(v);

    /// <summary>Length of v.</summary>
    public static float Magnitude(this Vector3 v) => v.Length();

    /// <summary>Unsigned angle between two vectors in degrees (0 when either is zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Signed angle in degrees from one vector to another around an axis (left-handed: clockwise looking down the axis is positive).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        var c = Vector3.Cross(from, to);
        return Vector3.Dot(axis, c) < 0 ? -a : a;
    }

    /// <summary>The projection of v onto a direction.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        return sq < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>v with its component along the plane's normal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>v shortened to at most maxLength.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(sq)) : v;
    }

    /// <summary>Moves current towards target by at most maxDistanceDelta.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        float l = d.Length();
        return l <= maxDistanceDelta || l == 0f ? target : current + d / l * maxDistanceDelta;
    }

    /// <summary>Interpolates with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Component-wise smooth-damp of a vector.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        var originalTo = target;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector3.Dot(originalTo - current, output - originalTo) > 0)
        {
            output = originalTo;
            velocity = deltaTime > 0 ? (output - originalTo) / deltaTime : Vector3.Zero;
        }
        return output;
    }

    /// <summary>Whether every component is a finite number.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
