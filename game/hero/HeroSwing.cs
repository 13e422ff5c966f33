using Torvane.Engine.Physics;

/// <summary>
/// What the held rope does to the body every physics step: a spring pull from the hand towards the hook target (a
/// tenth of it while the hook still flies), a PID pull along zip lines, steering by dragging the finger, the cap on
/// forward speed, and in endless mode the ceiling and the safe zone that keep the body inside the course.
/// </summary>
public sealed class HeroSwing : HeroPart
{
    /// <summary>The authored pull factors and the zip-line controller's gains.</summary>
    public sealed class Tuning
    {
        public float verticalMulti = 1f;
        public float forwardMulti = 1f;
        public float kP = 10f;
        public float kI = 1f;
        public float kD = 2f;
        public float ZiplineActiveTime = 1f;
    }

    /// <summary>Below this distance from the ceiling (world units) the chest's climb is damped.</summary>
    public const float CEILING_THRESHOLD = 5f;
    /// <summary>A drag longer than this (normalised units) steers.</summary>
    public const float DragThreshold = 0.08f;

    public Tuning tuning = new();

    private float _ceilingMaxY = -1f;

    /// <summary>Accumulated error of the zip-line controller, and the time since the zip-line hook was set.</summary>
    public Vector3 integralError;
    public float ziplineTimer;

    public HeroSwing(Player hero) : base(hero) { }

    public float CeilingMaxY => _ceilingMaxY;

    /// <summary>Every physics step, before the field of view: pull, steering and forward cap while held; endless caps.</summary>
    public void FixedStep(float deltaTime, bool pointerDown)
    {
        var hero = Hero;
        bool pullAllowed = true;
        if (hero.ControlOverrideCheck != null) pullAllowed = !hero.ControlOverrideCheck(deltaTime, pointerDown);

        if (pullAllowed && ((pointerDown && !hero.isForcedRetract) || hero.isForcedHook))
        {
            bool isPullTime = hero.HookThrowTimer > hero.pullDelay;
            if (hero.HookOnZipline != null) PullHookZipline(hero.CurrentHook, deltaTime);
            else PullHook(hero.CurrentHook, deltaTime, isPullTime);

            if (isPullTime) hero.Hooks.PlayClutchOnce();
            AdjustHorizontal(deltaTime);
            AdjustForwardVelocity();
        }

        if (IsEndlessMode)
        {
            AdjustVerticalVelocity();
            AdjustAllPartsInSafeZone();
        }
    }

    /// <summary>The rope's pull force for a hand-to-target offset: a spring, a tenth of it while the hook flies.</summary>
    public Vector3 PullForce(Vector3 toTarget, float dt, bool isPullTime)
    {
        var force = GunHands.RopeForce(toTarget, Hero.hookSpeed, dt, tuning.verticalMulti, tuning.forwardMulti, isPullTime);
        if (IsEndlessMode && force.Y > 0f) force.Y *= CeilingDampenFactor();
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
        var onZipline = Hero.HookOnZipline;
        if (hook == null || hook.PullRb == null || onZipline == null) return;
        if (Hero.isNewZipline)
        {
            ziplineTimer += dt;
            var target = hook.NextTarget != null ? hook.NextTarget.Position : onZipline.Position;
            PullPID(hook.PullRb, target, Hero.hookSpeed, tuning.ZiplineActiveTime > 0f ? ziplineTimer / tuning.ZiplineActiveTime : 1f, dt);
        }
        else
        {
            hook.PullRb.AddForce((onZipline.Position - hook.PullRb.Position) * (Hero.ZipPullStrength * dt));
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
        var force = tuning.kP * (speed * dt) * error + tuning.kI * integralError - tuning.kD * rb.Velocity;
        rb.AddForce(force);
    }

    /// <summary>A new zip-line hook starts the controller afresh.</summary>
    public void ResetZiplinePull()
    {
        ziplineTimer = 0f;
        integralError = Vector3.Zero;
    }

    /// <summary>A drag of the finger turns the free hand into a thruster: drag right pushes right, drag up pushes up.</summary>
    public void AdjustHorizontal(float dt)
    {
        var drag = Hero.currentTapPos - Hero.firstTapPos;
        var other = Hero.OtherHook;
        if (drag.Length() > DragThreshold)
        {
            Hero.IsDraggingCallback?.Invoke();
            if (other?.PropelEffect != null && !other.PropelEffect.ActiveSelf) other.PropelEffect.SetActive(true);
            float s = Hero.strafeSpeed * dt;
            other?.PullRb?.AddForce(new Vector3(-0.25f * drag.X * s, -0.25f * drag.Y * s, 0f));
            Hero.MainRb?.AddForce(new Vector3(drag.X * s, drag.Y * s, 0f));
            other?.ToggleLoopSFX(true);
        }
        else GunHands.PropelOff(other);
    }

    /// <summary>Caps the forward velocity of every still-jointed segment when a limit is set.</summary>
    public void AdjustForwardVelocity() => GunHands.CapForward(Body, Hero.forwardVelocityLimit);

    /// <summary>Sets the height of the endless ceiling.</summary>
    public void SetCeilingMaxY(float ceilingMaxY) => _ceilingMaxY = ceilingMaxY;

    /// <summary>0 at or above the ceiling, rising linearly to 1 at <see cref="CEILING_THRESHOLD"/> units below it.</summary>
    public float CeilingDampenFactor()
    {
        var chest = Hero.ChestBone;
        float chestY = chest != null ? chest.Position.Y : 0f;
        float distance = _ceilingMaxY - chestY;
        return 1f - Mathf.Clamp01((distance - CEILING_THRESHOLD) / -CEILING_THRESHOLD);
    }

    /// <summary>Near the ceiling the chest's upward velocity is damped by a tenth every step.</summary>
    public void AdjustVerticalVelocity()
    {
        var chest = Hero.ChestBone;
        var chestRb = Hero.ChestRb;
        if (chest == null || chestRb == null) return;
        if (_ceilingMaxY - chest.Position.Y < CEILING_THRESHOLD)
        {
            var v = chestRb.Velocity;
            if (v.Y > 0f) chestRb.Velocity = new Vector3(v.X, v.Y * 0.9f, v.Z);
        }
    }

    /// <summary>Keeps every part of the body near the main body: strays are stopped, pulled back and ignored by collisions.</summary>
    public void AdjustAllPartsInSafeZone()
    {
        var main = Hero.MainRb;
        var all = Hero.AllRb;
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

    private bool IsEndlessMode => Hero.Main?.endlessManager is { isEndlessMode: true };
}
