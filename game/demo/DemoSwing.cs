/// <summary>Swings the demo figure on a pendulum below its hook point and keeps the hook's end there.</summary>
public sealed class DemoSwing : Behaviour
{
    /// <summary>The point the rope hangs from.</summary>
    public Vector3 Pivot;

    /// <summary>Distance from the pivot to the figure.</summary>
    public float Length = 18f;

    /// <summary>The hook's end object, kept at the pivot.</summary>
    public Transform? HookEnd;

    /// <summary>How fast the swing's phase runs, radians per second.</summary>
    public float SwingRate = 1.4f;

    /// <summary>The largest angle of the rope from straight down, radians.</summary>
    public float SwingAmplitude = 0.95f;

    /// <summary>How much of the rope's angle the figure leans with.</summary>
    public float Lean = 0.8f;

    /// <summary>How fast the figure rolls from side to side, radians of phase per second.</summary>
    public float RollRate = 2.1f;

    /// <summary>The largest roll, degrees.</summary>
    public float RollDegrees = 12f;

    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float angle = MathF.Sin(_t * SwingRate) * SwingAmplitude;
        var offset = new Vector3(0, -MathF.Cos(angle) * Length, -MathF.Sin(angle) * Length);
        Transform.Position = Pivot + offset;
        Transform.Rotation = Quat.Euler(-angle * Mathf.Rad2Deg * Lean, 0, MathF.Sin(_t * RollRate) * RollDegrees);
        if (HookEnd != null) HookEnd.Position = Pivot;
    }
}
