using Torvane.Engine.Rendering;

/// <summary>
/// One point of a <see cref="ZipLineRoot"/> chain. A point with a successor owns the span to it: a trigger capsule
/// (<see cref="ZipLineActiveTrigger"/>) that catches a hook point, which is put on the cable with an "AttractPoint"
/// below it for the hero, waits until the hero is close, then travels to the next point at <see cref="speed"/>,
/// carrying over what is left of each step at every point. On the last point the hook point rests.
/// </summary>
public class ZipLinePoint : Behaviour
{
    public const string AttractPointName = "AttractPoint";

    /// <summary>The next point; none for the last point of a chain.</summary>
    public ZipLinePoint? nextPoint;
    /// <summary>Hook point speed on the span to the next point, units/s.</summary>
    public float speed = 10f;
    /// <summary>Radius of the span's trigger capsule.</summary>
    public float triggerRadius = 2.5f;
    /// <summary>Offset of the attract point from the caught hook point.</summary>
    public Vector3 hookOffset = new(0f, -5f, -5f);
    [NotSerialized] public bool isWaitingForPlayer = true;
    [NotSerialized] public bool isRiding;
    [NotSerialized] public GameObject? hookPointObject;
    [NotSerialized] public float playerCloseDistance;
    [NotSerialized] public Player? player;
    /// <summary>The line this point belongs to, told to the hero it carries.</summary>
    [NotSerialized] public ZipLineRoot? root;
    [NotSerialized] public ZipLineActiveTrigger? activeTrigger;
    public LineRenderer? lineRenderer;
    /// <summary>The hook point is travelling; once set it is never cleared.</summary>
    [NotSerialized] public bool isMoveActive;
    [NotSerialized] public Template? sparkEffect;

    // The attract point and spark this point hung under a hook point, kept for the next ride.
    private GameObject? _attractPoint;
    private GameObject? _sparkInstance;
    // The frame in which the previous point handed the hook point over, with this frame's step already taken.
    private int _handedOverFrame = -1;

    public GameObject? AttractPoint => _attractPoint;

    /// <summary>From the root's start: the line, the hero, the closeness that starts travel and the spark template.</summary>
    public void ManualStart(ZipLineRoot? root, Player? player, float playerCloseDistance, Template? sparkTemplate)
    {
        this.root = root;
        this.player = player;
        this.playerCloseDistance = playerCloseDistance;
        sparkEffect = sparkTemplate;
        if (nextPoint == null) return;
        activeTrigger = GetComponentInChildren<ZipLineActiveTrigger>(true);
        var next = nextPoint.Transform.Position;
        if (activeTrigger != null)
        {
            activeTrigger.Transform.Position = (Transform.Position + next) * 0.5f;
            activeTrigger.ManualStart(nextPoint.Transform, triggerRadius);
        }
        isWaitingForPlayer = true;
        if (lineRenderer != null)
        {
            lineRenderer.PositionCount = 2;
            lineRenderer.SetPosition(0, Transform.Position);
            lineRenderer.SetPosition(1, next);
        }
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame of this span: travel, wait for the hero, or catch a hook point.</summary>
    public void Tick(float dt)
    {
        if (nextPoint == null) return;
        if (isRiding && isMoveActive)
        {
            if (_handedOverFrame != Time.FrameCount) Travel(dt);
        }
        else if (isRiding)
        {
            var root = player?.RootBone;
            if (root != null && hookPointObject != null && !hookPointObject.IsDestroyed)
                isMoveActive = Vector3.Distance(root.Position, hookPointObject.Transform.Position) < playerCloseDistance;
        }
        else if (isWaitingForPlayer && activeTrigger != null && activeTrigger.isHookInside && activeTrigger.HookPointObject != null)
        {
            StartRide(activeTrigger.HookPointObject);
        }
    }

    private void StartRide(GameObject hookPoint)
    {
        isWaitingForPlayer = false;
        isRiding = true;
        hookPointObject = hookPoint;
        var a = Transform.Position;
        var span = nextPoint!.Transform.Position - a;
        var dir = span.Length() > 0.00001f ? Vector3.Normalize(span) : Vector3.Zero;
        var projected = a + dir * Vector3.Dot(hookPoint.Transform.Position - a, dir);
        hookPoint.Transform.Position = projected;

        _attractPoint ??= Scene.CreateObject(AttractPointName);
        _attractPoint.Transform.SetParent(hookPoint.Transform, false);
        _attractPoint.Transform.Position = projected + hookOffset;
        if (!_attractPoint.ActiveSelf) _attractPoint.SetActive(true);
        if (player != null)
        {
            player.SetHookOnZipline(_attractPoint.Transform, root);
            LevelObjectRecord.Of(player).CountZiplineRide();
        }
        if (sparkEffect != null)
        {
            var parent = hookPoint.Transform.ChildCount > 0 ? hookPoint.Transform.GetChild(0) : hookPoint.Transform;
            if (_sparkInstance == null || _sparkInstance.IsDestroyed) _sparkInstance = Scene.Instantiate(sparkEffect, parent, parent.Position, Quaternion.Identity);
            else
            {
                _sparkInstance.Transform.SetParent(parent, false);
                _sparkInstance.Transform.LocalPosition = Vector3.Zero;
                _sparkInstance.SetActive(true);
            }
        }
    }

    private void Travel(float dt)
    {
        var point = hookPointObject;
        if (point == null || point.IsDestroyed)
        {
            isRiding = false;
            return;
        }
        float step = speed * dt;
        var at = point.Transform.Position;
        var next = nextPoint!.Transform.Position;
        float remaining = Vector3.Distance(at, next);
        if (remaining > step)
        {
            point.Transform.Position = Vec3.MoveTowards(at, next, step);
            return;
        }
        nextPoint.MoveByOverShoot(point, step - remaining);
        isRiding = false;
    }

    /// <summary>Takes over a travelling hook point, moved on from this point by what was left of the last step.</summary>
    public void MoveByOverShoot(GameObject hookPoint, float overshootDistance)
    {
        isRiding = true;
        isMoveActive = true;
        hookPointObject = hookPoint;
        _handedOverFrame = Time.FrameCount;
        if (nextPoint == null) return; // the last point: the hook point rests within one step of the end
        hookPoint.Transform.Position = Vec3.MoveTowards(Transform.Position, nextPoint.Transform.Position, overshootDistance);
    }

    /// <summary>The ride is over: ready to catch again. A span that was travelled once moves the next hook point at once.</summary>
    public void OnEndZipline()
    {
        SetTriggerActive(true);
        isWaitingForPlayer = true;
        isRiding = false;
        activeTrigger?.ResetTrigger();
        // The hook point goes back to the hero's pool as it came: without this line's attract point and spark.
        if (_attractPoint != null && !_attractPoint.IsDestroyed) Park(_attractPoint);
        if (_sparkInstance != null && !_sparkInstance.IsDestroyed) Park(_sparkInstance);
        hookPointObject = null;
    }

    private void Park(GameObject obj)
    {
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, false);
    }

    /// <summary>Switches the span's trigger object on or off.</summary>
    public void SetTriggerActive(bool value)
    {
        if (activeTrigger != null && activeTrigger.GameObject.ActiveSelf != value) activeTrigger.GameObject.SetActive(value);
    }

    /// <summary>Forgets the hook point the trigger saw.</summary>
    public void resetTrigger() => activeTrigger?.ResetTrigger();
}
