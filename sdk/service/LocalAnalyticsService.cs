using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quavex.HyperCasual;

/// <summary>
/// The analytics service of this build: a local layer that appends every event with its typed parameters, and every
/// user property, as one JSON line to "analytics.jsonl" in the data folder. Nothing leaves the machine.
/// Like a real service it becomes usable only after an asynchronous dependency check, run by the given scheduler
/// (the thread pool unless set).
/// </summary>
public sealed class LocalAnalyticsService(string dataPath, ServiceScheduler? scheduler = null)
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The analytics service's own name for an app-open event.</summary>
    public const string EventAppOpen = "app_open";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevelName = "level_name";
    public const string ParameterIndex = "level";

    public enum DependencyStatus { Available, UnavailableOther }

    public string FilePath { get; } = Path.Combine(dataPath, FileName);

    /// <summary>The clock of the log lines and the runner of the dependency check.</summary>
    public ServiceScheduler Scheduler { get; } = scheduler ?? ServiceScheduler.Background;

    /// <summary>Checks in the background that the log file can be written; the answer is read on the main thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Scheduler.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var _ = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailableOther;
        }
    });

    /// <summary>Records one event; its parameters keep their order and their value types.</summary>
    public void LogEvent(string name, IReadOnlyList<(string Name, Analytics.ValueType Type, long Int, double Float, string String)> parameters)
    {
        Append(w =>
        {
            w.WriteString("event", name);
            w.WriteStartArray("params");
            foreach (var p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Type)
                {
                    case Analytics.ValueType.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", p.Int);
                        break;
                    case Analytics.ValueType.Float:
                        w.WriteString("type", "float");
                        if (double.IsFinite(p.Float)) w.WriteNumber("value", p.Float);
                        else w.WriteString("value", p.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", p.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    public void SetUserProperty(string key, string value) => Append(w =>
    {
        w.WriteString("user_property", key);
        w.WriteString("value", value);
    });

    private void Append(Action<Utf8JsonWriter> body) => JsonLines.Append(FilePath, Scheduler.UtcNow, body);

    /// <summary>Reads the recorded lines back (for tools and tests).</summary>
    public IReadOnlyList<string> ReadLines() =>
        File.Exists(FilePath) ? File.ReadAllLines(FilePath, Encoding.UTF8) : Array.Empty<string>();
}
