namespace Torvane.Engine;

/// <summary>
/// Marks a non-public field or property as data: the JSON record writer, the template loader and the object cloner
/// treat it like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}

/// <summary>Keeps a public field or property out of JSON records, templates and clones.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class NotSerializedAttribute : Attribute
{
}
