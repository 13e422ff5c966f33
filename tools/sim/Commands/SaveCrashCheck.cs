using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Quavex.HyperCasual;

namespace Torvane.Sim;

/// <summary>Registers the save crash-safety commands.</summary>
internal static class SaveCommandsRegistration
{
    [ModuleInitializer]
    internal static void Register()
    {
        Commands.All.Add(new SaveCrashCheckCommand());
        Commands.All.Add(new SaveCrashChildCommand());
        Commands.All.Add(new SaveBenchCommand());
    }
}

/// <summary>
/// Kills a child process at random moments while it saves over and over, then checks that every surviving
/// "userdata.json" and preference file still parses. "--unsafe" makes the child write in place, without the
/// temporary-file-and-rename step, to show that the check does catch torn files.
/// </summary>
public sealed class SaveCrashCheckCommand : SimCommand
{
    private readonly Option<int> _trials = OptionKinds.Whole("--trials", "children killed, each in a fresh folder", 200, min: 1);
    private readonly Option<int> _seed = OptionKinds.Whole("--seed", "the random seed of the kill moments", 1, helpName: "K");
    private readonly Option<int> _maxDelayMs = OptionKinds.Whole("--max-delay-ms", "longest wait (ms) between the child's first write and its kill", 60, min: 0, helpName: "MS");
    private readonly Option<bool> _unsafe = OptionKinds.Flag("--unsafe", "the child writes in place, without the temporary file and rename (shows that the check catches torn files)");
    private readonly Option<string?> _dir = OptionKinds.Text("--dir", "the folder of the trials' folders (default: one in the temporary folder)");

    public SaveCrashCheckCommand() : base("save-crash-check", "kill a saving child process at random moments and check the files survive")
    {
        Add(_trials); Add(_seed); Add(_maxDelayMs); Add(_unsafe); Add(_dir);
    }

    protected override int Run(ParseResult args)
    {
        int trials = args.GetValue(_trials);
        int seed = args.GetValue(_seed);
        int maxDelayMs = args.GetValue(_maxDelayMs);
        bool unsafeWrites = args.GetValue(_unsafe);
        string dir = args.GetValue(_dir) ?? Path.Combine(Path.GetTempPath(), "torvane-crash-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Log.ConsoleEnabled = false;

        var rng = new Random(seed);
        int ok = 0, bad = 0, notYetWritten = 0;
        var sw = Stopwatch.StartNew();
        for (int t = 0; t < trials; t++)
        {
            // Every trial starts from a fresh folder, as a first start does; a folder with a damaged file is kept.
            string trialDir = Path.Combine(dir, "trial-" + t.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(trialDir);
            using var child = StartChild(trialDir, rng.Next(), unsafeWrites);
            // wait until the child has written at least once, then let it run a random while before the kill
            string? line = child.StandardOutput.ReadLine();
            if (line != "ready")
            {
                Console.Error.WriteLine($"trial {t}: the child did not start: {line} {child.StandardError.ReadToEnd()}");
                return 1;
            }
            Thread.Sleep(rng.Next(0, maxDelayMs + 1));
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            child.WaitForExit();

            var problems = Check(trialDir, out bool hadRecord);
            if (!hadRecord) notYetWritten++;
            if (problems.Count == 0)
            {
                ok++;
                Directory.Delete(trialDir, recursive: true);
            }
            else
            {
                bad++;
                Console.WriteLine($"trial {t}: " + string.Join("; ", problems) + " (kept in " + trialDir + ")");
            }
        }
        Console.WriteLine($"{trials} trials ({(unsafeWrites ? "in-place writes" : "atomic writes")}), {ok} with every file intact, "
            + $"{bad} with a damaged file, {notYetWritten} killed before a record existed; {sw.Elapsed.TotalSeconds:0.0} s; folder {dir}");
        return bad == 0 ? 0 : 1;
    }

    private static Process StartChild(string dir, int seed, bool unsafeWrites)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("cannot find the running program");
        var psi = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(SaveCrashCheckCommand).Assembly.Location);
        foreach (var a in new[] { "save-crash-child", "--dir", dir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (unsafeWrites) psi.ArgumentList.Add("--unsafe");
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the child process");
    }

    /// <summary>Every problem with the files in the folder: a record or preference file that does not parse, or a file moved aside.</summary>
    internal static List<string> Check(string dir, out bool hadRecord)
    {
        var problems = new List<string>();
        string record = Path.Combine(dir, SaveManager.UserDataFileName);
        hadRecord = File.Exists(record);
        if (hadRecord)
        {
            if (UserDataJson.Parse(File.ReadAllText(record), out var failure) == null)
                problems.Add("userdata.json does not parse: " + (failure?.Message ?? "no record"));
        }
        string prefs = Path.Combine(dir, Preferences.FileName);
        if (File.Exists(prefs))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
                var envelopeText = FindString(doc.RootElement, SystemService.SaveDataKey);
                if (envelopeText != null && SaveDataJson.Parse(envelopeText) == null) problems.Add("the envelope in prefs.json does not parse");
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                problems.Add("prefs.json does not parse: " + e.Message);
            }
        }
        foreach (var aside in Directory.GetFiles(dir, "*.corrupt-*").Concat(Directory.GetFiles(dir, "*.oversize-*"))) problems.Add("moved aside: " + Path.GetFileName(aside));
        return problems;
    }

