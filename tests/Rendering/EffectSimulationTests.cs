/*
 * Checks particle systems, trails and ropes by stepping them through known amounts of time and
 * comparing counts, positions and colours with values worked out by hand. Some tests drive a
 * GameLoop, which updates the scene's components, while others call Simulate on the component
 * itself and need no loop. MakeSystem prepares a particle system while its object is inactive, so
 * its settings are in place before it can start playing. Tolerances appear where a step boundary
 * or float rounding can shift a result.
 */
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Rendering;

public class EffectSimulationTests
{
    private static ParticleSystem MakeSystem(Scene scene, Action<ParticleSystem> setup)
    {
        // The object starts inactive because activating it can start the system playing. Settings
        // made after that would miss the start, such as a burst at time 0 or PlayOnAwake = false.
        var go = scene.CreateObject("ps", active: false);
        var ps = go.AddComponent<ParticleSystem>();
        // A fixed seed makes random choices, such as a lifetime picked from a range, repeat from
        // run to run.
        ps.SetRandomSeed(1);
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Particle_count_follows_rate_times_lifetime()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var ps = MakeSystem(scene, p => { p.EmissionRate = 20; p.StartLifetime = 1f; });
        for (int i = 0; i < 30; i++) loop.Tick(0.02f);   // 0.6 s
        // 20 per second for 0.6 s gives 12, and none has reached its 1 s lifetime yet.
        Assert.Equal(12, ps.ParticleCount);
        for (int i = 0; i < 70; i++) loop.Tick(0.02f);   // 2 s: steady state, a lifetime's worth alive
        // Births and deaths balance at 20 × 1 s = 20. The margin of one covers a particle that is
        // born or dies right at a step boundary.
        Assert.InRange(ps.ParticleCount, 19, 21);
        ps.Stop();
        for (int i = 0; i < 55; i++) loop.Tick(0.02f);   // a lifetime later every particle is gone
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    // rate, lifetime, duration, loop, burst at 0 (count) -> the most particles the settings allow alive at once
    [InlineData(120f, 0.4f, 0.1f, false, 0, 13)]   // a short puff: a tenth of a second of emission
    [InlineData(60f, 0.3f, 5f, true, 0, 19)]       // a steady jet: a lifetime's worth
    [InlineData(0f, 2.5f, 1f, true, 10, 31)]       // a looping burst comes round three times in a lifetime
    [InlineData(500f, 5f, 5f, true, 0, 1000)]      // never above the cap
    public void The_peak_estimate_covers_what_the_system_reaches(float rate, float life, float duration, bool loop, int burst, int peak)
    {
        using var scene = new Scene();
        var loopRunner = new GameLoop(scene);
        var ps = MakeSystem(scene, p =>
        {
            p.EmissionRate = rate;
            // Lifetimes vary from half to full length, so the estimate has to work from the
            // longest. In the second case 60 × 0.3 = 18, plus one, gives 19.
            p.StartLifetime = new ParticleRange(life * 0.5f, life);
            p.Duration = duration;
            p.Loop = loop;
            if (burst > 0) p.Bursts.Add(new ParticleBurst(0, burst));
        });
        // The one extra particle shows in other cases too: 120 × 0.1 + 1 = 13, and three bursts of
        // 10 plus one make 31. 500 × 5 would be 2500, so the limit of 1000 applies, which is the
        // default since the setup sets no MaxParticles.
        Assert.Equal(peak, ps.PeakParticles());
        int most = 0;
        // 600 steps are 10 s, twice the longest lifetime and duration used, so a looping system
        // gets to its steady state.
        for (int i = 0; i < 600; i++)
        {
            loopRunner.Tick(1f / 60f);
            most = Math.Max(most, ps.ParticleCount);
        }
        // The lower bound of 1 matters, because a system that emitted nothing would otherwise
        // pass.
        Assert.InRange(most, 1, peak);
    }

    [Fact]
    public void An_instance_of_a_template_has_room_for_its_peak_before_it_first_plays()
    {
        using var scene = new Scene();
        var original = scene.CreateObject("Jet", active: false);
        var ps = original.AddComponent<ParticleSystem>();
        ps.EmissionRate = 60;
        ps.StartLifetime = 0.3f;
        var copy = scene.Instantiate(ps);
        // The copy is still inactive, so its room was reserved by the copying itself and not by a
        // first play.
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Equal(copy.PeakParticles(), copy.Capacity);
        Assert.Equal(0, ps.Capacity); // made in code: grows as it plays
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_non_looping_system_ends()
    {
        using var scene = new Scene();
        var ps = MakeSystem(scene, p =>
        {
            p.EmissionRate = 0;
            p.Duration = 1;
            p.Loop = false;
            p.StartLifetime = 10;
            p.Bursts.Add(new ParticleBurst(0, 5));
            p.Bursts.Add(new ParticleBurst(0.5f, 3));
        });
        for (int i = 0; i < 100; i++) ps.Simulate(0.05f);
        // Five simulated seconds run well past the 1 s duration. Both bursts have fired once, 5 +
        // 3 = 8, and with a 10 s lifetime none has died.
        Assert.Equal(8, ps.ParticleCount);
        Assert.False(ps.IsEmitting);

        ps.Clear();
        ps.Loop = true;
        ps.Play();
        for (int i = 0; i < 29; i++) ps.Simulate(0.1f); // into the third cycle, past its second burst
        // 2.9 s covers the bursts at 0, 0.5, 1, 1.5, 2 and 2.5, so three cycles of 8 make 24.
        // Stopping short of 3 s keeps the fourth cycle's first burst out.
        Assert.Equal(24, ps.ParticleCount);
    }

    [Fact]
    public void Emit_respects_max_particles_and_clear_empties()
    {
        using var scene = new Scene();
        var ps = MakeSystem(scene, p => { p.PlayOnAwake = false; p.MaxParticles = 10; });
        ps.Emit(25);
        Assert.Equal(10, ps.ParticleCount);
        // Emit adds particles without starting playback, so a system can be fed by hand while
        // PlayOnAwake is off.
        Assert.False(ps.IsPlaying);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Colour_and_size_over_life_and_gravity_apply()
    {
        using var scene = new Scene();
        var ps = MakeSystem(scene, p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = 2;
            p.StartSpeed = 0;
            p.StartSize = 2;
            p.StartColor = new Color(1, 0.5f, 0, 1);
            p.ColorOverLifetime = true;
            p.ColorOverLifetimeEnd = Color.White.WithAlpha(0);
            p.SizeOverLifetime = true;
            p.GravityModifier = 1;
        });
        ps.Emit(1);
        // One second is half of the 2 s lifetime, so the checks below read the halfway values.
        // Simulate ages particles even though the system was never played.
        ps.Simulate(1f);
        var particle = ps.Particles[0];
        Assert.Equal(0.5f, ps.GetColor(particle).A, 3);
        // The lifetime colour multiplies the start colour: green is 0.5 × 1 = 0.5. Blending from
        // the start colour towards white would give 0.75 instead.
        Assert.Equal(0.5f, ps.GetColor(particle).G, 3);
        // Size shrinks with age, from 2 at birth to 1 at half life.
        Assert.Equal(1f, ps.GetSize(particle), 3);
        Assert.True(particle.Velocity.Y < -9f, "falls under gravity");
    }

    [Fact]
    public void Deactivating_the_object_removes_the_particles()
    {
        using var scene = new Scene();
        var ps = MakeSystem(scene, p => p.EmissionRate = 100);
        ps.Simulate(0.5f);
        Assert.True(ps.ParticleCount > 0);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        // The system must leave the render list too, or a renderer would go on visiting an
        // inactive object.
        Assert.DoesNotContain(ps, scene.Rendering.ParticleSystems);
    }

    [Fact]
    public void Trail_points_expire_after_their_time_and_clear_forgets_them()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var go = scene.CreateObject("trail");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        for (int i = 0; i < 50; i++)     // 1 s moving at 10 units/s
        {
            // Each step moves 0.2, more than MinVertexDistance, so each tick adds a point. 0.5 s /
            // 0.02 s then gives about 25 live points.
            go.Transform.Position = new Vector3(0, 0, i * 0.2f);
            loop.Tick(0.02f);
        }
        // Only the last half-second's points remain: about 25 of them, all younger than 0.5 s.
        Assert.InRange(trail.PositionCount, 24, 27);
        for (int i = 0; i < trail.PositionCount; i++) Assert.True(trail.GetAge(i) <= 0.5f + 1e-4f);
        // Index 0 is the oldest point. The object ends at Z = 9.8 and covers about 5 units in half
        // a second, so the oldest should lie near 4.8.
        Assert.True(trail.GetPosition(0).Z > 4.5f, "the oldest point is from the last half-second");

        // Standing still adds nothing; after the trail's time every point is gone.
        for (int i = 0; i < 40; i++) loop.Tick(0.02f);
        // 40 ticks are 0.8 s, longer than the trail's 0.5 s, yet the count rests at 1 and not 0.
        Assert.Equal(1, trail.PositionCount);

        // After a clear and a restart the trail must begin at the new position. A point left from
        // the old place would draw a streak across the jump.
        trail.Clear();
        trail.Enabled = false;
        trail.Enabled = true;
        go.Transform.Position = new Vector3(5, 0, 0);
        loop.Tick(0.02f);
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(5, 0, 0), trail.GetPosition(0));
    }

