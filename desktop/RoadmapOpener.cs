using Torvane.Host;

namespace Torvane.Desktop;

/// <summary><c>--open roadmap</c>: opens the endless roadmap once the first level shows (endless version "V2" only).</summary>
public sealed class RoadmapOpener(Func<GameHost?> game) : IDesktopLayer
{
    private bool _opened;

    public void BeginFrame(DesktopContext context)
    {
        if (_opened) return;
        var g = game();
        if (g == null || !g.LevelShown || g.Main.endlessManager is not { } endless) return;
        _opened = true;
        endless.ToggleRoadmap(true, true);
    }
}
