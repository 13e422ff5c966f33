using Torvane.Host;

namespace Torvane.Desktop;

/// <summary><c>--open album</c>: opens the photo feed once the first level shows (as its album button would).</summary>
public sealed class AlbumOpener(Func<GameHost?> game) : IDesktopLayer
{
    private bool _opened;

    public void BeginFrame(DesktopContext context)
    {
        if (_opened) return;
        var g = game();
        if (g == null || !g.LevelShown || g.Main.skyfolioManager is not { } feed) return;
        _opened = true;
        feed.OpenAlbum();
    }
}