    private static string? FindString(JsonElement e, string key)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var m in e.EnumerateObject())
            {
                if (m.Name == key && m.Value.ValueKind == JsonValueKind.String) return m.Value.GetString();
                var inner = FindString(m.Value, key);
                if (inner != null) return inner;
            }
        }
        return null;
    }
}

/// <summary>
/// The child of the crash check: starts the save manager and the service layer on a folder and changes the record and
/// the envelope through their own writers until it is killed.
/// </summary>
public sealed class SaveCrashChildCommand : SimCommand
{
    /// <summary>Body skins in the shipped catalogue, rounded up: the child owns them all.</summary>
    private const int CatalogueSkins = 40;

    private readonly Option<string?> _dir = OptionKinds.Text("--dir", "the folder to save in");
    private readonly Option<int> _seed = OptionKinds.Whole("--seed", "the random seed of the changes", 1, helpName: "K");
    private readonly Option<bool> _unsafe = OptionKinds.Flag("--unsafe", "write in place, without the temporary file and rename");

    public SaveCrashChildCommand() : base("save-crash-child", "(used by save-crash-check) save over and over until killed")
    {
        _dir.Required = true;
        Add(_dir); Add(_seed); Add(_unsafe);
    }

    protected override int Run(ParseResult args)
    {
        string dir = args.GetValue(_dir)!;
        var rng = new Random(args.GetValue(_seed));
        bool unsafeWrites = args.GetValue(_unsafe);
        Log.ConsoleEnabled = false;

        var scene = new Scene();
        scene.DataPaths = new DataPaths(dir);
        scene.Preferences = new Preferences(dir);
        var save = scene.CreateObject("SaveManager").AddComponent<SaveManager>();
        var service = SystemServiceScene.Build(scene);
        service.saveManager = save;
        service.ManualStart(null, new AbTests().CreateEntries(), null);
        save.ManualStart();
        var envelope = service.Data;

        // a record of a realistic upper size: every skin of the catalogue owned (the folder is fresh, so this is the first start)
        for (int i = save.Data.BodySkinInventory.Count; i < CatalogueSkins; i++) save.Data.BodySkinInventory.Add("Mat_Skin_" + i);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();

        for (long n = 0; ; n++)
        {
            envelope.totalPlayTime = n;
            envelope.testGroupValues = new List<string> { "LevelTable_16Race", "RaceUI_" + (n % 2 == 0 ? "ON" : "OFF") };
            save.Data.GunInventory.Add("Gun_" + n);
            if (save.Data.GunInventory.Count > 20) save.Data.GunInventory.RemoveRange(0, 10);
            if (unsafeWrites)
            {
                File.WriteAllText(save.UserDataPath, UserDataJson.Serialize(save.Data));
                File.WriteAllText(Path.Combine(dir, Preferences.FileName),
                    JsonSerializer.Serialize(new Dictionary<string, string> { [SystemService.SaveDataKey] = SaveDataJson.Serialize(envelope) }));
            }
            else
            {
                // the game's own writers and the service layer's level start, which saves the envelope and flushes the store
                save.SaveSkinProgress("Mat_Skin_" + rng.Next(CatalogueSkins), (float)rng.NextDouble());
                if (n % 2 == 0) save.OnTutorialComplete();
                else scene.Preferences.DeleteKey(SaveManager.TutorialPrefsKey);
                service.OnLevelStart(false, false);
            }
        }
    }
}
