using Torvane.Engine.Physics;

public partial class Player
{
    public const string ZiplineNullLog = "set zipline to null";

    private bool _isFreeze;
    private bool _isForcedRetract;
    private bool _isForcedHook;
    private Routine? _forcedRetractRoutine;

    public bool isNewZipline;
    public Transform? HookOnZipline;
    private ZipLineRoot? _ziplineRoot;
    private Zipline? _zipline;

    public bool isForcedRetract => _isForcedRetract;
    public bool isForcedHook => _isForcedHook;
    public bool isFreeze => _isFreeze;

    /// <summary>Set when a forced retract ends: the next held frame aims anew even if the finger never left the screen.</summary>
    internal bool isAfterForcedRetract { get; set; }

    /// <summary>Death: kills the body and loses the level (once).</summary>
    public void Kill()
    {
        if (BreakableBot == null || BreakableBot.isDead) return;
        BreakableBot.Kill();
        _level?.LoseLevel();
    }

    /// <summary>Launches the body: no-break window, 0.8 s without gravity, vertical speeds zeroed, impulse on the pelvis.</summary>
    public void Launch(Vector3 value, float noBreakTime) => BreakableBot?.Launch(value, noBreakTime);

    /// <summary>Switches the body's gravity off for a while.</summary>
    public void SetNoGravityTime(float duration) => BreakableBot?.SetNoGravityTime(duration);

    /// <summary>No-break window of the body.</summary>
    public void SetUnbreakable(float duration) => BreakableBot?.SetUnbreakable(duration);

    /// <summary>Divides the velocity and angular velocity of every body part by <paramref name="dampFactor"/>.</summary>
    public void DampVelocity(float dampFactor)
    {
        if (AllRb == null || dampFactor == 0f) return;
        foreach (var rb in AllRb)
        {
            rb.Velocity /= dampFactor;
            rb.AngularVelocity /= dampFactor;
        }
    }

    /// <summary>Sets the drag of every body part; gravity is on exactly when the drag is 0.</summary>
    public void SetDragInVitalRb(float drag)
    {
        if (AllRb == null) return;
        foreach (var rb in AllRb)
        {
            rb.Drag = drag;
            rb.UseGravity = drag == 0f;
        }
    }

    /// <summary>Releases the rope for <paramref name="duration"/> seconds of game time, whatever the finger does.</summary>
    public void SetForcedRetract(float duration)
    {
        _isForcedRetract = true;
        if (_forcedRetractRoutine != null) StopRoutine(_forcedRetractRoutine);
        _forcedRetractRoutine = StartRoutine(ForcedRetractRoutine(duration));
    }

    private System.Collections.IEnumerator ForcedRetractRoutine(float duration)
    {
        yield return new WaitForSeconds(duration);
        _isForcedRetract = false;
        isAfterForcedRetract = true;
        _forcedRetractRoutine = null;
    }

    /// <summary>Holds the rope from now on for the rest of the level.</summary>
    public void SetForcedHook() => _isForcedHook = true;

    /// <summary>
    /// Hangs the hero on the friction zone of an older-kind line that caught its hook point: that line's pull strength
    /// drives the pull, and its always-hook setting holds the rope from now on.
    /// </summary>
    public void SetHookOnZipline(Transform hook, Zipline? line)
    {
        isNewZipline = false;
        _zipline = line;
        _ziplineRoot = null;
        HangOnZipline(hook);
        if (line is { isAlwaysHook: true }) _isForcedHook = true;
    }

    /// <summary>Hangs the hero on the attract point of a newer-kind line; letting go ends the ride on its root.</summary>
    public void SetHookOnZipline(Transform hook, ZipLineRoot? root)
    {
        isNewZipline = true;
        _ziplineRoot = root;
        _zipline = null;
        HangOnZipline(hook);
    }

    private void HangOnZipline(Transform hook)
    {
        HookOnZipline = hook;
        Swing.ResetZiplinePull();
    }

    /// <summary>
    /// The rope's release while on a zip line: the newer kind ends the ride on its root; the older kind lets go
    /// (normal drag and gravity back) unless it is an always-hook line, which keeps the hook attached (false).
    /// </summary>
    internal bool ReleaseZipline()
    {
        if (isNewZipline)
        {
            _ziplineRoot?.OnEndZipline();
            // The ride is over: later hooks pull with the rope again. Kept, the zip-line controller would drive every
            // later pull of the level, its integral winding up across hooks that have nothing to do with the line.
            HookOnZipline = null;
            return true;
        }
        if (_zipline != null && _zipline.isAlwaysHook) return false;
        SetDragInVitalRb(0f);
        Log.Message(ZiplineNullLog);
        HookOnZipline = null;
        return true;
    }

    /// <summary>Force factor of the older zip line's pull; without a line the rope's own <see cref="hookSpeed"/>.</summary>
    internal float ZipPullStrength => _zipline != null && _zipline.zipPullStrength >= 0f ? _zipline.zipPullStrength : hookSpeed;

    private void StartFrozen()
    {
        _isFreeze = true;
        TogglePauseRb(true, 1f);
        ToggleKinematicPartsRb(true);
        IsClickedCallback += () => ToggleKinematicPartsRb(false);
        IsPullingCallback += () =>
        {
            if (!_isFreeze) return;
            _isFreeze = false;
            TogglePauseRb(false, 1f);
        };
    }
}
