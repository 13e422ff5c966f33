using Torvane.Engine.Physics;

/// <summary>
/// A trigger under a vehicle that tells whether anything but the vehicle itself touches it: grounded while at least
/// one other collider is inside.
/// </summary>
public class GroundSensor : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>The vehicle that owns the sensor: its own colliders never count as ground.</summary>
    [NotSerialized] public GameObject? body;
    [NotSerialized] public int groundCount;
    private bool _isGrounded;

    public bool isGrounded => _isGrounded;

    /// <summary>Sets the owning body and clears the state.</summary>
    public void ManualStart(GameObject? owner)
    {
        body = owner;
        Clear();
    }

    /// <summary>Not grounded, nothing inside.</summary>
    public void Clear()
    {
        _isGrounded = false;
        groundCount = 0;
    }

    private bool IsOwn(Collider other) =>
        body != null && (other.GameObject == body || other.Transform.IsChildOf(body.Transform));

    public void OnTriggerEnter(Collider other)
    {
        if (IsOwn(other)) return;
        _isGrounded = true;
        groundCount++;
    }

    public void OnTriggerExit(Collider other)
    {
        if (IsOwn(other)) return;
        groundCount--;
        if (groundCount <= 0) Clear();
    }
}
