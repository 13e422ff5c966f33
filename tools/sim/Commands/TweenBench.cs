/*
 * Measures what a large set of looping tweens costs per frame. The module initializer adds the
 * command to Commands.All before Main runs, so no other code has to name it. Run builds the scene,
 * warms it up through the whole game loop, then times the tween update alone and returns the value
 * of ReportAllocation.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Torvane.Engine;
using Torvane.Engine.Tweening;

namespace Torvane.Sim;

/// <summary>Registers the tweening benchmark.</summary>
internal static class TweenBenchRegistration
{
    [ModuleInitializer]
    internal static void Register() => Commands.All.Add(new TweenBenchCommand());
}

/// <summary>
/// Ticks a scene full of running tweens (transform moves, punches, UI-like float fills, looping sequences) and
/// reports the time and the managed bytes allocated per frame once warmed up.
/// </summary>
public sealed class TweenBenchCommand : SimCommand
{
    /// <summary>
    /// The minimum of 4 gives each case of i % 4 at least one object and keeps the ns/tween divisor
    /// above zero.
    /// </summary>
    private readonly Option<int> _tweens = OptionKinds.Whole("--tweens", "live tweens", 2000, min: 4);
    private readonly Option<int> _frames = OptionKinds.Whole("--frames", "frames measured", 2000, min: 1);

    public TweenBenchCommand() : base("tween-bench", "tick many live tweens and report time and allocation per frame")
    {
        Add(_tweens); Add(_frames);
    }

    protected override int Run(ParseResult args)
    {
        int count = args.GetValue(_tweens);
        int frames = args.GetValue(_frames);
        Log.ConsoleEnabled = false;

        var scene = new Scene();
        var loop = new GameLoop(scene);
        var fills = new float[count];
        for (int i = 0; i < count; i++)
        {
            var t = scene.CreateObject("T" + i).Transform;
            switch (i % 4)
            {
                case 0:
                    t.TweenLocalPosition(new Vector3(i, 1f, 0f), 1f + i % 7 * 0.1f).SetEase(Ease.OutExpo).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.PunchScale(new Vector3(0.3f), 0.6f, 5, 0f).SetLoops(-1);
                    break;
                case 2:
                    // The lambdas need their own copy: they would all share the loop variable,
                    // which ends at count, one past the last index of fills.
                    int k = i;
                    scene.Tweens.To(() => fills[k], v => fills[k] = v, 1f, 7f).SetLoops(-1).SetUpdate(true);
                    break;
                default:
                    scene.Tweens.Sequence()
                        .Append(t.TweenScale(2f, 0.3f))
                        .Join(t.TweenRotate(new Vector3(0f, 0f, 360f), 0.6f).SetRelative())
                        .AppendCallback(static () => { })
                        .AppendInterval(0.2f)
                        .SetEase(Ease.OutCubic)
                        .SetLoops(-1);
                    break;
            }
        }

        const float dt = 1f / 60f;
        // 120 ticks of 1/60 s make 2 simulated seconds, longer than the longest move of 1.6 s (i %
        // 7 = 6).
        for (int i = 0; i < 120; i++) loop.Tick(dt);
        var m = FrameMeasurement.Of(frames, _ => scene.Tweens.Update(dt, dt));

        Console.WriteLine($"animated objects: {count}, top-level tweens and sequences: {scene.Tweens.Count}, frames: {frames}");
        // Divides by objects, so a sequence counts once: 50 us over 2000 objects prints 25 ns.
        Console.WriteLine($"tick: {m.MicrosecondsPerFrame:0.0} us/frame, {m.MicrosecondsPerFrame * 1000.0 / count:0} ns/tween");
        return m.ReportAllocation();
    }
}
