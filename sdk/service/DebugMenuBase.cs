namespace Quavex.HyperCasual;

/// <summary>
/// The developer menu: created on first use under the service canvas and shown or hidden at every match of the hidden
/// command. This base holds the service-layer link and the visibility; a menu with texts, switches and buttons
/// derives from it.
/// </summary>
public class DebugMenuBase : Component
{
    protected SystemService? systemService;

    /// <summary>Whether the menu is on screen.</summary>
    public bool Visible { get; private set; }

    /// <summary>Links the menu to the service layer and hides it.</summary>
    public virtual void ManualStart(SystemService systemService)
    {
        this.systemService = systemService;
        Hide();
    }

    public void Toggle()
    {
        if (Visible) Hide();
        else Show();
    }

    public virtual void Show() => SetVisible(true);

    public virtual void Hide() => SetVisible(false);

    private void SetVisible(bool visible)
    {
        Visible = visible;
        GameObject.SetActive(visible);
    }
}
