using System.Globalization;
using Torvane.Engine.Rendering;

namespace Torvane.Host.Play;

/// <summary>
/// The sky and scenery of a level as it appeared: the sky the sky cycler chose (its name, whether it is a special
/// sky and which, the sun's direction, the exposure in stops), whether the level's own look recoloured it, and how
/// many floating islands and camera-facing sprites the level holds.
/// </summary>
public sealed record SceneryState(string Sky, bool Special, int Index, Vector3 Sun, float Exposure, bool OwnColours, int Islands, int Sprites)
{
    /// <summary>The level's sky and scenery now, or null when the game has no sky cycler.</summary>
    public static SceneryState? Of(Main main)
    {
        var cycler = main.skyCycler;
        if (cycler?.CurrentSky is not { } sky) return null;
        var level = main.level;
        bool special = cycler.DarkSky.Contains(sky);
        int index = special ? cycler.DarkSky.IndexOf(sky) : cycler.BrightSky.IndexOf(sky);
        var sun = cycler.CurrentSun?.Direction ?? Vector3.Zero;
        var own = level?.GetComponent<LevelLook>();
        int islands = level?.GetComponentsInChildren<FloatingIsland>().Count ?? 0;
        int sprites = level?.GetComponentsInChildren<Billboard>().Count ?? 0;
        return new SceneryState(sky.Name, special, index, sun, sky.PostExposureValue, own is { IsApplied: true }, islands, sprites);
    }

    /// <summary>The fields the run's JSON line gains: ,"sky":{...},"scenery":{...}.</summary>
    public string JsonFields() => string.Create(CultureInfo.InvariantCulture,
        $",\"sky\":{{\"name\":{System.Text.Json.JsonSerializer.Serialize(Sky)},\"special\":{(Special ? "true" : "false")},\"index\":{Index},\"sun\":[{Sun.X:0.###},{Sun.Y:0.###},{Sun.Z:0.###}],\"exposure\":{Exposure:0.###},\"own_colours\":{(OwnColours ? "true" : "false")}}},\"scenery\":{{\"islands\":{Islands},\"sprites\":{Sprites}}}");
}
