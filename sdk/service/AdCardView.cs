using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>
/// A full-screen advert card of the local network on the service canvas: the advertised thing in large type, a call
/// to action (a click, which opens nothing), and a countdown. An interstitial can be closed once its countdown has run
/// out; a rewarded card can be skipped at any time (no reward) and earns its reward when its countdown has run out.
/// The card is built once and filled in again for each advert it shows.
/// </summary>
public sealed class AdCardView
{
    private readonly GameObject _root;
    private readonly Image _background;
    private readonly Image _picture;
    private readonly Text _title;
    private readonly Text _body;
    private readonly Text _action;
    private readonly GameObject _countdown;
    private readonly Image _ring;
    private readonly Image _hole;
    private readonly Text _ringText;
    private readonly Text _headline;
    private readonly Button _close;
    private readonly Button _skip;
    private readonly Action<AdCardView> _closed;
    private float _seconds;
    private float _time;
    private int _shownSecond = -1;

    public AdCardView(Transform canvas, Action<AdCardView> clicked, Action<AdCardView> closed)
    {
        _closed = closed;

        var root = UIBuilder.CreateStretched(canvas, "AdCard");
        _root = root.GameObject;
        _background = _root.AddComponent<Image>(); // takes every press the card's buttons do not

        var tag = UIBuilder.CreateImage(root.Transform, "AdTag", new Vector2(-430, 850), new Vector2(130, 72), new Color(0, 0, 0, 0.45f), Sprite.RoundedRect);
        UIBuilder.CreateText(tag.Transform, "Text", "Ad", Vector2.Zero, new Vector2(130, 72), 44);

        _headline = UIBuilder.CreateText(root.Transform, "Headline", "", new Vector2(0, 700), new Vector2(900, 90), 48, new Color(1, 1, 1, 0.85f));

        _picture = UIBuilder.CreateImage(root.Transform, "Picture", new Vector2(0, 190), new Vector2(860, 760), Color.White, Sprite.RoundedRect);
        _title = UIBuilder.CreateText(_picture.Transform, "Title", "", Vector2.Zero, new Vector2(780, 660), 84);
        _title.FontStyle = FontStyle.Bold;

        _body = UIBuilder.CreateText(root.Transform, "Body", "", new Vector2(0, -360), new Vector2(900, 260), 50);

        ActionButton = UIBuilder.CreateButton(root.Transform, "ActionButton", "", new Vector2(0, -640), new Vector2(640, 170),
            new Color(0.98f, 0.78f, 0.2f), 64, () => clicked(this));
        _action = ActionButton.GetComponentInChildren<Text>(includeInactive: true)!;
        _action.Color = new Color(0.12f, 0.1f, 0.05f);

        var disc = UIBuilder.CreateImage(root.Transform, "Countdown", new Vector2(420, 850), new Vector2(130, 130), new Color(0, 0, 0, 0.55f), Sprite.Circle);
        _countdown = disc.GameObject;
        _ring = UIBuilder.CreateRadial(disc.Transform, "Ring", Vector2.Zero, 130, new Color(1, 1, 1, 0.9f));
        _hole = UIBuilder.CreateImage(disc.Transform, "Hole", Vector2.Zero, new Vector2(104, 104), Color.Black, Sprite.Circle);
        _hole.RaycastTarget = false;
        _ringText = UIBuilder.CreateText(disc.Transform, "Seconds", "", Vector2.Zero, new Vector2(120, 120), 60, Color.White);

        _close = UIBuilder.CreateButton(root.Transform, "CloseButton", "×", new Vector2(420, 850), new Vector2(120, 120), new Color(0, 0, 0, 0.6f), 80, Close);
        _skip = UIBuilder.CreateButton(root.Transform, "SkipButton", "Skip", new Vector2(-250, 850), new Vector2(200, 90), new Color(0, 0, 0, 0.45f), 40, Close);
        _root.SetActive(false);
    }

    public AdFormat Format { get; private set; }
    public AdInfo Info { get; private set; }
    public string CardName { get; private set; } = "";

    /// <summary>Whether the card is on screen.</summary>
    public bool Visible => !_root.IsDestroyed && _root.ActiveSelf;

    /// <summary>Whether the card's objects are gone (its canvas was destroyed): a new card has to be built.</summary>
    public bool IsDestroyed => _root.IsDestroyed;

    /// <summary>The call to action: a press is a click on the advert (it opens nothing).</summary>
    public Button ActionButton { get; }

