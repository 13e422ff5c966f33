/// <summary>Turns its object about its local Z axis (the demo's windmill).</summary>
public sealed class DemoSpin : Behaviour
{
    /// <summary>Turning speed.</summary>
    public float DegreesPerSecond = 45;

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Time.DeltaTime));
}
