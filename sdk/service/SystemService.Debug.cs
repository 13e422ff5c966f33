namespace Quavex.HyperCasual;

/// <summary>The developer features (see <see cref="DeveloperHooks"/>).</summary>
public sealed partial class SystemService
{
    /// <summary>Called by the developer button that moves one level back.</summary>
    public Action? OnPrevLevelButton { set => Developer.OnPrevLevelButton = value; }

    /// <summary>Called by the developer button that moves one level forward.</summary>
    public Action? OnNextLevelButton { set => Developer.OnNextLevelButton = value; }

    /// <summary>The debug menu, once the hidden command has opened it.</summary>
    public DebugMenuBase? DebugMenu => Developer.DebugMenu;

    /// <summary>The hidden command's match: the debug menu is made on first use, then shown or hidden at every match.</summary>
    public void OpenDebugMenu() => Developer.OpenDebugMenu();

    public void PressPrevLevelButton() => Developer.PressPrevLevelButton();
    public void PressNextLevelButton() => Developer.PressNextLevelButton();

    /// <summary>Shows or hides the developer level buttons.</summary>
    public void SetEnableLevelMoveDebug(bool enable) => Developer.SetEnableLevelMoveDebug(enable);

    /// <summary>Shows or hides the frame-time overlay.</summary>
    public void SetEnableFpsView(bool on) => Developer.SetEnableFpsView(on);

    /// <summary>Shows or hides the maker-logo placard in front of the camera.</summary>
    public void SetEnableQuavexLogoDebug(bool on) => Developer.SetEnableQuavexLogoDebug(on);

    /// <summary>Opens the gun stats editor (hides nothing itself; the debug menu hides after it).</summary>
    public void OpenGrapplingHookDebug() => Developer.OpenGrapplingHookDebug();
}
