/*
 * Turns elapsed time into a pose on each physics step: FixedUpdate calls Step, which adds to the
 * clock, maps it through the loop mode to a sweep fraction, eases that fraction with Evaluate and
 * hands the result to the position, rotation and scale writers. Each writer touches only the axes
 * whose start and end values differ from the neutral value, leaving the others as it finds them.
 * OnEnable must run before stepping, because it captures the baselines that the add switches build
 * on and works out the phase offset. During delays and turn holds Step returns before writing, so
 * the object keeps the last pose it was given.
 */
using Torvane.Engine.Physics;

/// <summary>
/// General-purpose procedural animator: drives its object's position, rotation and scale between a start and an
/// end value per axis, with one easing curve, a loop mode, delays and a phase offset. It captures its baselines
/// whenever it becomes enabled and advances once per physics step, either moving the transform directly or the
/// object's rigid body (so that moving platforms push bodies correctly).
/// </summary>
public class AxisValueAnimator : Behaviour
{
    public enum TargetSpace { World = 0, Local = 1 }

    public enum LoopMode { Once = 0, Loop = 1, PingPong = 2 }

    /// <summary>
    /// Accumulate takes effect only together with LoopMode.Loop; in the other modes the cycle
    /// number stays 0 and each sweep uses the same angles.
    /// </summary>
    public enum RotLoopMode { ResetEachCycle = 0, Accumulate = 1 }

    public enum Easing
    {
        Linear = 0,
        EaseInSine = 1, EaseOutSine = 2, EaseInOutSine = 3,
        EaseInQuad = 4, EaseOutQuad = 5, EaseInOutQuad = 6,
        EaseInCubic = 7, EaseOutCubic = 8, EaseInOutCubic = 9,
        EaseInQuart = 10, EaseOutQuart = 11, EaseInOutQuart = 12,
        EaseInQuint = 13, EaseOutQuint = 14, EaseInOutQuint = 15,
        EaseInExpo = 16, EaseOutExpo = 17, EaseInOutExpo = 18,
        EaseInCirc = 19, EaseOutCirc = 20, EaseInOutCirc = 21,
        CustomCurve = 22,
    }

    public const string NoRigidbodyWarning = "[AxisValueAnimator] useRigidbody=true ですが Rigidbody がありません。Transform で動かします。";

    /// <summary>
    /// Applies to position alone; rotation and scale are worked out in local space whatever this
    /// says.
    /// </summary>
    public TargetSpace posSpace = TargetSpace.Local;
    public bool addPos;
    public Vector3 posStart;
    public Vector3 posEnd;

    public bool addRot;
    public Vector3 rotStartDeg;
    public Vector3 rotEndDeg;
    /// <summary>
    /// Full turns added on top of the end angle: start 0, end 90 and 1 turn sweep 450 degrees.
    /// </summary>
    public Vector3 rotTurns;
    public RotLoopMode rotLoopMode = RotLoopMode.ResetEachCycle;

    public bool addScale;
    public Vector3 scaleStart = Vector3.One;
    public Vector3 scaleEnd = Vector3.One;

    public float duration = 2f;
    public LoopMode loopMode = LoopMode.PingPong;
    public bool playOnEnable = true;
    public float startDelay;
    public float loopDelay;
    public float pingPongTurnDelay;
    /// <summary>
    /// Share of a whole cycle, delays included, so in PingPong without turn delays 50 starts at the
    /// end value and heads back. It is read in OnEnable, so a change shows at the next enable.
    /// </summary>
    public float startOffsetPercent;
    public bool useRigidbody;
    public float autoEpsilon = 0.001f;
    public Easing easing = Easing.EaseInOutQuad;
    public AnimationCurve customCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    private float _startOffset01;
    private Vector3 _baseLocalPos;
    private Vector3 _baseWorldPos;
    private Vector3 _baseLocalEuler;
    private Vector3 _baseScale;

    // The Euler triple last written and the rotation it made: while the transform still holds that rotation, the
    // axes this animator does not drive are taken from the triple, because reading them back from the rotation
    // would decompose an X turn past 90 degrees as (180 - x, 180, 180) and the object would tumble.
    private Vector3 _lastEuler;
    private Quaternion _lastRotation;
    private bool _hasLastEuler;
    private float _time;
    private bool _isPlaying;
    private Rigidbody? _rb;

    /// <summary>Whether the animator advances on physics steps.</summary>
    public bool isPlaying => _isPlaying;

