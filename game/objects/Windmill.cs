using Torvane.Engine.Physics;

/// <summary>
/// A windmill whose blades turn as a moving obstacle: every physics step the blade body is turned about its own z
/// axis by <see cref="RotateSpeed"/> degrees per second (clockwise seen from the front unless reversed), as a physics
/// move that pushes what is in the way.
/// </summary>
public class Windmill : Behaviour
{
    /// <summary>The blade's body; kinematic, so that the turn is a physics move.</summary>
    public Rigidbody? BladeRB;
    /// <summary>Degrees per second.</summary>
    public float RotateSpeed = 45f;
    public bool isReverse;

    protected override void FixedUpdate() => Turn(Time.FixedDeltaTime);

    /// <summary>Turns the blade by one step's angle about its local z axis.</summary>
    public void Turn(float dt)
    {
        if (BladeRB == null) return;
        float degrees = dt * (isReverse ? RotateSpeed : -RotateSpeed);
        BladeRB.MoveRotation(BladeRB.Rotation * Quat.AngleAxis(degrees, Vector3.UnitZ));
    }
}
