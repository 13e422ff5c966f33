/// <summary>
/// The renderer's demo scene, authored in "content/demo": a small lit city of boxes in fog under a sky gradient, a
/// swinging figure on a rope with hand trails and shedding embers, sparks, a fountain, a turning windmill, a glass
/// pane, a cable and a few UI widgets. The slow-motion variant changes only the look and the time scale.
/// </summary>
public static class DemoContent
{
    /// <summary>The demo's template.</summary>
    public const string TemplatePath = "demo/Demo";

    /// <summary>The demo with the full slow-motion look.</summary>
    public const string SlowMotionTemplatePath = "demo/DemoSlowMotion";

    /// <summary>Makes a scene on a content folder and puts the demo in it; a missing or broken file throws <see cref="ContentException"/>.</summary>
    public static Scene Build(Resources resources, bool slowMotion, int seed = 7)
    {
        ArgumentNullException.ThrowIfNull(resources);
        string path = slowMotion ? SlowMotionTemplatePath : TemplatePath;
        var template = resources.Load<Template>(path)
            ?? throw new ContentException(path + ".template.json", null, null, null, "the demo's template is missing from " + resources.Root);
        var scene = new Scene(seed) { Resources = resources };
        scene.Instantiate(template);
        return scene;
    }
}
