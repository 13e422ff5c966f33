using Torvane.Engine.Physics;

/// <summary>A height limit of the course: in endless levels an enabled trigger hooks cannot attach to, elsewhere switched off.</summary>
public class Ceiling : Component
{
    public Collider? CeilingCol;

    public void ToggleCeiling(bool isEnabled, bool isTrigger, bool isNoHook)
    {
        CeilingCol = GetComponent<Collider>();
        GameObject.Tag = "Ceiling";
        if (CeilingCol != null)
        {
            CeilingCol.Enabled = isEnabled;
            CeilingCol.IsTrigger = isTrigger;
        }
        if (isNoHook) GameObject.Layer = GameLayers.NoHook;
    }

    /// <summary>The lowest world height of the ceiling's collider box.</summary>
    public float GetYLimit()
    {
        CeilingCol ??= GetComponent<Collider>();
        if (CeilingCol == null) return Transform.Position.Y;
        var b = CeilingCol.Bounds;
        return b.Center.Y - b.Size.Y * 0.5f;
    }
}
