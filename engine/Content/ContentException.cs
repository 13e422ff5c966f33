using System.Text;

namespace Torvane.Engine;

/// <summary>
/// A content file that cannot be used: one message naming the file, the object path, the component, the field and
/// the reason, for example <c>Level0.template.json: object "Level0/Crate", component Rigidbody, field "IsKinematic":
/// expected true or false, got the number 3</c>.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>Creates the error; every part but the file and the reason may be absent.</summary>
    public ContentException(string file, string? objectPath, string? component, string? field, string reason, Exception? inner = null)
        : base(Compose(file, objectPath, component, field, reason), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Reason = reason;
    }

    /// <summary>The content file, relative to the content folder.</summary>
    public string File { get; }

    /// <summary>Path of the object in the instance tree ("Level0/Crate/Lid"), if the error is about one.</summary>
    public string? ObjectPath { get; }

    /// <summary>The component's type name, if the error is about one.</summary>
    public string? Component { get; }

    /// <summary>The field (a key path such as "GrapplingHook.hookSpeed"), if the error is about one.</summary>
    public string? Field { get; }

    /// <summary>What is wrong.</summary>
    public string Reason { get; }

    private static string Compose(string file, string? objectPath, string? component, string? field, string reason)
    {
        var sb = new StringBuilder(file);
        sb.Append(':');
        if (objectPath != null) sb.Append(" object \"").Append(objectPath).Append('"');
        if (component != null) sb.Append(objectPath != null ? ", " : " ").Append("component ").Append(component);
        if (field != null) sb.Append(objectPath != null || component != null ? ", " : " ").Append("field \"").Append(field).Append('"');
        if (objectPath != null || component != null || field != null) sb.Append(':');
        return sb.Append(' ').Append(reason).ToString();
    }
}
