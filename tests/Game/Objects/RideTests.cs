/*
 * Puts the jet template in front of the hero and follows a ride through mounting, flight, release
 * and fall, checking what the ride changes on the player, the camera and the jet, and that the
 * player and camera are put back. Mounting comes from running frames, while the steering tests
 * also call SteeredForward and PlayerControlOverride directly to get exact angles. A ride ends
 * when its time is up or when the hero dies, and a jet ridden to the end is not mounted again.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Objects;

/// <summary>The jet from its template, ridden by the real hero in a sandbox with a floor and a follow camera.</summary>
public class RideTests
{
    /// <summary>
    /// The jet stands at the hero's own height, z units ahead. At the default 6 units the first 0.1
    /// s of running is enough to mount it, which the tests rely on. The floor is 4000 units long to
    /// stay beneath a long flight.
    /// </summary>
    private static (SwingSandbox box, RideablePlane jet) JetAhead(float z = 6f)
    {
        var box = new SwingSandbox(new Vector3(0, 30, 0), [(new Vector3(0, -1, 0), new Vector3(400, 2, 4000))], p => p.isFreezeAtStart = false);
        var obj = box.Scene.Instantiate(box.Scene.Resources.Load<Template>("templates/objects/Jet")!, box.Level.Transform);
        obj.Transform.Position = new Vector3(0, 30, z);
        return (box, obj.GetComponent<RideablePlane>()!);
    }

    /// <summary>
    /// True only when each part's collider is a trigger; a single solid part makes it false.
    /// </summary>
    private static bool PartsAreTriggers(Player p) => p.PartsRb!.All(rb => rb.GetComponent<Collider>()!.IsTrigger);

    [Fact]
    public void Flying_into_the_jet_mounts_the_hero_for_the_ride_time_then_lets_it_go_and_the_jet_falls_away()
    {
        var (box, jet) = JetAhead();
        var rig = box.Rig;
        box.Run(0.1f);
        Assert.True(jet.isRiding);
        Assert.NotNull(box.Player.ControlOverrideCheck);
        Assert.True(box.Player.isForcedRetract);
        Assert.True(PartsAreTriggers(box.Player));
        // The ride's offset is measured from originalOffset, so the end of the ride can restore
        // the camera exactly by going back to that value.
        Assert.Equal(rig.originalOffset + new Vector3(0, 0, -jet.cameraOffset), rig.targetOffset);
        Assert.Equal(RideablePlane.RideScale, jet.Transform.LocalScale.X, 3);
        Assert.Equal(jet.rideFov, box.Player.Presentation._targetFov);
        Assert.True(jet.jetEffect!.ActiveSelf);
        Assert.Equal(1, LevelObjectRecord.Find(box.Player)!.JetRides);

        // The hero rides along, held at the seat, flying forward.
        box.Run(jet.rideDuration - 1f);
        Assert.True(jet.isRiding);
        Assert.True(Vector3.Distance(box.Chest, jet.seatTransform!.Position) < 3f, $"chest {box.Chest}, seat {jet.seatTransform.Position}");
        Assert.True(jet.myRb!.Velocity.Z > 20f);
        Assert.True(box.Chest.Y > 25f); // weightless while riding

        box.Run(1f);
        Assert.False(jet.isRiding);
        Assert.True(jet.isRideComplete);
        Assert.Null(box.Player.ControlOverrideCheck);
        Assert.False(PartsAreTriggers(box.Player));
        Assert.Equal(rig.originalOffset, rig.targetOffset);
        Assert.False(box.Player.Presentation.HasTargetFov);
        Assert.Null(jet.joint);
        // Both the field and the component are checked, because clearing the reference alone would
        // leave the hero fastened to the jet.
        Assert.Null(jet.GetComponent<FixedJoint>());
        Assert.True(jet.myRb.UseGravity);
        Assert.True(jet.smokeEffect!.ActiveSelf);

        // Ridden once: the hero touching it again does nothing, and it keeps pushing forward as it falls.
        float y = jet.Transform.Position.Y;
        // The touch is made by hand, since hero and jet have parted and may not meet again by
        // themselves.
        jet.OnTriggerEnter(box.Player.ChestRb!.GetComponent<Collider>()!);
        box.Run(0.5f);
        Assert.False(jet.isRiding);
        Assert.Equal(1, LevelObjectRecord.Find(box.Player)!.JetRides);
        Assert.True(jet.Transform.Position.Y < y);
        Assert.True(jet.myRb.Velocity.Z > 20f);
    }

    [Fact]
    public void A_hero_who_dies_on_the_jet_is_let_go_at_once()
    {
        var (box, jet) = JetAhead();
        box.Run(0.3f);
        Assert.True(jet.isRiding);
        box.Player.BreakableBot!.Kill();
        // A single frame must be enough, which shows that the release does not wait for the ride
        // time to run out.
        box.Run(1f / 60f);
        Assert.False(jet.isRiding);
        Assert.Null(jet.joint);
        Assert.Null(box.Player.ControlOverrideCheck);
    }

    /// <summary>
    /// Drag times sensitivity comes to 1, -1 or 0 in these cases and is set against 1 forward: 100
    /// × 0.01 = 1 sideways gives a yaw of 45 degrees, and -0.2 × 5 = -1 gives -45. No drag must
    /// give straight ahead.
    /// </summary>
    [Theory]
    // drag (x, y), sensitivity, expected yaw and pitch in degrees (pitch up is positive)
    [InlineData(100f, 0f, 0.01f, 45f, 0f)]
    [InlineData(-0.2f, 0f, 5f, -45f, 0f)]
    [InlineData(0f, 0.1f, 10f, 0f, 45f)]
    [InlineData(0f, 0f, 3f, 0f, 0f)]
    public void Dragging_points_the_jet_along_the_drag_times_the_sensitivity(float dx, float dy, float sensitivity, float yaw, float pitch)
    {
        var f = RideablePlane.SteeredForward(new Vector2(dx, dy), sensitivity);
        // Each angle is taken as a ratio to Z, so the check does not depend on the length of the
        // returned vector.
        Assert.Equal(yaw, MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 2);
        Assert.Equal(pitch, MathF.Atan2(f.Y, f.Z) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void A_held_drag_steers_the_ridden_jet_and_letting_go_turns_it_back_to_straight_flight()
    {
        var (box, jet) = JetAhead();
        box.Run(0.2f);
        Assert.True(jet.isRiding);
        var p = box.Player;
        p.firstTapPos = new Vector2(0.5f, 0.5f);
        // Dividing by the sensitivity makes the product 1 whatever the template sets: at a
        // sensitivity of 4 the drag is 0.25, and 0.25 × 4 = 1 sideways against 1 forward is 45
        // degrees.
        p.currentTapPos = new Vector2(0.5f + 1f / jet.controlSensitivity, 0.5f); // 45° right
        Assert.True(jet.PlayerControlOverride(0.02f, true));
        Assert.Equal(45f, Vec3.Angle(Vector3.UnitZ, jet.Transform.Forward), 1);
        Assert.True(jet.Transform.Forward.X > 0f);

        // Released: each step turns it part of the way back, towards straight ahead with world up.
        float before = Vec3.Angle(Vector3.UnitZ, jet.Transform.Forward);
        Assert.True(jet.PlayerControlOverride(0.02f, false));
        float after = Vec3.Angle(Vector3.UnitZ, jet.Transform.Forward);
        // One step must turn the jet by at least half a degree but by no more than half the way:
        // from 45 degrees the result must lie between 22.5 and 44.5.
        Assert.InRange(after, 0.5f * before, before - 0.5f);
        for (int i = 0; i < 200; i++) jet.PlayerControlOverride(0.02f, false);
        Assert.True(Vec3.Angle(Vector3.UnitZ, jet.Transform.Forward) < 1f);
        Assert.True(Vec3.Angle(Vector3.UnitY, jet.Transform.Up) < 1f);

        // Over the ride the hero goes where the jet is steered.
        var centre = box.Pointer;
        // The pointer is in pixels while the drag is a share of the screen, hence the factor
        // ScreenWidth. The drag times the sensitivity is 0.3 to the left, a turn of about 16.7
        // degrees.
        var left = centre - new Vector2(0.3f / jet.controlSensitivity * box.Scene.Rendering.ScreenWidth, 0f);
        int frame = 0;
        // The first frame presses at the centre to fix where the drag starts, and later frames
        // hold the pointer to the left. Pressing at the left from the start would give no drag at
        // all.
        box.Run(2f, b => { b.Down = true; b.Pointer = frame++ == 0 ? centre : left; });
        Assert.True(box.Chest.X < -10f, $"chest {box.Chest}");
    }
}
