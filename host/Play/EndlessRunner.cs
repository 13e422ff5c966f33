using System.Globalization;
using Torvane.Engine.Physics;
using Torvane.Host.Autoplay;

namespace Torvane.Host.Play;

/// <summary>The summary of an endless soak.</summary>
public sealed record EndlessSummary(double Minutes, int Runs, float Best, IReadOnlyList<string> ZonesSeen, float MaxAbsCoord,
    long ManagedGrowth, int Errors, int Shifts, float MaxRunDistance)
{
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"minutes\":{Minutes:0.##},\"runs\":{Runs},\"best\":{Best:0.#},\"zones_seen\":[{string.Join(",", ZonesSeen.Select(z => "\"" + z + "\""))}],\"max_abs_coord\":{MaxAbsCoord:0.#},\"managed_growth\":{ManagedGrowth},\"errors\":{Errors},\"shifts\":{Shifts},\"max_run_distance\":{MaxRunDistance:0.#}}}");
}

/// <summary>Drives endless mode headless: enters it through the mode button, plays, answers the revive offers.</summary>
public static class EndlessRunner
{
    /// <summary>The level index from which endless mode is unlocked (a save that has played that far).</summary>
    public const int UnlockedLevelNumber = Main.endlessUnlockLevel + 1;
    /// <summary>How long the simulated player looks at the revive offer before answering, seconds.</summary>
    public const float ReviveAnswerDelay = 1f;
    /// <summary>The simulated player gives up a run (the restart button) after a time drawn between these, minutes.</summary>
    public const double MinRunMinutes = 1, MaxRunMinutes = 5;

    /// <summary>Boots the game on an unlocked save and switches to endless mode as the mode button does.</summary>
    public static HeadlessGame EnterEndless(string dataDir, int seed)
    {
        var game = new HeadlessGame(dataDir, UnlockedLevelNumber, seed);
        game.Tick();
        game.Main.endlessManager!.OnClickModeButton();
        for (int i = 0; i < 600 && game.Main.levelEndless == null; i++) game.Tick();
        if (game.Main.levelEndless == null) throw new InvalidOperationException($"endless mode did not start (mode {game.Main.endlessManager.isEndlessMode}, level {game.Main.currentLevelName}, index {game.Main.levelIndex})");
        return game;
    }

