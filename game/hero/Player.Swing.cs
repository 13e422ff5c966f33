using Torvane.Engine.Physics;

public partial class Player
{
    /// <summary>Below this distance from the ceiling (world units) the chest's climb is damped.</summary>
    public const float CEILING_THRESHOLD = 5f;
    /// <summary>A drag longer than this (normalised units) steers.</summary>
    public const float DragThreshold = 0.08f;

    // Slow motion.
    public float FloatDelayTime = 1f;
    public float FloatProgressTime = 0.8f;
    public float FloatDecayTime = 0.75f;
    public float DefaultTimescale = 1f;
    public float FloatTimescale = 0.5f;
    public Torvane.Engine.Audio.AudioClip? SlowdownClip;
    public Torvane.Engine.Audio.AudioClip? SpeedupClip;
    public bool isSlowdownPlayed;
    public bool isSpeedupPlayed;
    public const float ResetVfxTime = 0.25f;
    private float _resetVfxTimer;

    private float _ceilingMaxY = -1f;

    // Zip-line pull controller.
    public float kP = 10f;
    public float kI = 1f;
    public float kD = 2f;
    public float ZiplineActiveTime = 1f;
    public Vector3 integralError;
    public float ziplineTimer;

    public float CeilingMaxY => _ceilingMaxY;
    public float ResetVfxTimer => _resetVfxTimer;

    /// <summary>Every physics step: rope pull, steering, forward cap, endless caps, field of view.</summary>
    public void ManualFixedUpdate(float deltaTime, bool pointerDown, Vector2 pointer)
    {
        bool pullAllowed = true;
        if (ControlOverrideCheck != null) pullAllowed = !ControlOverrideCheck(deltaTime, pointerDown);

        if (pullAllowed && ((pointerDown && !_isForcedRetract) || _isForcedHook))
        {
            bool isPullTime = _hookThrowTimer > pullDelay;
            if (HookOnZipline != null) PullHookZipline(_currentHook, deltaTime);
            else PullHook(_currentHook, deltaTime, isPullTime);

            if (isPullTime && !_isHookPulled && _currentHook != null)
            {
                _currentHook.PlaySFX(_currentHook.HookClutchClip);
                _isHookPulled = true;
            }
            AdjustHorizontal(deltaTime);
            AdjustForwardVelocity();
        }

        if (IsEndlessMode)
        {
            AdjustVerticalVelocity();
            AdjustAllPartsInSafeZone();
        }

        AdjustCameraView(deltaTime);
    }

    /// <summary>The rope's pull force for a hand-to-target offset: a spring, a tenth of it while the hook flies.</summary>
    public Vector3 PullForce(Vector3 toTarget, float dt, bool isPullTime)
    {
        float s = hookSpeed * dt;
        var force = new Vector3(toTarget.X * s, verticalMulti * toTarget.Y * s, forwardMulti * toTarget.Z * s);
        if (IsEndlessMode && force.Y > 0f) force.Y *= CeilingDampenFactor();
        if (!isPullTime) force /= 10f;
        return force;
    }

    /// <summary>Pulls the hook's pull body towards its target.</summary>
    public void PullHook(GrapplingHook? hook, float dt, bool isPullTime)
    {
        if (hook == null || hook.NextTarget == null || hook.PullRb == null) return;
        var d = hook.NextTarget.Position - hook.PullRb.Position;
        hook.PullRb.AddForce(PullForce(d, dt, isPullTime));
    }

    /// <summary>Pulls the hand along a zip line.</summary>
    public void PullHookZipline(GrapplingHook? hook, float dt)
    {
        if (hook == null || hook.PullRb == null || HookOnZipline == null) return;
        if (isNewZipline)
        {
            ziplineTimer += dt;
            var target = hook.NextTarget != null ? hook.NextTarget.Position : HookOnZipline.Position;
            PullPID(hook.PullRb, target, hookSpeed, ZiplineActiveTime > 0f ? ziplineTimer / ZiplineActiveTime : 1f, dt);
        }
        else
        {
            hook.PullRb.AddForce((HookOnZipline.Position - hook.PullRb.Position) * (ZipPullStrength * dt));
        }
    }

    /// <summary>A PID pull whose goal slides from the hand to the target as <paramref name="progress"/> goes 0 to 1.</summary>
    public void PullPID(Rigidbody rb, Vector3 target, float speed, float progress, float dt)
    {
        float t = Mathf.Clamp01(progress);
        var position = rb.Position;
        var goal = position + t * (target - position);
        var error = goal - position;
        integralError += error * dt;
        var force = kP * (speed * dt) * error + kI * integralError - kD * rb.Velocity;
        rb.AddForce(force);
    }

    /// <summary>A drag of the finger turns the free hand into a thruster: drag right pushes right, drag up pushes up.</summary>
    public void AdjustHorizontal(float dt)
    {
        var drag = currentTapPos - firstTapPos;
        var other = OtherHook;
        if (drag.Length() > DragThreshold)
        {
            IsDraggingCallback?.Invoke();
            if (other?.PropelEffect != null && !other.PropelEffect.ActiveSelf) other.PropelEffect.SetActive(true);
            float s = strafeSpeed * dt;
            other?.PullRb?.AddForce(new Vector3(-0.25f * drag.X * s, -0.25f * drag.Y * s, 0f));
            MainRb?.AddForce(new Vector3(drag.X * s, drag.Y * s, 0f));
            other?.ToggleLoopSFX(true);
        }
        else PropelOff(other);
    }

