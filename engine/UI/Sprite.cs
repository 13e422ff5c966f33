namespace Torvane.Engine.UI;

/// <summary>
/// A picture for an <see cref="Image"/>: a content image file, optionally a sub-rectangle of it, or one of the
/// built-in shapes the front end draws without a file.
/// </summary>
public sealed class Sprite
{
    /// <summary>A filled circle (the usual look of round timers and icons).</summary>
    public static readonly Sprite Circle = new("builtin:circle");

    /// <summary>A rectangle with rounded corners.</summary>
    public static readonly Sprite RoundedRect = new("builtin:rounded");

    /// <summary>Creates a sprite from a content path (e.g. "ui/lock.png") or a built-in name.</summary>
    public Sprite(string path, Rect? region = null)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        Region = region;
    }

    /// <summary>Content-relative path of the image file, or a "builtin:" name.</summary>
    public string Path { get; }

    /// <summary>Part of the image in pixels (lower-left origin), or the whole image.</summary>
    public Rect? Region { get; }

    /// <summary>True for a shape the front end draws itself.</summary>
    public bool IsBuiltin => Path.StartsWith("builtin:", StringComparison.Ordinal);

    public override string ToString() => $"Sprite({Path})";
}
