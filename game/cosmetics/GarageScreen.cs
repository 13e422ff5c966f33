using Torvane.Engine.UI;

/// <summary>The garage's widgets, made from their own template on the game's canvas.</summary>
public class GarageScreen : Component
{
    public RectTransform? SkinButtonRect;
    public Button? SkinButton;
    public RectTransform? GunButtonRect;
    public Button? GunButton;
    public Button? BackButton;
    /// <summary>The garage panel (never opened).</summary>
    public RectTransform? ContainerRect;
}
