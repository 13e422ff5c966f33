/// <summary>Keeps the demo camera behind and above the figure, looking ahead along the street.</summary>
public sealed class DemoFollowCamera : Behaviour
{
    /// <summary>What the camera follows.</summary>
    public Transform? Target;

    /// <summary>How much of the target's movement the camera follows, per axis.</summary>
    public Vector3 Follow = new(0.5f, 0.5f, 1f);

    /// <summary>Where the camera sits from the followed point.</summary>
    public Vector3 Offset = new(4f, 10f, -24f);

    /// <summary>How much of the target's movement the point looked at follows, per axis.</summary>
    public Vector3 LookFollow = new(0.5f, 0.75f, 1f);

    /// <summary>Where the point looked at lies from the followed point.</summary>
    public Vector3 LookOffset = new(0f, 2f, 20f);

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var focus = Target.Position;
        Transform.Position = focus * Follow + Offset;
        Transform.LookAt(focus * LookFollow + LookOffset);
    }
}
