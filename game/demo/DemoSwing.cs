/// <summary>Swings the demo figure on a pendulum below its hook point and keeps the hook's end there.</summary>
public sealed class DemoSwing : Behaviour
{
    /// <summary>The point the rope hangs from.</summary>
    public Vector3 Pivot;

    /// <summary>Distance from the pivot to the figure.</summary>
    public float Length = 18f;

    /// <summary>The hook's end object, kept at the pivot.</summary>
    public Transform? HookEnd;

    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float angle = MathF.Sin(_t * 1.4f) * 0.95f;
        var offset = new Vector3(0, -MathF.Cos(angle) * Length, -MathF.Sin(angle) * Length);
        Transform.Position = Pivot + offset;
        Transform.Rotation = Quat.Euler(-angle * Mathf.Rad2Deg * 0.8f, 0, MathF.Sin(_t * 2.1f) * 12f);
        if (HookEnd != null) HookEnd.Position = Pivot;
    }
}
