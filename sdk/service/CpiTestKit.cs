namespace Quavex.HyperCasual;

/// <summary>
/// Owns the attribution wrapper: starts it once, forwards level start and end to it and sends an engagement tick
/// every <see cref="engagementEventInterval"/> seconds of running time (adverts included). Ticks itself.
/// </summary>
public sealed class CpiTestKit : Behaviour
{
    public const string TemplatePath = "Quavex/HyperCasual/Prefabs/CpiTestKit";

    public float engagementEventInterval = 30f;
    public AdjustWrapper? adjust;
    private bool started;
    private float time;
    private int lastUpdateFrame = int.MinValue;

    /// <summary>Folder of the local attribution log when the kit creates its own wrapper.</summary>
    public string? DataPath { get; set; }

    /// <summary>The clock of the local attribution log when the kit creates its own wrapper (real time unless set).</summary>
    public ServiceScheduler? Scheduler { get; set; }

    public void EnsureStarted()
    {
        if (started) return;
        started = true;
        adjust ??= new AdjustWrapper(new LocalAttributionService(DataPath ?? Scene.DataPaths.PersistentDataPath, Scheduler), AdKeys.LoadSettings(Scene));
        adjust.ManualStart();
    }

    public AdjustWrapper GetAdjustWrapper()
    {
        EnsureStarted();
        return adjust!;
    }

    public void OnLevelStart()
    {
        EnsureStarted();
        adjust?.OnLevelStart();
    }

    public void OnLevelEnd(bool justLooped)
    {
        EnsureStarted();
        adjust?.OnLevelEnd(justLooped);
    }

    protected override void Update()
    {
        if (lastUpdateFrame == Time.FrameCount) return;
        lastUpdateFrame = Time.FrameCount;
        time += MathF.Min(Time.UnscaledDeltaTime, 0.05f);
        if (time >= engagementEventInterval)
        {
            adjust?.OnUpdateEngagement();
            time -= engagementEventInterval;
        }
    }
}
