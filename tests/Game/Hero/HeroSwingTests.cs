/*
 * Checks that the real hero template swings, flies on and breaks as intended under simulated
 * physics in a SwingSandbox. PlayStreet acts as the player: its callback runs during box.Run,
 * reads the hook and chest, and sets Down and Pointer for what follows, counting each call as 1/60
 * s. The other tests press once or not at all. Because the outcome comes out of a simulation,
 * speeds and distances are held to ranges.
 */
using Xunit.Abstractions;

namespace Torvane.Tests.Game.Hero;

/// <summary>The real hero template swinging through a street of towers, played like a person would.</summary>
public class HeroSwingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Plays like a person: presses on the inner face of the first tower at least <paramref name="lead"/> units
    /// ahead, lets go once the hero is within <paramref name="releaseAt"/> units of the hook (or after 1.5 s), and
    /// presses again after a short pause.
    /// </summary>
    private static (float distance, float maxSpeed, bool dead) PlayStreet(ITestOutputHelper? log, float spacing, float lead,
        float releaseAt, float pause, float seconds)
    {
        // Made a list because the same towers both build the sandbox and are searched again at
        // each press.
        var towers = SwingSandbox.Street(60, spacing, 70).ToList();
        var box = new SwingSandbox(new Vector3(0, 30, 0), towers);
        float t = 0, maxSpeed = 0, held = 0, released = 0;
        box.Run(seconds, b =>
        {
            var target = b.Player.CurrentHook?.NextTarget;
            if (b.Down)
            {
                held += 1f / 60f;
                bool behind = target != null && target.Position.Z < b.Chest.Z - 5f;
                // Three ways to let go: 1.5 s held, the hook more than 5 units behind the chest,
                // or the hook near. The near test waits 0.3 s, the template's pull delay, so a
                // close hook is not dropped before it has pulled. Without a target only the time
                // limit counts.
                if (held > 1.5f || behind || (target != null && held > 0.3f && Vector3.Distance(target.Position, b.Chest) < releaseAt))
                {
                    b.Down = false;
                    released = 0;
                }
            }
            else
            {
                released += 1f / 60f;
                if (released >= pause)
                {
                    var chest = b.Chest;
                    // Low boxes are skipped by their height. First throws when no tower lies
                    // beyond the lead, so the street must be longer than the run.
                    var next = towers.Where(x => x.Item2.Y > 10 && x.Item1.Z > chest.Z + lead).OrderBy(x => x.Item1.Z).First();
                    // Four units from the tower's centre towards the middle of the street: a tower
                    // at X = 12 is aimed at X = 8, one at X = -12 at X = -8.
                    var aim = new Vector3(next.Item1.X - MathF.Sign(next.Item1.X) * 4, 50, next.Item1.Z);
                    var s = b.Camera.WorldToScreenPoint(aim);
                    // The hero aims yAdjustMultiplier above the pointer, so the pointer goes that
                    // much below the projected point.
                    b.Pointer = new Vector2(s.X, s.Y - b.Player.yAdjustMultiplier);
                    b.Down = true;
                    held = 0;
                }
            }
            maxSpeed = MathF.Max(maxSpeed, b.Velocity.Length());

            if (log != null && (int)(t * 60) % 30 == 0)
                log.WriteLine($"t={t:F1} down={b.Down} chest={b.Chest:F0} v={b.Velocity:F0} |v|={b.Velocity.Length():F0} broken={b.Player.IsAnyBodyPartBroken()}");
            t += 1f / 60f;
        });
        log?.WriteLine($"distance {box.Chest.Z:F0}, max speed {maxSpeed:F0}");
        return (box.Chest.Z, maxSpeed, box.Player.IsDead);
    }

    [Fact]
    public void Throwing_ahead_and_letting_go_carries_the_hero_fast_down_the_street()
    {
        var (distance, maxSpeed, dead) = PlayStreet(output, spacing: 60, lead: 55, releaseAt: 25f, pause: 0.2f, seconds: 3f);
        Assert.False(dead);
        Assert.True(distance > 100f, $"only {distance:F0} units in 3 s");
        Assert.InRange(maxSpeed, 60f, 260f);
    }

    [Fact]
    public void One_swing_pulls_the_hero_fast_towards_a_far_hook_and_momentum_carries_it_on()
    {
        var pillar = new[] { (new Vector3(0, 60, 90), new Vector3(4, 4, 4)) };
        var box = new SwingSandbox(new Vector3(0, 30, 0), pillar);
        // The pillar's centre is at Z 90 with a depth of 4, so its near face is at 88; the aim is
        // the lower edge of that face.
        var screen = box.Camera.WorldToScreenPoint(new Vector3(0, 58, 88));
        box.Pointer = new Vector2(screen.X, screen.Y - box.Player.yAdjustMultiplier);
        box.Down = true;
        float maxSpeed = 0;
        box.Run(0.7f, b => maxSpeed = MathF.Max(maxSpeed, b.Velocity.Length()));
        var target = box.Player.CurrentHook!.NextTarget!.Position;
        output.WriteLine($"hook {target}, chest {box.Chest}, max speed {maxSpeed:F0}");
        Assert.InRange(target.Z, 85f, 89f);
        Assert.InRange(maxSpeed, 80f, 250f);
        Assert.True(box.Chest.Z > 25f, $"chest at {box.Chest}");
        Assert.False(box.Player.IsAnyBodyPartBroken());

        box.Down = false;
        float z = box.Chest.Z;
        // 30 units/s over 0.1 s make the 3 units asked for below.
        box.Run(0.1f);
        Assert.True(box.Velocity.Z > 30f, $"forward speed after release {box.Velocity.Z:F0}");
        Assert.True(box.Chest.Z > z + 3f);
    }

    [Theory]
    [InlineData(false, true)]  // flying free into a wall at speed tears a limb off
    [InlineData(true, false)]  // holding the rope, the joints hold
    public void A_crash_at_speed_breaks_joints_only_when_no_rope_is_held(bool holding, bool expectBroken)
    {
        var wall = new[] { (new Vector3(0, 30, 40), new Vector3(60, 60, 2)) };
        // A hero frozen at the start would hang still until its first pull, and the case without a
        // rope never pulls.
        var box = new SwingSandbox(new Vector3(0, 30, 0), wall, p => p.isFreezeAtStart = false);
        box.Player.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // head first
        box.Pointer = new Vector2(270, 480);
        box.Down = holding;
        box.Run(0.05f);
        // The bodies get one common velocity, so setting it does not strain the joints; the wall
        // does. At 120 units/s its near face at Z 39 is reached in about a third of a second, well
        // inside the next run.
        foreach (var rb in box.Player.AllRb!) rb.Velocity = new Vector3(0, 0, 120);
        float maxForce = 0;
        // Joints are looked up anew on each call because a broken one goes away; the peak force is
        // only for the log.
        box.Run(1.0f, b => { foreach (var j in b.Player.GetComponentsInChildren<Torvane.Engine.Physics.CharacterJoint>()) maxForce = MathF.Max(maxForce, j.CurrentForce.Length()); });
        output.WriteLine($"holding {holding} max joint force {maxForce:F0}, chest {box.Chest}, v {box.Velocity}");
        Assert.Equal(expectBroken, box.Player.IsAnyBodyPartBroken());
    }
}
