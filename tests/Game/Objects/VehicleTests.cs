/*
 * Tests aeroplanes, cars and the cars' ground sensor from their templates, partly by ticking
 * frames and partly by calling Crash, ResetToInitialState and the sensor's trigger methods
 * directly. World holds a scene and its loop, together with a Stepper that advances physics from
 * the fixed update, so that bodies move and contacts arise as frames are ticked. The last test
 * works in the endless fixture's scene instead, adds its own Stepper, and checks that a chunk
 * taken from the pool a second time has its vehicles back in their first state.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Endless;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Objects;

/// <summary>Aeroplanes, cars and their ground sensor from their templates, in a scene whose physics steps with the frames.</summary>
public class VehicleTests
{
    /// <summary>
    /// Ties the simulation to the fixed update, so physics advances at the same pace as the
    /// vehicles' own fixed steps. One per scene is enough: a second would step the physics twice.
    /// </summary>
    private sealed class Stepper : Behaviour
    {
        protected override void FixedUpdate() => Scene.Physics.Simulate(Time.DeltaTime);
    }

    private sealed class World
    {
        public readonly Scene Scene = HeroTemplateTests.SceneWithContent();
        public readonly GameLoop Loop;

        public World()
        {
            Loop = new GameLoop(Scene);
            Scene.CreateObject("Stepper").AddComponent<Stepper>();
        }

        /// <summary>
        /// The pose is set in world space. Without a rotation the object keeps identity, so an
        /// aeroplane faces along +Z.
        /// </summary>
        public GameObject Place(string template, Vector3 at, Quaternion? rotation = null)
        {
            var obj = Scene.Instantiate(Scene.Resources.Load<Template>("templates/objects/" + template)!);
            obj.Transform.SetPositionAndRotation(at, rotation ?? Quaternion.Identity);
            return obj;
        }

        public BoxCollider Block(Vector3 centre, Vector3 size)
        {
            var obj = Scene.CreateObject("Block");
            obj.Transform.Position = centre;
            var box = obj.AddComponent<BoxCollider>();
            box.Size = size;
            return box;
        }

        /// <summary>
        /// Time becomes whole frames of 1/60 s: 0.05 s is 3 frames and 2.1 s is 126. Rounding, not
        /// cutting off, keeps a request for 1/60 s at one frame even if the product falls just
        /// below 1.
        /// </summary>
        public void Run(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) Loop.Tick(1f / 60f);
        }
    }

    [Fact]
    public void An_aeroplane_flies_straight_until_it_hits_something_then_falls_with_smoke_and_the_crash_sound()
    {
        var w = new World();
        // A turn of 90 degrees about Y points the plane along +X, which is why its speed is read
        // on X and the wall is set further along X.
        var plane = w.Place("Aeroplane", new Vector3(0, 50, 0), Quat.Euler(0, 90, 0)).GetComponent<Aeroplane>()!;
        w.Run(1f);
        var rb = plane.myRb!;
        Assert.False(plane.isCollided);
        Assert.True(rb.Velocity.X > 10f);
        Assert.Equal(50f, plane.Transform.Position.Y, 1); // no gravity while flying
        Assert.True(plane.trailEffect!.ActiveSelf);
        Assert.False(plane.smokeEffect!.ActiveSelf);

        // Placed from where the plane is now, with the near face 28 units ahead, and 40 units high
        // and wide so that a straight flight cannot pass it by.
        w.Block(new Vector3(plane.Transform.Position.X + 30f, 50, 0), new Vector3(4, 40, 40));
        w.Run(2f);
        Assert.True(plane.isCollided);
        Assert.True(rb.UseGravity);
        Assert.False(plane.trailEffect.ActiveSelf);
        Assert.True(plane.smokeEffect.ActiveSelf);
        Assert.Equal(Aeroplane.CrashVolume, plane.AudioSource!.Volume);
        float y = plane.Transform.Position.Y;
        w.Run(1f);
        Assert.True(plane.Transform.Position.Y < y - 1f);
        Assert.True(rb.Velocity.Y < -1f);
    }

    [Fact]
    public void The_first_crash_throws_the_plane_towards_its_target_and_later_crashes_straight_on()
    {
        var w = new World();
        var plane = w.Place("Aeroplane", new Vector3(0, 50, 0)).GetComponent<Aeroplane>()!;
        // With no flying speed the crash push is the only thing that sets the velocity, so its
        // direction and size can be read directly.
        plane.speed = 0f;
        var target = w.Scene.CreateObject("Target").Transform;
        // The offset (-3, 0, 4) is 5 units long, so the unit direction is (-0.6, 0, 0.8), the
        // values checked below.
        target.Position = new Vector3(0, 50, 0) + new Vector3(-3, 0, 4); // back left
        plane.targetTranform = target;
        w.Run(1f / 60f);
        var rb = plane.myRb!;

        plane.Crash();
        var dir = Vector3.Normalize(rb.Velocity);
        Assert.Equal(-0.6f, dir.X, 2);
        Assert.Equal(0.8f, dir.Z, 2);
        // The push acts as an impulse, changing speed by force over mass: a force of 500 on a mass
        // of 10 would give 50. It is read before another frame runs, so gravity has not yet added
        // to it.
        Assert.Equal(plane.crashForce / rb.Mass, rb.Velocity.Length(), 2);
        // The first crash uses the target up, and that is why the next one goes straight on.
        Assert.Null(plane.targetTranform);

        // Cleared so that the next reading holds the second push alone.
        rb.Velocity = Vector3.Zero;
        plane.Crash();
        Assert.Equal(Vector3.UnitZ, Vector3.Normalize(rb.Velocity));
    }

    [Fact]
    public void A_plane_that_deactivates_on_crash_goes_five_seconds_after_its_first_crash_and_a_reset_cancels_that()
    {
        var w = new World();
        var plane = w.Place("Aeroplane", new Vector3(0, 50, 0)).GetComponent<Aeroplane>()!;
        plane.deactivateOnCrash = true;
        w.Run(0.1f);
        plane.Crash();
        w.Run(3f);
        plane.Crash(); // a second crash does not restart the countdown
        // This ends 5.1 s after the first crash but only 2.1 s after the second. A restarted
        // countdown would still have 2.9 s to go and the plane would be active.
        w.Run(2.1f);
        Assert.False(plane.GameObject.ActiveSelf);

        plane.ResetToInitialState();
        Assert.True(plane.GameObject.ActiveSelf);
        // This crash starts a new countdown, and the reset right after it must drop it. The 6 s
        // run goes past the five seconds, so a countdown left over would switch the plane off
        // again.
        plane.Crash();
        plane.ResetToInitialState();
        w.Run(6f);
        Assert.True(plane.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_car_drives_only_while_its_sensor_finds_ground_other_than_itself()
    {
        var w = new World();
        w.Block(new Vector3(0, -1, 0), new Vector3(200, 2, 400));
        var car = w.Place("CarRed", new Vector3(0, 1.3f, 0)).GetComponent<CarEngine>()!;
        w.Run(0.05f);
        var sensor = car.groundSensor!;
        Assert.Equal(CarEngine.SensorName, sensor.Name);
        Assert.Same(car.GameObject, sensor.body);
        Assert.Same(car.Transform, sensor.Transform.Parent);

        w.Run(2f);
        Assert.True(sensor.isGrounded);
        Assert.Equal(1, sensor.groundCount); // the car's own body inside the sensor does not count
        float driven = car.rb!.Velocity.Z;
        Assert.True(driven > 5f, $"speed {driven}");

        // Thrown off the road it coasts: no push while airborne.
        car.rb.Position = new Vector3(0, 60, car.Transform.Position.Z);
        // It starts its fall with the speed it drove at, so any gain above that value would have
        // to come from a push in the air; losing some speed is allowed.
        car.rb.Velocity = new Vector3(0, 0, driven);
        w.Run(0.2f);
        Assert.False(sensor.isGrounded);
        Assert.Equal(0, sensor.groundCount);
        Assert.True(car.rb.Velocity.Z <= driven);
    }

    [Fact]
    public void The_ground_count_never_goes_below_zero_and_own_colliders_never_count()
    {
        var w = new World();
        var car = w.Place("CarBlue", new Vector3(0, 20, 0)).GetComponent<CarEngine>()!;
        var sensor = car.groundSensor!;
        // Serves only as a collider to hand to the sensor. It lies 120 units below the car and no
        // frame is run in this test, so the count changes solely through the calls below.
        var ground = w.Block(new Vector3(0, -100, 0), Vector3.One);
        sensor.OnTriggerEnter(car.GetComponent<Collider>()!);
        Assert.False(sensor.isGrounded);
        sensor.OnTriggerEnter(ground);
        Assert.True(sensor.isGrounded);
        sensor.OnTriggerExit(ground);
        // This exit has no matching entry. If it took the count to -1, the next entry would only
        // bring it back to 0 and the sensor would miss ground that is there.
        sensor.OnTriggerExit(ground);
        Assert.False(sensor.isGrounded);
        Assert.Equal(0, sensor.groundCount);
        sensor.OnTriggerEnter(ground);
        Assert.True(sensor.isGrounded);
        Assert.Equal(1, sensor.groundCount);
    }

    [Fact]
    public void A_reused_endless_chunk_brings_its_aeroplanes_and_cars_back_as_they_first_were()
    {
        using var f = new EndlessContentFixture();
        f.Scene.CreateObject("Stepper").AddComponent<Stepper>();
        var pooler = new LevelChunkPooler(f.Scene.CreateObject("Pool").Transform);
        var template = f.Chunk("Zone3_1");
        var chunk = pooler.SpawnChunk(template, new Vector3(0, 0, 300));
        chunk.Initialize(template);
        var planes = chunk.GetComponentsInChildren<Aeroplane>();
        var cars = chunk.GetComponentsInChildren<CarEngine>();
        Assert.NotEmpty(planes);
        Assert.NotEmpty(cars);
        // A lower bound, because a chunk may hold other things that reset besides its vehicles.
        Assert.True(chunk.Resettables.Count >= planes.Count + cars.Count);
        // ToList copies the positions now; a lazy query would be read after the vehicles have
        // moved and would compare them with themselves.
        var planeStart = planes.Select(p => p.Transform.LocalPosition).ToList();
        var carStart = cars.Select(c => c.Transform.LocalPosition).ToList();

        for (int i = 0; i < 120; i++) f.Loop.Tick(1f / 60f);
        // Crashing one plane gives the reset gravity, smoke and a collided flag to undo. The
        // distance check below uses plane 1, which is not crashed here.
        planes[0].Crash();
        for (int i = 0; i < 60; i++) f.Loop.Tick(1f / 60f);
        Assert.True(Vector3.Distance(planes[1].Transform.LocalPosition, planeStart[1]) > 20f);
        // One car that has driven off is enough, since a car whose sensor finds no ground does not
        // drive.
        Assert.Contains(cars, c => Vector3.Distance(c.Transform.LocalPosition, carStart[cars.IndexOf(c)]) > 3f);

        pooler.DespawnChunk(chunk);
        var again = pooler.SpawnChunk(template, new Vector3(0, 0, 900)); // elsewhere along the course
        // Getting the same instance back matters for the loops below: the planes and cars gathered
        // earlier are then the ones inside the reused chunk.
        Assert.Same(chunk, again);
        for (int i = 0; i < planes.Count; i++)
        {
            // Local positions are relative to the chunk, so they must match although the chunk now
            // stands at z = 900 instead of 300.
            Assert.Equal(planeStart[i], planes[i].Transform.LocalPosition);
            Assert.False(planes[i].isCollided);
            Assert.False(planes[i].myRb!.UseGravity);
            Assert.Equal(Vector3.Zero, planes[i].myRb!.Velocity);
            Assert.True(planes[i].trailEffect!.ActiveSelf);
            Assert.False(planes[i].smokeEffect!.ActiveSelf);
        }
        for (int i = 0; i < cars.Count; i++)
        {
            Assert.Equal(carStart[i], cars[i].Transform.LocalPosition);
            Assert.Equal(0f, cars[i].timer);
            // Despawning may not send the sensor an exit for the ground it was touching, so a
            // count kept from the earlier use would let the car drive without a road.
            Assert.False(cars[i].groundSensor!.isGrounded);
        }
        Assert.Equal(0, f.Errors);
    }
}
