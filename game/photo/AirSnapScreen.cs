using Torvane.Engine.UI;

/// <summary>The air snap's widgets, made from their own template on the game's canvas.</summary>
public class AirSnapScreen : Component
{
    public AirSnapManager.CaptureButton Left = new();
    public AirSnapManager.CaptureButton Right = new();
    /// <summary>The viewfinder, shown while a snap is offered.</summary>
    public GameObject? Viewfinder;
    public RectTransform? OuterFrames;
    public RectTransform? InnerFrames;
    public RectTransform? AirSnapResultRect;
    public RawImage? ResultRawImage;
    public GameObject? StorageFullUI;
}
