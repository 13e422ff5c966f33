namespace Torvane.Engine;

/// <summary>
/// The display the game draws on: size in pixels, density, safe area and refresh rate.
/// Screen coordinates everywhere in the engine have their origin at the lower-left corner with y growing upwards;
/// the desktop front end converts the window's top-left, y-down positions when it feeds input.
/// Headless runs and tests set the values by hand.
/// </summary>
public sealed class Screen
{
    private Rect? _safeArea;

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 1080;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 1920;

    /// <summary>Dots per inch (96 on a desktop monitor unless the platform says otherwise).</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Refresh rate of the display in hertz.</summary>
    public int RefreshRate { get; set; } = 60;

    /// <summary>True while the window covers the whole display.</summary>
    public bool FullScreen { get; set; }

    /// <summary>The part of the screen not covered by notches or rounded corners; the whole screen unless set.</summary>
    public Rect SafeArea
    {
        get
        {
            var full = new Rect(0, 0, Width, Height);
            return _safeArea is { } s ? s.Intersect(full) : full;
        }
        set => _safeArea = value;
    }

    /// <summary>Raised after <see cref="SetSize"/> changed the size.</summary>
    public event Action<Screen>? Resized;

    /// <summary>Forgets a safe area set earlier so the whole screen is safe again.</summary>
    public void ClearSafeArea() => _safeArea = null;

    /// <summary>Sets the size in pixels (at least 1×1).</summary>
    public void SetSize(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"screen size must be at least 1x1, got {width}x{height}");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(this);
    }

    /// <summary>True when a position in pixels lies on the screen (0 ≤ x &lt; width, 0 ≤ y &lt; height).</summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Width && p.Y < Height;
}
