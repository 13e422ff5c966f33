namespace Quavex.HyperCasual;

/// <summary>Where the service layer meets the engine's screen, render pipeline and asset memory.</summary>
public sealed partial class SystemService
{
    /// <summary>Also called when memory runs low, after the content cache has let go of unreferenced assets.</summary>
    public Action? UnloadUnusedAssetsHook { get; set; }

    /// <summary>Tells whether memory is short (checked after each full collection); the machine's memory load unless set before start.</summary>
    public Func<bool>? LowMemoryProbe { get; set; }

    private (int Width, int Height, float Dpi, double RefreshRate) ReadScreen()
    {
        var screen = Scene.Screen;
        return (screen.Width, screen.Height, screen.Dpi, screen.RefreshRate);
    }

    private void SubscribeLowMemory(bool subscribe)
    {
        _lowMemory?.Dispose();
        _lowMemory = subscribe ? new LowMemoryMonitor(LowMemoryProbe) : null;
    }

    private void UnloadUnusedAssets()
    {
        if (Scene.HasResources) Scene.Resources.UnloadUnused();
        UnloadUnusedAssetsHook?.Invoke();
    }

    /// <summary>A text resource from the content folder; none when there is no content, no such file, or a broken one.</summary>
    private string? LoadText(string path)
    {
        if (!Scene.HasResources) return null;
        try
        {
            return Scene.Resources.Load<TextAsset>(path)?.Text;
        }
        catch (ContentException)
        {
            return null;
        }
    }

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
