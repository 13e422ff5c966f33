// The operations other classes call on the hero that its parts carry out, and the parts' authored values as the
// hero template names them.
public partial class Player
{
    public HeroHooks.Tuning HooksTuning { get => Hooks.tuning; set => Hooks.tuning = value ?? new(); }
    public HeroSwing.Tuning SwingTuning { get => Swing.tuning; set => Swing.tuning = value ?? new(); }
    public HeroSlowMotion.Tuning SlowMotionTuning { get => SlowMotion.tuning; set => SlowMotion.tuning = value ?? new(); }
    public HeroRestore.Tuning RestoreTuning { get => Restore.tuning; set => Restore.tuning = value ?? new(); }
    public HeroPresentation.Tuning PresentationTuning { get => Presentation.tuning; set => Presentation.tuning = value ?? new(); }

    // Swing.
    public float CeilingMaxY => Swing.CeilingMaxY;

    /// <summary>Sets the height of the endless ceiling.</summary>
    public void SetCeilingMaxY(float ceilingMaxY) => Swing.SetCeilingMaxY(ceilingMaxY);

    // Presentation.
    /// <summary>Forced field of view; 0 or less = none.</summary>
    [NotSerialized]
    public float _targetFov { get => Presentation._targetFov; set => Presentation._targetFov = value; }

    public bool HasTargetFov => Presentation.HasTargetFov;

    /// <summary>Forces the field of view; -1 releases it.</summary>
    public void SetTargetFov(float targetFov) => Presentation.SetTargetFov(targetFov);

    /// <summary>Switching off first clears every trail's points; then the trail renderers are enabled or disabled.</summary>
    public void ToggleTrail(bool isActive) => Presentation.ToggleTrail(isActive);

    /// <summary>Moves every trail point back along world z when the endless level shifts the world.</summary>
    public void RepositionTrail(float value) => Presentation.RepositionTrail(value);

    // Revive and reassembly.
    public const string NothingToRestoreLog = HeroRestore.NothingToRestoreLog;

    /// <summary>Whether a reassembly is running.</summary>
    public bool isRestoring => Restore.isRestoring;

    /// <summary>Revives the hero at a position: the body is paused, reassembled within 2 s and then falls again.</summary>
    public void Revive(Vector3 revivePos) => Restore.Revive(revivePos);

    /// <summary>Reassembles the whole body at <paramref name="rootPos"/> over 2 × <paramref name="duration"/> seconds.</summary>
    public void RestoreParts(float duration, Vector3 rootPos, Action? completeCallback) => Restore.RestoreParts(duration, rootPos, completeCallback);

    /// <summary>Reassembles the first broken limb group (left arm, right arm, core, left leg, right leg).</summary>
    public void RestoreOnePart(float duration, Vector3 rootPos, Action? completeCallback) => Restore.RestoreOnePart(duration, rootPos, completeCallback);
}

// Rocket shots and the star power-up.
public partial class Player
{
    public HeroRockets.Tuning RocketsTuning { get => Rockets.tuning; set => Rockets.tuning = value ?? new(); }
    public HeroStar.Tuning StarTuning { get => Star.tuning; set => Star.tuning = value ?? new(); }

    /// <summary>A rocket shot is being prepared.</summary>
    [NotSerialized]
    public bool isPreparingShoot { get => Rockets.isPreparingShoot; set => Rockets.isPreparingShoot = value; }

    /// <summary>The finger was lifted in this frame while a shot was prepared.</summary>
    [NotSerialized]
    public bool isShootReady { get => Rockets.isShootReady; set => Rockets.isShootReady = value; }

    /// <summary>What a prepared shot aims at.</summary>
    [NotSerialized]
    public Transform? shootTarget { get => Rockets.shootTarget; set => Rockets.shootTarget = value; }

    /// <summary>A rocket is loaded in the free hand.</summary>
    public bool isRocketAvailable => Rockets.isRocketAvailable;

    /// <summary>The star power-up is active.</summary>
    public bool isStarPowerup => Star.isStarPowerup;

    /// <summary>Starts preparing a shot at <paramref name="target"/>.</summary>
    public void PrepareShoot(Transform? target) => Rockets.PrepareShoot(target);

    /// <summary>Ends a shot's preparation.</summary>
    public void UnprepareShoot() => Rockets.UnprepareShoot();

    /// <summary>One step of aiming the free hand at the shot's target.</summary>
    public void Aim(float dt, bool isReverse) => Rockets.Aim(dt, isReverse);

    /// <summary>Loads a homing rocket into the free hand unless one is loaded.</summary>
    public void TryReloadRocket() => Rockets.TryReloadRocket();

    /// <summary>The rocket has left the hand.</summary>
    public void OnShootComplete() => Rockets.OnShootComplete();

    /// <summary>Starts or restarts the star power-up.</summary>
    public void OnStarPowerUp() => Star.OnStarPowerUp();
}
