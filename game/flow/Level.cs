using Torvane.Engine.Audio;
using Torvane.Engine.Rendering;

/// <summary>
/// One hand-built course, created from a level template by the driver. It starts the hero, the bots and the goal,
/// applies the level's fog and reverb, passes the driver's ticks on (hero first, then the bots) and holds the two
/// outcome flags the driver's level routine watches: <see cref="End"/> and <see cref="Cleared"/>.
/// </summary>
public class Level : Component
{
    /// <summary>The level is over.</summary>
    public bool End { get; private set; }

    /// <summary>The level was won.</summary>
    public bool Cleared { get; private set; }

    /// <summary>The hero found under the level at start.</summary>
    public Player? Player { get; private set; }

    /// <summary>The AI bots under the level, in scene order.</summary>
    public List<AIBot> AIBots = new();

    /// <summary>The level's goal.</summary>
    public Goal? Goal;

    /// <summary>Container of the hook-point markers thrown hooks create.</summary>
    public Transform? HookPoints;

    public AudioReverbPreset ReverbPreset = AudioReverbPreset.Off;
    public bool HasFog;
    public Color FogColor = new(0.75f, 0.82f, 0.9f, 1f);
    public bool HasSpecialSky;
    public int SpecialSkyIndex;
    public bool IsRaceLevel;

    internal readonly List<Ceiling> _ceilings = new();
    internal AudioReverbFilter? _reverbFilter;
    internal Main? main;
    private Bounds? _bounds;

    /// <summary>The box the hero must stay in, or null when the level has none (endless levels grow as they go).</summary>
    public Bounds? Bounds => _bounds;

    /// <summary>The driver that created this level.</summary>
    public Main? Main => main;

    /// <summary>Once, right after the driver creates the level.</summary>
    public virtual void ManualStart(Main main)
    {
        this.main = main;

        Player = GameObject.GetComponentInChildren<Player>();
        Player?.ManualStart(this);

        AIBots.Clear();
        GameObject.GetComponentsInChildren(AIBots);
        foreach (var bot in AIBots) bot.ManualStart(this, main.skinManager, main.equipmentManager);

        if (Goal != null) Goal.ManualStart(this);
        else Log.Error($"level \"{GameObject.Name}\" has no Goal: it cannot be cleared");

        if (HookPoints == null)
        {
            HookPoints = Transform.Find("HookPoints");
            HookPoints ??= Scene.CreateObject("HookPoints", Transform).Transform;
        }

        _ceilings.Clear();
        GameObject.GetComponentsInChildren(_ceilings);
        bool isEnabled = main.isEndless;
        foreach (var ceiling in _ceilings) ceiling.ToggleCeiling(isEnabled, isTrigger: true, isNoHook: true);
        if (isEnabled && _ceilings.Count > 0) Player?.SetCeilingMaxY(_ceilings[0].GetYLimit());

        _reverbFilter = Scene.FindObjectOfType<AudioReverbFilter>();
        if (_reverbFilter != null) _reverbFilter.ReverbPreset = ReverbPreset;
        else Log.Warning("no audio reverb filter in the scene: the level's reverb is not applied");

        Scene.RenderSettings.FogColor = FogColor;
        Scene.RenderSettings.Fog = HasFog;

        var bounds = this is LevelEndless || !Scene.HasResources ? null : Scene.Resources.Load<LevelBounds>(LevelBounds.Path);
        _bounds = bounds?.Around(this);
    }

    /// <summary>Every frame while the level is active, with the main pointer's state.</summary>
    public virtual void ManualUpdate(float deltaTime, bool pointerDown, Vector2 pointerPos, Vector2 pointerNormalized)
    {
        Player?.ManualUpdate(deltaTime, pointerDown, pointerPos, pointerNormalized);
        for (int i = 0; i < AIBots.Count; i++) AIBots[i].ManualUpdate(deltaTime);
        Goal?.AppearingGoal?.ManualUpdate();
    }

    /// <summary>Every physics step while the level is active; <paramref name="pointer"/> is the normalised position.</summary>
    public virtual void ManualFixedUpdate(float deltaTime, bool pointerDown, Vector2 pointer)
    {
        Player?.ManualFixedUpdate(deltaTime, pointerDown, pointer);
        for (int i = 0; i < AIBots.Count; i++) AIBots[i].ManualFixedUpdate(deltaTime);
        if (_bounds is { } box && !End && Player?.MainRb is { } body && !box.Contains(body.Position))
        {
            Log.Message("the hero left the level's bounds: the level is lost as a fall");
            LoseLevel();
        }
    }

    /// <summary>Ends the level as lost; a clear already recorded stays.</summary>
    public void LoseLevel() => End = true;

    /// <summary>Ends the level as won.</summary>
    public void ForceClear()
    {
        End = true;
        Cleared = true;
    }

    /// <summary>Puts an ended level back into play (the hero was revived).</summary>
    public void Revive()
    {
        End = false;
        Cleared = false;
    }

    /// <summary>Called by the goal when the hero's body reaches it.</summary>
    internal void OnGoalReached()
    {
        End = true;
        Cleared = true;
    }
}
