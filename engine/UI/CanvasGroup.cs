namespace Torvane.Engine.UI;

/// <summary>
/// Fades and switches a whole subtree: its alpha multiplies every graphic below it, and it can make the subtree
/// non-interactable or transparent to presses. Nested groups multiply their alphas.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplier in [0, 1].</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, selectables below react to nothing and show their disabled look.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below are not hit by presses (they pass through to what lies behind).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one do not affect it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Combined alpha, interactable and blocks-raycasts state for an object, from every group above it.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Evaluate(GameObject go)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) break;
            }
            if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas) break;
        }
        return (alpha, interactable, blocks);
    }
}
