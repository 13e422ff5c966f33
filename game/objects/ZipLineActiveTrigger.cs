using Torvane.Engine.Physics;

/// <summary>
/// The trigger capsule covering one span of a <see cref="ZipLineRoot"/> chain: it notes the hook point that enters.
/// It sits halfway along the span, looking at the next point, and covers the whole span.
/// </summary>
public class ZipLineActiveTrigger : Behaviour, ITriggerEnterHandler
{
    [NotSerialized] public bool isHookInside;
    [NotSerialized] public GameObject? HookPointObject;
    [NotSerialized] public Transform? nextPointTransform;
    public CapsuleCollider? capsuleCollider;

    /// <summary>Turns to the next point and sizes its capsule to the span.</summary>
    public void ManualStart(Transform nextPointTransform, float collisionRadius)
    {
        this.nextPointTransform = nextPointTransform;
        var to = nextPointTransform.Position - Transform.Position;
        if (to.LengthSquared() > 1e-10f) Transform.Rotation = Quat.LookRotation(Vector3.Normalize(to), Vec3.Up);
        capsuleCollider ??= GetComponent<CapsuleCollider>() ?? GameObject.AddComponent<CapsuleCollider>();
        capsuleCollider.IsTrigger = true;
        capsuleCollider.Direction = 2;
        capsuleCollider.Height = 2f * to.Length();
        capsuleCollider.Radius = collisionRadius;
        // The trigger needs a body to see the hook points, which have none.
        var rb = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        isHookInside = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.GameObject.CompareTag(ZiplinePath.HookPointTag)) return;
        isHookInside = true;
        HookPointObject = other.GameObject;
    }

    /// <summary>Forgets the hook point it saw.</summary>
    public void ResetTrigger()
    {
        isHookInside = false;
        HookPointObject = null;
    }
}
