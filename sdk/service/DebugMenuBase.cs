/*
 * Shows developers the state of the running game and lets them trigger service-layer actions.
 * ManualStart must run first: it stores the SystemService, builds a plain layout if no template
 * supplied one, connects the controls and leaves the menu hidden. Show then fills the texts at
 * once, and Update keeps the resolution, error and advert lines current. The controls hold no game
 * logic; they call the SystemService, and the refresh methods read their values back from it.
 * Every text and control may be missing, in which case its part is skipped.
 */
using System.Globalization;
using System.Text;
using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>
/// The developer menu: version, resolution, A/B-group and last-error lines, switches for the frame-time overlay, the
/// level-move buttons and the maker-logo placard, and buttons for the ad debuggers, the save-data resets, the review
/// prompt, the gun stats editor and closing. Created on first use under the service canvas and shown or hidden at
/// every match of the hidden command. A menu made from a template brings its own texts, switches and buttons; a
/// plain one lays them out itself. Ticks itself while shown (texts refreshed every 64th frame).
/// </summary>
public class DebugMenuBase : Behaviour
{
    /// <summary>
    /// The object that is switched on and off. Null when ManualStart runs means that there is no
    /// template layout, so Build creates one and sets this field.
    /// </summary>
    public GameObject? visibleRoot;
    public Text? versionsText, resolutionText, testGroupText, errorText;
    public Toggle? fpsToggle, lvMoveToggle, quavexLogoToggle;
    /// <summary>The advert load states, in the developer font (the plain menu's own line; none in a templated menu).</summary>
    public DebugText? adStateText;
    public Button? mediationDebuggerButton, creativeDebuggerButton, resetSaveDataButton, hogeSaveDataButton, closeButton, inAppReviewButton,
        debugGrapplingHookButton;

    protected SystemService? systemService;
    /// <summary>
    /// The error text last written to errorText. It starts empty, so the label is left as it is
    /// until LastError becomes something other than an empty string.
    /// </summary>
    private string _shownError = "";

    /// <summary>Whether the menu is on screen.</summary>
    public bool Visible { get; private set; }

    /// <summary>The application's version shown on the first line.</summary>
    public static string AppVersion =>
        typeof(DebugMenuBase).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>Links the menu to the service layer, wires its switches and buttons, fills the A/B text and hides it.</summary>
    public virtual void ManualStart(SystemService systemService)
    {
        this.systemService = systemService;
        // Must come before the wiring below: the controls are reached with ?., so any that Build
        // had not yet created would silently get no listener.
        if (visibleRoot == null) Build();
        // The switches are set to off without notifying, and before the listeners are added, so
        // starting the menu does not call the service's setters.
        fpsToggle?.SetIsOnWithoutNotify(false);
        lvMoveToggle?.SetIsOnWithoutNotify(false);
        quavexLogoToggle?.SetIsOnWithoutNotify(false);
        fpsToggle?.OnValueChanged.AddListener(systemService.SetEnableFpsView);
        lvMoveToggle?.OnValueChanged.AddListener(systemService.SetEnableLevelMoveDebug);
        quavexLogoToggle?.OnValueChanged.AddListener(systemService.SetEnableQuavexLogoDebug);
        mediationDebuggerButton?.OnClick.AddListener(() =>
        {
            Log.Message("Show MediationDebugger");
            systemService.ShowMediationDebugger();
        });
        creativeDebuggerButton?.OnClick.AddListener(() =>
        {
            Log.Message("Show CreativeDebugger");
            systemService.ShowCreativeDebugger();
        });
        resetSaveDataButton?.OnClick.AddListener(() =>
        {
            systemService.ResetSaveData();
            // The group text is not part of the periodic refresh, so it has to be redrawn here to
            // show the groups as they stand after the reset.
            RefreshTestGroupText();
        });
        hogeSaveDataButton?.OnClick.AddListener(() =>
        {
            systemService.HogeSaveData();
            RefreshTestGroupText();
        });
        inAppReviewButton?.OnClick.AddListener(systemService.RequestInAppReviewForDebug);
        debugGrapplingHookButton?.OnClick.AddListener(() =>
        {
            // The menu hides itself once the editor has been opened, so the two are not left on
            // screen together.
            systemService.OpenGrapplingHookDebug();
            Hide();
        });
        closeButton?.OnClick.AddListener(Hide);
        RefreshTestGroupText();
        Hide();
    }

