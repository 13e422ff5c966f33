/*
 * Measures what saving costs the main thread and what the service layer allocates per frame. Run
 * fills a record in a scratch folder, then times a record write and an envelope save in turn,
 * keeping one array of milliseconds for each kind. Describe reduces each array to a line of
 * statistics. ServiceFrameAllocation then builds a second scene in a subfolder, so its files stay
 * apart from the timed ones, and the whole scratch folder is deleted at the end.
 */
using System.Diagnostics;
using Quavex.HyperCasual;

namespace Torvane.Sim;

/// <summary>
/// Times the synchronous main-thread writes: one change of the player's record (whole file, atomic, flushed to disk)
/// and one save of the service envelope (preference store, atomic, flushed), on a record of a late-game size.
/// </summary>
public sealed class SaveBenchCommand : SimCommand
{
    private readonly Option<int> _writes = OptionKinds.Whole("--writes", "writes of each kind", 200, min: 1);
    private readonly Option<string?> _dir = OptionKinds.Text("--dir", "the scratch folder (removed afterwards; default: one in the temporary folder)");

    public SaveBenchCommand() : base("save-bench", "time record and envelope writes")
    {
        Add(_writes); Add(_dir);
    }

    protected override int Run(ParseResult args)
    {
        int writes = args.GetValue(_writes);
        // The folder is deleted with everything in it at the end, even if --dir named one that
        // already existed.
        string dir = args.GetValue(_dir) ?? Path.Combine(Path.GetTempPath(), "torvane-save-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Log.ConsoleEnabled = false;

        var scene = new Scene();
        scene.DataPaths = new DataPaths(dir);
        scene.Preferences = new Preferences(dir);
        var save = scene.CreateObject("SaveManager").AddComponent<SaveManager>();
        save.ManualStart();
        // These lists are filled in memory only, to give the record its size. The 40 skins match
        // the modulo in the timed loop, so each update names an owned skin.
        for (int i = 0; i < 40; i++) save.Data.BodySkinInventory.Add("Mat_Skin_" + i);
        for (int i = 0; i < 12; i++) save.Data.GunInventory.Add("Gun_" + i);
        for (int i = 0; i < 60; i++)
            save.Data.UserAirSnaps.AirSnapDataList.Add(new AirSnapData { Name = "airsnap_Level" + i, Path = Path.Combine(dir, "airsnaps", "airsnap_Level" + i + ".jpg"), LastModified = i });
        var envelope = new SystemService.SaveData(250f, false) { testGroupValues = { "LevelTable_16Race", "RaceUI_ON" } };

        var record = new double[writes];
        var prefs = new double[writes];
        for (int i = 0; i < writes; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Skin and progress change with i: of 200 writes, number 41 sets Mat_Skin_1 to 0.205.
            save.SaveSkinProgress("Mat_Skin_" + (i % 40), i / (float)writes);
            record[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            envelope.totalPlayTime = i;
            // The clock restarts after the envelope is changed, so the figure covers serialising
            // it, setting the string and saving the store.
            t0 = Stopwatch.GetTimestamp();
            scene.Preferences.SetString(SystemService.SaveDataKey, SaveDataJson.Serialize(envelope));
            scene.Preferences.Save();
            prefs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Read after the loop, when at least one write has been made, so this is the size of the
        // last record written.
        long size = new FileInfo(save.UserDataPath).Length;
        Console.WriteLine($"record write ({size / 1024.0:0.0} KiB): {Describe(record)}");
        Console.WriteLine($"envelope save: {Describe(prefs)}");
        Console.WriteLine($"service frame: {ServiceFrameAllocation(dir):0.0} bytes allocated a frame (started service with its facets, ready analytics, no events)");
        Directory.Delete(dir, recursive: true);
        return 0;
    }

    /// <summary>Bytes the service layer's own per-frame work allocates, measured over many frames once start-up is over.</summary>
    private static double ServiceFrameAllocation(string dir)
    {
        var scene = new Scene();
        scene.DataPaths = new DataPaths(Path.Combine(dir, "frame"));
        scene.Preferences = new Preferences(scene.DataPaths);
        var loop = new GameLoop(scene);
        var kit = scene.CreateObject("CpiTestKit").AddComponent<CpiTestKit>();
        var service = SystemServiceScene.Build(scene); // with its sound manager, ad service and canvas, as in the game
        service.ManualStart(kit, new AbTests().CreateEntries(), null);
        // Goes on while the queue or its Firebase is still null or initialising. The sleep lets
        // real time pass between ticks; after 2000 rounds the measurement proceeds either way.
        for (int i = 0; i < 2000 && service.EventQueue?.Firebase is not { Initializing: false }; i++)
        {
            loop.Tick(1f / 60f);
            Thread.Sleep(1);
        }
        for (int i = 0; i < 300; i++) loop.Tick(1f / 60f); // attribution event and warm-up
        const int frames = 5000;
        // Counts this thread only, so allocation on background threads is not in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) loop.Tick(1f / 60f);
        // The cast keeps the fraction: 12000 bytes over 5000 frames give 2.4, not 2.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    private static string Describe(double[] ms)
    {
        // Skipping must come before sorting, so that the earliest writes are dropped and not the
        // fastest. 200 writes lose 10, 50 lose 5, and fewer than 10 lose none, so the array is
        // never empty.
        var sorted = ms.Skip(Math.Min(10, ms.Length / 10)).OrderBy(x => x).ToArray(); // the first writes include JIT
        // Picks an existing sample without interpolating: with 190 left, p95 is index 180. The cap
        // keeps the index inside the array.
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return $"mean {sorted.Average():0.00} ms, p50 {P(0.5):0.00} ms, p95 {P(0.95):0.00} ms, max {sorted[^1]:0.00} ms over {sorted.Length} writes";
    }
}
