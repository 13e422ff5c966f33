using Torvane.Engine.Tweening;
using Torvane.Engine.UI;
using Quavex.HyperCasual;

/// <summary>
/// The photo feed: an album screen that slides in from the right with every stored air-snap photo as a card in a
/// grid, newest first, each with its doodle sticker. A card opens a large preview with a share button. The album
/// button shows before the hero's first pull on levels from the first photo level on, when a photo is stored;
/// opening the feed pauses the level, closing it restarts the level.
/// </summary>
public class SkyfolioManager : Component
{
    public const string AirSnapPrefix = "airsnap_";
    /// <summary>The album button's anchored x when shown and when pushed off the side.</summary>
    public const float ShownX = 0f, HiddenX = 200f;

    /// <summary>The feed's widgets, made from this template on a canvas of their own at start.</summary>
    public Template? UITemplate;
    /// <summary>One photo card (an <see cref="AirSnapResult"/>).</summary>
    public Template? CardTemplate;
    public int SortingOrder = 15;

    [NotSerialized] public SkyfolioScreen? UI;
    /// <summary>The platform's share service; none means the feed only says where the share picture is.</summary>
    [NotSerialized] public IShareSheet? ShareSheet;
    [NotSerialized] public bool hasAirSnap;

    private SaveManager? _saveManager;
    private SystemService? _systemService;
    private GarageManager? _garageManager;
    private Action? _openCallback;
    private Action? _restartCallback;
    private bool _hasPreviewShare;
    private bool _isAlbumOpen;
    private bool _isPreviewOpen;
    private AirSnapData? _currentPreview;
    private Tween? _slideSequence;
    private readonly List<AirSnapResult> _cards = new();

    public bool hasPreviewShare => _hasPreviewShare;
    public bool IsAlbumOpen => _isAlbumOpen;
    public bool IsPreviewOpen => _isPreviewOpen;
    public AirSnapData? CurrentPreview => _currentPreview;

    /// <summary>The cards on the feed screen, in grid order (newest first); empty while it is closed.</summary>
    public IReadOnlyList<AirSnapResult> Cards => _cards;

    /// <summary>The album button is offered.</summary>
    public bool IsAlbumButtonShown => UI?.AlbumButton is { Interactable: true };

    /// <summary>The share picture last written, or null.</summary>
    public string? LastSharePath { get; private set; }

    /// <summary>What the last share reported: null before any, else whether the platform took the file.</summary>
    public bool? LastShareResult { get; private set; }

    public void ManualStart(SaveManager? saveManager, SystemService? systemService, GarageManager? garageManager,
        bool hasPreviewShare, Action? openCallback, Action? restartCallback)
    {
        _saveManager = saveManager;
        _systemService = systemService;
        _garageManager = garageManager;
        _hasPreviewShare = hasPreviewShare;
        _openCallback = openCallback;
        _restartCallback = restartCallback;
        if (UITemplate != null && UI == null)
        {
            var canvas = UIBuilder.CreateCanvas(Scene, "SkyfolioCanvas", SortingOrder);
            UI = Scene.Instantiate(UITemplate, canvas.Transform).GetComponent<SkyfolioScreen>();
            if (UI == null) Log.Error($"SkyfolioManager: the template \"{UITemplate.Name}\" has no SkyfolioScreen");
        }
        if (UI == null) return;
        UI.AlbumButton?.OnClick.AddListener(OpenAlbum);
        UI.BackButton?.OnClick.AddListener(CloseAlbum);
        UI.PreviewContainerButton?.OnClick.AddListener(() => TogglePreview(false, null));
        UI.ClosePreviewButton?.OnClick.AddListener(() => TogglePreview(false, null));
        UI.ShareButton?.OnClick.AddListener(ShareAirSnap);
        UI.PreviewAirSnap?.SetClickable(() => TogglePreview(true, _currentPreview));
        UI.ContainerRect?.GameObject.SetActive(false);
        UI.PreviewContainerRect?.GameObject.SetActive(false);
        UI.ShareNotice?.GameObject.SetActive(false);
        if (UI.AlbumButtonRect != null) UI.AlbumButtonRect.AnchoredX = HiddenX;
        if (UI.AlbumButton != null) UI.AlbumButton.Interactable = false;
    }

