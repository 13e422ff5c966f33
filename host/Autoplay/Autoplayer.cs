using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

namespace Torvane.Host.Autoplay;

/// <summary>
/// Plays a level the way a person would with one finger: it looks at what the camera sees (camera rays through a
/// grid of screen points), presses on a hookable surface ahead of and above the hero, holds through the swing,
/// lets go as the hero passes under the hook, alternating hands with each press, and drags sideways when the hero
/// drifts off the line to the goal. It only reads the scene and writes the pointer; it never touches bodies.
/// </summary>
public sealed class Autoplayer
{
    private const int Columns = 9;
    private const int Rows = 14;
    private const float EndlessLookAhead = 400f;

    private readonly Scene _scene;
    private readonly Main _main;
    private readonly AutoplayTuning _tune;
    private readonly BossFighter _boss;
    private readonly ZombieFighter _zombie;
    private readonly ScreenTaps _taps = new();

    private bool _down;
    private Vector2 _pointer;
    private Vector2 _pressPointer;
    private Vector3 _anchor;
    private bool _anchorIsHit;
    private float _heldTime;
    private float _releasedTime = 10f;
    private float _elapsed;
    private Vector3 _lastVelocity;
    private bool _hasLastVelocity;
    private float _sinceImpact = 10f;
    private float _corridorX;
    private float _bestZ = float.NegativeInfinity;
    private float _sinceProgress;
    private bool _hasCorridor;
    private readonly int _hookMask = ~LayerMask.Of(GameLayers.Player).With(GameLayers.HookPoint).With(GameLayers.NoHook).Value;

    private readonly ObjectSense _objects;
    private float _floor;

    private readonly Random _hand;
    private float _pressJitter;
    private float _holdJitter;

    /// <param name="seed">Seeds the small unsteadiness of a human hand: reaction times and where the finger lands.</param>
    public Autoplayer(Scene scene, Main main, AutoplayTuning? tuning = null, int seed = 1)
    {
        _scene = scene;
        _main = main;
        _tune = tuning ?? new AutoplayTuning();
        _boss = new BossFighter(_tune);
        _zombie = new ZombieFighter(_tune);
        _hand = new Random(seed);
        _objects = new ObjectSense(_tune);
        NextJitter();
    }

    private void NextJitter()
    {
        float r = _tune.ReactionJitter;
        _pressJitter = (float)(_hand.NextDouble() * 2 - 1) * r;
        _holdJitter = (float)(_hand.NextDouble() * 2 - 1) * r;
    }

    /// <summary>Whether the finger is down after the last <see cref="Decide"/>.</summary>
    public bool Down => _down;

    /// <summary>Where the finger is after the last <see cref="Decide"/>, pixels, origin lower left.</summary>
    public Vector2 Pointer => _pointer;

    /// <summary>Number of presses made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Rockets and props let go in boss fights.</summary>
    public int Shots => _boss.Shots + _zombie.Throws;

    /// <summary>Presses whose aim found a surface (the rest attached in mid-air).</summary>
    public int HitPresses { get; private set; }

    /// <summary>Taps made on screens that wait for one (the reward screen, advert cards); not counted as presses.</summary>
    public int ScreenTapCount => _taps.Taps;

