using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>
/// Puts the service layer into a scene the way the game's scene holds it: the service component with its sound
/// manager, ad service and hidden command beside it, and its own overlay canvas (in front of the game's UI, switched
/// off until something on it is shown) holding the developer level buttons, hidden at start.
/// </summary>
public static class SystemServiceScene
{
    /// <summary>Draw order of the service canvas: in front of every game canvas.</summary>
    public const int CanvasSortingOrder = 100;

    /// <summary>The resource that holds the resolution governor's tuning.</summary>
    public const string ResolutionSettingsResource = "Quavex/ResolutionSettings";

    /// <summary>The resource that says what a vibration pulse does on a machine without a vibrator.</summary>
    public const string VibrationSettingsResource = "Quavex/VibrationSettings";

    /// <summary>What a vibration pulse does without a vibrator: "cameraShake" or "none".</summary>
    public sealed class VibrationSettings
    {
        public string pulse = "none";
        public float amplitude = 0.06f;
    }

    private static VibrationSettings LoadVibrationSettings(Scene scene) =>
        ContentSettings.Load(scene, VibrationSettingsResource, new VibrationSettings())!;

    /// <summary>Builds the service layer under <paramref name="parent"/> and returns its component, not started yet.</summary>
    public static SystemService Build(Scene scene, Transform? parent = null)
    {
        var obj = scene.CreateObject("SystemService", parent);
        var service = obj.AddComponent<SystemService>();
        service.resolutionSettings = ContentSettings.Load(scene, ResolutionSettingsResource, service.resolutionSettings)!;
        service.soundManager = scene.CreateObject("SoundManager", obj.Transform).AddComponent<SoundManager>();
        service.soundManager.assetRootPath = "sounds";
        service.adService = scene.CreateObject("AdService", obj.Transform).AddComponent<AdService>();
        service.hiddenCommand = scene.CreateObject("HiddenCommand", obj.Transform).AddComponent<HiddenCommand>();
        var vibration = LoadVibrationSettings(scene);
        if (vibration.pulse == "cameraShake")
        {
            var shake = scene.CreateObject("CameraShake", obj.Transform).AddComponent<CameraShake>();
            shake.amplitude = vibration.amplitude;
            service.vibrationDevice = shake;
        }
        else if (vibration.pulse != "none") Log.Error(VibrationSettingsResource + ": pulse must be \"cameraShake\" or \"none\", not \"" + vibration.pulse + "\"");
        var developer = DeveloperHooks.LoadSettings(scene);
        service.hiddenCommand.password = developer.password;
        service.hiddenCommand.key = developer.key;

        var canvas = UIBuilder.CreateCanvas(scene, "ServiceCanvas", CanvasSortingOrder);
        service.canvas = canvas.GameObject;
        service.canvasTransform = canvas.Transform;

        var buttons = UIBuilder.CreateStretched(canvas.Transform, "LevelButtons");
        var grey = new Color(0.1f, 0.1f, 0.12f, 0.55f);
        service.prevLevelButton = UIBuilder.CreateButton(buttons.Transform, "PrevLevelButton", "<", new Vector2(-420, -760), new Vector2(140, 140), grey, 72);
        service.nextLevelButton = UIBuilder.CreateButton(buttons.Transform, "NextLevelButton", ">", new Vector2(420, -760), new Vector2(140, 140), grey, 72);
        service.levelButtonsRoot = buttons.GameObject;

        // The way out of an advert that has gone without reporting back; the advert cards are drawn over it.
        service.adService.emergencyNextButton = UIBuilder.CreateButton(canvas.Transform, "EmergencyNextButton", "Next →", new Vector2(330, -820),
            new Vector2(340, 130), new Color(0.85f, 0.2f, 0.2f, 0.9f), 56);
        service.adService.emergencyNextButton.GameObject.SetActive(false);

        canvas.GameObject.SetActive(false);
        return service;
    }
}