    /// <summary>Caps the forward velocity of every still-jointed segment when a limit is set.</summary>
    public void AdjustForwardVelocity()
    {
        var bot = BreakableBot;
        if (forwardVelocityLimit < 0f || bot == null) return;
        CapForward(bot.CoreBodyParts);
        CapForward(bot.LeftArmBodyParts);
        CapForward(bot.RightArmBodyParts);
        CapForward(bot.LeftLegBodyParts);
        CapForward(bot.RightLegBodyParts);
    }

    private void CapForward(List<BreakableBot.BodyPart> parts)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.isBroken || part.Rb == null) continue;
            var v = part.Rb.Velocity;
            if (v.Z > forwardVelocityLimit) part.Rb.Velocity = new Vector3(v.X, v.Y, forwardVelocityLimit);
        }
    }

    /// <summary>Sets the height of the endless ceiling.</summary>
    public void SetCeilingMaxY(float ceilingMaxY) => _ceilingMaxY = ceilingMaxY;

    /// <summary>0 at or above the ceiling, rising linearly to 1 at <see cref="CEILING_THRESHOLD"/> units below it.</summary>
    public float CeilingDampenFactor()
    {
        float chestY = ChestBone != null ? ChestBone.Position.Y : 0f;
        float distance = _ceilingMaxY - chestY;
        return 1f - Mathf.Clamp01((distance - CEILING_THRESHOLD) / -CEILING_THRESHOLD);
    }

    /// <summary>Near the ceiling the chest's upward velocity is damped by a tenth every step.</summary>
    public void AdjustVerticalVelocity()
    {
        if (ChestBone == null || ChestRb == null) return;
        if (_ceilingMaxY - ChestBone.Position.Y < CEILING_THRESHOLD)
        {
            var v = ChestRb.Velocity;
            if (v.Y > 0f) ChestRb.Velocity = new Vector3(v.X, v.Y * 0.9f, v.Z);
        }
    }

    /// <summary>Keeps every part of the body near the main body: strays are stopped, pulled back and ignored by collisions.</summary>
    public void AdjustAllPartsInSafeZone()
    {
        var main = MainRb;
        var all = AllRb;
        if (main == null || all == null) return;
        var origin = main.Position;
        foreach (var rb in all)
        {
            var d = rb.Position - origin;
            bool inside = MathF.Abs(d.X) <= 300f && d.Y >= -100f && d.Z >= -300f;
            rb.DetectCollisions = inside;
            if (inside) continue;
            rb.Position = origin + new Vector3(Math.Clamp(d.X, -350f, 350f), Math.Clamp(d.Y, -100f, 2500f), Math.Clamp(d.Z, -350f, 2500f));
            rb.Velocity = Vector3.Zero;
        }
    }

    private bool IsEndlessMode => _main?.endlessManager != null && _main.endlessManager.isEndlessMode;

    /// <summary>
    /// Released frames: slow motion sets in <see cref="FloatDelayTime"/> after the release, slows the game to
    /// <see cref="FloatTimescale"/> over <see cref="FloatProgressTime"/> and returns over <see cref="FloatDecayTime"/>.
    /// </summary>
    public void AdjustFloat()
    {
        if ((_level != null && _level.End) || !_isClickedOnce)
        {
            ResetFloat();
            return;
        }
        float r = _hookRetractTimer;
        if (r < FloatDelayTime) return;
        if (r < FloatDelayTime + FloatProgressTime)
        {
            PlayFloatSFX(true);
            float p = (r - FloatDelayTime) / FloatProgressTime;
            PlayFloatVFX(true, p);
            Time.TimeScale = DefaultTimescale + (FloatTimescale - DefaultTimescale) * Mathf.Clamp01(p);
        }
        else
        {
            PlayFloatSFX(false);
            float p = FloatDecayTime > 0f ? (r - FloatDelayTime - FloatProgressTime) / FloatDecayTime : 1f;
            PlayFloatVFX(false, p);
            Time.TimeScale = FloatTimescale + (DefaultTimescale - FloatTimescale) * Mathf.Clamp01(p);
        }
    }

    /// <summary>Held frames, level end and before the first press: normal speed at once, the look fades back within 0.25 s.</summary>
    public void ResetFloat()
    {
        if (isSlowdownPlayed) PlayFloatSFX(false);
        if (_isClickedOnce)
        {
            _resetVfxTimer += Time.UnscaledDeltaTime;
            PlayFloatVFX(false, Mathf.Clamp01(4f * _resetVfxTimer));
        }
        else _resetVfxTimer = ResetVfxTime;
        Time.TimeScale = DefaultTimescale;
    }

    /// <summary>Plays the slow-down or the speed-up sound, each once until the other has played.</summary>
    public void PlayFloatSFX(bool isSlowdown)
    {
        var source = CrashAudioSource;
        if (isSlowdown)
        {
            if (isSlowdownPlayed) return;
            if (SlowdownClip != null) source?.PlayOneShot(SlowdownClip);
            isSlowdownPlayed = true;
            isSpeedupPlayed = false;
        }
        else
        {
            if (isSpeedupPlayed) return;
            if (SpeedupClip != null) source?.PlayOneShot(SpeedupClip);
            isSpeedupPlayed = true;
            isSlowdownPlayed = false;
        }
    }
}