    public void Toggle()
    {
        if (Visible) Hide();
        else Show();
    }

    /// <summary>
    /// Fills the texts immediately, as Update might not refresh them for up to 64 frames. The
    /// version lines are written here alone, since they do not change during a run.
    /// </summary>
    public virtual void Show()
    {
        SetVisible(true);
        if (versionsText != null && systemService != null)
            versionsText.Value = "app: " + AppVersion + "\nbuild: " + systemService.BuildVersion.ToString(CultureInfo.InvariantCulture) + "\nengine: " + EngineVersion;
        RefreshResolutionText();
        RefreshErrorText();
        RefreshAdStateText();
    }

    public virtual void Hide() => SetVisible(false);

    /// <summary>"{width} x {height} {dpi}dpi" with the screen size and the render resolution.</summary>
    public void RefreshResolutionText()
    {
        if (resolutionText == null || systemService == null) return;
        var screen = systemService.Scene.Screen;
        resolutionText.Value = string.Format(CultureInfo.InvariantCulture, "{0:F0} x {1:F0} {2}dpi", (float)screen.Width, (float)screen.Height, systemService.ScreenDpi);
    }

    /// <summary>One line "{index}: {value}" for the A/B indices 0 to 5, empty beyond the stored groups.</summary>
    public void RefreshTestGroupText()
    {
        if (testGroupText == null || systemService == null) return;
        var values = systemService.GetAbTestValueList();
        var sb = new StringBuilder();
        // All six lines are written even when fewer groups are stored: a missing value at index 5
        // gives "5: " with nothing after it.
        for (int i = 0; i < 6; i++)
            sb.Append(i.ToString(CultureInfo.InvariantCulture)).Append(": ").Append(values.GetTestGroupRawValue(i) ?? "").Append('\n');
        testGroupText.Value = sb.ToString();
    }

    protected override void Update()
    {
        if (Scene.Time.FrameCount % 64 != 0) return;
        RefreshResolutionText();
        RefreshErrorText();
        RefreshAdStateText();
    }

