using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

/// <summary>
/// The quick-switch garage: two buttons at the start of each level, one wearing the next owned body skin, one
/// equipping the next owned grappling gun. Each is offered only when more than one item of its kind is owned, and
/// both slide away at the hero's first pull. The garage panel with its back button is kept hidden below the screen.
/// </summary>
public class GarageManager : Component
{
    /// <summary>The buttons' anchored x when shown and when pushed off to the side.</summary>
    public const float ShownX = 0f, HiddenX = 200f;

    /// <summary>The garage's widgets, made from this template on <see cref="Canvas"/> at start.</summary>
    public Template? UITemplate;
    public Transform? Canvas;

    [NotSerialized] public GarageScreen? UI;
    [NotSerialized] public bool hasGarage;

    private SaveManager? _saveManager;
    private SkinManager? _skinManager;
    private EquipmentManager? _equipmentManager;
    private FollowCamera? _followCamera;
    private Player? _player;
    private Action? _restartCallback;
    private bool _isGarageOpen;

    public RectTransform? SkinButtonRect => UI?.SkinButtonRect;
    public Button? SkinButton => UI?.SkinButton;
    public RectTransform? GunButtonRect => UI?.GunButtonRect;
    public Button? GunButton => UI?.GunButton;
    public Button? BackButton => UI?.BackButton;
    public RectTransform? ContainerRect => UI?.ContainerRect;

    /// <summary>The skin button is offered in this level.</summary>
    public bool IsSkinButtonShown => SkinButton is { Interactable: true };

    /// <summary>The gun button is offered in this level.</summary>
    public bool IsGunButtonShown => GunButton is { Interactable: true };

    public void ManualStart(SaveManager? saveManager, SkinManager? skinManager, EquipmentManager? equipmentManager,
        FollowCamera? followCamera, Action? openCallback, Action? restartCallback)
    {
        _saveManager = saveManager;
        _skinManager = skinManager;
        _equipmentManager = equipmentManager;
        _followCamera = followCamera;
        _restartCallback = restartCallback;
        if (UITemplate != null && UI == null)
        {
            UI = Scene.Instantiate(UITemplate, Canvas).GetComponent<GarageScreen>();
            if (UI == null) Log.Error($"GarageManager: the template \"{UITemplate.Name}\" has no GarageScreen");
        }
        SkinButton?.OnClick.AddListener(ShuffleSkin);
        GunButton?.OnClick.AddListener(ShuffleGun);
        BackButton?.OnClick.AddListener(() =>
        {
            TogglePanel(false, 0.8f);
            _restartCallback?.Invoke();
        });
        if (SkinButtonRect != null) SkinButtonRect.AnchoredX = HiddenX;
        if (GunButtonRect != null) GunButtonRect.AnchoredX = HiddenX;
    }

    /// <summary>At every level load: the buttons of the kinds with more than one owned item slide in; the hero's pull hides them.</summary>
    public void Initialize(Player? player, bool hasGarage)
    {
        _player = player;
        this.hasGarage = hasGarage;
        if (player != null) player.IsPullingCallback += () => ToggleAllButton(false);
        ToggleButton(SkinButton, SkinButtonRect, OwnedSkinCount > 1);
        ToggleButton(GunButton, GunButtonRect, OwnedGunCount > 1);
        TogglePanel(false, 0f);
    }

    private int OwnedSkinCount => _skinManager?.OwnedBodySkins.Count ?? 0;
    private int OwnedGunCount => _equipmentManager?.OwnedGuns.Count ?? 0;

    /// <summary>Slides one button in (interactable) or off to the side.</summary>
    public static void ToggleButton(Button? button, RectTransform? buttonRect, bool isOpen)
    {
        if (button != null) button.Interactable = isOpen;
        if (buttonRect == null) return;
        buttonRect.KillTweens();
        var tween = buttonRect.TweenAnchorPosX(isOpen ? ShownX : HiddenX, 0.5f);
        if (isOpen) tween.SetEase(Ease.OutExpo).SetDelay(0.1f);
        else tween.SetEase(Ease.OutCubic);
    }

    /// <summary>Slides both buttons in or away. Once the hero pulls, only the next level load offers them again.</summary>
    public void ToggleAllButton(bool isOpen)
    {
        // The hero's pull fires every frame of a pull: a button already away is left alone.
        if (!isOpen && !IsSkinButtonShown && !IsGunButtonShown) return;
        ToggleButton(SkinButton, SkinButtonRect, isOpen && OwnedSkinCount > 1);
        ToggleButton(GunButton, GunButtonRect, isOpen && OwnedGunCount > 1);
    }

    /// <summary>Wears the next owned body skin in name order and saves it as equipped.</summary>
    public void ShuffleSkin()
    {
        if (_skinManager == null) return;
        var owned = _skinManager.OwnedBodySkins.OrderBy(n => n, StringComparer.Ordinal).ToList();
        if (owned.Count == 0) return;
        int position = owned.IndexOf(_saveManager?.EquippedBodySkin ?? _skinManager.CurrentBodySkin?.Name ?? "");
        string next = owned[(position + 1) % owned.Count];
        _skinManager.LoadSkin(next);
        _skinManager.EquipBodySkin();
        _skinManager.SaveSkin(false);
        Log.Message("Garage: body skin " + next);
    }

    /// <summary>Equips the next owned gun in name order; the hero's guns are rebuilt at once.</summary>
    public void ShuffleGun()
    {
        _equipmentManager?.ShuffleGun();
        Log.Message("Garage: gun " + (_equipmentManager?.CurrentGrapplingGunName ?? ""));
    }

    // The garage panel is never opened: it waits one screen height below the screen.
    private void TogglePanel(bool isOpen, float duration)
    {
        _isGarageOpen = isOpen;
        var panel = ContainerRect;
        if (panel == null) return;
        float height = Scene.UI.Screen.Height;
        panel.KillTweens();
        if (duration <= 0f)
        {
            panel.AnchoredY = isOpen ? 0f : -height;
            panel.GameObject.SetActive(isOpen);
            return;
        }
        panel.TweenAnchorPosY(isOpen ? 0f : -height, duration).SetEase(Ease.OutCubic)
            .OnComplete(() => panel.GameObject.SetActive(_isGarageOpen));
    }
}