    /// <summary>Seconds of animation time since the last enable or reset.</summary>
    public float CurrentTime => _time;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        // The pose at this moment becomes the zero point for addPos, addRot and addScale, so place
        // the object before enabling it.
        Rebaseline();
        _time = 0f;
        _isPlaying = playOnEnable;
        _startOffset01 = Mathf.Clamp01(startOffsetPercent / 100f);
        if (useRigidbody && _rb == null)
        {
            // Looks again, so a body added after Awake is still found; without one, the writers
            // fall back to moving the transform.
            _rb = GetComponent<Rigidbody>();
            if (_rb == null) Log.Warning(NoRigidbodyWarning);
        }
    }

    /// <summary>Starts (or continues) playing.</summary>
    public void Play() => _isPlaying = true;

    /// <summary>Stops playing; the object stays where it is.</summary>
    public void Stop() => _isPlaying = false;

    /// <summary>Jumps to a point of the sweep, 0 = start, 1 = one full duration.</summary>
    public void ResetTime(float normalized) => _time = Mathf.Clamp01(normalized) * duration;

    /// <summary>Captures the baselines (local and world position, local Euler angles, local scale) again.</summary>
    public void Rebaseline()
    {
        var t = Transform;
        _baseLocalPos = t.LocalPosition;
        _baseWorldPos = t.Position;
        _baseLocalEuler = t.LocalEulerAngles;
        _baseScale = t.LocalScale;
        // Forgets the remembered triple so that the next step reads the undriven axes from the
        // transform as it now stands.
        _hasLastEuler = false;
    }

    protected override void FixedUpdate() => Step(Time.DeltaTime);

    /// <summary>Advances the animation by one physics step of <paramref name="delta"/> seconds.</summary>
    public void Step(float delta)
    {
        if (!_isPlaying) return;
        // A negative delta counts as 0, so the clock cannot run backwards here.
        _time += MathF.Max(delta, 0f);
        if (_time < startDelay) return;
        float tau = _time - startDelay;

        float t;
        int cycle = 0;
        bool stopAfter = false;
        float dur = duration;
        switch (loopMode)
        {
            case LoopMode.Once:
            {
                float shifted = tau + _startOffset01 * dur;
                // The offset shortens the run: with duration 2 and 25 percent, the sweep starts at
                // t = 0.25 and ends after 1.5 seconds. A duration of 0 goes straight to the end
                // value and avoids the division.
                t = dur > 0f ? Mathf.Clamp01(shifted / dur) : 1f;
                stopAfter = shifted >= dur;
                break;
            }
            case LoopMode.Loop:
            {
                // The delay opens each cycle, the first included. With loopDelay 1 and duration 2
                // the cycle is 3 seconds: at tau = 2, t is 0.5, while at tau = 6.5 cycle 2 is
                // still in its delay and nothing is written.
                float c = loopDelay + dur;
                if (c <= 0f) { t = 1f; break; }
                float shifted = tau + _startOffset01 * c;
                float phi = Mathf.Repeat(shifted, c);
                cycle = (int)MathF.Floor(shifted / c);
                if (phi < loopDelay) return;
                t = dur > 0f ? Mathf.Clamp01((phi - loopDelay) / dur) : 1f;
                break;
            }
            // Serves PingPong and any value not named above.
            default:
            {
                float c = 2f * dur + 2f * pingPongTurnDelay;
                if (c <= 0f) { t = 0f; break; }
                float phi = Mathf.Repeat(tau + _startOffset01 * c, c);
                // Forward, hold, back, hold. With duration 2 and turn delay 0.5 the cycle is 5
                // seconds: phi 1 gives t = 0.5, 2 to 2.5 holds, phi 3 gives 1 - 0.5 / 2 = 0.75,
                // and 4.5 to 5 holds. With duration 0 neither dividing branch can be reached.
                if (phi < dur) t = phi / dur;
                else if (phi < dur + pingPongTurnDelay) return;
                else if (phi < 2f * dur + pingPongTurnDelay) t = 1f - (phi - dur - pingPongTurnDelay) / dur;
                else return;
                break;
            }
        }

        float e = Evaluate(easing, t, customCurve);
        ApplyPosition(e);
        ApplyRotation(e, cycle);
        ApplyScale(e);
        // Stops only after the final pose is written, so a Once run lands on its end value. The
        // clock is kept: Play alone then writes the end pose again and stops, and replaying the
        // sweep needs ResetTime or a new enable.
        if (stopAfter) _isPlaying = false;
    }

    /// <summary>
    /// The floor keeps the threshold positive; a negative one would make every axis count as
    /// animated, even 0 to 0.
    /// </summary>
    private float Epsilon => MathF.Max(autoEpsilon, 0.00000001f);

    /// <summary>
    /// An axis at 0 to 0 is left alone, while equal non-zero values, such as 3 to 3, hold it at 3.
    /// The difference is tested too because two tiny values can lie further apart than either is
    /// from 0: -0.0008 and 0.0008 differ by 0.0016, above the default 0.001.
    /// </summary>
    private bool IsAnimated(float start, float end, float eps) =>
        MathF.Abs(start) > eps || MathF.Abs(end) > eps || MathF.Abs(end - start) > eps;

    private void ApplyPosition(float e)
    {
        float eps = Epsilon;
        bool ax = IsAnimated(posStart.X, posEnd.X, eps);
        bool ay = IsAnimated(posStart.Y, posEnd.Y, eps);
        bool az = IsAnimated(posStart.Z, posEnd.Z, eps);
        if (!ax && !ay && !az) return;

        var tr = Transform;
        bool local = posSpace == TargetSpace.Local;
        Vector3 baseline = local ? _baseLocalPos : _baseWorldPos;
        // Starts from the current position, so undriven axes keep whatever other code gave them.
        Vector3 p = local ? tr.LocalPosition : tr.Position;
        if (ax) p.X = posStart.X + e * (posEnd.X - posStart.X) + (addPos ? baseline.X : 0f);
        if (ay) p.Y = posStart.Y + e * (posEnd.Y - posStart.Y) + (addPos ? baseline.Y : 0f);
        if (az) p.Z = posStart.Z + e * (posEnd.Z - posStart.Z) + (addPos ? baseline.Z : 0f);

        bool viaBody = useRigidbody && _rb != null;
        if (local)
        {
            if (viaBody)
            {
                var parent = tr.Parent;
                // The body is moved in world space, so a local target goes through the parent
                // first.
                _rb!.MovePosition(parent != null ? parent.TransformPoint(p) : p);
            }
            else tr.LocalPosition = p;
        }
        else if (viaBody) _rb!.MovePosition(p);
        else tr.Position = p;
    }

    private void ApplyRotation(float e, int cycle)
    {
        float eps = Epsilon;
        bool ax = IsAnimated(rotStartDeg.X, rotEndDeg.X, eps) || MathF.Abs(rotTurns.X) > eps;
        bool ay = IsAnimated(rotStartDeg.Y, rotEndDeg.Y, eps) || MathF.Abs(rotTurns.Y) > eps;
        bool az = IsAnimated(rotStartDeg.Z, rotEndDeg.Z, eps) || MathF.Abs(rotTurns.Z) > eps;
        if (!ax && !ay && !az) return;

        var tr = Transform;
        // The triple is trusted only while the transform is within 0.05 degrees of the rotation it
        // made; if something else has turned the object, its angles are read afresh.
        Vector3 angles = _hasLastEuler && Quat.Angle(tr.LocalRotation, _lastRotation) < 0.05f ? _lastEuler : tr.LocalEulerAngles;
        bool accumulate = rotLoopMode == RotLoopMode.Accumulate && loopMode == LoopMode.Loop;
        if (ax) angles.X = Angle(rotStartDeg.X, rotEndDeg.X, rotTurns.X, _baseLocalEuler.X, e, cycle, accumulate);
        if (ay) angles.Y = Angle(rotStartDeg.Y, rotEndDeg.Y, rotTurns.Y, _baseLocalEuler.Y, e, cycle, accumulate);
        if (az) angles.Z = Angle(rotStartDeg.Z, rotEndDeg.Z, rotTurns.Z, _baseLocalEuler.Z, e, cycle, accumulate);

        _lastEuler = angles;
        _lastRotation = Quat.Euler(angles);
        _hasLastEuler = true;
        if (useRigidbody && _rb != null)
        {
            var local = _lastRotation;
            var parent = tr.Parent;
            _rb.MoveRotation(parent != null ? parent.Rotation * local : local);
        }
        else tr.LocalEulerAngles = angles;
    }

    private float Angle(float start, float end, float turns, float baseline, float e, int cycle, bool accumulate)
    {
        // Angles are built in double precision: an accumulating spin grows by a full turn every cycle.
        double span = end + turns * 360.0 - start;
        // Worked example: start 0, end 90, no turns, e = 0.5 and cycle 2 give 45, plus 180 when
        // accumulating, so 225.
        double angle = start + e * span;
        if (accumulate) angle += span * cycle;
        if (addRot) angle += baseline;
        angle %= 360.0;
        // The remainder keeps the sign of the dividend, so -30 becomes 330. A tiny negative angle
        // can round up to exactly 360, which the return turns into 0 to keep the result below a
        // full turn.
        if (angle < 0) angle += 360.0;
        return angle >= 360.0 ? 0f : (float)angle;
    }

    private void ApplyScale(float e)
    {
        float eps = Epsilon;
        bool ax = ScaleAnimated(scaleStart.X, scaleEnd.X, eps);
        bool ay = ScaleAnimated(scaleStart.Y, scaleEnd.Y, eps);
        bool az = ScaleAnimated(scaleStart.Z, scaleEnd.Z, eps);
        if (!ax && !ay && !az) return;

        var tr = Transform;
        Vector3 s = tr.LocalScale;
        // addScale adds to the captured scale and does not multiply it: a base of 2 with start and
        // end at 1 gives 3. Scale is written to the transform even when a body is used.
        if (ax) s.X = scaleStart.X + e * (scaleEnd.X - scaleStart.X) + (addScale ? _baseScale.X : 0f);
        if (ay) s.Y = scaleStart.Y + e * (scaleEnd.Y - scaleStart.Y) + (addScale ? _baseScale.Y : 0f);
        if (az) s.Z = scaleStart.Z + e * (scaleEnd.Z - scaleStart.Z) + (addScale ? _baseScale.Z : 0f);
        tr.LocalScale = s;
    }

    /// <summary>
    /// The neutral value depends on the mode: 0 for an added offset, 1 for an absolute scale, so an
    /// absolute 1 to 1 leaves the axis alone.
    /// </summary>
    private bool ScaleAnimated(float start, float end, float eps) => addScale
        ? IsAnimated(start, end, eps)
        : MathF.Abs(start - 1f) > eps || MathF.Abs(end - 1f) > eps || MathF.Abs(end - start) > eps;

    /// <summary>The eased value of <paramref name="t"/> (0..1) for an easing; <paramref name="curve"/> serves <see cref="Easing.CustomCurve"/>.</summary>
    public static float Evaluate(Easing easing, float t, AnimationCurve? curve = null)
    {
        float p = 1f - t;
        switch (easing)
        {
            case Easing.Linear: return t;
            case Easing.EaseInSine: return 1f - MathF.Cos(MathF.PI * t / 2f);
            case Easing.EaseOutSine: return MathF.Sin(MathF.PI * t / 2f);
            case Easing.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Easing.EaseInQuad: return t * t;
            case Easing.EaseOutQuad: return 1f - p * p;
            // The two halves mirror each other and meet at 0.5: t = 0.25 gives 0.125 and t = 0.75
            // gives 0.875. The other in-out easings follow the same pattern.
            case Easing.EaseInOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(2f - 2f * t, 2) / 2f;
            case Easing.EaseInCubic: return t * t * t;
            case Easing.EaseOutCubic: return 1f - p * p * p;
            case Easing.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(2f - 2f * t, 3) / 2f;
            case Easing.EaseInQuart: return Pow(t, 4);
            case Easing.EaseOutQuart: return 1f - Pow(p, 4);
            case Easing.EaseInOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(2f - 2f * t, 4) / 2f;
            case Easing.EaseInQuint: return Pow(t, 5);
            case Easing.EaseOutQuint: return 1f - Pow(p, 5);
            case Easing.EaseInOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(2f - 2f * t, 5) / 2f;
            // The formula gives 2 to the power -10, about 0.001, at t = 0, so the ends of the
            // exponential easings are returned exactly to avoid a small jump.
            case Easing.EaseInExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Easing.EaseOutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Easing.EaseInOutExpo:
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f;
            // The lower bound of 0 keeps a t slightly outside the range from producing NaN, which
            // would spread into the pose.
            case Easing.EaseInCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Easing.EaseOutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Easing.EaseInOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow(2f - 2f * t, 2))) + 1f) / 2f;
            // Clamped, so a custom curve cannot overshoot the start or end value; without a curve
            // the sweep is linear.
            case Easing.CustomCurve: return curve != null ? Mathf.Clamp01(curve.Evaluate(t)) : t;
            default: return t;
        }
    }

    private static float Pow(float v, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= v;
        return r;
    }
}