    private void RefreshAdStateText()
    {
        // A non-null ads implies a non-null systemService, which is why the ! further down holds.
        // Interstitials pass false for idle, so with no other state set they show "-".
        var ads = systemService?.adService;
        if (adStateText == null || ads == null) return;
        adStateText.Text = "INT " + State(ads.InterstitialReady, ads.IsInterstitialLoading, ads.IsInterstitialScheduled, false, ads.InterstitialLoadFailCount)
            + "  RWD " + State(ads.RewardedReady, ads.IsRewardedLoading, ads.IsRewardedScheduled, ads.IsRewardedIdle, ads.RewardedLoadFailCount)
            + "\nadT " + systemService!.InterstitialTimer.ToString("F1", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The first true flag wins, in the order ready, loading, scheduled, idle. The failure count is
    /// added when above zero: scheduled with 2 failures gives "retry(2)", and ready with none gives
    /// "ready".
    /// </summary>
    private static string State(bool ready, bool loading, bool scheduled, bool idle, int failures) =>
        (ready ? "ready" : loading ? "loading" : scheduled ? "retry" : idle ? "idle" : "-") + (failures > 0 ? "(" + failures.ToString(CultureInfo.InvariantCulture) + ")" : "");

    private void RefreshErrorText()
    {
        // Compares with the text already shown, so the label is written just when the error has
        // changed.
        if (errorText == null || systemService == null || systemService.LastError == _shownError) return;
        _shownError = systemService.LastError;
        errorText.Value = _shownError;
    }

    private static string EngineVersion => "Torvane.Engine " + (typeof(Scene).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    /// <summary>
    /// Keeps Visible, which Toggle relies on, in step with the object's active state. Change
    /// visibility through here and not with SetActive directly, or the next Toggle may go the wrong
    /// way.
    /// </summary>
    private void SetVisible(bool visible)
    {
        Visible = visible;
        (visibleRoot ?? GameObject).SetActive(visible);
    }

    // The plain menu's layout, in the 1080 × 1920 reference units of the service canvas.
    private void Build()
    {
        // Reuses the object's RectTransform if it has one, then stretches it so that the shade
        // added below covers the parent's area.
        var root = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        root.Stretch();
        // The plain menu hides its whole object. Setting the field also marks the layout as built,
        // so ManualStart would not build it again.
        visibleRoot = GameObject;
        var shade = GameObject.AddComponent<Image>();
        shade.Color = new Color(0.04f, 0.05f, 0.07f, 0.9f);
        var t = Transform;
        var white = Color.White;
        var title = UIBuilder.CreateText(t, "Title", "Developer menu", new Vector2(0, 860), new Vector2(980, 100), 64, white);
        title.FontStyle = FontStyle.Bold;
        versionsText = UIBuilder.CreateText(t, "Versions", "", new Vector2(-10, 700), new Vector2(960, 170), 40, white, TextAnchor.UpperLeft);
        resolutionText = UIBuilder.CreateText(t, "Resolution", "", new Vector2(-10, 580), new Vector2(960, 60), 40, new Color(0.7f, 0.9f, 1f), TextAnchor.UpperLeft);
        testGroupText = UIBuilder.CreateText(t, "TestGroups", "", new Vector2(-10, 390), new Vector2(960, 300), 38, white, TextAnchor.UpperLeft);
        errorText = UIBuilder.CreateText(t, "LastError", "", new Vector2(-10, 190), new Vector2(960, 110), 32, new Color(1f, 0.55f, 0.5f), TextAnchor.UpperLeft);
        fpsToggle = Switch(t, "FpsToggle", "Frame-time overlay", 60);
        lvMoveToggle = Switch(t, "LevelMoveToggle", "Level buttons", -40);
        quavexLogoToggle = Switch(t, "LogoToggle", "Maker logo", -140);
        var grey = new Color(0.25f, 0.28f, 0.34f);
        // The buttons form two columns: centres at -245 and 245 with a width of 470 leave a gap of
        // 20 between them. Rows are 130 apart and 110 high, so a new row needs the advert line and
        // the Close button moved down.
        mediationDebuggerButton = UIBuilder.CreateButton(t, "MediationDebugger", "Mediation debugger", new Vector2(-245, -290), new Vector2(470, 110), grey, 40);
        creativeDebuggerButton = UIBuilder.CreateButton(t, "CreativeDebugger", "Creative debugger", new Vector2(245, -290), new Vector2(470, 110), grey, 40);
        resetSaveDataButton = UIBuilder.CreateButton(t, "ResetSaveData", "Reset save data", new Vector2(-245, -420), new Vector2(470, 110), new Color(0.55f, 0.2f, 0.2f), 40);
        hogeSaveDataButton = UIBuilder.CreateButton(t, "HogeSaveData", "HOGE save data", new Vector2(245, -420), new Vector2(470, 110), new Color(0.55f, 0.2f, 0.2f), 40);
        inAppReviewButton = UIBuilder.CreateButton(t, "InAppReview", "In-app review", new Vector2(-245, -550), new Vector2(470, 110), grey, 40);
        debugGrapplingHookButton = UIBuilder.CreateButton(t, "GunStatsEditor", "Gun stats editor", new Vector2(245, -550), new Vector2(470, 110), grey, 40);
        var adState = UIBuilder.CreateRect(t, "AdState", new Vector2(0, -665), new Vector2(940, 110));
        adStateText = adState.GameObject.AddComponent<DebugText>();
        adStateText.Color = new Color(0.75f, 0.95f, 1f);
        adStateText.charWidth = 20;
        adStateText.lineHeight = 46;
        adStateText.margin = 10;
        closeButton = UIBuilder.CreateButton(t, "Close", "Close", new Vector2(0, -790), new Vector2(480, 120), new Color(0.2f, 0.45f, 0.9f), 52);
    }

    /// <summary>
    /// Builds one switch row from a box, its check mark and a label, all placed at height y. The
    /// boxes are 84 high, so callers keep rows further apart than that; Build uses steps of 100.
    /// </summary>
    private static Toggle Switch(Transform parent, string name, string label, float y)
    {
        var box = UIBuilder.CreateImage(parent, name, new Vector2(-420, y), new Vector2(84, 84), new Color(0.85f, 0.87f, 0.9f), Sprite.RoundedRect);
        var check = UIBuilder.CreateImage(box.Transform, "Check", Vector2.Zero, new Vector2(56, 56), new Color(0.2f, 0.75f, 0.35f), Sprite.RoundedRect);
        // The mark lies on top of the box, so it must not take the pointer hit meant for the
        // toggle on the box.
        check.RaycastTarget = false;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(false);
        UIBuilder.CreateText(parent, name + "Label", label, new Vector2(90, y), new Vector2(860, 84), 44, Color.White, TextAnchor.MiddleLeft);
        return toggle;
    }
}
