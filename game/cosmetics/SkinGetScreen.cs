using Torvane.Engine.UI;

/// <summary>
/// The reward screen's widgets, made from their own template on the game's canvas: a panel per variant (body skin,
/// gun) with its progress mask and percentage, the preview swatches, and the take, advert, decline and background
/// buttons with the advert spinner.
/// </summary>
public class SkinGetScreen : Component
{
    /// <summary>One variant of the screen: its panel, the mask whose height shows the progress, the percentage.</summary>
    public sealed class SkinGetUI
    {
        public RectTransform? Root;
        public RectTransform? SkinMask;
        public RectTransform? PercentageDisplay;
        public Text? PercentValue;
        public GameObject? ObjectDisplayRoot;
    }

    public SkinGetUI SkinGetBodySkin = new();
    public SkinGetUI SkinGetGrapplingGun = new();
    public Transform? BacklightRoot;
    public Button? GetButton;
    public Button? GetButtonAdReward;
    public GameObject? AdLoading;
    public Button? NoButton;
    public Button? BgButton;
    /// <summary>The body-skin preview: a figure drawn in the skin's body colour, its joints in the joint colour.</summary>
    public List<Graphic> PlayerDisplayBody = new();
    public List<Graphic> PlayerDisplayJoints = new();
    /// <summary>The name of the item on offer.</summary>
    public Text? ItemName;
    /// <summary>The Halloween variant's dressing, shown over the screen on the event's levels.</summary>
    public GameObject? HalloweenDecor;
}
