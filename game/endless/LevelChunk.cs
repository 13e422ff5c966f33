using Torvane.Engine.Rendering;

/// <summary>
/// One piece of the endless course, on the root of a chunk template: its entry and exit markers on the centre line,
/// the optional centre-line path (a <see cref="PathSpline"/> on the entry marker), and the objects in it that go
/// back to their first state when the chunk is reused. Its look (sky, fog, light) is the zone's, carried by a
/// switched-off <see cref="LevelLook"/> on the same object.
/// </summary>
public class LevelChunk : Component
{
    public Transform? LinkBegin;
    public Transform? LinkEnd;

    /// <summary>Id of the zone this chunk belongs to: the course's look changes when the hero enters another zone's chunk.</summary>
    public string ZoneId = "";

    /// <summary>Fog colour of the chunk's zone (the rest of its look is its <see cref="LevelLook"/>).</summary>
    public Color FogColor = new(0.75f, 0.82f, 0.9f, 1f);

    /// <summary>The zone's sky, as a level names it: a dark sky by index, or the ordinary bright sky.</summary>
    public bool HasSpecialSky;
    public int SpecialSkyIndex;

    /// <summary>The template this instance came from; none for a chunk that is part of the level template.</summary>
    [NotSerialized] public Template? TemplateReference { get; private set; }

    /// <summary>World z of the exit minus world z of the entry, set by <see cref="Initialize"/>.</summary>
    [NotSerialized] public float Length { get; private set; }

    /// <summary>The course's centre line through the chunk, if it has one.</summary>
    [NotSerialized] public PathSpline? PathSpline { get; private set; }

    /// <summary>The chunk's zone look, if it has one.</summary>
    [NotSerialized] public LevelLook? Look { get; private set; }

    /// <summary>Every resettable component in the chunk, inactive ones included, gathered when the instance is made.</summary>
    [NotSerialized] public List<IResettable> Resettables { get; } = new();
    private bool _gathered;

    protected override void Awake() => Gather();

    protected override void OnEnable()
    {
        Gather();
        for (int i = 0; i < Resettables.Count; i++) Resettables[i].CaptureInitialState();
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < Resettables.Count; i++) Resettables[i].ResetToInitialState();
    }

    private void Gather()
    {
        if (_gathered) return;
        _gathered = true;
        GameObject.GetComponentsInChildren(Resettables, includeInactive: true);
    }

    /// <summary>Sets the template reference, the length and the centre line.</summary>
    public void Initialize(Template? templateReference)
    {
        TemplateReference = templateReference;
        Length = LinkEnd != null && LinkBegin != null ? LinkEnd.Position.Z - LinkBegin.Position.Z : 0f;
        PathSpline = LinkBegin?.GameObject.GetComponent<PathSpline>();
        Look = GameObject.GetComponent<LevelLook>();
    }

    /// <summary>The entry's distance since the start of the run: the root's z in its parent plus the marker's z in the root.</summary>
    public float LinkBeginDistance => Transform.LocalPosition.Z + (LinkBegin?.LocalPosition.Z ?? 0f);

    /// <summary>The exit's distance since the start of the run.</summary>
    public float LinkEndDistance => Transform.LocalPosition.Z + (LinkEnd?.LocalPosition.Z ?? 0f);

    /// <summary>
    /// Called on a template: where an instance goes so its entry lies on <paramref name="prevChunk"/>'s exit (the
    /// previous exit's world position minus this template's entry offset, turned and scaled by the root).
    /// </summary>
    public Vector3 GetConnectPos(LevelChunk prevChunk)
    {
        var end = prevChunk.LinkEnd != null ? prevChunk.LinkEnd.Position : prevChunk.Transform.Position;
        var begin = LinkBegin != null ? LinkBegin.LocalPosition : Vector3.Zero;
        var offset = Vector3.Transform(begin * Transform.LocalScale, Transform.LocalRotation);
        return end - offset;
    }

    private float BeginZ => LinkBegin != null ? LinkBegin.Position.Z : Transform.Position.Z;
    private float EndZ => LinkEnd != null ? LinkEnd.Position.Z : Transform.Position.Z;

    /// <summary>Whether the position's z lies between the entry's and the exit's world z, both included.</summary>
    public bool IsInsideChunk(Vector3 position) => position.Z >= BeginZ && position.Z <= EndZ;

    /// <summary>Whether a distance since the start of the run lies between the entry's and the exit's, both included.</summary>
    public bool IsInsideChunk(float distance) => distance >= LinkBeginDistance && distance <= LinkEndDistance;

    /// <summary>Whether this chunk's entry lies further along z than the other's.</summary>
    public bool IsFurtherThan(LevelChunk otherChunk) => BeginZ > otherChunk.BeginZ;

    /// <summary>The z distance from a position to the exit (or the entry).</summary>
    public float DistanceFrom(Vector3 position, bool isCheckLinkEnd) => MathF.Abs(position.Z - (isCheckLinkEnd ? EndZ : BeginZ));

    /// <summary>
    /// The centre-line point and direction at a world z: the path is taken as running linearly in z between its ends.
    /// Without a path: the origin and no rotation.
    /// </summary>
    public void AdjustToPathCenter(float worldZ, out Vector3 position, out Quaternion rotation, bool oppositeRotation = false, bool debugAdjustment = false)
    {
        var spline = PathSpline;
        if (spline == null)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        float t = FindTAtWorldZ(spline, worldZ);
        position = spline.GetPoint(t);
        var tangent = spline.GetTangent(t);
        rotation = Quat.LookRotation(oppositeRotation ? -tangent : tangent, Vector3.UnitY);
        if (debugAdjustment)
            Log.Message("Adjustment\n" + string.Format("worldZ: {0}\n", worldZ) + string.Format("t: {0}\n", t) + string.Format("pos: {0}", spline.GetLocalPoint(t)));
    }

    /// <summary>The centre-line point at a world z, raised by <paramref name="yOffset"/>; without a path (0, yOffset, 0).</summary>
    public Vector3 GetPathCenterPos(float worldZ, float yOffset)
    {
        var spline = PathSpline;
        if (spline == null) return new Vector3(0f, yOffset, 0f);
        return spline.GetPoint(FindTAtWorldZ(spline, worldZ)) + Vector3.UnitY * yOffset;
    }

    /// <summary>The path parameter at a world z: 0.5 when both ends share their z, else linear in z, clamped to 0..1.</summary>
    public static float FindTAtWorldZ(PathSpline spline, float worldZ)
    {
        float z0 = spline.GetPoint(0f).Z;
        float z1 = spline.GetPoint(1f).Z;
        if (MathF.Abs(z1 - z0) < 0.001f) return 0.5f;
        return Math.Clamp((worldZ - z0) / (z1 - z0), 0f, 1f);
    }
}
