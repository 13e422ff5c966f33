using System.Collections;
using Torvane.Engine.Input;

namespace Quavex.HyperCasual;

/// <summary>
/// The service layer's developer features: the debug menu that the hidden command opens, and the two level buttons
/// that move one level back or forward through the game driver's callbacks (hidden until the menu shows them).
/// </summary>
public sealed class DeveloperHooks(SystemService service)
{
    /// <summary>The resource that holds the developer settings.</summary>
    public const string SettingsResource = "Quavex/DeveloperSettings";

    /// <summary>The hidden command's code and key, as the settings file gives them.</summary>
    public sealed class Settings
    {
        /// <summary>The tap code: digits "1" to "9" of the screen's 3 × 3 cells, row by row from the bottom-left.</summary>
        public string password = "";
        /// <summary>The key that opens the menu on a keyboard.</summary>
        public Key key = Key.None;
    }

    /// <summary>Loads the settings; none set when the scene has no content or the file is missing or broken.</summary>
    public static Settings LoadSettings(Scene scene) => ContentSettings.Load(scene, SettingsResource, new Settings())!;

    /// <summary>The screens <see cref="CoOpenScreen"/> opens.</summary>
    public static readonly string[] ScreenNames = ["debug", "fps", "interstitial", "rewarded", "review", "mediation", "creative"];

    /// <summary>
    /// Opens a service screen once the service has started (a developer's way to look at it): the debug menu, the
    /// frame-time overlay, an interstitial or rewarded card (once one is loaded, without pacing), the review dialog,
    /// or one of the ad debuggers. Unknown names are logged.
    /// </summary>
    public IEnumerator CoOpenScreen(string name)
    {
        while (!service.IsStartRoutineDone) yield return null;
        var ads = service.adService;
        switch (name)
        {
            case "debug":
                if (DebugMenu == null || !DebugMenu.Visible) OpenDebugMenu();
                break;
            case "fps":
                service.SetEnableFpsView(true);
                break;
            case "interstitial" or "rewarded" when ads != null:
                bool rewarded = name == "rewarded";
                if (rewarded) ads.LoadRewarded();
                float waited = 0;
                while (!(rewarded ? ads.RewardedReady : ads.InterstitialReady) && waited < 30f)
                {
                    waited += service.Scene.Time.UnscaledDeltaTime;
                    yield return null;
                }
                yield return service.StartRoutine(rewarded ? ads.CoShowRewarded() : ads.CoShowInterstitial("developer"));
                break;
            case "review":
                service.RequestInAppReviewForDebug();
                break;
            case "mediation":
                service.ShowMediationDebugger();
                break;
            case "creative":
                service.ShowCreativeDebugger();
                break;
            default:
                Log.Warning("DeveloperHooks: no screen named " + name);
                break;
        }
    }

    /// <summary>The debug menu, once the hidden command has opened it.</summary>
    public DebugMenuBase? DebugMenu { get; private set; }

    public Action? OnPrevLevelButton { get; set; }
    public Action? OnNextLevelButton { get; set; }

    /// <summary>The frame-time overlay, once switched on.</summary>
    public FpsView? FpsView { get; private set; }

    /// <summary>The maker-logo placard in front of the camera, once switched on.</summary>
    public Transform? QuavexLogo { get; private set; }

    /// <summary>Opens the gun stats editor; set by the game (the debug menu's button does nothing without it).</summary>
    public Action? OpenGrapplingHookEditor { get; set; }

    /// <summary>Whether something of the developer features is on the service canvas.</summary>
    public bool AnyVisible =>
        (DebugMenu != null && DebugMenu.Visible) || (service.levelButtonsRoot != null && service.levelButtonsRoot.ActiveSelf)
        || (FpsView != null && FpsView.Visible);

    private Transform CanvasParent => service.canvasTransform ?? service.canvas?.Transform ?? service.Transform;

    /// <summary>Shows or hides the frame-time overlay (made on first use).</summary>
    public void SetEnableFpsView(bool on)
    {
        if (on)
        {
            FpsView ??= FpsView.Create(CanvasParent);
            FpsView.Show(service);
        }
        else FpsView?.Hide();
    }

