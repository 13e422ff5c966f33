namespace Quavex.HyperCasual;

/// <summary>
/// The service layer's developer features: the debug menu that the hidden command opens, and the two level buttons
/// that move one level back or forward through the game driver's callbacks (hidden until the menu shows them).
/// </summary>
public sealed class DeveloperHooks(SystemService service)
{
    /// <summary>The debug menu, once the hidden command has opened it.</summary>
    public DebugMenuBase? DebugMenu { get; private set; }

    public Action? OnPrevLevelButton { get; set; }
    public Action? OnNextLevelButton { get; set; }

    /// <summary>Whether something of the developer features is on the service canvas.</summary>
    public bool AnyVisible =>
        (DebugMenu != null && DebugMenu.Visible) || (service.levelButtonsRoot != null && service.levelButtonsRoot.ActiveSelf);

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
