using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>How a canvas is placed on the screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels (the only mode the game uses).</summary>
    ScreenSpaceOverlay,
    /// <summary>Treated like an overlay here: the UI is flat on the screen in front of the camera.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a tree of UI elements drawn over the 3D view. Canvases are drawn in ascending
/// <see cref="SortingOrder"/> (later ones in front) and hits on a higher order take presses first. The canvas
/// covers the whole screen; its units are pixels divided by <see cref="ScaleFactor"/>. A canvas below another canvas
/// is drawn as part of that canvas.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    private float _scaleFactor = 1f;

    /// <summary>Placement mode.</summary>
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Draw order among canvases; higher is in front.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (IsAlive) Scene.UI.MarkOrderDirty();
        }
    }

    /// <summary>Pixels per canvas unit; set by a <see cref="CanvasScaler"/> on the same object when present.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GameObject.GetComponent<CanvasScaler>();
            return scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(Scene.Screen) : _scaleFactor;
        }
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "scale factor must be positive");
    }

    /// <summary>Index in the scene's draw order of root canvases (set by the UI system).</summary>
    public int RenderOrder { get; internal set; }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The top-most canvas this one belongs to (itself when root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>The canvas's own rectangle transform, when the object has one.</summary>
    public RectTransform? RectTransformOrNull => GameObject.GetComponent<RectTransform>();

    /// <summary>Size of the canvas in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var s = Scene.Screen;
            float f = ScaleFactor;
            return new Vector2(s.Width / f, s.Height / f);
        }
    }

    /// <summary>The root rectangle in canvas units, centred on the canvas's pivot (the screen's centre).</summary>
    public Rect GetRootLocalRect()
    {
        var size = Size;
        return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>The matrix from canvas units (centred) to screen pixels.</summary>
    public Matrix3x2 RootToScreenMatrix
    {
        get
        {
            var s = Scene.Screen;
            float f = ScaleFactor;
            return Matrix3x2.CreateScale(f) * Matrix3x2.CreateTranslation(s.Width * 0.5f, s.Height * 0.5f);
        }
    }

    protected override void Awake()
    {
        // A canvas always covers the screen: give it a rectangle so children can anchor to it.
        var rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rt.Stretch();
    }

    protected override void OnEnable() => Scene.UI.Register(this);

    protected override void OnDisable() => Scene.UI.Unregister(this);
}