    [Fact]
    public void Trail_stops_adding_while_not_emitting_and_shifts_with_the_world()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("trail");
        var trail = go.AddComponent<TrailRenderer>();
        for (int i = 0; i < 5; i++)
        {
            go.Transform.Position = new Vector3(i, 0, 10);
            // The values passed rise like a clock reading, from 0 to 0.4 and then 0.6, so keep
            // them increasing when adding steps.
            trail.Simulate(i * 0.1f);
        }
        trail.Emitting = false;
        go.Transform.Position = new Vector3(9, 0, 10);
        trail.Simulate(0.6f);
        Assert.Equal(5, trail.PositionCount);
        trail.ShiftPositions(new Vector3(0, 0, -10));
        // The newest point was stored at (4, 0, 10), and the shift of -10 in Z must move stored
        // points and not just later ones.
        Assert.Equal(new Vector3(4, 0, 0), trail.GetPosition(4));
    }

    [Fact]
    public void Rope_hangs_by_its_slack_settles_and_answers_points_at_fractions()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        b.Transform.Position = new Vector3(10, 0, 0);
        var ropeGo = scene.CreateObject("rope");
        var rope = ropeGo.AddComponent<Rope>();
        rope.StartPoint = a.Transform;
        rope.EndPoint = b.Transform;
        // This is slack on top of the distance between the ends, not the whole length: the ends
        // are 10 apart, yet 1 makes the rope hang and 0 below makes it taut.
        rope.RopeLength = 1f;
        var line = ropeGo.AddComponent<LineRenderer>();
        rope.Line = line;
        loop.Tick(0.02f);
        Assert.Equal(Vector3.Zero, rope.GetPointAt(0));
        Assert.Equal(new Vector3(10, 0, 0), rope.GetPointAt(1));
        // Read after a single tick, so the rope must start out hanging instead of falling from a
        // straight line over several frames.
        float sag = rope.GetPointAt(0.5f).Y;
        Assert.True(sag < -1f, $"a rope with slack hangs below its ends, got {sag}");
        Assert.Equal(rope.PointCount, line.PositionCount);

        // Taut rope, moved end: the middle swings over, then settles on the straight line.
        rope.RopeLength = 0;
        b.Transform.Position = new Vector3(10, 10, 0);
        // 200 ticks give the swing 4 s to die down. The middle must then lie within 0.05 of (5, 5,
        // 0), halfway between (0, 0, 0) and (10, 10, 0).
        for (int i = 0; i < 200; i++) loop.Tick(0.02f);
        var mid = rope.GetPointAt(0.5f);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 0), mid) < 0.05f, mid.ToString());
    }
}
