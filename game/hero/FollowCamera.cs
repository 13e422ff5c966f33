using Torvane.Engine.Physics;

/// <summary>
/// Moves the camera rig so that it trails the hero's chest at an offset, pulled back further the faster the hero
/// flies forward. It only translates; the rig's rotation is set in the scene.
/// </summary>
public class FollowCamera : Component
{
    /// <summary>The default offset; others restore <see cref="targetOffset"/> to it after changing it.</summary>
    public static readonly Vector3 DefaultOffset = new(0f, 1f, -3f);

    public Transform? FollowTransform;
    public Transform? UnfollowTransform;
    public Vector3 offset = DefaultOffset;
    /// <summary>Forward speeds (from, to) over which the speed pull-back grows, units/s.</summary>
    public Vector2 velocityMap = new(0f, 100f);
    /// <summary>Pull-back along world z at the low and the high end of <see cref="velocityMap"/>.</summary>
    public Vector2 cameraZMap = new(0f, -2f);
    public Vector3 targetOffset = DefaultOffset;
    public Vector3 speedOffset;
    public Rigidbody? playerRootRb;

    public Vector3 originalOffset => DefaultOffset;

    /// <summary>At every level load, with the hero's chest bone.</summary>
    public void ManualStart(Transform follow)
    {
        targetOffset = DefaultOffset;
        FollowTransform = follow;
        playerRootRb = follow?.GameObject.GetComponent<Rigidbody>();
        if (follow != null) Transform.Position = follow.Position;
    }

    /// <summary>Every frame, with the frame time.</summary>
    public void ManualUpdate(float dt)
    {
        float a = Mathf.Clamp01(2f * dt);
        offset += (targetOffset - offset) * a;

        if (FollowTransform == null || FollowTransform.GameObject.IsDestroyed) return;
        Vector3 followed = FollowTransform.Position;

        float s = playerRootRb != null ? playerRootRb.Velocity.Z : 0f;
        float e = velocityMap.Y != velocityMap.X ? Mathf.Clamp01((s - velocityMap.X) / (velocityMap.Y - velocityMap.X)) : 0f;
        float z = cameraZMap.X + (cameraZMap.Y - cameraZMap.X) * e;

        float k = Mathf.Clamp01(10f * dt);
        speedOffset += (new Vector3(0f, 0f, z) - speedOffset) * k;

        Transform.Position = followed + offset + speedOffset;
    }

    /// <summary>Sets the offset the rig eases to.</summary>
    public void SetOffset(Vector3 newOffset) => targetOffset = newOffset;

    /// <summary>Holds the camera still around a point instead of following the hero.</summary>
    public void SetUnfollow(Vector3 unfollowPos)
    {
        if (UnfollowTransform == null)
        {
            UnfollowTransform = Scene.CreateObject("Unfollow", Transform.Parent).Transform;
        }
        UnfollowTransform.Position = unfollowPos;
        FollowTransform = UnfollowTransform;
    }
}
