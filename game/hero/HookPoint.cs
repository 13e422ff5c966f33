using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

/// <summary>The marker created at each hook target; shows an indicator while the hook holds on to it.</summary>
public class HookPoint : Behaviour
{
    public GameObject? HookIndicator;
    public Renderer? Renderer;
    public GameObject? HookVisual;
    public Collider? Collider;
    public Camera? mainCam;

    protected override void Awake()
    {
        mainCam = Scene.Rendering.MainCamera;
        ToggleIndicator(false);
    }

    /// <summary>Shows or hides the marker: renderer, indicator, collider and visual.</summary>
    public void ToggleIndicator(bool value)
    {
        if (Renderer != null) Renderer.Enabled = value;
        HookIndicator?.SetActive(value);
        if (Collider != null) Collider.Enabled = value;
        HookVisual?.SetActive(value);
    }

    protected override void LateUpdate()
    {
        if (mainCam == null || HookIndicator == null) return;
        var t = HookIndicator.Transform;
        t.LookAt(t.Position + mainCam.Transform.Forward);
    }
}