    /// <summary>At every level load: the album button shows when photos may be taken and one is stored; the first pull hides it.</summary>
    public void Initialize(Player? player, bool hasAirSnap)
    {
        this.hasAirSnap = hasAirSnap;
        if (player != null) player.IsPullingCallback += () => { if (IsAlbumButtonShown) ToggleAlbumButton(false); };
        ToggleAlbumButton(hasAirSnap && StoredSnaps.Count > 0);
        if (_isAlbumOpen) UnloadAirSnaps();
        _isAlbumOpen = false;
        _slideSequence?.Kill();
        _slideSequence = null;
        var screen = UI?.ContainerRect;
        if (screen != null)
        {
            SetOffset(screen, ScreenWidth);
            screen.GameObject.SetActive(false);
        }
        TogglePreview(false, null);
    }

    private IReadOnlyList<AirSnapData> StoredSnaps => (IReadOnlyList<AirSnapData>?)_saveManager?.AirSnaps ?? Array.Empty<AirSnapData>();

    // The screen's width in the feed canvas's units: the slide that puts the feed just off the right edge.
    private float ScreenWidth => UI?.ContainerRect?.GetParentRect().Width ?? Scene.UI.Screen.Width;

    /// <summary>Slides the album button in (clickable) or off the side.</summary>
    public void ToggleAlbumButton(bool isOpen)
    {
        if (UI?.AlbumButton != null) UI.AlbumButton.Interactable = isOpen;
        var rect = UI?.AlbumButtonRect;
        if (rect == null) return;
        rect.KillTweens();
        rect.TweenAnchorPosX(isOpen ? ShownX : HiddenX, 0.5f).SetEase(isOpen ? Ease.OutExpo : Ease.OutCubic);
    }

    /// <summary>The album button: the feed opens and the level is paused.</summary>
    public void OpenAlbum()
    {
        ToggleSkyfolio(true);
        _openCallback?.Invoke();
    }

    /// <summary>The back button: the feed closes and the level restarts.</summary>
    public void CloseAlbum()
    {
        ToggleSkyfolio(false);
        _restartCallback?.Invoke();
    }

    private void ToggleSkyfolio(bool isOpen)
    {
        _isAlbumOpen = isOpen;
        var screen = UI?.ContainerRect;
        if (isOpen)
        {
            LoadAirSnaps();
            _slideSequence?.Kill();
            _garageManager?.ToggleAllButton(false);
            screen?.GameObject.SetActive(true);
            ToggleAlbumButton(false);
            if (screen != null) _slideSequence = AnimateSlide(screen, 0f, 1f, 0f).SetEase(Ease.OutExpo);
        }
        else
        {
            TogglePreview(false, null);
            UnloadAirSnaps();
            ToggleAlbumButton(true);
            _slideSequence?.Kill();
            if (screen != null)
                _slideSequence = AnimateSlide(screen, ScreenWidth, 1f, 0f).SetEase(Ease.OutCubic)
                    .OnComplete(() => { if (!_isAlbumOpen) screen.GameObject.SetActive(false); });
        }
    }

    /// <summary>Moves the whole screen sideways: both corner offsets go to (offset, 0) together.</summary>
    public Tween AnimateSlide(RectTransform rt, float targetOffset, float duration, float delay)
    {
        var target = new Vector2(targetOffset, 0f);
        var start = rt.OffsetMin;
        return Scene.Tweens.To(() => 0f, p => SetOffset(rt, start.X + (target.X - start.X) * p), 1f, duration)
            .SetDelay(delay).SetLink(rt);
    }

    private static void SetOffset(RectTransform rt, float x)
    {
        rt.OffsetMin = new Vector2(x, 0f);
        rt.OffsetMax = new Vector2(x, 0f);
    }

