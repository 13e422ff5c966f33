using Torvane.Engine.Rendering;
using Torvane.Engine.Physics;

/// <summary>
/// Moves the camera rig so that it trails the hero's chest at an offset, pulled back further the faster the hero
/// flies forward. It only translates; the rig's rotation is set in the scene. Two view guards then act on the
/// camera under the rig, along the line from the chest to where the rig puts the camera: with
/// <see cref="avoidGeometry"/> the camera stays in front of level geometry between it and the hero (a sphere cast
/// from the chest), and with <see cref="minHeroScreenHeight"/> above 0 it comes no farther than keeps the hero that
/// tall on screen. Both leave the view's direction, and so the hero's place on screen, as they are.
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

    /// <summary>Keeps the camera out of level geometry between it and the hero.</summary>
    public bool avoidGeometry;
    /// <summary>Radius of the sphere cast from the chest to the camera, units.</summary>
    public float collisionRadius = 0.5f;
    /// <summary>Rate (1/s) at which the camera eases back out once the geometry lets go: the gap shrinks by this share per second.</summary>
    public float returnRate = 4f;
    /// <summary>Smallest share of the screen's height the hero fills (0 = no limit).</summary>
    public float minHeroScreenHeight;
    /// <summary>The hero's height in units, for <see cref="minHeroScreenHeight"/>.</summary>
    public float heroHeight = 1.7f;

    private Camera? _camera;
    private Transform? _shown;
    private float _showTime, _showHold, _showEase, _showMaxTurn;
    private Vector3 _cameraLocal;
    private float _viewDistance = -1f;
    private int _geometryMask;

    public Vector3 originalOffset => DefaultOffset;

    /// <summary>At every level load, with the hero's chest bone.</summary>
    public void ManualStart(Transform follow)
    {
        targetOffset = DefaultOffset;
        FollowTransform = follow;
        playerRootRb = follow?.GameObject.GetComponent<Rigidbody>();
        if (follow != null) Transform.Position = follow.Position;
        FindCamera();
        _viewDistance = -1f;
        _shown = null;
        if (_camera != null) _camera.ViewTurn = Quaternion.Identity;
    }

    /// <summary>Distance from the chest to the camera after the view guards, last frame (-1 before the first).</summary>
    public float ViewDistance => _viewDistance;

    private void FindCamera()
    {
        if (_camera is { IsDestroyed: false }) return;
        _camera = GameObject.GetComponentInChildren<Camera>();
        if (_camera == null) return;
        _cameraLocal = _camera.Transform.LocalPosition;
        _geometryMask = ~((1 << Layers.IgnoreRaycast) | LayerBit("Player") | LayerBit("Enemy") | LayerBit("HookPoint") | LayerBit("NoCamCapture"));
    }

    private static int LayerBit(string name) => Layers.NameToLayer(name) is >= 0 and < 32 and var l ? 1 << l : 0;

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
        GuardView(followed, dt);
        TurnToShown(dt);
    }

    /// <summary>
    /// Turns the drawn view towards <paramref name="target"/> for a moment: it eases over <paramref name="ease"/>
    /// seconds to look at it, follows it for <paramref name="hold"/> seconds and eases back, turning at most
    /// <paramref name="maxTurnDeg"/> degrees. Only the picture turns; aiming through the camera is untouched.
    /// </summary>
    public void Show(Transform target, float hold, float ease, float maxTurnDeg)
    {
        _shown = target;
        _showTime = 0f;
        _showHold = MathF.Max(0f, hold);
        _showEase = MathF.Max(1e-3f, ease);
        _showMaxTurn = maxTurnDeg;
    }

    /// <summary>Whether a <see cref="Show"/> is under way.</summary>
    public bool IsShowing => _shown != null;

    private void TurnToShown(float dt)
    {
        if (_camera == null || _camera.IsDestroyed) return;
        if (_shown == null || _shown.GameObject.IsDestroyed)
        {
            _shown = null;
            _camera.ViewTurn = Quaternion.Identity;
            return;
        }
        _showTime += dt;
        float total = _showHold + 2f * _showEase;
        if (_showTime >= total)
        {
            _shown = null;
            _camera.ViewTurn = Quaternion.Identity;
            return;
        }
        float w = _showTime < _showEase ? _showTime / _showEase
            : _showTime > _showEase + _showHold ? (total - _showTime) / _showEase : 1f;
        w = w * w * (3f - 2f * w);
        var camT = _camera.Transform;
        var toTarget = _shown.Position - camT.Position;
        if (toTarget.LengthSquared() < 1e-6f) return;
        var local = Vector3.Normalize(Vector3.Transform(toTarget, Quaternion.Inverse(camT.Rotation)));
        var axis = Vector3.Cross(Vector3.UnitZ, local);
        float sin = axis.Length();
        if (sin < 1e-5f) { _camera.ViewTurn = Quaternion.Identity; return; }
        float angle = MathF.Min(MathF.Atan2(sin, local.Z), _showMaxTurn * Mathf.Deg2Rad);
        _camera.ViewTurn = Quaternion.CreateFromAxisAngle(axis / sin, angle * w);
    }

    // Moves the camera along the line from the chest to its place under the rig: in front of geometry in between,
    // and no farther than keeps the hero minHeroScreenHeight of the screen tall.
    private void GuardView(Vector3 chest, float dt)
    {
        if (_camera == null || _camera.IsDestroyed) return;
        var camT = _camera.Transform;
        camT.LocalPosition = _cameraLocal;
        if (!avoidGeometry && minHeroScreenHeight <= 0f) return;
        var wanted = camT.Position;
        var toCamera = wanted - chest;
        float full = toCamera.Length();
        if (full < 1e-4f) return;
        var dir = toCamera / full;
        float limit = full;
        if (minHeroScreenHeight > 0f)
        {
            float tanHalf = MathF.Tan(_camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
            if (tanHalf > 1e-4f) limit = MathF.Min(limit, heroHeight / (2f * tanHalf * minHeroScreenHeight));
        }
        float allowed = limit;
        if (avoidGeometry && Scene.Physics is { } physics)
        {
            float free = limit;
            if (physics.SphereCast(chest, collisionRadius, dir, out var hit, limit, _geometryMask, QueryTriggerInteraction.Ignore))
            {
                // A chest pressed against a wall starts the sphere inside it: the ray then tells whether the way back is clear.
                free = hit.Distance > 0f ? hit.Distance
                    : physics.Raycast(chest, dir, out var ray, limit, _geometryMask, QueryTriggerInteraction.Ignore) ? MathF.Max(0f, ray.Distance - collisionRadius) : limit;
            }
            allowed = MathF.Min(limit, free);
            // In at once, out again smoothly, so the view never waits inside a wall and never jumps back.
            if (_viewDistance >= 0f && allowed > _viewDistance)
                allowed = MathF.Min(allowed, _viewDistance + (limit - _viewDistance) * Mathf.Clamp01(returnRate * dt));
        }
        _viewDistance = allowed;
        if (allowed < full) camT.Position = chest + dir * allowed;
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
