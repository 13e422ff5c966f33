using Torvane.Engine.Physics;

/// <summary>
/// One segment of a <see cref="Zipline"/>: a trigger capsule from <see cref="startPoint"/> to <see cref="endPoint"/>.
/// It catches a hook point thrown into it (never the same one twice in a row), moves it towards the end and hands it
/// to the next segment on arrival; on the last segment the hook point stops on the last point.
/// </summary>
public class ZiplinePath : Behaviour, ITriggerEnterHandler
{
    public const string SetZiplineLog = "set zipline to: ";
    public const string HookPointTag = "HookPoint";

    public GameObject? startPoint;
    public GameObject? endPoint;
    /// <summary>A hook point is riding this segment.</summary>
    public bool isActive;
    [NotSerialized] public ZiplinePath? nextZiplinePath;

    private Zipline? _zipline;
    private GameObject? _hookPoint;
    private GameObject? _lastHookPoint;
    private Template? _sparkEffect;
    private GameObject? _sparkInstance;
    private FrictionZone? _frictionZone;
    private float _stopDistance = 0.1f;
    private Player? _player;

    // The line's log lines name their segment; made once.
    private string? _setLog;

    public GameObject? HookPoint => _hookPoint;
    public GameObject? LastHookPoint => _lastHookPoint;
    public FrictionZone? FrictionZone => _frictionZone;
    public GameObject? SparkInstance => _sparkInstance;

    /// <summary>From the line, as it builds its segments.</summary>
    public void ManualStart(Zipline zipline, Player? player, float minDistance, Template? sparkTemplate)
    {
        _zipline = zipline;
        _player = player;
        _stopDistance = minDistance;
        _sparkEffect = sparkTemplate;
        _setLog = SetZiplineLog + Name;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.GameObject.CompareTag(HookPointTag) || other.GameObject == _lastHookPoint) return;
        // Near a corner the next segment's capsule overlaps this one's: a point already riding the line is handed on
        // at the corner, not caught a second time by the segment it reaches early.
        if (_zipline != null && _zipline.IsCarrying(other.GameObject)) return;
        Activate(other.GameObject, isTransit: false);
    }

    /// <summary>Takes a hook point onto this segment: caught (a friction zone is hung below it) or passed on from the last one.</summary>
    public void Activate(GameObject hookPoint, bool isTransit)
    {
        if (isActive) return;
        isActive = true;
        Log.Message(_setLog ?? SetZiplineLog + Name);
        _hookPoint = _lastHookPoint = hookPoint;
        if (isTransit) return;

        var zone = hookPoint.GetComponentInChildren<FrictionZone>(true);
        if (zone == null && _zipline != null)
        {
            zone = _zipline.TakeFrictionZone(hookPoint);
            if (_sparkInstance != null && !_sparkInstance.IsDestroyed && !IsKept(_sparkInstance)) Scene.Destroy(_sparkInstance);
            var sparkParent = hookPoint.Transform.ChildCount > 0 ? hookPoint.Transform.GetChild(0) : hookPoint.Transform;
            _sparkInstance = _sparkEffect != null ? _zipline.TakeSpark(sparkParent) : null;
        }
        _frictionZone = zone;
        if (zone == null) return;
        zone.dragValue = _zipline != null ? _zipline.FrictionZoneDrag : zone.dragValue;
        if (_player != null)
        {
            _player.SetHookOnZipline(zone.Transform, _zipline);
            LevelObjectRecord.Of(_player).CountZiplineRide();
        }
    }

    // A spark the line keeps for its next ride is not destroyed.
    private bool IsKept(GameObject spark) => _zipline != null && spark.Transform.Parent == _zipline.Transform;

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame of the ride on this segment.</summary>
    public void Tick(float dt)
    {
        if (!isActive) return;
        var point = _hookPoint;
        if (point == null || point.IsDestroyed)
        {
            _hookPoint = null;
            isActive = false;
            return;
        }
        if (!point.ActiveInHierarchy || endPoint == null)
        {
            Deactivate();
            return;
        }
        var b = endPoint.Transform.Position;
        var at = point.Transform.Position;
        bool moving = _zipline == null || _zipline.isMoving;
        if (Vector3.Distance(at, b) > _stopDistance)
        {
            if (_sparkInstance != null && !_sparkInstance.IsDestroyed && _sparkInstance.ActiveSelf != moving) _sparkInstance.SetActive(moving);
            if (moving) point.Transform.Position = Vec3.MoveTowards(at, b, (_zipline?.MoveSpeed ?? 0f) * dt);
            return;
        }
        var next = nextZiplinePath;
        if (next != null)
        {
            next._frictionZone = _frictionZone;
            next._sparkInstance = _sparkInstance;
            next.Activate(point, isTransit: true);
        }
        Deactivate();
    }

    private void Deactivate()
    {
        if (_hookPoint != null && !_hookPoint.IsDestroyed && endPoint != null) _hookPoint.Transform.Position = endPoint.Transform.Position;
        _hookPoint = null;
        isActive = false;
    }

    /// <summary>The hero let go of this hook point: it is no longer remembered, so it can be caught again.</summary>
    internal void Forget(GameObject hookPoint)
    {
        if (_lastHookPoint == hookPoint) _lastHookPoint = null;
        if (_hookPoint == hookPoint)
        {
            _hookPoint = null;
            isActive = false;
        }
        if (_frictionZone != null && (_frictionZone.IsDestroyed || _frictionZone.Transform.IsChildOf(hookPoint.Transform))) _frictionZone = null;
        if (_sparkInstance != null && (_sparkInstance.IsDestroyed || _sparkInstance.Transform.IsChildOf(hookPoint.Transform))) _sparkInstance = null;
    }
}
