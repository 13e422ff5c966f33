namespace Quavex.HyperCasual;

/// <summary>Where the service layer meets the engine's screen, render pipeline and asset memory.</summary>
public sealed partial class SystemService
{
    /// <summary>Called when the engine asks to free memory (wired by the front end); frees unreferenced assets.</summary>
    public Action? UnloadUnusedAssetsHook { get; set; }

    private (int Width, int Height, float Dpi, double RefreshRate) ReadScreen()
    {
        var screen = Scene.Screen;
        return (screen.Width, screen.Height, screen.Dpi, screen.RefreshRate);
    }

    private void SubscribeLowMemory(bool subscribe) { }

    private void UnloadUnusedAssets() => UnloadUnusedAssetsHook?.Invoke();

    /// <summary>The renderer draws no shadows yet, so a distance only switches shadows off when it is 0 or less.</summary>
    private void ApplyShadowDistance(float distance) => Scene.Rendering.Pipeline.SupportsShadows = distance > 0;

    private void ApplyOpaqueTexture(bool enabled) => Scene.Rendering.Pipeline.SupportsOpaqueTexture = enabled;

    /// <summary>Hands the render scale (fraction of the native resolution) and the multisample count to the render pipeline.</summary>
    private void ApplyPipeline(float renderScale, int msaa)
    {
        var pipeline = Scene.Rendering.Pipeline;
        pipeline.RenderScale = renderScale;
        pipeline.MsaaSampleCount = msaa;
    }
}