    private void LoadAirSnaps()
    {
        UnloadAirSnaps();
        var grid = UI?.GridContainer;
        var snaps = StoredSnaps;
        UI?.EmptyNotice?.SetActive(snaps.Count == 0);
        if (grid == null || CardTemplate == null) return;
        foreach (var snap in snaps)
        {
            Log.Message(snap.Name + ": " + snap.Path + " | " + snap.DoodleName);
            var card = Scene.Instantiate(CardTemplate, grid.Transform).GetComponent<AirSnapResult>();
            if (card == null)
            {
                Log.Error($"SkyfolioManager: the card template \"{CardTemplate.Name}\" has no AirSnapResult");
                return;
            }
            card.GameObject.SetActive(true);
            LoadAirSnap(snap, card);
            _cards.Add(card);
        }
        grid.GameObject.GetComponent<LayoutGroup>()?.LayoutNow();
    }

    private void LoadAirSnap(AirSnapData airSnapData, AirSnapResult airSnapResult)
    {
        airSnapResult.DisplayResult(airSnapData);
        if (airSnapResult.ResultTexture != null) _saveManager?.LoadAirSnapToRawImage(airSnapResult.ResultTexture, airSnapData);
        airSnapResult.SetClickable(() => TogglePreview(true, airSnapData));
    }

    private void UnloadAirSnaps()
    {
        var grid = UI?.GridContainer;
        if (grid != null)
            for (int i = grid.Transform.ChildCount - 1; i >= 0; i--) Scene.Destroy(grid.Transform.GetChild(i).GameObject);
        _cards.Clear();
    }

    /// <summary>Opens the preview of a card (only with the preview-and-share setting on) or closes it.</summary>
    public void TogglePreview(bool isOpen, AirSnapData? airSnapData)
    {
        if (isOpen && !_hasPreviewShare) return;
        if (isOpen && airSnapData != null)
        {
            _currentPreview = airSnapData;
            if (UI?.PreviewAirSnap is { } preview)
            {
                LoadAirSnap(airSnapData, preview);
                preview.SetClickable(() => TogglePreview(true, airSnapData));
            }
        }
        _isPreviewOpen = isOpen && _currentPreview != null;
        UI?.PreviewContainerRect?.GameObject.SetActive(_isPreviewOpen);
        if (!_isPreviewOpen) UI?.ShareNotice?.GameObject.SetActive(false);
    }

    /// <summary>The share button: the preview card's screen area is written as the share picture and handed to the platform.</summary>
    public void ShareAirSnap()
    {
        var snap = _currentPreview;
        var rect = UI?.PreviewAirSnap?.GameObject.GetComponent<RectTransform>();
        if (snap == null || rect == null || _saveManager == null) return;
        _saveManager.SaveShareAirSnap(rect, path => OnSharePicture(snap, path));
    }

    private void OnSharePicture(AirSnapData snap, string path)
    {
        LastSharePath = path;
        string levelName = snap.Name.Replace(AirSnapPrefix, "", StringComparison.Ordinal);
        string doodleName = snap.DoodleName;
        Log.Message("Try Share: " + levelName + " " + doodleName);
        ShowShareNotice(path);
        if (ShareSheet == null)
        {
            OnShareResult(levelName, doodleName, false);
            return;
        }
        ShareSheet.Share(path, ok => OnShareResult(levelName, doodleName, ok));
    }

    private void OnShareResult(string levelName, string doodleName, bool isSuccess)
    {
        LastShareResult = isSuccess;
        _systemService?.OnShareAirsnap(levelName, doodleName, sendEvent: true);
        Log.Message("Share Image: " + (isSuccess ? levelName + " " + doodleName : "failed"));
    }

    private void ShowShareNotice(string path)
    {
        var notice = UI?.ShareNotice;
        if (notice == null) return;
        notice.Value = "Saved " + Path.GetFileName(path) + " in\n" + Path.GetDirectoryName(path);
        notice.GameObject.SetActive(true);
    }
}
