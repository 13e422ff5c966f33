namespace Torvane.Host.Autoplay;

/// <summary>
/// How the autoplayer fights the statue, as a person would: it swings at the boss as on any course until the wind
/// barrier throws it back, then keeps the finger off while the shooting window is closed; once it is open and the
/// hero is in the shooting zone it holds (the hero loads a rocket and aims it), lets go once the rocket's wind-up is
/// over and it had a moment to aim, and swings at the boss again for the next repel. Once the head is off it leaves
/// the finger to the usual course play, which heads for the goal.
/// </summary>
public sealed class BossFighter
{
    private readonly AutoplayTuning _tune;
    private Level? _level;
    private StatueBossManager? _manager;
    private bool _aiming;
    private float _aimTime;

    public BossFighter(AutoplayTuning tune) => _tune = tune;

    /// <summary>Rockets let go so far.</summary>
    public int Shots { get; private set; }

    /// <summary>
    /// Decides the finger for this frame when the fight needs it: true with <paramref name="down"/> set, or false when
    /// the usual course play should decide.
    /// </summary>
    public bool Decide(float dt, Level level, Player player, out bool down)
    {
        down = false;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _manager = level.GameObject.GetComponentInChildren<StatueBossManager>(true);
            _aiming = false;
        }
        var m = _manager;
        if (m == null || m.IsDefeated) return false;

        if (_aiming)
        {
            _aimTime += dt;
            var rocket = player.Rockets.CurrentRocket?.GetComponent<HomingRocket>();
            bool woundUp = rocket == null || rocket.animation == null || !rocket.animation.IsPlaying;
            if (!player.isPreparingShoot || (rocket == null && _aimTime > 0.3f))
            {
                _aiming = false; // left the zone or lost the shot: back to swinging
                return false;
            }
            if (woundUp && _aimTime >= _tune.AimHoldTime)
            {
                _aiming = false;
                Shots++;
                return true; // up: the rocket leaves
            }
            down = true;
            return true;
        }

        if (!player.isPreparingShoot || player.isForcedRetract) return false;
        if (m.isShootPossible)
        {
            _aiming = true;
            _aimTime = 0f;
            down = true;
            return true;
        }
        // Thrown back and waiting for the window: no rope, or the hero is pulled straight back into the barrier.
        return m.HasRepelled;
    }
}
