namespace Torvane.Host.Autoplay;

/// <summary>
/// How the autoplayer fights the zombie, as a person would: it swings at the boss as on any course (a prop comes to
/// hand in passing, or as a spare), and once the hero holds a prop inside the throw zone and the barrier is not
/// throwing it back, it holds the finger down to wind the throw up and lets go after
/// <see cref="AutoplayTuning.WindUpHoldTime"/> s. Once the barrier has thrown the hero back it keeps the finger off
/// while it waits in the zone for the next prop. Once the head is down it leaves the finger to the usual course play,
/// which heads for the goal.
/// </summary>
public sealed class ZombieFighter
{
    private readonly AutoplayTuning _tune;
    private Level? _level;
    private ZombieBossManager? _manager;
    private bool _windingUp;
    private bool _repelled;
    private float _heldTime;

    public ZombieFighter(AutoplayTuning tune) => _tune = tune;

    /// <summary>Props let go so far.</summary>
    public int Throws { get; private set; }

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
            _manager = level.GameObject.GetComponentInChildren<ZombieBossManager>(true);
            _windingUp = false;
            _repelled = false;
        }
        var m = _manager;
        if (m == null || m.IsDefeated) return false;
        bool ready = m.currentThrowable != null && player.isPreparingShoot && !player.isForcedRetract;

        if (_windingUp)
        {
            if (!ready)
            {
                _windingUp = false; // thrown back or out of the zone: swing again
                return false;
            }
            _heldTime += dt;
            if (_heldTime >= _tune.WindUpHoldTime)
            {
                _windingUp = false;
                Throws++;
                return true; // up: the prop leaves
            }
            down = true;
            return true;
        }

        if (player.isForcedRetract) _repelled = true;
        // Waiting for a prop once thrown back: finger off (swinging on would only climb the towers by the barrier).
        if (!ready) return _repelled && player.isPreparingShoot && m.currentThrowable == null;
        // A rope held from the swing is let go first, so the wind-up starts with a fresh touch.
        _windingUp = true;
        _heldTime = 0f;
        return true;
    }
}
