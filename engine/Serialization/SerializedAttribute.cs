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

/// <summary>
/// The values a number field may take when it is read from a template or record: a value outside [min, max] is
/// refused with an error naming the field, instead of being used (a zero time step freezes the world).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
