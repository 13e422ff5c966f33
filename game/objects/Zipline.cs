using Torvane.Engine.Physics;
using Torvane.Engine.Audio;
using Torvane.Engine.Rendering;

/// <summary>
/// The older zip-line kind: a cable along corner points. It builds one trigger segment (<see cref="ZiplinePath"/>) per
/// pair of neighbouring points; a hook point thrown into a segment is caught, carried from corner to corner at
/// <see cref="MoveSpeed"/>, and gets a <see cref="FrictionZone"/> hung below it that the hero is pulled towards. The
/// line tells the hero at start which kind is present, sets the speed factor from the hero's touch and plays the ride
/// sound while a hook point rides.
/// </summary>
/// <remarks>
/// A caught hook point belongs to the hero's pool of hook points. When the hero lets go of it, the line takes its
/// friction zone and spark effect back (switched off, kept for the next ride) and forgets it, so the point returns to
/// the pool as it came: with no children and free to be caught again.
/// </remarks>
public class Zipline : Behaviour
{
    public const string TooFewPointsLog = "Zipline requires at least 2 points.";
    public const string SegmentPrefix = "segment_";

    /// <summary>Corner points in riding order; at least 2.</summary>
    public List<GameObject> points = new();
    /// <summary>Speed of a hook point along the line, units/s.</summary>
    public float speed = 5f;
    [NotSerialized] public float _currentMultiplier = 1f;
    /// <summary>Parent of the segment objects (the line's own object when not set).</summary>
    public GameObject? colliders;
    /// <summary>Distance to a segment's end at which the hook point passes to the next segment.</summary>
    public float minDistance = 0.1f;
    /// <summary>Radius of each segment's trigger capsule.</summary>
    public float colliderThickness = 2f;
    public LineRenderer? lineRenderer;
    [NotSerialized] public ZiplinePath[] ziplinePaths = Array.Empty<ZiplinePath>();
    [NotSerialized] public Player? player;
    /// <summary>Once the hero rides, its hook is held by force and cannot be released.</summary>
    public bool isAlwaysHook;
    /// <summary>Reuse the segment objects already under <see cref="colliders"/> instead of building new ones.</summary>
    public bool isKeepSegments;
    /// <summary>Hook points travel along the line.</summary>
    public bool isMoving = true;
    /// <summary>The speed factor follows the hero's touch.</summary>
    public bool isModifySpeedOnTap;
    public float holdSpeedMultiplier = 1f;
    public float releaseSpeedMultiplier = 1f;
    /// <summary>Force factor of the hero's pull towards the attach point; negative means the hero's <see cref="Player.hookSpeed"/> (resolved at start).</summary>
    public float zipPullStrength = -1f;
    public AudioSource? AudioSource;
    public AudioClip? LoopClip;
    /// <summary>Spark effect shown at the riding hook point.</summary>
    public Template? SparkTemplate;
    /// <summary>Friction zone hung below a caught hook point.</summary>
    public Template? FrictionZoneTemplate;
    public float FrictionZoneDrag = 0.75f;
    /// <summary>Local position of the friction zone under the hook point.</summary>
    public Vector3 FrictinZoneOffset = new(0f, -5f, 0f);

    // The hook point now carrying this line's friction zone and spark, and those two kept between rides.
    private GameObject? _dressedHookPoint;
    private FrictionZone? _spareZone;
    private GameObject? _spareSpark;

    public float MoveSpeed => speed * _currentMultiplier;

    protected override void Start()
    {
        player = Scene.FindObjectOfType<Player>();
        if (player != null)
        {
            player.isNewZipline = false;
            if (zipPullStrength < 0f) zipPullStrength = player.hookSpeed;
        }
        if (points.Count < 2) Log.Error(TooFewPointsLog);
        if (lineRenderer != null)
        {
            lineRenderer.PositionCount = points.Count;
            for (int i = 0; i < points.Count; i++) lineRenderer.SetPosition(i, points[i].Transform.Position);
        }
        BuildSegments();
        if (AudioSource != null)
        {
            AudioSource.Clip = LoopClip;
            AudioSource.Loop = true;
        }
    }

