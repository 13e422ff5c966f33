using Quavex;
using Quavex.HyperCasual;
using Torvane.Engine.Audio;
using Torvane.Engine.Rendering;
using Torvane.Engine.UI;

/// <summary>
/// Builds the game's scene: the driver <see cref="Main"/> with every long-lived manager, the camera rig, the sun,
/// the result banners and restart button, and the full-screen input surface. The window and the headless runner
/// both start the game through it; no level exists until the first frame.
/// </summary>
public sealed class GameBoot : IDisposable
{
    /// <summary>Resource path of the boot settings record.</summary>
    public const string SettingsPath = "levels/GameSettings";

    /// <summary>Name of the endless mode's level table.</summary>
    public const string EndlessLevelTable = "Endless";

    /// <summary>Resource path of the boot scene's template.</summary>
    public const string TemplatePath = "templates/flow/Boot";

    /// <summary>The object of the boot template that holds the long-lived managers.</summary>
    public const string ManagersPath = "Managers";

    /// <summary>The boot template's canvas, which the endless mode's HUD joins.</summary>
    public const string CanvasPath = "Canvas";

    /// <summary>How the scene is put together for this run.</summary>
    public sealed class Options
    {
        public string? DataDir;
        public Preferences? Preferences;
        /// <summary>The content folder; located from the program's and the working folder when not given.</summary>
        public string? ContentRoot;
        public int ScreenWidth = 540;
        public int ScreenHeight = 960;
        public int RefreshRate = 60;
        /// <summary>Plays this level table instead of the one the A/B tests drew.</summary>
        public string? LevelTable;
    }

    /// <summary>The scene-wide values of the boot scene (time step, fog), authored in content.</summary>
    public sealed class Settings
    {
        [ValueRange(0.001, 0.1)] public float FixedDeltaTime = 1f / 60f;
        [ValueRange(0, 1)] public float FogDensity = 0.004f;
    }

    private GameBoot(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public Main Main { get; private set; } = null!;
    public FullScreenInputHandler InputHandler { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public FollowCamera FollowCamera { get; private set; } = null!;
    public Settings Config { get; private set; } = new();

    /// <summary>Builds the boot scene into an empty scene.</summary>
    public static GameBoot Build(Scene scene, Options options)
    {
        var boot = new GameBoot(scene);
        boot.BuildInto(options);
        return boot;
    }

    private void BuildInto(Options o)
    {
        var scene = Scene;
        if (!scene.HasResources)
        {
            string root = Resources.LocateContentRoot(o.ContentRoot)
                ?? throw new DirectoryNotFoundException("content folder not found" + (o.ContentRoot != null ? ": " + o.ContentRoot : ""));
            scene.Resources = new Resources(root);
        }
        GameLayers.Load(scene.Resources);
        RegisterBuiltinMeshes(scene.Resources);
        RegisterAudioLoaders(scene.Resources);
        if (o.DataDir != null) scene.DataPaths = new DataPaths(o.DataDir);
        scene.DataPaths.EnsureExists();
        scene.Preferences = o.Preferences ?? new Preferences(scene.DataPaths);

        scene.UI.Screen.SetSize(o.ScreenWidth, o.ScreenHeight);
        scene.UI.Screen.RefreshRate = o.RefreshRate;
        scene.Rendering.ScreenWidth = o.ScreenWidth;
        scene.Rendering.ScreenHeight = o.ScreenHeight;

        Config = scene.Resources.Load<Settings>(SettingsPath) ?? new Settings();
        scene.Time.FixedDeltaTime = Config.FixedDeltaTime;
        scene.RenderSettings.FogDensity = Config.FogDensity;

        var template = scene.Resources.Load<Template>(TemplatePath)
            ?? throw new ContentException(TemplatePath + ".template.json", null, null, null, "the boot scene's template is missing from the content folder");
        var boot = scene.Instantiate(template);
        var main = boot.GetComponentInChildren<Main>(includeInactive: true)
            ?? throw new ContentException(TemplatePath + ".template.json", null, null, null, "the boot scene has no Main");
        var managers = boot.Transform.Find(ManagersPath)
            ?? throw new ContentException(TemplatePath + ".template.json", null, null, null, $"the boot scene has no \"{ManagersPath}\" object");

        // The service layer is built by its own library, under the managers, right after the test kit.
        var service = SystemServiceScene.Build(scene, managers);
        service.Transform.SetSiblingIndex(1);
        service.saveManager = main.saveManager;
        if (main.cpiTestKit != null) main.cpiTestKit.DataPath = scene.DataPaths.PersistentDataPath;

        main.RefreshRate = o.RefreshRate;
        main.levelTableOverride = o.LevelTable;
        if (main.endlessManager != null)
        {
            main.endlessLevelTable = LevelTable.Load(scene.Resources, EndlessLevelTable);
            main.endlessManager.startInEndlessMode = o.LevelTable == EndlessLevelTable;
            var endlessSettings = scene.Resources.Load<EndlessSettings>(EndlessSettings.Path);
            if (endlessSettings != null)
            {
                var canvas = boot.Transform.Find(CanvasPath)
                    ?? throw new ContentException(TemplatePath + ".template.json", null, null, null, $"the boot scene has no \"{CanvasPath}\" object");
                EndlessHud.Build(main.endlessManager, canvas, endlessSettings);
                RoadmapHud.Build(main.endlessManager, canvas);
                main._endlessAb = endlessSettings.EndlessVersion;
            }
            else Log.Warning("endless settings not found: " + EndlessSettings.Path);
        }
        if (main.levelDisplayManager != null && boot.Transform.Find(CanvasPath) is { } headerCanvas)
            LevelHeaderHud.Build(main.levelDisplayManager, headerCanvas);
        main.systemService = service;
        Main = main;
        FollowCamera = main.FollowCamera ?? throw new ContentException(TemplatePath + ".template.json", null, "Main", "FollowCamera", "the driver needs its follow camera");
        InputHandler = main.inputHandler ?? throw new ContentException(TemplatePath + ".template.json", null, "Main", "inputHandler", "the driver needs the input surface");
        Camera = InputHandler.attachedCamera ?? throw new ContentException(TemplatePath + ".template.json", null, "FullScreenInputHandler", "attachedCamera", "the input surface needs the camera");
    }

    /// <summary>Primitive meshes under "builtin/" ("builtin/Cube", "builtin/Sphere"...), unless something serves them already.</summary>
    public static void RegisterBuiltinMeshes(Resources resources)
    {
        if (resources.Load<Mesh>(BuiltinPrefix + nameof(PrimitiveType.Cube)) != null) return;
        resources.RegisterVirtual<Mesh>(BuiltinPrefix, path =>
            Enum.TryParse<PrimitiveType>(path[BuiltinPrefix.Length..], ignoreCase: true, out var type) ? Mesh.Primitive(type) : null);
    }

    private const string BuiltinPrefix = "builtin/";

    /// <summary>Sound clips from ".wav" and ".ogg" files.</summary>
    public static void RegisterAudioLoaders(Resources resources)
    {
        foreach (var ext in AudioDecoder.Extensions)
            resources.RegisterLoader(ext, f => AudioDecoder.Decode(f.ReadAllBytes(), f.Path, f.RelativeFile));
    }

    public void Dispose()
    {
        Main?.systemService?.OnApplicationQuit();
        if (Scene.HasPreferences) Scene.Preferences.Save();
        Scene.Dispose();
    }
}
