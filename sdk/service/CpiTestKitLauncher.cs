namespace Quavex.HyperCasual;

/// <summary>Makes sure the scene has a CPI test kit: when none exists at start, one is created that lives for the whole run.</summary>
public sealed class CpiTestKitLauncher : Behaviour
{
    /// <summary>The kit found or created at start.</summary>
    public CpiTestKit? Kit { get; private set; }

    protected override void Start() => Kit = FindOrCreate(Scene);

    /// <summary>The scene's CPI test kit, or a new one from the resource template (a plain one when the template is missing).</summary>
    public static CpiTestKit FindOrCreate(Scene scene)
    {
        var kit = scene.FindObjectOfType<CpiTestKit>(includeInactive: true);
        if (kit != null) return kit;
        var template = scene.HasResources ? scene.Resources.Load<Template>(CpiTestKit.TemplatePath) : null;
        if (template != null)
        {
            var obj = scene.Instantiate(template);
            kit = obj.GetComponent<CpiTestKit>();
            if (kit != null) return kit;
            Log.Error(CpiTestKit.TemplatePath + " holds no CpiTestKit; a plain one is used.");
            scene.DestroyImmediate(obj);
        }
        return scene.CreateObject("CpiTestKit").AddComponent<CpiTestKit>();
    }
}