    /// <summary>
    /// Shows or hides the maker-logo placard: made on first use from the service's logo template (a plain placard
    /// when none is set) as a child of the main camera, scale 10, 20 units in front of it and facing it.
    /// </summary>
    public void SetEnableQuavexLogoDebug(bool on)
    {
        if (QuavexLogo == null)
        {
            if (!on) return;
            var camera = service.Scene.Rendering.MainCamera;
            if (camera == null)
            {
                Log.Warning("SystemService: no main camera to hold the maker logo.");
                return;
            }
            var scene = service.Scene;
            var logo = service.quavexLogoTemplate != null ? scene.Instantiate(service.quavexLogoTemplate, camera.Transform) : PlainLogo(scene, camera.Transform);
            var t = logo.Transform;
            t.SetParent(camera.Transform, worldPositionStays: false);
            t.LocalScale = new Vector3(10f);
            t.LocalPosition = new Vector3(0, 0, 20f);
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            QuavexLogo = t;
        }
        QuavexLogo.GameObject.SetActive(on);
    }

    /// <summary>Opens the gun stats editor when the game has one.</summary>
    public void OpenGrapplingHookDebug()
    {
        if (OpenGrapplingHookEditor != null) OpenGrapplingHookEditor();
        else Log.Warning("SystemService: no gun stats editor is set.");
    }

    // A flat orange board with a dark stripe: the maker's placard when no template is set.
    private static GameObject PlainLogo(Scene scene, Transform parent)
    {
        var root = scene.CreateObject("QuavexLogo", parent);
        var board = scene.CreateObject("Board", root.Transform);
        board.Transform.LocalScale = new Vector3(1.6f, 0.6f, 0.04f);
        var r = board.AddComponent<Torvane.Engine.Rendering.MeshRenderer>();
        r.Mesh = Torvane.Engine.Rendering.Mesh.Primitive(Torvane.Engine.Rendering.PrimitiveType.Cube);
        r.SharedMaterial = new Torvane.Engine.Rendering.Material("QuavexLogo") { Color = new Color(1f, 0.55f, 0.1f) };
        var stripe = scene.CreateObject("Stripe", root.Transform);
        stripe.Transform.LocalScale = new Vector3(1.4f, 0.12f, 0.06f);
        var sr = stripe.AddComponent<Torvane.Engine.Rendering.MeshRenderer>();
        sr.Mesh = Torvane.Engine.Rendering.Mesh.Primitive(Torvane.Engine.Rendering.PrimitiveType.Cube);
        sr.SharedMaterial = new Torvane.Engine.Rendering.Material("QuavexLogoStripe") { Color = new Color(0.12f, 0.1f, 0.1f) };
        return root;
    }

    /// <summary>Wires the hidden command and the level buttons and hides the buttons (at start-up).</summary>
    public void Start()
    {
        if (service.hiddenCommand != null) service.hiddenCommand.onMatch = OpenDebugMenu;
        service.prevLevelButton?.OnClick.AddListener(PressPrevLevelButton);
        service.nextLevelButton?.OnClick.AddListener(PressNextLevelButton);
        if (service.levelButtonsRoot != null) service.levelButtonsRoot.SetActive(false);
    }

    /// <summary>The hidden command's match: the debug menu is made on first use, then shown or hidden at every match.</summary>
    public void OpenDebugMenu()
    {
        if (DebugMenu == null)
        {
            var scene = service.Scene;
            var parent = service.canvasTransform ?? service.canvas?.Transform ?? service.Transform;
            DebugMenuBase? menu = null;
            if (service.debugMenuTemplate != null)
            {
                var obj = scene.Instantiate(service.debugMenuTemplate, parent);
                menu = obj.GetComponent<DebugMenuBase>();
                if (menu == null)
                {
                    Log.Error("SystemService: the debug menu template holds no DebugMenuBase; a plain menu is used.");
                    scene.DestroyImmediate(obj);
                }
            }
            DebugMenu = menu ?? scene.CreateObject("DebugMenu", parent).AddComponent<DebugMenuBase>();
            DebugMenu.ManualStart(service);
        }
        DebugMenu.Toggle();
    }

    /// <summary>The developer level buttons: invoke the driver's callbacks when set.</summary>
    public void PressPrevLevelButton() => OnPrevLevelButton?.Invoke();
    public void PressNextLevelButton() => OnNextLevelButton?.Invoke();

    /// <summary>Shows or hides the developer level buttons.</summary>
    public void SetEnableLevelMoveDebug(bool enable) => service.levelButtonsRoot?.SetActive(enable);
}
