using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>
/// The optional offline window: it checks reachability every <see cref="checkInterval"/> seconds, counts the time
/// spent offline and hides itself once the device is online again. An interstitial attempt asks it to show itself,
/// which it does when the device has been offline for longer than the tolerance; the attempt waits while it is shown.
/// </summary>
public sealed class NoConnectionWindow
{
    public float checkInterval = 1f;

    private readonly Func<bool> _isReachable;
    private readonly GameObject _root;
    private float _checkTimer;

    public NoConnectionWindow(Transform canvas, Func<bool> isReachable, float toleranceSeconds)
    {
        _isReachable = isReachable;
        ToleranceSeconds = toleranceSeconds;
        var root = UIBuilder.CreateStretched(canvas, "NoConnectionWindow");
        _root = root.GameObject;
        _root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.7f);
        var panel = UIBuilder.CreateImage(root.Transform, "Panel", Vector2.Zero, new Vector2(880, 420), new Color(0.97f, 0.97f, 0.98f), Sprite.RoundedRect);
        var title = UIBuilder.CreateText(panel.Transform, "Title", "No connection", new Vector2(0, 90), new Vector2(800, 100), 64, new Color(0.1f, 0.1f, 0.12f));
        title.FontStyle = FontStyle.Bold;
        UIBuilder.CreateText(panel.Transform, "Body", "Check your network to continue.", new Vector2(0, -50), new Vector2(800, 120), 46, new Color(0.25f, 0.25f, 0.3f));
        _root.SetActive(false);
    }

    /// <summary>Seconds offline before the window shows itself.</summary>
    public float ToleranceSeconds { get; }

    /// <summary>Seconds the device has been offline.</summary>
    public float OfflineTime { get; private set; }

    public bool Visible => _root.ActiveSelf;

    /// <summary>Advances the reachability check.</summary>
    public void Update(float dt)
    {
        _checkTimer += dt;
        if (_checkTimer < checkInterval) return;
        if (_isReachable())
        {
            OfflineTime = 0;
            if (Visible) _root.SetActive(false);
        }
        else OfflineTime += _checkTimer;
        _checkTimer = 0;
    }

    /// <summary>Shows the window when the device has been offline for longer than the tolerance.</summary>
    public void CheckConnection()
    {
        if (_isReachable()) return;
        Log.Message("CheckConnection : " + OfflineTime + " <> " + ToleranceSeconds);
        if (OfflineTime > ToleranceSeconds) _root.SetActive(true);
    }
}
