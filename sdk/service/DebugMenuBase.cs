namespace Quavex.HyperCasual;

/// <summary>The developer menu: created on first use under the service canvas and shown or hidden by the hidden command.</summary>
public class DebugMenuBase : Component
{
    protected SystemService? systemService;

    /// <summary>Whether the menu is on screen.</summary>
    public bool Visible { get; private set; }

    public virtual void ManualStart(SystemService systemService) => this.systemService = systemService;

    public void Toggle() => SetVisible(!Visible);

    public virtual void SetVisible(bool visible)
    {
        Visible = visible;
        GameObject.SetActive(visible);
    }
}