    /// <summary>Plays for the given simulated minutes; with <paramref name="trace"/>, the hero's state every <see cref="TraceEvery"/> frames.</summary>
    public static EndlessSummary Run(string dataDir, double minutes, bool autoplay, int seed, TextWriter output, TextWriter? trace = null)
    {
        int errors = 0;
        void OnLog(LogEntry e)
        {
            if (e.Level is LogLevel.Error or LogLevel.Exception) errors++;
        }
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        using var scope = Log.BeginScope();
        scope.Received += OnLog;
        try
        {
            using var game = EnterEndless(dataDir, seed);
            var main = game.Main;
            var manager = main.endlessManager!;
            var save = main.saveManager!;
            int framesPerMinute = (int)Math.Round(60.0 / game.FrameTime);
            int totalFrames = (int)Math.Round(minutes * framesPerMinute);
            Autoplayer? player = null;
            Level? playedLevel = null;
            int runs = 0, shifts = 0, lastShiftCount = 0;
            float reviveWait = 0f, maxRunDistance = 0f;
            float minuteMax = 0f, allMax = 0f;
            var zones = new List<string>();
            long managedAt5 = -1, managedLast = 0;
            var bodies = new List<Rigidbody>();
            var patience = new Random(seed);
            int runFrames = 0, runLimit = 0;
            float closeWait = 0f;
            int rewardFrames = 0;
            var roadmap = new RoadmapAnswer(manager);

            for (int frame = 1; frame <= totalFrames; frame++)
            {
                var level = main.levelEndless;
                if (level != null && !ReferenceEquals(level, playedLevel))
                {
                    playedLevel = level;
                    runs++;
                    lastShiftCount = 0;
                    player = autoplay ? new Autoplayer(game.Scene, main, seed: seed + runs) : null;
                    runFrames = 0;
                    runLimit = DrawRunFrames(patience, framesPerMinute);
                }
                // A run the autoplayer would never lose ends as a player ends it: the restart button, which kills the hero.
                if (level != null && ++runFrames >= runLimit && manager.IsSessionStarted && level.Player is { IsDead: false } && !level.End)
                {
                    main.RestartLevel();
                    runLimit = runFrames + DrawRunFrames(patience, framesPerMinute);
                }
                if (manager.IsRevivePopupOpen)
                {
                    reviveWait += game.FrameTime;
                    if (reviveWait >= ReviveAnswerDelay && !manager.IsReviving)
                    {
                        if (save.IsFreeRevive()) manager.OnClickRevive();
                        else manager.OnClickNoRevive();
                    }
                }
                else reviveWait = 0f;

                // An advert or a dialog in front is closed as a player closes it, by its button once it can be pressed.
                var close = main.systemService?.Ads.PendingCloseButton;
                if (close != null)
                {
                    closeWait += game.FrameTime;
                    if (closeWait >= LevelSequence.CloseDelay)
                    {
                        close.Press();
                        closeWait = 0f;
                    }
                }
                else closeWait = 0f;

                // The roadmap opens by itself at a run's start when a card can be unlocked: it is answered as a
                // player answers it, and the finger stays off the course meanwhile.
                bool menus = manager.IsRoadmapOpen || (main.skinManager?.IsSkinGetUIOpen ?? false);
                PlayRunner.CloseRewardScreen(game, ref rewardFrames);
                roadmap.Step(game.FrameTime);
                if (player != null && !menus)
                {
                    player.Decide(game.FrameTime * game.Scene.Time.TimeScale, game.ScreenWidth, game.ScreenHeight);
                    game.SetFinger(player.Down, player.Pointer);
                }
                else if (menus) game.SetFinger(false, default);
                game.Tick();

                if (level != null)
                {
                    shifts += level.RepositionCount - lastShiftCount;
                    lastShiftCount = level.RepositionCount;
                    maxRunDistance = MathF.Max(maxRunDistance, level.CurrentDistance);
                    string zone = level.LookZoneId;
                    if (zone.Length > 0 && !zones.Contains(zone)) zones.Add(zone);
                }
                if (trace != null && frame % TraceEvery == 0 && level?.Player?.ChestRb is { } crb)
                    trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  t={frame * game.FrameTime:0.0} d={level.CurrentDistance:0} p={crb.Position} v={crb.Velocity} down={player?.Down} dead={level.Player.IsDead} chunk={(level.GetLevelChunk(crb.Position)?.Name ?? "-")} hook={level.Player.CurrentHook?.NextTarget?.Position} cam={game.Scene.Rendering.MainCamera?.Transform.Position}"));
                if (frame % 10 == 0)
                {
                    bodies.Clear();
                    foreach (var b in game.Scene.FindObjectsOfType<Rigidbody>()) bodies.Add(b);
                    foreach (var b in bodies)
                    {
                        var p = b.Position;
                        minuteMax = MathF.Max(minuteMax, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
                    }
                }
                if (frame % framesPerMinute == 0 || frame == totalFrames)
                {
                    int minute = (frame + framesPerMinute - 1) / framesPerMinute;
                    bodies.Clear();
                    int objects = CountObjects(game.Scene);   // also lets the scene forget roots destroyed since the last look
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    long managed = GC.GetTotalMemory(forceFullCollection: true);
                    if (minute == 5 || (managedAt5 < 0 && minute > 5)) managedAt5 = managed;
                    managedLast = managed;
                    allMax = MathF.Max(allMax, minuteMax);
                    var lv = main.levelEndless;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{{\"minute\":{minute},\"distance\":{lv?.CurrentDistance ?? 0f:0.#},\"best\":{save.BestDistance:0.#},\"zone\":\"{lv?.LookZoneId ?? ""}\",\"runs\":{runs},\"chunks_active\":{lv?.LevelChunks.Count ?? 0},\"pooled\":{lv?.Pooler?.IdleCount ?? 0},\"chunks_taken\":{lv?.Pooler?.SpawnCount ?? 0},\"chunks_made\":{lv?.Pooler?.CreatedCount ?? 0},\"max_abs_coord\":{minuteMax:0.#},\"managed_bytes\":{managed},\"objects\":{objects},\"shifts\":{shifts},\"errors\":{errors}}}"));
                    output.Flush();
                    minuteMax = 0f;
                }
            }
            var summary = new EndlessSummary(minutes, runs, save.BestDistance, zones, allMax, managedAt5 >= 0 ? managedLast - managedAt5 : 0, errors, shifts, maxRunDistance);
            output.WriteLine(summary.ToJson());
            return summary;
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }
    }

    /// <summary>Seconds the simulated player spends on each step of the roadmap (a card's tap, the way back).</summary>
    public const float RoadmapStepDelay = 1f;

    /// <summary>
    /// Answers an open roadmap as a player does: taps each card that can be unlocked, one at a time (a reward card's
    /// skin screen is closed by <see cref="PlayRunner.CloseRewardScreen"/>), then goes back to the course.
    /// </summary>
    public sealed class RoadmapAnswer(EndlessManager manager)
    {
        private float _wait;

        public int Taps { get; private set; }

        public void Step(float dt)
        {
            if (!manager.IsRoadmapOpen) { _wait = 0f; return; }
            _wait += dt;
            if (_wait < RoadmapStepDelay) return;
            _wait = 0f;
            if (manager.NextUnlockableCard() is RoadmapCardBase { Button: { } card })
            {
                card.Press();
                Taps++;
            }
            else manager.RoadmapBackButton?.Press();
        }
    }

    /// <summary>Frames between trace lines.</summary>
    public static int TraceEvery { get; set; } = 30;

    private static int DrawRunFrames(Random patience, int framesPerMinute) =>
        (int)((MinRunMinutes + patience.NextDouble() * (MaxRunMinutes - MinRunMinutes)) * framesPerMinute);

    /// <summary>Every object in the scene, active or not.</summary>
    public static int CountObjects(Scene scene)
    {
        int n = 0;
        for (int i = 0; i < scene.RootCount; i++) n += Count(scene.GetRoot(i).Transform);
        return n;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
