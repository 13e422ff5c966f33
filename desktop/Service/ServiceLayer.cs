using Quavex.HyperCasual;

namespace Torvane.Desktop.Service;

/// <summary>
/// The desktop's side of the service layer: opens the screen asked for with <c>--open</c> once the service runs.
/// The service's screens themselves (advert cards, the review dialog, the developer menu, the frame-time overlay)
/// are UI on the service canvas, drawn by the UI layer.
/// </summary>
public sealed class ServiceLayer(Func<SystemService?> service, string? open) : IDesktopLayer
{
    private bool _opened;

    public void BeginFrame(DesktopContext context)
    {
        if (_opened || open == null) return;
        var s = service();
        if (s == null || s.IsDestroyed || !s.GameObject.ActiveInHierarchy) return;
        _opened = true;
        s.StartRoutine(s.Developer.CoOpenScreen(open));
    }
}
