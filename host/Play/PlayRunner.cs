using System.Diagnostics;
using System.Globalization;
using Torvane.Engine.Input;
using Torvane.Host.Autoplay;
using Torvane.Host.Replay;

namespace Torvane.Host.Play;

/// <summary>What one headless level run plays and reports.</summary>
public sealed record PlayOptions
{
    /// <summary>Level to play, 1 = the first.</summary>
    public int Level { get; init; } = 1;
    /// <summary>The autoplayer moves the finger; excludes <see cref="Script"/>.</summary>
    public bool Autoplay { get; init; }
    /// <summary>A pointer script moves the finger, its clock starting when the level appears.</summary>
    public PointerScript? Script { get; init; }
    /// <summary>The run stops after this many seconds of frames if the level has not ended.</summary>
    public double Seconds { get; init; } = 90;
    public int Seed { get; init; } = 1;
    /// <summary>Plays this level table; null plays the one the A/B tests drew.</summary>
    public string? LevelTable { get; init; } = "Default";
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Receives a line about the hero every <see cref="TraceEvery"/> frames, and every joint break.</summary>
    public TextWriter? Trace { get; init; }
    public int TraceEvery { get; init; } = 30;
    /// <summary>Receives the autoplayed run as a pointer script (with the frames of its notable moments).</summary>
    public TextWriter? Record { get; init; }
    /// <summary>Switches of the local ad network turned on for the run, over its settings file ("noFill", "failLoads", ...).</summary>
    public IReadOnlyList<string> AdNetworkSwitches { get; init; } = [];
    /// <summary>Equips this gun model for the run; null keeps the stored one.</summary>
    public string? Gun { get; init; }
    /// <summary>The content folder; null locates it from the program's and the working folder.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Stores the run's finger as a replay in the data folder (see <see cref="ReplayStore"/>).</summary>
    public bool StoreReplay { get; init; } = true;
    /// <summary>The scene's random state to start the level from (a replay's); null keeps the boot's own.</summary>
    public UInt128? RandomAtLevel { get; init; }
    /// <summary>Runs the ghost of the level's stored best run beside the player (see <see cref="GhostRun"/>).</summary>
    public bool Ghost { get; init; }
}

/// <summary>The outcome of one headless level run.</summary>
/// <remarks>
/// <c>SimSeconds</c> counts frames at the fixed frame time (what a player's clock shows); <c>GameSeconds</c> is the
/// scaled game time inside it, shorter when slow motion ran.
/// </remarks>
/// <c>Lost</c> is a level that ended without a clear by the hero's death or fall; <c>Restarted</c> one the player
/// restarted. <c>Error</c> is the content fault that stopped the run (one line naming the file), null for a run
/// played to its end or time limit.
public sealed record PlayResult(int Level, string LevelName, bool Cleared, bool Lost, double SimSeconds, double GameSeconds, int Frames, long WallMs, int Presses, int HitPresses, int LevelIndexAfter,
    IReadOnlyList<string>? BrokenGroups = null, bool Dead = false, string Gun = "", RaceState? Race = null, ObjectState Objects = default, BossState? Breakables = null,
    bool Restarted = false, string? Error = null, string? Photo = null, string Skin = "", string Wearable = "", string? Reward = null, HeaderState? Header = null,
    SceneryState? Scenery = null, GhostState? Ghost = null, LooksState? Looks = null)
{
    private static readonly System.Text.Json.JsonSerializerOptions ReadableJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The result of a run that could not start or went on because content is broken.</summary>
    public static PlayResult Failed(int level, string error) => new(level, "", false, false, 0, 0, 0, 0, 0, 0, level - 1, Error: error);

    /// <summary>Where the run's replay was stored; null when none was.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>The hero's root body at the end of the run (not in the JSON line): a replay ends on the same numbers.</summary>
    public Vector3 HeroPosition { get; init; }
    public Vector3 HeroVelocity { get; init; }

    /// <summary>The run as the one JSON line the companion prints.</summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"level\":{Level},\"level_name\":\"{LevelName}\",\"cleared\":{(Cleared ? "true" : "false")},\"lost\":{(Lost ? "true" : "false")},\"restarted\":{(Restarted ? "true" : "false")},\"game_seconds\":{GameSeconds:0.###},\"presses\":{Presses},\"hit_presses\":{HitPresses},\"level_index_after\":{LevelIndexAfter},\"sim_seconds\":{SimSeconds:0.###},\"frames\":{Frames},\"wall_ms\":{WallMs},\"broken_groups\":{BodyState.JsonList(BrokenGroups)},\"dead\":{(Dead ? "true" : "false")},\"gun\":{System.Text.Json.JsonSerializer.Serialize(Gun)},\"photo\":{Json(Photo)},\"skin\":{Json(Skin)},\"wearable\":{Json(Wearable)},\"reward\":{Json(Reward)},{Objects.ToJsonFields()}{Race?.JsonFields()}{Breakables?.JsonFields()}{Header?.JsonFields()}{Scenery?.JsonFields()}{Ghost?.JsonFields()}{Looks?.JsonFields()}{(Error != null ? ",\"error\":" + System.Text.Json.JsonSerializer.Serialize(Error, ReadableJson) : "")}}}");

    private static string Json(string? value) => value == null ? "null" : System.Text.Json.JsonSerializer.Serialize(value);
}