    /// <summary>Seconds left of the countdown.</summary>
    public float SecondsLeft => MathF.Max(0, _seconds - _time);

    /// <summary>Whether a rewarded card has been watched to the end.</summary>
    public bool RewardEarned => Format == AdFormat.Rewarded && _time >= _seconds;

    /// <summary>The close button, once it can be pressed (the countdown has run out).</summary>
    public Button? CloseButton => Visible && _close.GameObject.ActiveSelf ? _close : null;

    /// <summary>The skip button of a rewarded card (closing early earns nothing).</summary>
    public Button? SkipButton => Visible && _skip.GameObject.ActiveSelf ? _skip : null;

    /// <summary>Fills the card in with an advert and puts it on screen, its countdown from the start.</summary>
    public void Show(AdFormat format, LocalAdNetwork.Card card, AdInfo info, float seconds)
    {
        Format = format;
        Info = info;
        CardName = card.name;
        _seconds = MathF.Max(0, seconds);
        _time = 0;
        _shownSecond = -1;
        var dark = Darker(card.colour, 0.35f);
        _background.Color = dark;
        _hole.Color = dark;
        _picture.Color = card.colour;
        _title.Value = card.title;
        _body.Value = card.body;
        _action.Value = card.action;
        _countdown.SetActive(true);
        _close.GameObject.SetActive(false);
        _skip.GameObject.SetActive(format == AdFormat.Rewarded);
        _root.Transform.SetSiblingIndex(int.MaxValue); // above whatever the canvas gained since it was built
        _root.SetActive(true);
        Refresh();
    }

    /// <summary>Advances the countdown; true on the frame a rewarded card has been watched to the end.</summary>
    public bool Advance(float dt)
    {
        bool wasRunning = _time < _seconds;
        _time += dt;
        Refresh();
        return wasRunning && _time >= _seconds && Format == AdFormat.Rewarded;
    }

    /// <summary>Closes the card (the close or skip button).</summary>
    public void Close() => _closed(this);

    /// <summary>Takes the card off the screen, kept for the next advert.</summary>
    public void Hide()
    {
        if (!_root.IsDestroyed) _root.SetActive(false);
    }

    /// <summary>Destroys the card's objects.</summary>
    public void Destroy()
    {
        if (!_root.IsDestroyed) _root.Scene.DestroyImmediate(_root);
    }

    private void Refresh()
    {
        bool done = _time >= _seconds;
        _ring.FillAmount = _seconds > 0 ? SecondsLeft / _seconds : 0;
        int second = (int)MathF.Ceiling(SecondsLeft);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _ringText.Value = SecondText(second);
            _headline.Value = Format == AdFormat.Rewarded
                ? done ? "Reward earned!" : "Watch to the end for your reward"
                : done ? "" : CloseInText(second);
        }
        if (done && !_close.GameObject.ActiveSelf)
        {
            _countdown.SetActive(false);
            _close.GameObject.SetActive(true);
            _skip.GameObject.SetActive(false);
        }
    }

    private static readonly string[] Seconds = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static readonly string[] CloseIn = Seconds.Select(s => "You can close this in " + s + " s").ToArray();

    private static string SecondText(int s) => s >= 0 && s < Seconds.Length ? Seconds[s] : s.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string CloseInText(int s) => s >= 0 && s < CloseIn.Length ? CloseIn[s] : "You can close this in " + SecondText(s) + " s";

    private static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, 1f);
}

/// <summary>The local network's banner: a strip at the bottom centre of the screen with the network's text.</summary>
public sealed class BannerView
{
    private readonly GameObject _root;

    /// <summary>The banner's size on the network's canvas: it spans the width and keeps this shape.</summary>
    public const float Width = 1080f, Height = 110f;

    public BannerView(Transform canvas, Color background, AdInfo info, Action clicked)
    {
        Info = info;
        var img = UIBuilder.CreateImage(canvas, "Banner", Vector2.Zero, new Vector2(Width, Height), background);
        var rt = img.RectTransform;
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.AnchoredPosition = Vector2.Zero;
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(clicked);
        UIBuilder.CreateText(img.Transform, "Text", "Ad · New level tables every week", Vector2.Zero, new Vector2(1040, 110), 40, new Color(0.1f, 0.1f, 0.12f));
        _root = img.GameObject;
        _root.SetActive(false);
    }

    public AdInfo Info { get; }

    public bool Visible => _root.ActiveSelf;

    public void SetVisible(bool visible) => _root.SetActive(visible);
}
