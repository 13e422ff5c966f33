using System.Numerics;

namespace Torvane.Engine.Tweening;

/// <summary>
/// Tweens of a transform, run by its scene's runner. Each has the transform as its target (so
/// <c>scene.Tweens.Kill(transform)</c> stops them) and is linked to its object (so it dies with it).
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Bind(Runner(transform).To(() => transform.Position, v => transform.Position = v, end, duration), transform);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Bind(Runner(transform).To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration), transform);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Bind(Runner(transform).To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration), transform);

    /// <summary>Scales the local scale uniformly to <paramref name="end"/> on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector3(end), duration);

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Bind(Runner(transform).To(() => transform.Rotation, v => transform.Rotation = v, end, duration), transform);

    /// <summary>Turns the local rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Bind(Runner(transform).To(() => transform.LocalRotation, v => transform.LocalRotation = v, end, duration), transform);

    /// <summary>
    /// Rotates the local Euler angles (degrees) from their current values to <paramref name="endEuler"/>, angle by
    /// angle, so whole turns are kept: (0, 0, 360) relative spins the object once about its z axis.
    /// </summary>
    public static Tweener<Vector3> TweenRotate(this Transform transform, Vector3 endEuler, float duration)
    {
        var tween = Runner(transform).To(() => transform.LocalEulerAngles, v => transform.LocalRotation = Quat.Euler(v),
            endEuler, duration);
        return Bind(tween, transform);
    }

    /// <summary>Punches the local position by <paramref name="punch"/> and returns to it.</summary>
    public static OffsetTweener<Vector3> PunchPosition(this Transform transform, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Bind(Runner(transform).Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration,
            vibrato, elasticity), transform);

    /// <summary>Punches the local scale by <paramref name="punch"/> and returns to it.</summary>
    public static OffsetTweener<Vector3> PunchScale(this Transform transform, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Bind(Runner(transform).Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration,
            vibrato, elasticity), transform);

    /// <summary>Punches the local rotation by Euler degrees <paramref name="punch"/> and returns to it.</summary>
    public static OffsetTweener<Quaternion> PunchRotation(this Transform transform, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Bind(Runner(transform).Register(new OffsetTweener<Quaternion>(() => transform.LocalRotation,
            v => transform.LocalRotation = v, TweenMaths.Quaternion, punch, duration, vibrato, elasticity)), transform);

    /// <summary>Shakes the local position within <paramref name="strength"/> and returns to it.</summary>
    public static OffsetTweener<Vector3> ShakePosition(this Transform transform, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Bind(Runner(transform).Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength,
            vibrato, randomness, snapping, fadeOut), transform);

    /// <summary>Shakes the local scale within <paramref name="strength"/> and returns to it.</summary>
    public static OffsetTweener<Vector3> ShakeScale(this Transform transform, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Bind(Runner(transform).Shake(() => transform.LocalScale, v => transform.LocalScale = v, duration, strength,
            vibrato, randomness, snapping: false, fadeOut), transform);

    /// <summary>Kills the transform's tweens, completing them first if asked; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Runner(transform).Kill(transform, complete);

    /// <summary>Kills every tween linked to the object (its transform's and its UI elements'), completing them first
    /// if asked; returns how many.</summary>
    public static int KillTweens(this GameObject gameObject, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.Scene.Tweens.KillLinked(gameObject, complete);
    }

    private static TweenRunner Runner(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.Scene.Tweens;
    }

    private static T Bind<T>(T tween, Transform transform) where T : Tween =>
        tween.SetTarget(transform).SetLink(transform.GameObject);
}
