using Torvane.Engine.Rendering;

/// <summary>Picks the sky: the normal sky, or one of the special skies a level asks for.</summary>
public class SkyCycler : Component
{
    /// <summary>One sky: the colours at the zenith and at the horizon.</summary>
    public sealed class Sky
    {
        public Color Top = new(0.36f, 0.6f, 0.92f);
        public Color Horizon = new(0.85f, 0.9f, 0.97f);
    }

    public Sky DefaultSky = new();
    public List<Sky> SpecialSkies = new();
    public string variant = "";
    public int currentSpecialSkyIndex = -1;

    public void ManualStart(string variant) => this.variant = variant;

    public void SetSky(bool hasSpecialSky, int specialSkyIndex)
    {
        var sky = DefaultSky;
        currentSpecialSkyIndex = -1;
        if (hasSpecialSky && specialSkyIndex >= 0 && specialSkyIndex < SpecialSkies.Count)
        {
            sky = SpecialSkies[specialSkyIndex];
            currentSpecialSkyIndex = specialSkyIndex;
        }
        Scene.RenderSettings.SkyTopColor = sky.Top;
        Scene.RenderSettings.SkyHorizonColor = sky.Horizon;
    }
}
