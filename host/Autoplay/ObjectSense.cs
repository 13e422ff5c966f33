using Torvane.Engine.Physics;

namespace Torvane.Host.Autoplay;

/// <summary>
/// What the autoplayer sees of a level's objects, the way a player reads them: cables worth throwing at (and riding
/// to their end), lava to stay above, fireballs to keep out of, and speed panels and clouds worth steering through.
/// Scanned once per level; it reads the scene and never touches it.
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
    private bool _hasLines;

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
}
