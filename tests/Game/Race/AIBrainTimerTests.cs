namespace Torvane.Tests.Game.Race;

/// <summary>The timer brain: a first wait, then holds and waits drawn afresh from their ranges, and aims within its ranges.</summary>
public class AIBrainTimerTests
{
    private const float Frame = 1f / 60f;

    private static (AIBot Bot, AIBrainTimer Brain) Make(Vector2 first, Vector2 hold, Vector2 wait, int seed = 3)
    {
        var scene = new Scene(seed);
        var obj = scene.CreateObject("Bot");
        var bot = obj.AddComponent<AIBot>();
        var brain = obj.AddComponent<AIBrainTimer>();
        brain.FirstHookDelay = first;
        brain.HookDuration = hold;
        brain.HookInterval = wait;
        brain.ManualStart(bot);
        return (bot, brain);
    }

    // Frames of each phase as the bot sees them: the lengths of the runs of isHook false and true.
    private static List<int> Runs(AIBot bot, AIBrainTimer brain, int frames)
    {
        var runs = new List<int>();
        bool? last = null;
        for (int i = 0; i < frames; i++)
        {
            brain.ManualUpdate(Frame);
            if (last == bot.isHook) runs[^1]++;
            else runs.Add(1);
            last = bot.isHook;
        }
        return runs;
    }

    [Theory]
    // first wait, hold, wait (fixed ranges) -> frames with isHook false before the first hold, frames of a hold, of a wait
    [InlineData(0f, 0.5f, 0.25f, 1, 30, 15)]
    [InlineData(0.5f, 1f, 0.5f, 31, 60, 30)]
    [InlineData(0.25f, 0.2f, 1f, 16, 12, 60)]
    public void The_brain_waits_then_alternates_holds_and_waits_of_its_drawn_lengths(float first, float hold, float wait, int firstFrames, int holdFrames, int waitFrames)
    {
        var (bot, brain) = Make(new(first, first), new(hold, hold), new(wait, wait));
        var runs = Runs(bot, brain, 400);
        Assert.False(runs.Count < 6, string.Join(",", runs));
        Assert.InRange(runs[0], firstFrames - 1, firstFrames + 1); // the hold reaches the bot one frame after the wait runs out
        Assert.InRange(runs[1], holdFrames - 1, holdFrames + 1);
        Assert.InRange(runs[2], waitFrames, waitFrames + 2);
        Assert.Equal(runs[1], runs[3]);
        Assert.Equal(runs[2], runs[4]);
    }

    [Fact]
    public void Drawn_holds_waits_and_aims_stay_within_their_ranges_and_vary()
    {
        var (bot, brain) = Make(new(0.1f, 0.3f), new(0.5f, 1.0f), new(0.2f, 0.4f));
        brain.HookTargetX = new(-10f, 10f);
        brain.HookTargetY = new(5f, 15f);
        brain.HookTargetZ = new(50f, 70f);
        var runs = Runs(bot, brain, 3000);
        var holds = runs.Skip(1).Where((_, i) => i % 2 == 0).SkipLast(1).ToList();
        var waits = runs.Skip(2).Where((_, i) => i % 2 == 0).SkipLast(1).ToList();
        Assert.All(holds, h => Assert.InRange(h, 29, 61));
        Assert.All(waits, w => Assert.InRange(w, 11, 26));
        Assert.True(holds.Distinct().Count() > 5 && waits.Distinct().Count() > 3);

        var aims = Enumerable.Range(0, 200).Select(_ => brain.GetHookDirection()).ToList();
        Assert.All(aims, a =>
        {
            Assert.InRange(a.X, -10f, 10f);
            Assert.InRange(a.Y, 5f, 15f);
            Assert.InRange(a.Z, 50f, 70f);
        });
        Assert.True(aims.Min(a => a.Z) < 52f && aims.Max(a => a.Z) > 68f);
    }

    [Fact]
    public void A_brain_that_is_off_leaves_the_bots_command_as_it_was()
    {
        var (bot, brain) = Make(new(0f, 0f), new(1f, 1f), new(1f, 1f));
        brain.ManualUpdate(Frame);
        brain.ManualUpdate(Frame);
        Assert.True(bot.isHook);
        brain.isBrainOn = false;
        for (int i = 0; i < 120; i++) brain.ManualUpdate(Frame);
        Assert.True(bot.isHook);
    }
}
