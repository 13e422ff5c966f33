using Torvane.Engine.UI;

/// <summary>The photo feed's widgets, made from their own template on a canvas of their own.</summary>
public class SkyfolioScreen : Component
{
    public RectTransform? AlbumButtonRect;
    public Button? AlbumButton;
    public Button? BackButton;
    /// <summary>The feed screen, a stretched rectangle that slides in from the right.</summary>
    public RectTransform? ContainerRect;
    /// <summary>The grid that holds the cards.</summary>
    public RectTransform? GridContainer;
    public RectTransform? PreviewContainerRect;
    public AirSnapResult? PreviewAirSnap;
    public Button? PreviewContainerButton;
    public Button? ClosePreviewButton;
    public Button? ShareButton;
    /// <summary>Says where the share picture was written.</summary>
    public Text? ShareNotice;
    /// <summary>Shown on the feed screen while no photo is stored.</summary>
    public GameObject? EmptyNotice;
}
