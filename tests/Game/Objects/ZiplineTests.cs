/*
 * Runs a real Zipline, hero and physics scene frame by frame to check how a line builds its
 * segments, catches a thrown hook point, carries it, lets it go and brakes the hero. Each test
 * makes a Rig, which gives the hero its hook-point templates, lays out the line's corners and
 * ticks the loop once so that the line starts. Rig.Frame then moves hero, physics and engine on by
 * one frame, and the tests read the outcome from the line's ziplinePaths and from the player. The
 * Rig owns the hero fixture, so it is held in a using declaration.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Objects;

/// <summary>
/// The older zip-line kind with the code-built hero: the camera at the origin looks along +z, and a press at the
/// screen's centre aims a little above it, at a cable 30 units ahead that runs across the view (x from -20 to +20).
/// </summary>
public class ZiplineTests
{
    private const float CableZ = 30f;
    private const float CableY = 1.7f; // where the aim of a press at the screen centre crosses z = 30

    /// <summary>
    /// Holds one started line and one hero in the same scene. The constructor's order matters:
    /// templates, corners and settings must be in place before its closing tick, because the line's
    /// start reads them.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeroFixture F;
        public readonly Zipline Line;
        public readonly GameLoop Loop;

        /// <param name="before">Runs on the scene before the line is made (another line made first, say).</param>
        public Rig(float speed = 20f, Action<Zipline>? configure = null, Action<Scene>? before = null, params Vector3[] corners)
        {
            var content = HeroTemplateTests.SceneWithContent().Resources;
            F = new HeroFixture(p =>
            {
                // The templates are loaded from a scene that has the game's content, and the
                // hero's scene gets the same Resources. Both hands share one hook-point template,
                // so the hand that happens to throw makes no difference to the tests.
                p.Scene.Resources = content;
                var point = content.Load<Template>("templates/hero/HookPoint");
                p.Left!.HookPointTemplate = point;
                p.Right!.HookPointTemplate = point;
            });
            before?.Invoke(F.Scene);
            var obj = F.Scene.CreateObject("Zipline");
            Line = obj.AddComponent<Zipline>();
            Line.speed = speed;
            Line.colliders = F.Scene.CreateObject("Colliders", obj.Transform);
            Line.FrictionZoneTemplate = content.Load<Template>("templates/objects/FrictionZone");
            Line.SparkTemplate = content.Load<Template>("templates/objects/ZiplineSpark");
            // Without corners the line is one straight span of 40 units, and the aim meets it at
            // its middle, x = 0, so a caught point has about 20 units to travel.
            if (corners.Length == 0) corners = [new(-20, CableY, CableZ), new(20, CableY, CableZ)];
            for (int i = 0; i < corners.Length; i++)
            {
                var p = F.Scene.CreateObject("P" + i, obj.Transform);
                p.Transform.Position = corners[i];
                Line.points.Add(p);
            }
            // Runs after the defaults and before the first tick, so a test's settings win over
            // them and are already there when the line starts.
            configure?.Invoke(Line);
            Loop = new GameLoop(F.Scene);
            Loop.Tick(HeroFixture.Frame); // the line's start
        }

        /// <summary>One frame: the hero with the finger down or up, the physics step, the engine's ticks.</summary>
        public void Frame(bool down)
        {
            // The throw comes before the physics step, so the new hook point can meet the cable's
            // trigger in the same frame: one Frame(true) is enough for a catch to show.
            F.Frame_(down);
            F.Scene.Physics.Simulate(HeroFixture.Frame);
            Loop.Tick(HeroFixture.Frame);
        }

        public void Dispose() => F.Dispose();

        /// <summary>
        /// Takes the point from the first active path in line order, and is null while no path
        /// carries one.
        /// </summary>
        public GameObject? RiddenPoint => Line.ziplinePaths.FirstOrDefault(p => p.isActive)?.HookPoint;
    }

    [Fact]
    public void Segments_are_built_between_neighbouring_corners_as_linked_trigger_capsules()
    {
        // Three corners give two spans: 30 units along z, then 40 units along x.
        using var rig = new Rig(corners: [new(0, 10, 0), new(0, 10, 30), new(40, 10, 30)]);
        var paths = rig.Line.ziplinePaths;
        Assert.Equal(2, paths.Length);
        Assert.Equal(["segment_0", "segment_1"], paths.Select(p => p.Name));
        Assert.All(paths, p => Assert.Same(rig.Line.colliders!.Transform, p.Transform.Parent));
        // Each path leads to the next one, and the null link on the last path marks where a ride
        // ends.
        Assert.Same(paths[1], paths[0].nextZiplinePath);
        Assert.Null(paths[1].nextZiplinePath);

        var second = paths[1];
        // A segment sits at the middle of its span: halfway between (0, 10, 30) and (40, 10, 30).
        Assert.Equal(new Vector3(20, 10, 30), second.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(second.Transform.Forward, Vector3.UnitX), 4); // looking along B - A
        var capsule = second.GetComponent<CapsuleCollider>()!;
        Assert.True(capsule.IsTrigger);
        Assert.Equal(2, capsule.Direction);
        Assert.Equal(2f, capsule.Radius);
        // The span's 40 units plus one radius of 2 at each end, 44 in all: the rounded caps lie
        // beyond the corners, so the capsule keeps its full width right up to them.
        Assert.Equal(40f + 2 * 2f, capsule.Height);
        Assert.Equal("IgnoreProximity", second.GameObject.Tag);
        Assert.Same(rig.Line.points[1], second.startPoint);
        Assert.Same(rig.Line.points[2], second.endPoint);
    }

    [Fact]
    public void Rebuilding_replaces_the_old_segments_unless_they_are_kept_and_one_point_builds_none()
    {
        using var rig = new Rig(corners: [new(0, 10, 0), new(0, 10, 30), new(40, 10, 30)]);
        var colliders = rig.Line.colliders!.Transform;
        var kept = rig.Line.ziplinePaths[0].GameObject;
        // With the flag set, a rebuild must leave the very same object in place, not an equal new
        // one.
        rig.Line.isKeepSegments = true;
        rig.Line.BuildSegments();
        Assert.Same(kept, rig.Line.ziplinePaths[0].GameObject);
        rig.Line.isKeepSegments = false;
        rig.Line.BuildSegments();
        // No tick runs between the rebuild and this check, so the old children must be gone when
        // BuildSegments returns; otherwise the count would be 4.
        Assert.Equal(2, colliders.ChildCount);
        Assert.True(kept.IsDestroyed);

        // Capturing starts before the second rig is made, because the message is written during
        // the line's start inside the Rig constructor.
        using var log = Log.Capture();
        using var lone = new Rig(corners: [new(0, 10, 0)]);
        Assert.Empty(lone.Line.ziplinePaths);
        Assert.Contains(log.Entries, e => e.Text == Zipline.TooFewPointsLog);
    }

    [Fact]
    public void A_hook_thrown_at_the_cable_is_caught_carried_to_the_end_and_the_hero_hangs_in_its_friction_zone()
    {
        // The first span is 8 units long and crosses the aim at x = 0; the second climbs 6 and
        // goes 10 deeper, about 11.7 units, so the ride has to turn at a corner.
        using var rig = new Rig(speed: 20f, corners: [new(-4, CableY, CableZ), new(4, CableY, CableZ), new(4, CableY + 6, CableZ + 10)]);
        using var log = Log.Capture();
        rig.Frame(true);
        var point = rig.F.Player.CurrentHook!.NextTarget!.GameObject;
        Assert.Same(point, rig.RiddenPoint);
        var zone = point.GetComponentInChildren<FrictionZone>()!;
        Assert.Same(zone.Transform, rig.F.Player.HookOnZipline);
        // The friction zone hangs 5 units below the caught point, and it is the zone, not the
        // point, that the player holds as HookOnZipline.
        Assert.Equal(new Vector3(0, -5, 0), zone.Transform.LocalPosition);
        Assert.Equal(0.75f, zone.dragValue);
        Assert.Contains(log.Entries, e => e.Text == "set zipline to: segment_0");
        Assert.Equal(1, LevelObjectRecord.Find(rig.F.Player)!.ZiplineRides);

        // 20 units/s: a frame moves the point a third of a unit towards the first span's end.
        var end = rig.Line.points[1].Transform.Position;
        float before = Vector3.Distance(point.Transform.Position, end);
        rig.Frame(true);
        Assert.Equal(before - 20f / 60f, Vector3.Distance(point.Transform.Position, end), 3);

        // Within minDistance of the corner the point snaps onto it and goes on along the next segment.
        for (int i = 0; i < 200; i++) rig.Frame(true);
        Assert.Equal(rig.Line.points[2].Transform.Position, point.Transform.Position);
        // At the end no path is active any more, yet the hero still hangs in the zone as long as
        // the finger stays down.
        Assert.All(rig.Line.ziplinePaths, p => Assert.False(p.isActive));
        Assert.Contains(log.Entries, e => e.Text == "set zipline to: segment_1");
        Assert.Same(zone.Transform, rig.F.Player.HookOnZipline);
    }

    [Fact]
    public void The_hero_rides_with_the_settings_of_the_line_that_caught_its_hook_point()
    {
        // A line made first, far from the aim, that would hold the rope and pull with another strength.
        using var rig = new Rig(configure: l => l.zipPullStrength = 250f, before: scene =>
        {
            // The other line differs in both settings under test, so a hero that took its values
            // from the wrong line would show 900 or a forced hook. Its cable runs at y = 50 from z
            // = 200 to 240, out of reach of the throw.
            var other = scene.CreateObject("OtherZipline").AddComponent<Zipline>();
            other.isAlwaysHook = true;
            other.zipPullStrength = 900f;
            foreach (var z in new[] { 200f, 240f })
            {
                var corner = scene.CreateObject("Corner", other.Transform);
                corner.Transform.Position = new Vector3(0, 50, z);
                other.points.Add(corner);
            }
        });
        rig.Frame(true);
        Assert.NotNull(rig.RiddenPoint);
        Assert.Equal(250f, rig.F.Player.ZipPullStrength);
        Assert.False(rig.F.Player.isForcedHook);
        rig.Frame(false);
        Assert.Null(rig.F.Player.HookOnZipline); // an ordinary line lets go on release
    }

    [Fact]
    public void Holding_with_a_tap_speed_factor_of_two_moves_the_point_twice_as_fast()
    {
        // 6 units/s times 2 gives 12, or 0.2 units a frame; without the factor it would be 0.1.
        using var rig = new Rig(speed: 6f, configure: l => { l.isModifySpeedOnTap = true; l.holdSpeedMultiplier = 2f; });
        rig.Frame(true);
        var point = rig.RiddenPoint!;
        var end = rig.Line.points[1].Transform.Position;
        // Measured after the frame of the catch, so that the difference covers one full frame of
        // riding with the finger down.
        float before = Vector3.Distance(point.Transform.Position, end);
        rig.Frame(true);
        Assert.Equal(12f / 60f, before - Vector3.Distance(point.Transform.Position, end), 3);
    }

    [Fact]
    public void A_released_point_comes_back_clean_and_is_caught_again_when_thrown_again()
    {
        // At 2 units/s the five held frames move the point less than 0.2 units, so each release
        // happens in the middle of the ride, far from the cable's end.
        using var rig = new Rig(speed: 2f);
        var caught = new HashSet<GameObject>();
        int catches = 0;
        for (int press = 0; press < 8; press++)
        {
            for (int i = 0; i < 5; i++) rig.Frame(true);
            var point = rig.F.Player.CurrentHook!.NextTarget!.GameObject;
            Assert.True(rig.F.Player.HookOnZipline != null, $"press {press} was not caught");
            catches++;
            caught.Add(point);
            // Drag is raised by hand so that the zero checked after the release proves a reset,
            // rather than a value that was never changed.
            rig.F.Player.SetDragInVitalRb(3f);
            for (int i = 0; i < 5; i++) rig.Frame(false);
            Assert.False(point.ActiveSelf);
            // The point goes back to a pool and is thrown again, so a zone left on it, or a path
            // that still remembered it, would carry over into the next catch.
            Assert.Null(point.GetComponentInChildren<FrictionZone>(true));
            Assert.Equal(1, point.Transform.ChildCount);     // its own indicator only
            Assert.All(rig.Line.ziplinePaths, p => Assert.NotSame(point, p.LastHookPoint));
            Assert.Equal(0f, rig.F.Body.Rb("Chest").Drag);
        }
        Assert.Equal(8, catches);
        // Eight catches with fewer than eight different points mean that at least one point was
        // caught twice; without that, the test would not have covered reuse.
        Assert.True(caught.Count < 8, "the hero's pool reused a point that a line had caught");
    }

    [Fact]
    public void A_friction_zone_brakes_the_last_hero_part_in_it_harder_near_its_centre_and_never_anything_else()
    {
        using var rig = new Rig();
        var zoneObj = rig.F.Scene.Instantiate(rig.F.Scene.Resources.Load<Template>("templates/objects/FrictionZone")!);
        var zone = zoneObj.GetComponent<FrictionZone>()!;
        var chest = rig.F.Body.Rb("Chest");
        // With the centre one unit above the chest, the distance used by the next tick is about 1.
        zone.Transform.Position = chest.Position + new Vector3(0, 1, 0);
        zone.OnTriggerEnter(chest.GetComponent<Collider>()!);
        Assert.Equal(0.75f, chest.Drag);
        // The size of the zone's bounds (a sphere of radius 3) × 0.75 / distance.
        float size = new Vector3(6, 6, 6).Length();
        Assert.Equal(size * 0.75f / 2f, zone.DragAt(2f), 3);
        // At distance 0 the quotient has no finite value, so maxDrag is the answer there.
        Assert.Equal(zone.maxDrag, zone.DragAt(0f));
        rig.Loop.Tick(HeroFixture.Frame);
        // The lower bound of 1 lies above the 0.75 set on entry, which shows that the tick
        // replaced that value with one based on distance.
        Assert.InRange(chest.Drag, 1f, zone.maxDrag);
        // It is the head that leaves, while the drag was put on the chest: the exit must reset the
        // part that was braked, not the one that went out.
        zone.OnTriggerExit(rig.F.Body.Parts["Head"].GetComponent<Collider>()!);
        Assert.Equal(0f, chest.Drag);
        // A further tick shows that the zone has let go of the chest and does not brake it again.
        rig.Loop.Tick(HeroFixture.Frame);
        Assert.Equal(0f, chest.Drag);
    }
}