/// <summary>Plays one level of the real game headless until it ends or the time runs out.</summary>
public static class PlayRunner
{
    /// <summary>Plays a run with its saves and preferences in <paramref name="dataDir"/>.</summary>
    public static PlayResult Run(string dataDir, PlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Autoplay && options.Script != null) throw new ArgumentException("a run is played by the autoplayer or by a script, not both", nameof(options));
        var trace = options.Trace;
        int traceEvery = Math.Max(1, options.TraceEvery);
        var wall = Stopwatch.StartNew();
        HeadlessGame started;
        try
        {
            started = new HeadlessGame(dataDir, options.Level, options.Seed, screenWidth: options.ScreenWidth, screenHeight: options.ScreenHeight,
                levelTable: options.LevelTable, contentRoot: options.ContentRoot);
        }
        catch (Exception e) when (ContentFaults.Describe(e) is { } fault)
        {
            return PlayResult.Failed(options.Level, fault);
        }
        using var game = started;
        var player = options.Autoplay ? new Autoplayer(game.Scene, game.Main, seed: options.Seed) : null;
        var scripted = options.Script != null ? new PointerScriptPlayer(options.Script) : null;
        var recorder = options.Record != null && player != null ? new ScriptRecorder(options.Record) : null;
        var replay = options.StoreReplay ? new RunRecorder() : null;
        // The level's end sequence clears the driver's restart flag in the frame of the tap, before the end is seen here.
        // (In an endless run without instant restart the tap kills the hero: that ends as a loss.)
        bool restartTapped = false;
        game.Main.RestartButton?.OnClick.AddListener(() => restartTapped |= game.Main.endlessManager is not { isEndlessMode: true, isInstantRestart: false });
        using var ghost = options.Ghost ? new GhostRun(game.Host, dataDir, options.LevelTable) : null;
        UInt128? randomAtLevel = null;
        int levelStartFrame = -1;
        game.Main.LevelLoading += () =>
        {
            if (randomAtLevel != null) return;
            if (options.RandomAtLevel is { } r) game.Scene.Random.State = r;
            randomAtLevel = game.Scene.Random.State;
        };
        int levelFrames = 0;
        bool ended = false, cleared = false, restarted = false;
        string levelName = "";
        double simSeconds = 0, gameSeconds = 0;
        int frames = 0;
        bool probed = false;
        HeaderState? header = null;
        SceneryState? scenery = null;
        LooksState? looks = null;
        bool wearableLost = false;
        game.Scene.LogScope.Received += e => wearableLost |= e.Text.StartsWith(SkinManager.KnockedOffLog, StringComparison.Ordinal);
        while (simSeconds < options.Seconds)
        {
            if (levelStartFrame < 0 && game.Host.LevelShown) levelStartFrame = frames;
            if (player != null)
            {
                player.Decide(game.FrameTime * game.Scene.Time.TimeScale, game.ScreenWidth, game.ScreenHeight);
                // A stored run feeds the finger where its replay will put it, so the replay is the same run.
                var finger = replay != null ? RunRecorder.OnScreen(player.Pointer, game.ScreenWidth, game.ScreenHeight) : player.Pointer;
                game.SetFinger(player.Down, finger);
                recorder?.Finger(game.Host.LevelShown, game.FrameTime, player.Down, player.Pointer, game.ScreenWidth, game.ScreenHeight);
                replay?.Finger(game.Host.LevelShown, game.FrameTime, player.Down, finger, game.ScreenWidth, game.ScreenHeight);
            }
            else if (scripted != null && game.Host.LevelShown)
            {
                // The script's clock starts when the level appears.
                scripted.Advance(levelFrames++ * (double)game.FrameTime);
                var pointer = scripted.PointerOn(game.ScreenWidth, game.ScreenHeight);
                game.SetFinger(scripted.Down, pointer);
                replay?.Finger(true, game.FrameTime, scripted.Down, pointer, game.ScreenWidth, game.ScreenHeight);
            }
            ghost?.BeforeStep();
            game.Tick();
            ghost?.AfterStep();
            frames++;
            recorder?.Moments(frames, game.Main.level);
            if (game.Host.ContentError is { } fault)
            {
                trace?.Flush();
                options.Record?.Flush();
                return PlayResult.Failed(options.Level, fault) with { Frames = frames, SimSeconds = frames * (double)game.FrameTime, WallMs = wall.ElapsedMilliseconds };
            }
            if (frames == 1 && options.Gun != null) EquipGun(game, options.Gun);
            // The header as the level appears, before the first pull hides it.
            if (header == null && game.Host.LevelShown) header = HeaderState.Of(game.Main);
            if (scenery == null && game.Host.LevelShown) scenery = SceneryState.Of(game.Main);
            if (looks == null && game.Host.LevelShown) looks = LooksState.Of(game.Main);
            if (trace != null && !probed && game.Main.level?.Player?.BreakableBot is { } bot)
            {
                // Every joint break is printed with its force as it happens.
                JointBreakProbe.AttachTo(bot, trace);
                probed = true;
            }
            simSeconds = frames * (double)game.FrameTime;
            if (trace != null && frames % traceEvery == 0) Trace(trace, game, player?.Down ?? scripted?.Down ?? false, player?.Presses ?? scripted?.Presses ?? 0, simSeconds);
            gameSeconds += game.Scene.Time.DeltaTime;
            var level = game.Main.level;
            if (level != null) levelName = game.Main.currentLevelName;
            if (level != null && level.End)
            {
                ended = true;
                cleared = level.Cleared;
                restarted = !cleared && (restartTapped || game.Main.isRestart);
                break;
            }
        }
        var body = BodyState.Of(game.Main.level?.Player);
        var heroRb = game.Main.level?.Player?.MainRb;
        Vector3 heroPosition = heroRb?.Position ?? default, heroVelocity = heroRb?.Velocity ?? default;
        var race = RaceState.Of(game.Main.level);
        var objects = ObjectState.Of(game.Main.level?.Player);
        var breakables = BossState.Of(game.Main.level);
        var ghostState = GhostState.Of(ghost);
        ghost?.Stop();
        // Let the end sequence run so a clear stores the next level index.
        if (ended && cleared)
        {
            int guard = 0;
            int rewardFrames = 0;
            while (game.Main.coLevelRunning && guard++ < 900)
            {
                game.Tick();
                CloseRewardScreen(game, ref rewardFrames);
            }
        }
        var skins = game.Main.skinManager;
        string? reward = RewardText(skins);
        if (looks != null) looks = looks.AtEnd(game.Main) with { WearableLost = wearableLost };
        int indexAfter = game.Main.levelIndex;
        trace?.Flush();
        options.Record?.Flush();
        var result = new PlayResult(options.Level, levelName, cleared, ended && !cleared && !restarted, simSeconds, gameSeconds, frames, wall.ElapsedMilliseconds,
            player?.Presses ?? scripted?.Presses ?? 0, player?.HitPresses ?? 0, indexAfter, body.BrokenGroups, body.Dead,
            game.Main.equipmentManager?.CurrentGrapplingGunName ?? "", race, objects, breakables, restarted,
            Photo: PhotoOf(game, levelName), Skin: skins?.CurrentBodySkin?.Name ?? "", Wearable: skins?.CurrentWearable?.Name ?? "", Reward: reward, Header: header,
            // A fault in the clear sequence (the reward screen, the next level's preload) still fails the run.
            Error: game.Host.ContentError, Scenery: scenery, Ghost: ghostState, Looks: looks)
        {
            HeroPosition = heroPosition,
            HeroVelocity = heroVelocity,
        };
        if (replay != null && levelName.Length > 0)
        {
            var replayHeader = new ReplayHeader
            {
                Seed = options.Seed,
                LevelTable = options.LevelTable,
                Level = options.Level,
                LevelName = levelName,
                Version = ReplayHeader.GameVersion,
                ContentHash = ReplayHeader.ContentHashOf(game.Scene.Resources.Root),
                ScreenWidth = game.ScreenWidth,
                ScreenHeight = game.ScreenHeight,
                Seconds = options.Seconds,
                Gun = result.Gun,
                Cleared = cleared,
                SimSeconds = simSeconds,
                HitPresses = result.HitPresses,
                LevelSeconds = levelStartFrame < 0 ? 0 : (frames - levelStartFrame) * (double)game.FrameTime,
                Random = randomAtLevel,
                EndPosition = heroPosition,
                EndVelocity = heroVelocity,
            };
            result = result with { ReplayPath = ReplayStore.Save(dataDir, replayHeader, replay.ToScript(replayHeader.ToText())) };
        }
        return result;
    }

    /// <summary>What the reward screen handed out or advanced: "gun Gun_Swift 0.334", "gun Gun_Swift 1 earned", or null.</summary>
    public static string? RewardText(SkinManager? skins) => skins?.LastReward is { } r
        ? string.Create(CultureInfo.InvariantCulture, $"{r.Kind} {r.Name} {r.Progress:0.###}{(r.Earned ? " earned" : "")}") : null;

    /// <summary>The photo stored for the level just played (its file name in "airsnaps"), or null.</summary>
    public static string? PhotoOf(HeadlessGame game, string levelName) =>
        game.Main.airSnapManager?.LastStoredFile is { } file && file == AirSnapManager.FileNameFor(levelName) ? file : null;

    /// <summary>Seconds a player looks at the reward screen before closing it.</summary>
    public const double RewardCloseDelay = 2.0;

    /// <summary>Closes the reward screen the way a player closes it: once its bar has filled, by its take or decline button.</summary>
    public static void CloseRewardScreen(HeadlessGame game, ref int openFrames)
    {
        var skins = game.Main.skinManager;
        if (skins == null || !skins.IsSkinGetUIOpen) { openFrames = 0; return; }
        if (++openFrames * (double)game.FrameTime < RewardCloseDelay) return;
        skins.CloseCallback();
        openFrames = 0;
    }

    private static void EquipGun(HeadlessGame game, string name)
    {
        var equipment = game.Main.equipmentManager ?? throw new ArgumentException("the game has no equipment manager to equip a gun with");
        if (equipment.GetGun(name) == null)
            throw new ArgumentException($"no gun model \"{name}\"; the models are: {string.Join(", ", equipment.GrapplingGunTemplates.Select(t => t.Name))}");
        equipment.EquipGun(name);
    }

    private static string BotsTrace(Level? level)
    {
        if (level == null || level.AIBots.Count == 0) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var bot in level.AIBots)
        {
            var c = bot.ChestBone;
            if (c == null) continue;
            var p = c.Position;
            sb.Append(CultureInfo.InvariantCulture, $" {bot.GameObject.Name}=({p.X:0},{p.Y:0},{p.Z:0}){(bot.isHook ? "*" : "")}");
        }
        return sb.ToString();
    }

    private static void Trace(TextWriter w, HeadlessGame game, bool down, int presses, double t)
    {
        var rb = game.Main.level?.Player?.MainRb;
        if (rb == null) return;
        var p = rb.Position;
        var v = rb.Velocity;
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"t={t,6:0.0} pos=({p.X,7:0.0},{p.Y,6:0.0},{p.Z,7:0.0}) vel=({v.X,6:0.0},{v.Y,6:0.0},{v.Z,6:0.0}) down={down} presses={presses} broken={BodyState.JsonList(BodyState.Of(game.Main.level?.Player).BrokenGroups)} scale={game.Scene.Time.TimeScale:0.00}{BotsTrace(game.Main.level)}"));
    }
}
