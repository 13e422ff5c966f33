using Torvane.Engine.Physics;

namespace Torvane.Host.Autoplay;

/// <summary>
/// What the autoplayer sees of a level's objects, the way a player reads them: cables worth throwing at (and riding
/// to their end), lava to stay above, fireballs to keep out of, speed panels and clouds worth steering through, jets
/// and power-ups worth flying into, and a ridden jet to steer. Scanned once per level; it reads the scene and never
/// touches it.
/// </summary>
internal sealed class ObjectSense
{
    private readonly AutoplayTuning _tune;
    private Level? _level;
    private readonly List<LavaPlane> _lava = new();
    private readonly List<WaterPlane> _water = new();
    private readonly List<FireballSpawner> _spawners = new();
    private readonly List<SpeedPanel> _panels = new();
    private readonly List<CloudPlane> _clouds = new();
    private readonly List<RideablePlane> _jets = new();
    private readonly List<Powerup> _powerups = new();
    private bool _hasLines;
    private RideablePlane? _ridden;

    private float _rideTime;
    private float _rideZ = float.NegativeInfinity;
    private float _stillTime;

    public ObjectSense(AutoplayTuning tune) => _tune = tune;

    /// <summary>Looks the level over once when it changes.</summary>
    public void Scan(Scene scene, Level level)
    {
        if (_level == level) return;
        _level = level;
        Fill(scene, _lava);
        Fill(scene, _water);
        Fill(scene, _spawners);
        Fill(scene, _panels);
        Fill(scene, _clouds);
        Fill(scene, _jets);
        Fill(scene, _powerups);
        _ridden = null;
        _hasLines = scene.FindObjectOfType<Zipline>() != null || scene.FindObjectOfType<ZipLineRoot>() != null;
        _rideTime = 0f;
    }

    private static void Fill<T>(Scene scene, List<T> into) where T : class
    {
        into.Clear();
        into.AddRange(scene.FindObjectsOfType<T>());
    }

    /// <summary>Extra score for an aim point on a cable: riding it carries the hero a long way for one press.</summary>
    public float HookBonus(in RaycastHit hit, float ahead)
    {
        if (!_hasLines || ahead < _tune.MinAhead) return 0f;
        var obj = hit.Collider.GameObject;
        return obj.GetComponent<ZiplinePath>() != null || obj.GetComponent<ZipLineActiveTrigger>() != null ? _tune.ZiplineBonus : 0f;
    }

    /// <summary>
    /// While a cable carries the hero's hook: keep holding until the hook point stops (the end of the line) or the
    /// ride has gone on long enough. False when not riding.
    /// </summary>
    public bool KeepRiding(Player player, float dt)
    {
        var point = player.HookOnZipline != null ? player.CurrentHook?.NextTarget : null;
        if (point == null)
        {
            _rideTime = 0f;
            _rideZ = float.NegativeInfinity;
            _stillTime = 0f;
            return false;
        }
        _rideTime += dt;
        float z = point.Position.Z;
        if (z > _rideZ + 0.05f) _stillTime = 0f;
        else _stillTime += dt;
        _rideZ = Math.Max(_rideZ, z);
        // The newer kind waits for the hero before it moves: give it the time to come close.
        return _rideTime < _tune.MaxRideTime && _stillTime < _tune.RideStillTime;
    }

    /// <summary>The height the hero must keep above at a point: the top of any lava under it (water is harmless).</summary>
    public float FloorUnder(Vector3 p)
    {
        float floor = 0f;
        foreach (var lava in _lava)
        {
            if (!lava.GameObject.ActiveInHierarchy) continue;
            var b = lava.GetComponent<Collider>()?.Bounds;
            if (b is not { } box) continue;
            if (p.X < box.Min.X || p.X > box.Max.X || p.Z < box.Min.Z - 40f || p.Z > box.Max.Z) continue;
            floor = Math.Max(floor, box.Max.Y + _tune.LavaClearance);
        }
        return floor;
    }

