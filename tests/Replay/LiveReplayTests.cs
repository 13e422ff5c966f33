using Torvane.Host;
using Torvane.Host.Autoplay;
using Torvane.Host.Play;
using Torvane.Host.Replay;

namespace Torvane.Tests.Replay;

/// <summary>
/// A run played live, as the window plays it: frames of uneven length, the mouse sampled once a frame, the game
/// advanced in fixed steps, one level after another in one game. Each level attempt it stores replays headless to
/// the very end the live run had.
/// </summary>
public sealed class LiveReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-live-" + Guid.NewGuid().ToString("N"));

    public LiveReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Levels_played_live_with_uneven_frames_replay_headless_to_the_same_end()
    {
        using var quiet = Log.Capture();
        string data = Path.Combine(_dir, "live");
        var stored = new List<string>();
        using (var game = new HeadlessGame(data, 1, seed: 5))
        {
            var recorder = new LiveRecorder(game.Host, data, 5, "Default", game.FrameTime);
            recorder.Stored += stored.Add;
            var mouse = new Autoplayer(game.Scene, game.Main, seed: 5);
            var finger = new FingerChanges();
            var clock = new StepClock(game.FrameTime);
            var frameTimes = new Random(11);
            bool down = false;
            int rewardFrames = 0;
            for (int frame = 0; frame < 6000 && stored.Count < 2; frame++)
            {
                // A screen drawing at 30 to 200 frames a second, with a stall now and then.
                float real = frame % 97 == 96 ? 0.09f : (float)(0.005 + frameTimes.NextDouble() * 0.028);
                if (game.Host.LevelShown)
                {
                    mouse.Decide(real * game.Scene.Time.TimeScale, game.ScreenWidth, game.ScreenHeight);
                    finger.Move(mouse.Pointer);
                    if (mouse.Down != down) { if (mouse.Down) finger.Press(mouse.Pointer); else finger.Release(mouse.Pointer); }
                    down = mouse.Down;
                }
                for (int steps = clock.Advance(real); steps > 0; steps--)
                {
                    finger.Take();
                    recorder.BeforeStep(finger.Down, finger.Point, finger.HasPoint);
                    game.Tick();
                    recorder.AfterStep();
                    PlayRunner.CloseRewardScreen(game, ref rewardFrames);
                }
            }
        }
        Assert.Equal(2, stored.Count);

        var levels = new HashSet<string>();
        foreach (var path in stored)
        {
            var replay = ReplayFile.Load(path);
            levels.Add(replay.Header.LevelName);
            Assert.NotNull(replay.Header.Random);
            var again = ReplayRunner.Run(Path.Combine(_dir, "replay-" + levels.Count), replay);
            Assert.Null(replay.Header.EndMismatch(again.HeroPosition, again.HeroVelocity));
            Assert.Equal(replay.Header.Cleared, again.Cleared);
            Assert.Equal(replay.Header.LevelName, again.LevelName);

            // Stepped by the player that the window's replays and the ghost use, it ends there too.
            using var driver = new ReplayDriver(replay, null);
            driver.StepToLevel();
            while (!driver.Ended && driver.Steps < 20000) driver.Step();
            Assert.Null(replay.Header.EndMismatch(driver.EndPosition, driver.EndVelocity));
        }
        Assert.Equal(2, levels.Count); // the second level too, played after the first in the same game
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steps_under_the_pause_screen_are_not_part_of_the_run(bool holding)
    {
        using var quiet = Log.Capture();
        string data = Path.Combine(_dir, "paused");
        string? stored = null;
        int pauseSteps = 0;
        using (var game = new HeadlessGame(data, 2, seed: 7))
        {
            var recorder = new LiveRecorder(game.Host, data, 7, "Default", game.FrameTime);
            recorder.Stored += p => stored = p;
            var pause = Torvane.Engine.UI.PauseOverlay.Get(game.Scene);
            var mouse = new Autoplayer(game.Scene, game.Main, seed: 7);
            int levelSteps = 0;
            for (int step = 0; step < 3000 && stored == null; step++)
            {
                if (game.Host.LevelShown && !pause.IsOpen) mouse.Decide(game.FrameTime * game.Scene.Time.TimeScale, game.ScreenWidth, game.ScreenHeight);
                if (recorder.Recording && !pause.IsOpen) levelSteps++;
                // Paused mid-run for a second, holding or not; the mouse lets go and clicks about on the pause screen.
                if (levelSteps >= 90 && pauseSteps == 0 && mouse.Down == holding) pause.Open();
                if (pause.IsOpen && ++pauseSteps == 60) pause.Resume();
                var point = pause.IsOpen ? new Vector2(100 + step % 50, 200) : mouse.Pointer;
                bool down = pause.IsOpen ? pauseSteps % 20 is > 5 and < 12 : mouse.Down;
                recorder.BeforeStep(down, point, true);
                game.Loop.Tick(recorder.HoldsTime ? 0f : game.FrameTime);
                recorder.AfterStep();
            }
        }
        Assert.NotNull(stored);
        Assert.Equal(60, pauseSteps);
        var replay = ReplayFile.Load(stored);
        var again = ReplayRunner.Run(Path.Combine(_dir, "paused-replay"), replay);
        Assert.True(again.Cleared || again.Lost, again.ToJson());
        Assert.Null(replay.Header.EndMismatch(again.HeroPosition, again.HeroVelocity));
    }

    [Fact]
    public void Finger_changes_reach_the_game_one_edge_a_step_at_the_edge_s_own_point()
    {
        var f = new FingerChanges();
        Assert.False(f.Take());
        // A move, a quick click at another point and a move after it, all between two steps.
        f.Move(new Vector2(10, 10));
        f.Press(new Vector2(20, 20));
        f.Release(new Vector2(20, 20));
        f.Move(new Vector2(30, 30));
        var seen = new List<(bool, Vector2)>();
        while (f.Take()) seen.Add((f.Down, f.Point));
        Assert.Equal([(false, new Vector2(10, 10)), (true, new Vector2(20, 20)), (false, new Vector2(20, 20)), (false, new Vector2(30, 30))], seen);
        Assert.Equal(0, f.Pending);
    }

    [Theory]
    [InlineData(new[] { 0f, 1f / 60f, 1f / 60f }, new[] { 0, 1, 1 })]
    [InlineData(new[] { 1f / 144f, 1f / 144f, 1f / 144f }, new[] { 0, 0, 1 })]
    [InlineData(new[] { 1f / 30f, 1f / 45f, 1f / 90f }, new[] { 2, 1, 1 })]
    [InlineData(new[] { 0.5f, 1f / 60f }, new[] { 4, 1 })] // a stall runs at most four steps and drops the rest
    public void The_step_clock_runs_whole_steps_at_the_game_s_rate(float[] frames, int[] steps)
    {
        var clock = new StepClock(1f / 60f);
        Assert.Equal(steps, frames.Select(clock.Advance).ToArray());
    }
}
