using System.Globalization;
using System.Text;
using Torvane.Host.Autoplay;

namespace Torvane.Host.Play;

/// <summary>What happened to the interstitial at the end of one level.</summary>
public enum InterstitialOutcome
{
    /// <summary>No attempt was due (the interstitial timer was below the interval, or no attempt was made).</summary>
    NotDue,
    /// <summary>An advert was shown and closed.</summary>
    Shown,
    /// <summary>An attempt was due but no advert was loaded.</summary>
    NotReady,
    /// <summary>The review prompt took the interstitial's place.</summary>
    Review,
}

/// <summary>One level of a sequence: the run and what the advert pacing did at its end.</summary>
public sealed record SequenceLevel(PlayResult Run, InterstitialOutcome Interstitial, double InterstitialTimer)
{
    public string ToJson()
    {
        string run = Run.ToJson();
        string outcome = Interstitial switch
        {
            InterstitialOutcome.Shown => "shown",
            InterstitialOutcome.NotReady => "not_ready",
            InterstitialOutcome.Review => "review",
            _ => "not_due",
        };
        return run[..^1] + string.Create(CultureInfo.InvariantCulture, $",\"interstitial\":\"{outcome}\",\"interstitial_timer\":{InterstitialTimer:0.##}}}");
    }
}

/// <summary>
/// Plays levels A to B one after another in one process and one data folder, as a player would: the game's own end
/// sequence runs between levels (result, interstitial when due, next level), and advert cards and the review
/// dialog are closed the way a player closes them, by pressing their button once it can be pressed. A level that
/// is lost is played again, up to <see cref="MaxAttempts"/> times, then skipped with the developer next-level button.
/// </summary>
public static class LevelSequence
{
    /// <summary>Attempts at one level before it is skipped.</summary>
    public const int MaxAttempts = 3;

    /// <summary>Seconds a player takes to press a close button once it can be pressed.</summary>
    public const double CloseDelay = 0.5;

    /// <summary>Plays the levels; every level run is handed to <paramref name="onLevel"/> as it ends.</summary>
    public static IReadOnlyDictionary<string, int> Run(string dataDir, PlayOptions options, int lastLevel, Action<SequenceLevel> onLevel)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Script != null) throw new ArgumentException("a level sequence is played by the autoplayer or with the finger up, not by a script", nameof(options));
        using var game = new HeadlessGame(dataDir, options.Level, options.Seed, screenWidth: options.ScreenWidth, screenHeight: options.ScreenHeight,
            levelTable: options.LevelTable);
        var service = game.Main.systemService ?? throw new InvalidOperationException("the game has no service layer");
        if (options.AdNetworkSwitches.Count > 0 && service.adService != null)
        {
            var settings = Quavex.HyperCasual.LocalAdNetwork.LoadSettings(game.Scene);
            foreach (var name in options.AdNetworkSwitches)
                if (!settings.TurnOn(name)) throw new ArgumentException("unknown ad network switch '" + name + "'", nameof(options));
            service.adService.networkSettings = settings;
        }
        int attempts = 0;
        double closeWait = 0;

        while (game.Main.levelIndex + 1 <= lastLevel)
        {
            // Wait for the level to be on screen.
            int guard = 0;
            while ((game.Main.level == null || game.Main.level.End) && guard++ < 600) game.Tick();
            var level = game.Main.level;
            if (level == null) throw new InvalidOperationException("no level was loaded");
            int number = game.Main.levelIndex + 1;
            string name = game.Main.currentLevelName;
            // A fresh hand per level: the autoplayer's sense of progress belongs to one level.
            var player = options.Autoplay ? new Autoplayer(game.Scene, game.Main, seed: options.Seed + number) : null;
            double sim = 0, gameSeconds = 0;
            int frames = 0;
            var wall = System.Diagnostics.Stopwatch.StartNew();

            while (!level.End && sim < options.Seconds)
            {
                if (player != null)
                {
                    player.Decide(game.FrameTime * game.Scene.Time.TimeScale, game.ScreenWidth, game.ScreenHeight);
                    game.SetFinger(player.Down, player.Pointer);
                }
                game.Tick();
                frames++;
                sim = frames * (double)game.FrameTime;
                gameSeconds += game.Scene.Time.DeltaTime;
            }
            bool ended = level.End, cleared = ended && level.Cleared;
            var body = BodyState.Of(level.Player);
            if (!ended)
            {
                // Out of time: the developer button moves on, as a tester would.
                service.PressNextLevelButton();
            }

            // The end sequence, with whatever the service layer puts in front closed by a press.
            var before = Snapshot(service);
            game.SetFinger(false, Vector2.Zero);
            guard = 0;
            int rewardFrames = 0;
            while (game.Main.level == level && guard++ < 60 * 120)
            {
                var close = service.Ads.PendingCloseButton;
                if (close != null)
                {
                    closeWait += game.FrameTime;
                    if (closeWait >= CloseDelay)
                    {
                        close.Press();
                        closeWait = 0;
                    }
                }
                else closeWait = 0;
                game.Tick();
                PlayRunner.CloseRewardScreen(game, ref rewardFrames);
            }
            var outcome = OutcomeBetween(before, Snapshot(service));

            var result = new PlayResult(number, name, cleared, ended && !cleared, sim, gameSeconds, frames, wall.ElapsedMilliseconds,
                player?.Presses ?? 0, player?.HitPresses ?? 0, game.Main.levelIndex, body.BrokenGroups, body.Dead,
                Photo: PlayRunner.PhotoOf(game, name), Skin: game.Main.skinManager?.CurrentBodySkin?.Name ?? "", Wearable: game.Main.skinManager?.CurrentWearable?.Name ?? "",
                Reward: PlayRunner.RewardText(game.Main.skinManager));
            onLevel(new SequenceLevel(result, outcome, service.InterstitialTimer));

            if (cleared || !ended) attempts = 0;
            else if (++attempts >= MaxAttempts)
            {
                attempts = 0;
                SkipLevel(game, service);
            }
        }
        return new Dictionary<string, int>(service.adService?.Outcomes ?? new Dictionary<string, int>(), StringComparer.Ordinal);
    }

    /// <summary>The advert counts as one JSON object: {"interstitial.shown":2,...}.</summary>
    public static string CountsJson(IReadOnlyDictionary<string, int> counts)
    {
        var sb = new StringBuilder("{\"adverts\":{");
        bool first = true;
        foreach (var (key, n) in counts.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(key).Append("\":").Append(n.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append("}}").ToString();
    }

    private static void SkipLevel(HeadlessGame game, Quavex.HyperCasual.SystemService service)
    {
        int target = game.Main.levelIndex + 1;
        int guard = 0;
        while (game.Main.levelIndex < target && guard++ < 600)
        {
            if (game.Main.level != null && !game.Main.level.End) service.PressNextLevelButton();
            game.Tick();
        }
    }

    private readonly record struct Counts(int Shown, int NotReady, int Reviews);

    private static Counts Snapshot(Quavex.HyperCasual.SystemService service)
    {
        var o = service.adService?.Outcomes;
        int Get(string k) => o != null && o.TryGetValue(k, out int n) ? n : 0;
        return new Counts(Get("interstitial.shown"), Get("interstitial.not_ready"), service.Ads.Review.LaunchCount);
    }

    private static InterstitialOutcome OutcomeBetween(Counts a, Counts b) =>
        b.Reviews > a.Reviews ? InterstitialOutcome.Review
        : b.Shown > a.Shown ? InterstitialOutcome.Shown
        : b.NotReady > a.NotReady ? InterstitialOutcome.NotReady
        : InterstitialOutcome.NotDue;
}
