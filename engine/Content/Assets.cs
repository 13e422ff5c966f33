namespace Torvane.Engine;

/// <summary>
/// Marks a loaded asset type (material, sound clip, mesh, font, picture...): assets are shared, never copied when an
/// object is cloned, and never changed in place by a template's inline values.
/// </summary>
public interface IAsset
{
}

/// <summary>A text resource ("*.txt"), such as a build number.</summary>
public sealed class TextAsset : IAsset
{
    /// <summary>Wraps a text.</summary>
    public TextAsset(string text) => Text = text;

    /// <summary>The file's whole text.</summary>
    public string Text { get; }

    /// <inheritdoc/>
    public override string ToString() => Text;
}

/// <summary>One content file handed to a loader.</summary>
public sealed class ResourceFile
{
    internal ResourceFile(Resources resources, string path, string relativeFile, string fullPath, string extension)
    {
        Resources = resources;
        Path = path;
        RelativeFile = relativeFile;
        FullPath = fullPath;
        Extension = extension;
    }

    /// <summary>The resources that load the file (for loading what it refers to).</summary>
    public Resources Resources { get; }

    /// <summary>The resource path ("templates/Crate").</summary>
    public string Path { get; }

    /// <summary>The file relative to the content folder ("templates/Crate.template.json"), for messages.</summary>
    public string RelativeFile { get; }

    /// <summary>The file's absolute path.</summary>
    public string FullPath { get; }

    /// <summary>Everything after the first dot of the file name, lower case ("template.json", "ogg").</summary>
    public string Extension { get; }

    /// <summary>Reads the whole file as UTF-8 text.</summary>
    public string ReadAllText() => File.ReadAllText(FullPath);

    /// <summary>Reads the whole file.</summary>
    public byte[] ReadAllBytes() => File.ReadAllBytes(FullPath);

    /// <summary>An error about this file.</summary>
    public ContentException Error(string reason, Exception? inner = null) => new(RelativeFile, null, null, null, reason, inner);

    /// <inheritdoc/>
    public override string ToString() => RelativeFile;
}
