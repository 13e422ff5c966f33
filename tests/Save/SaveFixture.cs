namespace Torvane.Tests.Save;

/// <summary>A local clock fixed at a wall-clock time (the local zone is UTC, so local ticks equal the given time's).</summary>
public sealed class FixedClock(DateTime local) : TimeProvider
{
    public DateTime Local { get; set; } = local;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Local, DateTimeKind.Utc));
}

/// <summary>A scene with a preference store and a data folder of its own in a fresh temporary folder.</summary>
public sealed class SaveFixture : IDisposable
{
    private readonly LogCapture _capture = Log.Capture(); // first: the scene and a service built in it log here
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "torvane-save-" + Guid.NewGuid().ToString("N"));
    public Scene Scene { get; } = new();

    public SaveFixture()
    {
        Directory.CreateDirectory(Folder);
        Log.ConsoleEnabled = false;
        Scene.DataPaths = new DataPaths(Folder);
        Scene.Preferences = new Preferences(Folder);
    }

    public string UserDataPath => Path.Combine(Folder, "userdata.json");
    public string AirSnaps => Path.Combine(Folder, "airsnaps");

    /// <summary>A save manager on a new object, not started yet.</summary>
    public SaveManager NewManager(DateTime? now = null)
    {
        var manager = Scene.CreateObject("SaveManager").AddComponent<SaveManager>();
        manager.Clock = new FixedClock(now ?? new DateTime(2024, 1, 3, 12, 0, 0));
        return manager;
    }

    public SaveManager Started(DateTime? now = null)
    {
        var m = NewManager(now);
        m.ManualStart();
        return m;
    }

    public bool Logged(LogLevel level, string textStart)
    {
        return _capture.Entries.Any(e => e.Level == level && e.Text.StartsWith(textStart, StringComparison.Ordinal));
    }

    public static byte[] Pixels(int width, int height, int bytesPerPixel, byte seed = 0)
    {
        var data = new byte[width * height * bytesPerPixel];
        for (int i = 0; i < data.Length; i++) data[i] = (byte)(i * 7 + seed);
        return data;
    }

    public void Dispose()
    {
        Scene.Dispose(); // a service built in the scene stops listening to the log
        _capture.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
