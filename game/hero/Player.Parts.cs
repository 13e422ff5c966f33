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