    /// <summary>Looks at the scene and decides the finger for the coming frame.</summary>
    public void Decide(float dt, int screenWidth, int screenHeight)
    {
        _elapsed += dt;
        // A screen in front waiting for a tap comes first, as for a player.
        if (_taps.Decide(_main, _scene.Time.UnscaledDeltaTime, screenWidth, screenHeight, out bool tapDown, out var tapPoint))
        {
            if (tapDown)
            {
                _down = true;
                _pointer = tapPoint;
            }
            else Release();
            return;
        }
        var level = _main.level;
        var player = level?.Player;
        var rb = player?.MainRb;
        var camera = _scene.Rendering.MainCamera;
        if (level == null || level.End || player == null || rb == null || camera == null || player.IsDead)
        {
            Release();
            return;
        }

        Vector3 p = rb.Position;
        Vector3 v = rb.Velocity;
        _objects.Scan(_scene, level);
        _floor = _objects.FloorUnder(p);
        Vector3 goal = level.Goal != null ? level.Goal.Transform.Position : p + Vector3.UnitZ * 100f;
        // The endless course has no goal to reach: head for the centre line a long way ahead.
        if (level is LevelEndless endless && endless.CurrentChunk is { } chunk) goal = chunk.GetPathCenterPos(p.Z + EndlessLookAhead, 0f) with { Z = p.Z + EndlessLookAhead };

        // No headway for a while (pinned against a pillar, wedged on a roof): climb — aim high and thrust upwards.
        if (p.Z > _bestZ + _tune.ProgressStep)
        {
            _bestZ = p.Z;
            _sinceProgress = 0f;
        }
        else _sinceProgress += dt;

        // A sudden change of velocity is a hit (a swing's pull never comes near it): the body is still against what it
        // hit for a moment, and a rope let go now leaves the joints to take the blow.
        if (_hasLastVelocity && dt > 0f && (v - _lastVelocity).Length() / dt > _tune.ImpactAcceleration) _sinceImpact = 0f;
        else _sinceImpact += dt;
        _lastVelocity = v;
        _hasLastVelocity = true;

        if (_boss.Decide(dt, level, player, out bool bossDown) || _zombie.Decide(dt, level, player, out bossDown))
        {
            if (!bossDown)
            {
                Release();
                return;
            }
            if (!_down)
            {
                _pointer = _pressPointer = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
                _heldTime = 0f;
                Presses++;
            }
            _down = true;
            _heldTime += dt;
            return;
        }

        // On a jet: keep the finger down and drag it towards the line ahead; once let go, lift it.
        if (JetRide(p, goal, screenWidth, screenHeight)) return;

        // About to slam into something: a held rope keeps the joints from breaking, so hold on (or grab) through it.
        bool brace = ImpactAhead(p, v) || _sinceImpact < _tune.ImpactSettleTime || Scraping(p, v);

        if (_down)
        {
            _heldTime += dt;
            // Carried by a cable: hold on to the end of the ride.
            if (_objects.KeepRiding(player, dt))
            {
                Steer(p, v, goal, screenWidth, screenHeight);
                return;
            }
            if ((!brace && ShouldRelease(p, v, player)) || _heldTime >= _tune.MaxBracedHoldTime) Release();
            else Steer(p, v, goal, screenWidth, screenHeight);
            return;
        }

        _releasedTime += dt;
        if (!brace && !ShouldPress(p, v)) return;

        if (ChooseTarget(camera, player, p, goal, screenWidth, screenHeight, out var pointer, out var anchor, out bool isHit))
        {
            float wobble = _tune.AimJitterPixels;
            pointer += new Vector2((float)(_hand.NextDouble() * 2 - 1) * wobble, (float)(_hand.NextDouble() * 2 - 1) * wobble);
            pointer = Vector2.Clamp(pointer, Vector2.Zero, new Vector2(screenWidth - 1, screenHeight - 1));
            NextJitter();
            _down = true;
            _pointer = pointer;
            _pressPointer = pointer;
            _anchor = anchor;
            _anchorIsHit = isHit;
            _heldTime = 0f;
            Presses++;
            if (isHit) HitPresses++;
        }
    }

    private bool JetRide(Vector3 p, Vector3 goal, int w, int h)
    {
        var player = _main.level!.Player!;
        var press = _down ? _pressPointer : new Vector2(w * 0.5f, h * 0.5f);
        float lineX = SteerTargetX(p, goal);
        var target = new Vector3(lineX, Math.Max(goal.Y, _tune.JetCruiseHeight), p.Z + _tune.JetAimAhead);
        if (!_objects.SteerJet(player, target, press, Math.Min(w, h), out var pointer, out bool ended))
        {
            if (ended) Release();
            return ended;
        }
        if (!_down)
        {
            // The drag counts from where the finger goes down: the first frame only presses.
            _pressPointer = pointer = press;
            _heldTime = 0f;
            Presses++;
        }
        _down = true;
        _pointer = Vector2.Clamp(pointer, Vector2.Zero, new Vector2(w - 1, h - 1));
        return true;
    }

    private bool ImpactAhead(Vector3 p, Vector3 v)
    {
        float speed = v.Length();
        if (speed < _tune.BraceMinSpeed) return false;
        float reach = speed * _tune.BraceTime;
        var dir = v / speed;
        float r = _tune.BraceRadius;
        // The body is not a point: look from its middle and from a ring round it as wide as the flung-out arms (a
        // hand clipping a pillar's corner or a roof's edge breaks as surely as a head-on hit).
        if (Blocked(p, dir, reach)) return true;
        for (int i = 0; i < BraceRing.Length; i++)
        {
            if (Blocked(p + BraceRing[i] * r, dir, reach)) return true;
        }
        return false;
    }

