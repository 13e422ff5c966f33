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

    /// <summary>The scene-set values of the boot scene, authored in content.</summary>
    public sealed class Settings
    {
        public float FixedDeltaTime = 1f / 60f;
        public Vector3 CameraLocalPosition = new(0f, 7f, -16f);
        public Vector3 CameraLocalEuler = new(12f, 0f, 0f);
        public float CameraFarClip = 900f;
        public Vector2 FollowVelocityMap = new(0f, 120f);
        public Vector2 FollowCameraZMap = new(0f, -8f);
        public Vector3 SunEuler = new(50f, -30f, 0f);
        public float InputDistanceFromCamera = 1f;
        public List<string> GunTemplates = new() { "templates/hero/GrapplingGun" };
        public AudioReverbPreset DefaultReverb = AudioReverbPreset.City;
        public float FogDensity = 0.004f;
        public string ClearClip = "sounds/flow/level_complete";
        public string FailClip = "sounds/flow/level_fail";
        public string WoohooClip = "sounds/flow/woohoo";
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

        // Camera rig: the follow camera moves the rig; the camera sits behind and above it, looking down the course.
        var rig = scene.CreateObject("CameraRig");
        FollowCamera = rig.AddComponent<FollowCamera>();
        FollowCamera.velocityMap = Config.FollowVelocityMap;
        FollowCamera.cameraZMap = Config.FollowCameraZMap;
        var camObj = scene.CreateObject("Main Camera", rig.Transform);
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.LocalPosition = Config.CameraLocalPosition;
        camObj.Transform.LocalRotation = Quat.Euler(Config.CameraLocalEuler.X, Config.CameraLocalEuler.Y, Config.CameraLocalEuler.Z);
        Camera = camObj.AddComponent<Camera>();
        Camera.FarClipPlane = Config.CameraFarClip;
        camObj.AddComponent<AudioListener>();
        var reverb = camObj.AddComponent<AudioReverbFilter>();
        reverb.ReverbPreset = Config.DefaultReverb;
        camObj.AddComponent<PostProcessVolume>();

        // Speed streaks: a box of particles ahead of the camera flying back past it (the hero switches it on).
        var streaks = scene.CreateObject("SpeedEffect", camObj.Transform);
        streaks.Transform.LocalPosition = new Vector3(0f, 0f, 45f);
        streaks.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        var speedEffect = streaks.AddComponent<ParticleSystem>();
        speedEffect.Shape = ParticleShape.Box;
        speedEffect.ShapeBoxSize = new Vector3(36f, 60f, 2f);
        speedEffect.SimulationSpace = ParticleSimulationSpace.Local;
        speedEffect.StartSpeed = new ParticleRange(90f, 120f);
        speedEffect.StartLifetime = 0.45f;
        speedEffect.StartSize = new ParticleRange(0.08f, 0.16f);
        speedEffect.StartColor = Color.White.WithAlpha(0.55f);
        speedEffect.EmissionRate = 70f;
        speedEffect.MaxParticles = 120;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quat.Euler(Config.SunEuler.X, Config.SunEuler.Y, Config.SunEuler.Z);
        sun.AddComponent<Light>();

        // Managers live under their own root so the driver's object holds only the level.
        var managers = scene.CreateObject("Managers");
        T Manager<T>(string name) where T : Component, new() => scene.CreateObject(name, managers.Transform).AddComponent<T>();

        var cpi = Manager<CpiTestKit>("CpiTestKit");
        cpi.DataPath = scene.DataPaths.PersistentDataPath;
        var service = SystemServiceScene.Build(scene, managers.Transform);
        var save = Manager<SaveManager>("SaveManager");
        service.saveManager = save as IGameSaveData;

        var equipment = Manager<EquipmentManager>("EquipmentManager");
        foreach (var path in Config.GunTemplates)
        {
            var gun = scene.Resources.Load<Template>(path);
            if (gun != null) equipment.GrapplingGunTemplates.Add(gun);
            else Log.Warning("gun template not found: " + path);
        }

        // UI: result banners and the restart button over the whole screen; the input surface behind everything.
        var canvas = UIBuilder.CreateCanvas(scene, "Canvas", sortingOrder: 10);
        var clear = BuildBanner(canvas.Transform, "LevelComplete", "CLEAR!", new Color(1f, 0.82f, 0.2f));
        var fail = BuildBanner(canvas.Transform, "LevelFail", "FAILED", new Color(0.9f, 0.3f, 0.3f));
        clear.LevelCompleteClip = scene.Resources.Load<AudioClip>(Config.ClearClip);
        clear.WoohooClip = scene.Resources.Load<AudioClip>(Config.WoohooClip);
        fail.LevelCompleteClip = scene.Resources.Load<AudioClip>(Config.FailClip);
        var restart = UIBuilder.CreateButton(canvas.Transform, "RestartButton", "RESTART", new Vector2(-150, -110), new Vector2(240, 110),
            new Color(0.1f, 0.1f, 0.12f, 0.55f), fontSize: 40);
        var restartRect = restart.GetComponent<RectTransform>()!;
        restartRect.AnchorMin = restartRect.AnchorMax = new Vector2(1f, 1f);

        var surface = scene.CreateObject("FullScreenInput");
        InputHandler = surface.AddComponent<FullScreenInputHandler>();
        InputHandler.attachedCamera = Camera;
        InputHandler.distanceFromCamera = Config.InputDistanceFromCamera;

        var mainObj = scene.CreateObject("Main");
        var main = mainObj.AddComponent<Main>();
        main.RefreshRate = o.RefreshRate;
        main.levelTableOverride = o.LevelTable;
        main.levelComplete = clear;
        main.levelFail = fail;
        main.skyCyler = Manager<SkyCycler>("SkyCycler");
        main.tutorial = Manager<TutorialManager>("TutorialManager");
        main.saveManager = save;
        main.airSnapManager = Manager<AirSnapManager>("AirSnapManager");
        main.skyfolioManager = Manager<SkyfolioManager>("SkyfolioManager");
        main.skinManager = Manager<SkinManager>("SkinManager");
        main.garageManager = Manager<GarageManager>("GarageManager");
        main.levelDisplayManager = Manager<LevelDisplayManager>("LevelDisplayManager");
        main.eventManager = Manager<EventManager>("EventManager");
        main.endlessManager = Manager<EndlessManager>("EndlessManager");
        main.endlessLevelTable = LevelTable.Load(scene.Resources, EndlessLevelTable);
        main.endlessManager.startInEndlessMode = o.LevelTable == EndlessLevelTable;
        var endlessSettings = scene.Resources.Load<EndlessSettings>(EndlessSettings.Path);
        if (endlessSettings != null)
        {
            EndlessHud.Build(main.endlessManager, canvas.Transform, endlessSettings);
            main._endlessAb = endlessSettings.EndlessVersion;
        }
        else Log.Warning("endless settings not found: " + EndlessSettings.Path);
        main.equipmentManager = equipment;
        main.raceManager = Manager<RaceManager>("RaceManager");
        main.inputHandler = InputHandler;
        main.systemService = service;
        main.cpiTestKit = cpi;
        main.FollowCamera = FollowCamera;
        main.RestartButton = restart;
        main.SpeedEffect = speedEffect;
        Main = main;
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

    private static LevelComplete BuildBanner(Transform canvas, string name, string label, Color colour)
    {
        var root = UIBuilder.CreateStretched(canvas, name);
        var banner = root.GameObject.AddComponent<LevelComplete>();
        banner.AudioSource = root.GameObject.AddComponent<AudioSource>();
        banner.RandomPitchAudioSource = root.GameObject.AddComponent<AudioSource>();
        var back = UIBuilder.CreateImage(root.Transform, "Back", new Vector2(0, 250), new Vector2(900, 260), colour.WithAlpha(0.6f), Sprite.RoundedRect);
        var main = UIBuilder.CreateText(root.Transform, "Main", label, new Vector2(0, 250), new Vector2(1000, 260), 150, colour);
        main.FontStyle = FontStyle.Bold;
        back.RaycastTarget = false;
        banner.back = back;
        banner.main = main;
        banner.Hide();
        return banner;
    }

    public void Dispose()
    {
        Main?.systemService?.OnApplicationQuit();
        if (Scene.HasPreferences) Scene.Preferences.Save();
        Scene.Dispose();
    }
}
