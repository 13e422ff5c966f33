/// <summary>Keeps the demo camera behind and above the figure, looking ahead along the street.</summary>
public sealed class DemoFollowCamera : Behaviour
{
    /// <summary>What the camera follows.</summary>
    public Transform? Target;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var focus = Target.Position;
        Transform.Position = new Vector3(focus.X * 0.5f + 4f, focus.Y * 0.5f + 10f, focus.Z - 24f);
        Transform.LookAt(new Vector3(focus.X * 0.5f, focus.Y * 0.75f + 2f, focus.Z + 20f));
    }
}
