namespace Quavex.HyperCasual;

/// <summary>Makes sure the scene has a CPI test kit: when none exists at start, one is created that lives for the whole run.</summary>
public sealed class CpiTestKitLauncher : Behaviour
{
    /// <summary>The kit found or created at start.</summary>
    public CpiTestKit? Kit { get; private set; }

    protected override void Start()
    {
        Kit = Scene.FindObjectOfType<CpiTestKit>(includeInactive: true);
        if (Kit != null) return;
        var template = Scene.HasResources ? Scene.Resources.Load<Template>(CpiTestKit.TemplatePath) : null;
        if (template != null)
        {
            Kit = Scene.Instantiate(template).GetComponent<CpiTestKit>();
            if (Kit != null) return;
            Log.Error(CpiTestKit.TemplatePath + " holds no CpiTestKit; a plain one is used.");
        }
        Kit = Scene.CreateObject("CpiTestKit").AddComponent<CpiTestKit>();
    }
}
