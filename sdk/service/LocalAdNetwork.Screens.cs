/*
 * Builds the advert network's two debugger screens as one text overlay on the service canvas.
 * Opening a screen hands the view a delegate that composes its text, and the network's per-frame
 * Update drives the view's Refresh, which calls that delegate and so follows live state. The
 * _debugger field holds the open view and is null when none is open, so one screen at most exists
 * at a time.
 */
using System.Text;
using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>The network's debugger screens.</summary>
public sealed partial class LocalAdNetwork
{
    /// <summary>
    /// Lives on the network and not on the view, so a card name read by one screen is still there
    /// when the screen is reopened.
    /// </summary>
    private string _lastCreative = "none yet";

    /// <summary>Whether a debugger screen is open.</summary>
    public bool DebuggerVisible => _debugger != null;

    /// <summary>Opens the mediation debugger: the network's state and each unit's load state (unit identifiers are not shown).</summary>
    public void ShowMediationDebugger() => OpenDebugger("Mediation debugger", MediationLines);

    /// <summary>Opens the creative debugger: the card on screen or the last one shown.</summary>
    public void ShowCreativeDebugger() => OpenDebugger("Creative debugger", CreativeLines);

    /// <summary>Closes an open debugger screen.</summary>
    public void CloseDebugger()
    {
        _debugger?.Destroy();
        // Clearing the field turns DebuggerVisible false and stops Update from refreshing a view
        // whose objects are gone.
        _debugger = null;
    }

    private void OpenDebugger(string title, Func<string> lines)
    {
        // Must come before the assignment below, which would otherwise drop the only reference to
        // an open view and leave its objects on the canvas.
        CloseDebugger();
        _debugger = new DebuggerView(_canvas, title, lines, CloseDebugger);
    }

    private string MediationLines()
    {
        var sb = new StringBuilder();
        sb.Append("network: ").Append(NetworkName).Append('\n');
        sb.Append("initialised: ").Append(IsInitialized ? "yes" : "no").Append('\n');
        sb.Append("country: ").Append(CountryCode).Append('\n');
        sb.Append("online: ").Append(IsReachable ? "yes" : "no").Append('\n');
        sb.Append("fail loads: ").Append(_settings.failLoads ? "on" : "off").Append("   no fill: ").Append(_settings.noFill ? "on" : "off").Append('\n');
        foreach (var unit in _units.Values)
        {
            // Loaded is tested first; otherwise a timer of 0 or more means a load is running. With
            // loadSeconds 0 the timer is 0, so the unit reads "loading" until the next Update
            // answers it.
            sb.Append(unit.Format).Append(": ")
              .Append(unit.Loaded ? "loaded" : unit.LoadTimer >= 0 ? "loading" : "not loaded").Append('\n');
        }
        sb.Append("shown: ").Append(_shownInterstitials).Append(" interstitial, ").Append(_shownRewarded).Append(" rewarded");
        return sb.ToString();
    }

    private string CreativeLines()
    {
        // Copies the name while the card is up, because _shown becomes null once it closes.
        if (_shown != null) _lastCreative = _shown.Format + " card \"" + _shown.CardName + "\"";
        return "creative: " + _lastCreative + "\nnetwork: " + NetworkName + "\nrevenue per impression: " + _settings.revenue.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A developer screen of text lines with a close button, refreshed every frame it is open.</summary>
    private sealed class DebuggerView
    {
        private readonly GameObject _root;
        private readonly Text _text;
        private readonly Func<string> _lines;
        private string _shownText = "";
        /// <summary>
        /// Starts above the half-second limit so that the first Refresh fills the empty text at
        /// once.
        /// </summary>
        private float _sinceRefresh = float.MaxValue;

        public DebuggerView(Transform canvas, string title, Func<string> lines, Action close)
        {
            _lines = lines;
            var root = UIBuilder.CreateStretched(canvas, "AdDebugger");
            _root = root.GameObject;
            root.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.08f, 0.94f);
            UIBuilder.CreateText(root.Transform, "Title", title, new Vector2(0, 760), new Vector2(960, 110), 64);
            _text = UIBuilder.CreateText(root.Transform, "Lines", "", new Vector2(0, 120), new Vector2(940, 1100), 42, null, TextAnchor.UpperLeft);
            UIBuilder.CreateButton(root.Transform, "CloseButton", "Close", new Vector2(0, -760), new Vector2(420, 130), new Color(0.3f, 0.3f, 0.35f), 52, close);
        }

        // Twice a second: the text is built anew each time.
        public void Refresh(float dt)
        {
            _sinceRefresh += dt;
            if (_sinceRefresh < 0.5f) return;
            _sinceRefresh = 0;
            string text = _lines();
            // Unchanged text is not assigned to the UI element again.
            if (text == _shownText) return;
            _shownText = text;
            _text.Value = text;
        }

        public void Destroy() => _root.Scene.DestroyImmediate(_root);
    }
}