    /// <summary>One trigger capsule per pair of neighbouring points, linked in riding order.</summary>
    public void BuildSegments()
    {
        var parent = colliders != null ? colliders.Transform : Transform;
        if (!isKeepSegments)
        {
            for (int i = parent.ChildCount - 1; i >= 0; i--)
            {
                var child = parent.GetChild(i).GameObject;
                if (child.Name.StartsWith(SegmentPrefix, StringComparison.Ordinal)) Scene.DestroyImmediate(child);
            }
        }
        int count = Math.Max(0, points.Count - 1);
        ziplinePaths = new ZiplinePath[count];
        for (int i = 0; i < count; i++)
        {
            var a = points[i].Transform.Position;
            var b = points[i + 1].Transform.Position;
            string name = SegmentPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var segment = (isKeepSegments ? parent.Find(name)?.GameObject : null) ?? Scene.CreateObject(name, parent);
            if (segment.Transform.Parent != parent) segment.Transform.SetParent(parent, true);
            var capsule = segment.GetComponent<CapsuleCollider>() ?? segment.AddComponent<CapsuleCollider>();
            var path = segment.GetComponent<ZiplinePath>() ?? segment.AddComponent<ZiplinePath>();
            var rb = segment.GetComponent<Rigidbody>() ?? segment.AddComponent<Rigidbody>();

            var span = b - a;
            float length = span.Length();
            var rotation = length > 0.00001f ? Quat.LookRotation(span / length, Vec3.Up) : Quaternion.Identity;
            segment.Transform.SetPositionAndRotation((a + b) * 0.5f, rotation);
            capsule.Radius = colliderThickness;
            capsule.Height = length + 2f * colliderThickness;
            capsule.Direction = 2;
            capsule.IsTrigger = true;
            segment.Tag = "IgnoreProximity";
            // Held in place: a body that nothing moves (the trigger needs a body to see the static hook points).
            rb.IsKinematic = true;
            rb.UseGravity = false;

            path.startPoint = points[i];
            path.endPoint = points[i + 1];
            path.isActive = false;
            path.ManualStart(this, player, minDistance, SparkTemplate);
            ziplinePaths[i] = path;
        }
        for (int i = 0; i < count; i++) ziplinePaths[i].nextZiplinePath = i + 1 < count ? ziplinePaths[i + 1] : null;
    }

    protected override void Update()
    {
        if (isModifySpeedOnTap && player != null)
            _currentMultiplier = player.currentPointerState ? holdSpeedMultiplier : releaseSpeedMultiplier;
        bool held = player != null && (player.currentPointerState || player.isForcedHook);
        if (held && isMoving && AnySegmentActive())
        {
            if (AudioSource != null && !AudioSource.IsPlaying) AudioSource.Play();
        }
        else if (AudioSource != null && AudioSource.IsPlaying) AudioSource.Stop();

        if (_dressedHookPoint != null && (_dressedHookPoint.IsDestroyed || !_dressedHookPoint.ActiveInHierarchy)) Undress();
    }

    /// <summary>Whether a segment of this line is carrying the hook point.</summary>
    public bool IsCarrying(GameObject hookPoint)
    {
        for (int i = 0; i < ziplinePaths.Length; i++)
            if (ziplinePaths[i].isActive && ziplinePaths[i].HookPoint == hookPoint) return true;
        return false;
    }

    private bool AnySegmentActive()
    {
        for (int i = 0; i < ziplinePaths.Length; i++)
            if (ziplinePaths[i].isActive) return true;
        return false;
    }

    /// <summary>A friction zone for a newly caught hook point: the one kept from the last ride, or a new copy.</summary>
    internal FrictionZone? TakeFrictionZone(GameObject hookPoint)
    {
        _dressedHookPoint = hookPoint;
        var zone = _spareZone;
        _spareZone = null;
        if (zone == null || zone.IsDestroyed)
        {
            if (FrictionZoneTemplate == null) return null;
            var made = Scene.Instantiate(FrictionZoneTemplate, hookPoint.Transform);
            zone = made.GetComponent<FrictionZone>() ?? made.AddComponent<FrictionZone>();
        }
        var t = zone.Transform;
        t.SetParent(hookPoint.Transform, false);
        t.LocalPosition = FrictinZoneOffset;
        t.LocalRotation = Quaternion.Identity;
        if (!zone.GameObject.ActiveSelf) zone.GameObject.SetActive(true);
        return zone;
    }

    /// <summary>A spark effect under the given parent: the one kept from the last ride, or a new copy.</summary>
    internal GameObject? TakeSpark(Transform parent)
    {
        var spark = _spareSpark;
        _spareSpark = null;
        if (spark == null || spark.IsDestroyed)
            return SparkTemplate != null ? Scene.Instantiate(SparkTemplate, parent, parent.Position, Quaternion.Identity) : null;
        spark.Transform.SetParent(parent, false);
        spark.Transform.LocalPosition = Vector3.Zero;
        if (!spark.ActiveSelf) spark.SetActive(true);
        return spark;
    }

    // The hero let go of the dressed hook point: the zone and spark come back to the line and no segment remembers it.
    private void Undress()
    {
        var point = _dressedHookPoint!;
        _dressedHookPoint = null;
        for (int i = 0; i < ziplinePaths.Length; i++)
        {
            var path = ziplinePaths[i];
            if (path.FrictionZone != null && !path.FrictionZone.IsDestroyed && path.FrictionZone.Transform.IsChildOf(point.Transform)) _spareZone = path.FrictionZone;
            if (path.SparkInstance != null && !path.SparkInstance.IsDestroyed && path.SparkInstance.Transform.IsChildOf(point.Transform)) _spareSpark = path.SparkInstance;
            path.Forget(point);
        }
        if (!point.IsDestroyed)
        {
            _spareZone ??= point.GetComponentInChildren<FrictionZone>(true);
            if (_spareZone != null) Park(_spareZone.GameObject);
            if (_spareSpark != null) Park(_spareSpark);
        }
    }

    private void Park(GameObject obj)
    {
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, false);
    }
}
