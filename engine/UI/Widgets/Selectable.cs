namespace Torvane.Engine.UI;

/// <summary>The tints a selectable gives its target graphic in each state.</summary>
public struct ColorBlock
{
    /// <summary>Resting colour.</summary>
    public Color NormalColor;
    /// <summary>While the mouse hovers.</summary>
    public Color HighlightedColor;
    /// <summary>While pressed.</summary>
    public Color PressedColor;
    /// <summary>While selected (the last pressed).</summary>
    public Color SelectedColor;
    /// <summary>While not interactable.</summary>
    public Color DisabledColor;
    /// <summary>Multiplies every state colour.</summary>
    public float ColorMultiplier;
    /// <summary>Seconds a change of tint takes (unscaled time).</summary>
    public float FadeDuration;

    /// <summary>White at rest, slightly darker when hovered or selected, darker when pressed, half transparent when disabled.</summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>How a selectable shows its state.</summary>
public enum Transition
{
    /// <summary>No visual change.</summary>
    None,
    /// <summary>Tints the target graphic by <see cref="ColorBlock"/>.</summary>
    ColorTint,
}

/// <summary>The visual state of a selectable.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the interactive widgets: tracks hover, press and selection, honours <see cref="Interactable"/> and the
/// canvas groups above it, and tints its target graphic (by default the graphic on its own object).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _hovered;
    private bool _pressed;
    private SelectionState _shownState = (SelectionState)(-1);

    /// <summary>When false the widget ignores presses and shows its disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>How state changes are shown.</summary>
    public Transition Transition { get; set; } = Transition.ColorTint;

    /// <summary>The tints per state.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted; the one on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True while a pointer holds it down.</summary>
    public bool IsPressed => _pressed;

    /// <summary>True while the mouse is over it.</summary>
    public bool IsHovered => _hovered;

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.Evaluate(GameObject).Interactable;

    /// <summary>The state the widget is in now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pressed) return SelectionState.Pressed;
            if (_hovered) return SelectionState.Highlighted;
            if (IsAlive && Scene.EventSystem.CurrentSelected == GameObject) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        if (TargetGraphic != null && Transition == Transition.ColorTint) TargetGraphic.CrossFadeColor(Color.White, 0f);
        _shownState = (SelectionState)(-1);
    }

    protected override void Update()
    {
        ApplyState(instant: false);
        TargetGraphic?.UpdateTint(Time.UnscaledDeltaTime);
    }

    private void ApplyState(bool instant)
    {
        var state = CurrentState;
        if (state == _shownState) return;
        _shownState = state;
        if (Transition != Transition.ColorTint || TargetGraphic == null) return;
        var c = Colors;
        var tint = state switch
        {
            SelectionState.Highlighted => c.HighlightedColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Selected => c.SelectedColor,
            SelectionState.Disabled => c.DisabledColor,
            _ => c.NormalColor,
        } * c.ColorMultiplier;
        TargetGraphic.CrossFadeColor(tint, instant ? 0f : c.FadeDuration);
    }

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (eventData.PointerId == Input.InputState.MousePointerId) _hovered = true;
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (eventData.PointerId == Input.InputState.MousePointerId) _hovered = false;
        ApplyState(instant: false);
    }
}