    private static readonly Vector3[] BraceRing =
    [
        new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0),
        new(0.7071f, 0.7071f, 0), new(-0.7071f, 0.7071f, 0), new(0.7071f, -0.7071f, 0), new(-0.7071f, -0.7071f, 0),
    ];

    // Sliding along a wall or a roof: a limb dragged along a surface breaks at speeds a clean flight never minds.
    private bool Scraping(Vector3 p, Vector3 v) =>
        v.LengthSquared() > _tune.ScrapeMinSpeed * _tune.ScrapeMinSpeed
        && _scene.Physics.CheckSphere(p, _tune.ScrapeRadius, _hookMask, QueryTriggerInteraction.Ignore);

    private bool Blocked(Vector3 from, Vector3 dir, float reach) =>
        _scene.Physics.Raycast(from, dir, out var hit, reach, _hookMask) && !hit.Collider.IsTrigger && hit.Collider.GetComponent<Goal>() == null;

    private void Release()
    {
        if (_down) _releasedTime = 0f;
        _down = false;
    }

    private bool ShouldPress(Vector3 p, Vector3 v)
    {
        if (Presses == 0) return _elapsed >= _tune.FirstPressDelay;
        if (_releasedTime < _tune.MinReleaseTime + Math.Max(0f, _pressJitter)) return false;
        // Fly free while rising fast; grab again once the arc tops out or after a short coast.
        return v.Y < _tune.RepressRiseSpeed || _releasedTime >= _tune.MaxReleaseTime + _pressJitter;
    }

    private bool ShouldRelease(Vector3 p, Vector3 v, Player player)
    {
        float minHold = player.pullDelay + _tune.MinHoldAfterPull + _holdJitter;
        if (_heldTime < minHold) return false;
        if (_heldTime >= _tune.MaxHoldTime) return true;
        float ahead = _anchor.Z - p.Z;
        // Past the hook or level with it: the rope would only drag the hero back or down.
        if (ahead < _tune.ReleaseAheadDistance && v.Z > 0f) return true;
        if (p.Y > _anchor.Y - _tune.ReleaseBelowAnchor && ahead < _tune.ReleaseAheadDistance * 3f) return true;
        return false;
    }

    private void Steer(Vector3 p, Vector3 v, Vector3 goal, int w, int h)
    {
        float side = Math.Min(w, h);
        float off = _objects.SteerX(p, v, SteerTargetX(p, goal), _floor) - (p.X + v.X * _tune.SteerLookAhead);
        float dragX = 0f;
        if (MathF.Abs(off) > _tune.SteerDeadZone) dragX = MathF.Sign(off) * _tune.SteerDrag;
        float dragY = _objects.LureDragY(p, SteerTargetX(p, goal));
        if ((p.Y < _floor + _tune.LowHeight && v.Y < 0f) || IsStuck) dragY = _tune.SteerDrag;
        var target = _pressPointer + new Vector2(dragX, dragY) * side;
        target.X = Math.Clamp(target.X, 0f, w - 1f);
        target.Y = Math.Clamp(target.Y, 0f, h - 1f);
        _pointer = target;
    }

    private bool IsStuck => _sinceProgress > _tune.StuckTime;

    // Near the goal the goal itself is the line; before that, the middle of the street seen ahead. While going round
    // an obstacle the hero was pinned against, the way past its edge.
    private float SteerTargetX(Vector3 p, Vector3 goal)
    {
        if (_elapsed < _sidestepUntil) return _sidestepX;
        if (goal.Z - p.Z < _tune.GoalSteerDistance || !_hasCorridor) return goal.X;
        return _corridorX;
    }

    private float _sidestepX;
    private float _sidestepUntil = float.NegativeInfinity;

    // Pinned against something that fills the view (a pillar in the middle of the street): nothing ahead can be
    // seen to hook, and a throw ahead lands on the face the hero hangs on. Hook the face as far as the screen reaches
    // towards its nearer edge, level with the hero, and steer past that edge; a few such pulls bring the way round
    // it into view.
    private bool SidestepTarget(Camera camera, Vector3 p, float lineX, int w, int h, float yAdjust, float maxDistance,
        out Vector2 pointer, out Vector3 anchor)
    {
        pointer = default;
        anchor = default;
        if (!IsStuck || !_scene.Physics.Raycast(p, Vector3.UnitZ, out var face, _tune.MinAhead, _hookMask) || face.Collider.IsTrigger) return false;
        var box = face.Collider.Bounds;
        float side = p.X > box.Center.X + 0.5f ? 1f : p.X < box.Center.X - 0.5f ? -1f : MathF.Sign(lineX - p.X);
        if (side == 0f) side = 1f;
        _sidestepX = side > 0f ? box.Max.X + _tune.SidestepClearance : box.Min.X - _tune.SidestepClearance;
        _sidestepUntil = _elapsed + _tune.SidestepTime;
        float best = float.NegativeInfinity;
        for (int r = 0; r < Rows; r++)
        {
            float ay = h * (0.42f + 0.56f * r / (Rows - 1));
            for (int c = 0; c < Columns; c++)
            {
                float ax = w * (0.06f + 0.88f * c / (Columns - 1));
                var finger = new Vector2(ax, ay - yAdjust);
                if (finger.Y < 0 || finger.Y >= h * 0.86f) continue;
                var ray = camera.ScreenPointToRay(new Vector2(ax, ay));
                if (!_scene.Physics.Raycast(ray.Origin, ray.Direction, out var hit, maxDistance, _hookMask)) continue;
                float up = hit.Point.Y - p.Y;
                if (up < 0f) continue;
                float score = side * (hit.Point.X - p.X) - MathF.Abs(up - _tune.SidestepUp) * 0.25f;
                if (score <= best) continue;
                best = score;
                pointer = finger;
                anchor = hit.Point;
            }
        }
        return best > float.NegativeInfinity;
    }

    private bool ChooseTarget(Camera camera, Player player, Vector3 p, Vector3 goal, int w, int h,
        out Vector2 pointer, out Vector3 anchor, out bool isHit)
    {
        float yAdjust = player.yAdjustMultiplier;
        float maxDistance = player.maxHookDistance;
        int mask = _hookMask;
        float bestScore = float.NegativeInfinity;
        pointer = default;
        anchor = default;
        isHit = false;
        Vector3 toGoal = goal - p;
        float goalAhead = toGoal.Z;

        // First look: where are the walls of the street ahead? Their facing sides give its middle.
        float leftSum = 0, rightSum = 0;
        int leftCount = 0, rightCount = 0;
        for (int r = 0; r < Rows; r += 2)
        {
            float ay = h * (0.30f + 0.60f * r / (Rows - 1));
            for (int c = 0; c < Columns; c++)
            {
                float ax = w * (0.02f + 0.96f * c / (Columns - 1));
                var ray = camera.ScreenPointToRay(new Vector2(ax, ay));
                if (!_scene.Physics.Raycast(ray.Origin, ray.Direction, out var wall, maxDistance * 1.5f, mask)) continue;
                float ahead = wall.Point.Z - p.Z;
                if (ahead < 5f || ahead > 140f) continue;
                if (wall.Normal.X > 0.7f) { leftSum += wall.Point.X; leftCount++; }
                else if (wall.Normal.X < -0.7f) { rightSum += wall.Point.X; rightCount++; }
            }
        }
        if (leftCount > 0 && rightCount > 0)
        {
            float centre = (leftSum / leftCount + rightSum / rightCount) * 0.5f;
            _corridorX = _hasCorridor ? _corridorX + (centre - _corridorX) * 0.6f : centre;
            _hasCorridor = true;
        }
        float lineX = SteerTargetX(p, goal);

        for (int r = 0; r < Rows; r++)
        {
            // Aim points over the upper part of the screen; the finger sits yAdjust pixels below each.
            float ay = h * (0.42f + 0.56f * r / (Rows - 1));
            for (int c = 0; c < Columns; c++)
            {
                float ax = w * (0.06f + 0.88f * c / (Columns - 1));
                var finger = new Vector2(ax, ay - yAdjust);
                if (finger.Y < 0 || finger.Y >= h * 0.86f) continue; // keep clear of the buttons along the top
                var ray = camera.ScreenPointToRay(new Vector2(ax, ay));
                if (!_scene.Physics.Raycast(ray.Origin, ray.Direction, out var hit, maxDistance, mask)) continue;
                float score = Score(hit, p, goal, goalAhead, lineX);
                if (score > bestScore)
                {
                    bestScore = score;
                    pointer = finger;
                    anchor = hit.Point;
                    isHit = true;
                }
            }
        }
        if (isHit) return true;
        if (SidestepTarget(camera, p, lineX, w, h, yAdjust, maxDistance, out pointer, out anchor))
        {
            isHit = true;
            return true;
        }

        // Nothing hookable in view: throw anyway towards a point ahead at a sensible height; the hook attaches in
        // mid-air on the way there. When what stands right in front of the hero (the pillar it hangs on) is in the
        // way of that throw, aim higher until the throw clears it, or the hook only pins the hero to it again.
        var aimAt = new Vector3(lineX, Math.Max(goal.Y, 20f) + _tune.CruiseAboveGoal * 0.5f, p.Z + _tune.PreferredAhead * 1.5f);
        var aim = FallbackAim(camera, aimAt, w, h, yAdjust);
        for (int i = 0; i < 8 && ThrowPinsHero(camera, aim, p, maxDistance); i++)
        {
            aimAt.Y += _tune.ClimbStep;
            aim = FallbackAim(camera, aimAt, w, h, yAdjust);
        }
        pointer = aim - new Vector2(0, yAdjust);
        var fallback = camera.ScreenPointToRay(aim);
        anchor = fallback.Origin + fallback.Direction * player.minHookDistance;
        return true;
    }

    private static Vector2 FallbackAim(Camera camera, Vector3 aimAt, int w, int h, float yAdjust)
    {
        var screen = camera.WorldToScreenPoint(aimAt);
        return screen.Z > 0 ? new Vector2(Math.Clamp(screen.X, w * 0.1f, w * 0.9f), Math.Clamp(screen.Y, h * 0.1f + yAdjust, h * 0.85f)) : new Vector2(w * 0.5f, h * 0.62f);
    }

    // Whether a throw through that screen point would catch on something barely ahead of the hero.
    private bool ThrowPinsHero(Camera camera, Vector2 aim, Vector3 p, float maxDistance)
    {
        var ray = camera.ScreenPointToRay(aim);
        return _scene.Physics.Raycast(ray.Origin, ray.Direction, out var hit, maxDistance, _hookMask) && hit.Point.Z - p.Z < _tune.MinAhead;
    }

    private float Score(in RaycastHit hit, Vector3 p, Vector3 goal, float goalAhead, float lineX)
    {
        var t = _tune;
        var point = hit.Point;
        float ahead = point.Z - p.Z;
        float up = point.Y - p.Y;
        if (ahead < t.MinAhead) return float.NegativeInfinity;
        // High above the course (thrown over the roofs), hooks below bring the hero back down to the goal's height.
        float preferredUp = IsStuck ? t.StuckPreferredUp : Math.Min(t.PreferredUp, goal.Y + t.CruiseAboveGoal - p.Y);
        float score = -MathF.Abs(ahead - t.PreferredAhead) * t.AheadWeight;
        score -= MathF.Abs(up - preferredUp) * t.UpWeight;
        if (up < t.MinUp) score -= (t.MinUp - up) * t.LowPenalty;
        // A hook on one wall pulls the hero across the street: prefer the wall on the side the hero should go.
        float want = lineX - p.X;
        float pull = point.X - p.X;
        score -= MathF.Abs(point.X - lineX) * t.SideWeight;
        if (MathF.Abs(want) > t.SteerDeadZone && MathF.Sign(pull) == MathF.Sign(want)) score += t.TowardsLineBonus;
        // Near the end, anything at or past the goal line pulls the hero through it.
        if (goalAhead < t.PreferredAhead * 1.5f && point.Z >= goal.Z - 5f) score += t.GoalBonus;
        score += _objects.HookBonus(hit, ahead);
        if (hit.Collider.GetComponent<Goal>() != null) score += t.GoalBonus * 2f - MathF.Abs(point.X - goal.X) * t.SideWeight;
        return score;
    }
}

