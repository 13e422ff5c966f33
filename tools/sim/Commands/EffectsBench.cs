/*
 * Builds a scene in code from three kinds of effect and drives it at a fixed 1/60 s step. Trail
 * objects and rope starts share one list of movers, which Frame places before it ticks the loop.
 * Run calls Frame through an unmeasured warm-up, then hands it to FrameMeasurement.Of and counts
 * the live particles afterwards. The exit code comes from ReportAllocation, so a single byte
 * allocated in the measured frames makes the command return 1.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Torvane.Engine;
using Torvane.Engine.Rendering;

namespace Torvane.Sim;

/// <summary>Registers the effects benchmark.</summary>
internal static class EffectsBenchRegistration
{
    [ModuleInitializer]
    internal static void Register() => Commands.All.Add(new EffectsBenchCommand());
}

/// <summary>
/// Ticks a scene of running particle systems, moving trails and swinging ropes (the headless half of rendering) and
/// reports the time and managed bytes allocated per frame once warmed up.
/// </summary>
public sealed class EffectsBenchCommand : SimCommand
{
    /// <summary>
    /// Zero is allowed for each kind of effect, so one kind can be measured alone by setting the
    /// others to 0.
    /// </summary>
    private readonly Option<int> _systems = OptionKinds.Whole("--systems", "particle systems", 40, min: 0);
    private readonly Option<int> _trails = OptionKinds.Whole("--trails", "moving trails", 40, min: 0);
    private readonly Option<int> _ropes = OptionKinds.Whole("--ropes", "swinging ropes", 20, min: 0);
    private readonly Option<int> _frames = OptionKinds.Whole("--frames", "frames measured", 2000, min: 1);

    public EffectsBenchCommand() : base("effects-bench", "simulate particles, trails and ropes; time and allocation per frame")
    {
        Add(_systems); Add(_trails); Add(_ropes); Add(_frames);
    }

    protected override int Run(ParseResult args)
    {
        int systems = args.GetValue(_systems);
        int trails = args.GetValue(_trails);
        int ropes = args.GetValue(_ropes);
        int frames = args.GetValue(_frames);
        Log.ConsoleEnabled = false;

        var scene = new Scene();
        var loop = new GameLoop(scene);
        for (int i = 0; i < systems; i++)
        {
            var ps = scene.CreateObject("Particles" + i).AddComponent<ParticleSystem>();
            ps.EmissionRate = 50;
            ps.StartLifetime = new ParticleRange(1f, 2f);
            ps.StartSpeed = new ParticleRange(2f, 6f);
            ps.GravityModifier = 0.5f;
            ps.ColorOverLifetime = ps.SizeOverLifetime = true;
            ps.Bursts.Add(new ParticleBurst(0.5f, 20));
        }
        var movers = new List<Transform>();
        for (int i = 0; i < trails; i++)
        {
            var t = scene.CreateObject("Trail" + i);
            var trail = t.AddComponent<TrailRenderer>();
            trail.Time = 1f;
            movers.Add(t.Transform);
        }
        for (int i = 0; i < ropes; i++)
        {
            var a = scene.CreateObject("RopeStart" + i).Transform;
            var b = scene.CreateObject("RopeEnd" + i).Transform;
            b.Position = new Vector3(0, 10, 20);
            var go = scene.CreateObject("Rope" + i);
            var rope = go.AddComponent<Rope>();
            rope.StartPoint = a;
            rope.EndPoint = b;
            rope.Line = go.AddComponent<LineRenderer>();
            go.AddComponent<RopeMesh>();
            // Only the start is moved; the end stays at (0, 10, 20), so the rope's span changes
            // every frame.
            movers.Add(a);
        }

        const float dt = 1f / 60f;
        float time = 0;
        void Frame()
        {
            time += dt;
            // The index shifts the phase, so movers swing out of step between x = -5 and 5. All
            // advance 30 units a second along z, half a unit per frame, which keeps trails and
            // ropes changing.
            for (int i = 0; i < movers.Count; i++)
                movers[i].Position = new Vector3(MathF.Sin(time * 2 + i) * 5, 3, time * 30);
            loop.Tick(dt);
        }
        // 180 frames are 3 simulated seconds, longer than the 2 s upper particle lifetime and the
        // 1 s trail time, so both have begun to expire before measuring starts.
        for (int i = 0; i < 180; i++) Frame();
        // The delegate is created before Of reads its first byte count, so it is not charged to
        // the frames. Time runs on from the warm-up, so the movers do not jump.
        var m = FrameMeasurement.Of(frames, _ => Frame());

        int particles = 0;
        foreach (var ps in scene.Rendering.ParticleSystems) particles += ps.ParticleCount;
        Console.WriteLine($"particle systems: {systems} ({particles} live particles), trails: {trails}, ropes: {ropes}, frames: {frames}");
        Console.WriteLine($"tick: {m.MicrosecondsPerFrame:0.0} us/frame");
        return m.ReportAllocation();
    }
}
