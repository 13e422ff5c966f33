using Torvane.Engine.Rendering;
using Torvane.Engine.UI;

namespace Quavex;

/// <summary>
/// Makes the whole screen one input surface. It joins the UI event system as a raycaster that reports a hit on its
/// own object for every on-screen pointer position, so presses that no UI element in front takes arrive here as
/// pointer-down and pointer-up events. It keeps one record per pointer id and a summary record, the main pointer,
/// which gameplay polls every frame and every physics step.
/// </summary>
public partial class FullScreenInputHandler : BaseRaycaster, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Id of the main pointer record: the smallest 32-bit integer, so it never clashes with a real pointer.</summary>
    public const int MainPointerId = int.MinValue;

    /// <summary>The camera the reported hits are placed in front of; also the raycaster's event camera.</summary>
    public Camera? attachedCamera;

    /// <summary>Distance in front of the camera at which the reported hits lie.</summary>
    public float distanceFromCamera = 1f;

    private Dictionary<int, Pointer>? pointers;
    private Pointer? mainPointer;
    private readonly List<int> _pruneIds = new();

    private int _screenWidth = 1080;
    private int _screenHeight = 1920;

    /// <summary>Screen width in pixels: the scene's screen once attached, else the value set (bare use in tests).</summary>
    public int ScreenWidth
    {
        get => IsAlive ? Scene.Screen.Width : _screenWidth;
        set => _screenWidth = value;
    }

    /// <summary>Screen height in pixels: the scene's screen once attached, else the value set.</summary>
    public int ScreenHeight
    {
        get => IsAlive ? Scene.Screen.Height : _screenHeight;
        set => _screenHeight = value;
    }

    /// <summary>Frame counter stamped on the records; the scene's frame number unless set.</summary>
    public Func<int>? FrameSource { get; set; }

    /// <summary>The camera the event system reports for these hits.</summary>
    public Camera? EventCamera => attachedCamera;

    /// <summary>The summary record of all pointers, created on first use.</summary>
    public IPointer MainPointer => EnsureMainPointer();

    /// <summary>Every per-id record (not the main pointer), in the map's order.</summary>
    public IEnumerable<Pointer> GetPointers() => EnsurePointers().Values;

    /// <summary>The record of a pointer id, or null when that id was never seen.</summary>
    public Pointer? GetPointer(int id) => EnsurePointers().TryGetValue(id, out var p) ? p : null;

    /// <summary>Divides a position in pixels by the shorter screen side: the shorter axis runs 0..1, the longer past 1.</summary>
    public static Vector2 NormalizePointer(Vector2 screenPosition, int screenWidth, int screenHeight)
    {
        float side = Math.Max(1, Math.Min(screenWidth, screenHeight));
        return screenPosition / side;
    }

    /// <summary>Normalises a position against this handler's screen size.</summary>
    public Vector2 Normalize(Vector2 screenPosition) => NormalizePointer(screenPosition, ScreenWidth, ScreenHeight);

    /// <summary>The event system asks for hits at a pointer: every on-screen position hits this object.</summary>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var position = eventData.Position;
        if (!RaycastPointer(eventData.PointerId, position)) return;
        Vector3 origin = Vector3.Zero, forward = Vector3.UnitZ;
        if (attachedCamera != null && attachedCamera.IsAlive)
        {
            origin = attachedCamera.Transform.Position;
            forward = attachedCamera.Transform.Forward;
        }
        resultAppendList.Add(new RaycastResult
        {
            GameObject = GameObject,
            Module = this,
            Distance = distanceFromCamera,
            Index = resultAppendList.Count,
            WorldPosition = origin + forward * distanceFromCamera,
            WorldNormal = -forward,
            ScreenPosition = position,
            DisplayIndex = 0,
        });
    }

    /// <summary>A press that no UI element in front took.</summary>
    public void OnPointerDown(PointerEventData eventData) => OnPointerDown(eventData.PointerId, eventData.Position);

    /// <summary>The release of a press this surface received.</summary>
    public void OnPointerUp(PointerEventData eventData) => OnPointerUp(eventData.PointerId);

    /// <summary>
    /// The raycast step for one pointer: an on-screen position moves the main pointer and the pointer's own record
    /// and returns true (the caller reports a hit on this object); an off-screen one changes nothing and returns false.
    /// </summary>
    public bool RaycastPointer(int pointerId, Vector2 position)
    {
        if (position.X < 0 || position.Y < 0 || position.X >= ScreenWidth || position.Y >= ScreenHeight) return false;
        int frame = CurrentFrame();
        EnsureMainPointer().Update(position, frame);
        FindOrCreate(pointerId).Update(position, frame);
        return true;
    }

    /// <summary>A press that reached this surface: the pointer's record and the main pointer go down at the position.</summary>
    public void OnPointerDown(int pointerId, Vector2 position)
    {
        var record = FindOrCreate(pointerId);
        int frame = CurrentFrame();
        record.OnDown(position, frame);
        EnsureMainPointer().OnDown(position, frame);
    }

    /// <summary>A release: the pointer's record goes up, and so does the main pointer, whatever other fingers do.</summary>
    public void OnPointerUp(int pointerId)
    {
        FindOrCreate(pointerId).OnUp();
        EnsureMainPointer().OnUp();
    }

    /// <summary>Optional late-frame pruning: records not updated this frame are dropped, each one releasing the main pointer.</summary>
    public void ManualLateUpdate()
    {
        var map = EnsurePointers();
        int frame = CurrentFrame();
        _pruneIds.Clear();
        foreach (var kv in map)
        {
            if (kv.Value.UpdateFrame < frame) _pruneIds.Add(kv.Key);
        }
        foreach (int id in _pruneIds)
        {
            map.Remove(id);
            EnsureMainPointer().OnUp();
        }
    }

    private int CurrentFrame() => FrameSource != null ? FrameSource() : IsAlive ? Scene.Time.FrameCount : 0;

    private Dictionary<int, Pointer> EnsurePointers() => pointers ??= new Dictionary<int, Pointer>();

    private Pointer EnsureMainPointer() => mainPointer ??= new Pointer(MainPointerId, this);

    private Pointer FindOrCreate(int id)
    {
        var map = EnsurePointers();
        if (!map.TryGetValue(id, out var p))
        {
            p = new Pointer(id, this);
            map.Add(id, p);
        }
        return p;
    }
}