    /// <summary>
    /// Where to steer across the street: away from a fireball in the flight path, else towards a speed panel or cloud
    /// that lies ahead near the line, else the line itself.
    /// </summary>
    public float SteerX(Vector3 p, Vector3 v, float lineX, float floor)
    {
        foreach (var spawner in _spawners)
        {
            var balls = spawner.Fireballs;
            for (int i = 0; i < balls.Count; i++)
            {
                var ball = balls[i];
                if (ball.IsDestroyed || !ball.ActiveInHierarchy) continue;
                var at = ball.Transform.Position;
                float ahead = at.Z - p.Z;
                if (ahead < -2f || ahead > _tune.FireballLookAhead) continue;
                // Where the hero will be when it reaches the ball's depth.
                float t = v.Z > 1f ? ahead / v.Z : 0f;
                var there = p + v * t;
                if (MathF.Abs(there.Y - at.Y) > _tune.FireballDodge || MathF.Abs(there.X - at.X) > _tune.FireballDodge) continue;
                return at.X + (there.X >= at.X ? 1f : -1f) * _tune.FireballDodge * 2f;
            }
        }
        if (Lure(p, lineX) is { } lure) return lure.X;
        foreach (var panel in _panels)
        {
            var at = panel.Transform.Position;
            float ahead = at.Z - p.Z;
            if (ahead > 10f && ahead < _tune.BoostLookAhead && MathF.Abs(at.X - lineX) < 12f) return at.X;
        }
        // Falling towards lava: a cloud below and ahead catches the hero better than the fire.
        if (floor > 0f && v.Y < 0f && p.Y < floor + 15f)
        {
            foreach (var cloud in _clouds)
            {
                var at = cloud.Transform.Position;
                float ahead = at.Z - p.Z;
                if (ahead > 0f && ahead < _tune.BoostLookAhead && at.Y < p.Y) return at.X;
            }
        }
        return lineX;
    }

    /// <summary>
    /// The nearest jet not yet ridden or power-up not yet taken that lies ahead near the line: worth flying into. In an
    /// endless course the list fills as chunks come, so it is looked at anew.
    /// </summary>
    public Vector3? Lure(Vector3 p, float lineX)
    {
        Vector3? best = null;
        float bestAhead = float.PositiveInfinity;
        foreach (var jet in _jets)
            if (!jet.isRiding && !jet.isRideComplete) Consider(jet, p, lineX, ref best, ref bestAhead);
        foreach (var pickup in _powerups)
            if (!pickup.isPickedUp) Consider(pickup, p, lineX, ref best, ref bestAhead);
        return best;
    }

    private void Consider(Component c, Vector3 p, float lineX, ref Vector3? best, ref float bestAhead)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        var at = c.Transform.Position;
        float ahead = at.Z - p.Z;
        if (ahead < _tune.LureMinAhead || ahead > _tune.LureLookAhead || ahead >= bestAhead) return;
        if (MathF.Abs(at.X - lineX) > _tune.LureSideReach) return;
        best = at;
        bestAhead = ahead;
    }

    /// <summary>Vertical drag towards a lure ahead: down when well above it, up when well below it, else 0.</summary>
    public float LureDragY(Vector3 p, float lineX)
    {
        if (Lure(p, lineX) is not { } lure) return 0f;
        float dy = lure.Y - p.Y;
        if (MathF.Abs(dy) < _tune.LureHeightSlack) return 0f;
        return MathF.Sign(dy) * _tune.SteerDrag;
    }

    /// <summary>
    /// While the hero rides a jet: the finger stays down at the point it went down and drags so the jet heads for
    /// <paramref name="target"/>. Returns false when no jet is ridden; <paramref name="rideEnded"/> is set on the first
    /// frame after a ride (the finger should come up, so the next press aims anew).
    /// </summary>
    public bool SteerJet(Player player, Vector3 target, Vector2 pressPointer, float side, out Vector2 pointer, out bool rideEnded)
    {
        pointer = pressPointer;
        rideEnded = false;
        if (_ridden != null && !_ridden.isRiding)
        {
            _ridden = null;
            rideEnded = true;
            return false;
        }
        if (_ridden == null)
        {
            foreach (var jet in _jets)
                if (jet.isRiding && !jet.IsDestroyed) { _ridden = jet; break; }
            if (_ridden == null) return false;
        }
        var from = _ridden.Transform.Position;
        var to = target - from;
        to.Z = MathF.Max(to.Z, _tune.JetAimAhead * 0.25f);
        float k = _ridden.controlSensitivity > 0f ? _ridden.controlSensitivity : 1f;
        var drag = new Vector2(to.X / to.Z, to.Y / to.Z) / k;
        float limit = _tune.JetMaxDrag;
        if (drag.Length() > limit) drag *= limit / drag.Length();
        pointer = pressPointer + drag * side;
        return true;
    }
}