/// <summary>The autoplayer's habits; the defaults suit the "Default" levels.</summary>
public sealed class AutoplayTuning
{
    public float FirstPressDelay = 0.3f;
    public float MinReleaseTime = 0.12f;
    public float MaxReleaseTime = 0.6f;
    public float RepressRiseSpeed = 4f;
    public float MinHoldAfterPull = 0.25f;
    public float MaxHoldTime = 2.2f;
    public float ReleaseAheadDistance = 4f;
    public float ReleaseBelowAnchor = 3f;
    public float SteerLookAhead = 0.4f;
    public float SteerDeadZone = 4f;
    public float SteerDrag = 0.12f;
    public float LowHeight = 6f;
    public float MinAhead = 12f;
    public float PreferredAhead = 40f;
    public float PreferredUp = 18f;
    public float MinUp = 4f;
    public float AheadWeight = 1f;
    public float UpWeight = 0.8f;
    public float LowPenalty = 3f;
    public float SideWeight = 0.6f;
    public float GoalBonus = 40f;
    public float GoalSteerDistance = 130f;
    public float ProgressStep = 3f;
    public float StuckTime = 1.5f;
    public float StuckPreferredUp = 45f;
    public float CruiseAboveGoal = 25f;
    /// <summary>Seconds of flight ahead checked for a wall or roof to brace against.</summary>
    public float BraceTime = 0.3f;
    public float BraceMinSpeed = 25f;
    public float BraceRadius = 2.5f;
    /// <summary>Speed change, units/s², that counts as a hit; the rope is held for the settle time after one.</summary>
    public float ImpactAcceleration = 1500f;
    public float ImpactSettleTime = 0.3f;
    /// <summary>A body this close to a surface, moving at least this fast, is scraping along it: hold on.</summary>
    public float ScrapeRadius = 1.6f;
    public float ScrapeMinSpeed = 8f;
    /// <summary>Even braced, a rope is let go after this long (a hero pinned to a wall must throw again).</summary>
    public float MaxBracedHoldTime = 3.5f;
    /// <summary>How much higher, units, each retry of a blocked mid-air throw aims.</summary>
    public float ClimbStep = 12f;
    /// <summary>Up to this much earlier or later than planned, seconds, for each press and release.</summary>
    public float ReactionJitter = 0.06f;
    /// <summary>Up to this far from the planned spot the finger lands, pixels.</summary>
    public float AimJitterPixels = 8f;
    public float TowardsLineBonus = 10f;
    /// <summary>Going round an obstacle the hero is pinned against: how far past its edge to steer, units, for how long, seconds, and how high on its face to hook.</summary>
    public float SidestepClearance = 6f;
    public float SidestepTime = 2.5f;
    public float SidestepUp = 3f;
    /// <summary>Score added to an aim point on a zip-line cable ahead.</summary>
    public float ZiplineBonus = 30f;
    /// <summary>A ride is held at most this long, seconds, and let go once the hook point has stood still this long.</summary>
    public float MaxRideTime = 8f;
    public float RideStillTime = 0.6f;
    /// <summary>How far above the top of lava the hero counts as low, units.</summary>
    public float LavaClearance = 4f;
    /// <summary>Fireballs this far ahead are watched; the hero steers this far clear of one in its path.</summary>
    public float FireballLookAhead = 60f;
    public float FireballDodge = 6f;
    /// <summary>Speed panels and clouds this far ahead are steered for.</summary>
    public float BoostLookAhead = 80f;
    /// <summary>Jets and power-ups between these distances ahead, units, and this far to the side of the line are flown into.</summary>
    public float LureMinAhead = 4f;
    public float LureLookAhead = 140f;
    public float LureSideReach = 20f;
    /// <summary>Within this height of a lure the hero is not dragged up or down towards it, units.</summary>
    public float LureHeightSlack = 10f;
    /// <summary>A ridden jet is steered at a point this far ahead on the line, at least this high, units.</summary>
    public float JetAimAhead = 80f;
    public float JetCruiseHeight = 36f;
    /// <summary>The longest drag used to steer a jet, in shorter-screen-side units.</summary>
    public float JetMaxDrag = 0.35f;
    /// <summary>In a boss fight, how long a rocket is held and aimed before it is let go, seconds.</summary>
    public float AimHoldTime = 0.6f;
    /// <summary>In the zombie fight, how long the finger winds a throw up before letting go, seconds (the game asks for more than half a second).</summary>
    public float WindUpHoldTime = 0.75f;
}
