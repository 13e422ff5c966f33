using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Torvane.Engine;

/// <summary>One data member of a record type: a field or a settable property, in declaration order.</summary>
public sealed class RecordMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal RecordMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        DeclaringType = field.DeclaringType!;
        Range = (ValueRangeAttribute?)Attribute.GetCustomAttribute(field, typeof(ValueRangeAttribute), true);
    }

    internal RecordMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        DeclaringType = property.DeclaringType!;
        Range = (ValueRangeAttribute?)Attribute.GetCustomAttribute(property, typeof(ValueRangeAttribute), true);
    }

    /// <summary>The values the member accepts when read, if it says.</summary>
    public ValueRangeAttribute? Range { get; }

    /// <summary>The member's name as written in JSON and templates.</summary>
    public string Name { get; }

    /// <summary>The member's declared type.</summary>
    public Type Type { get; }

    /// <summary>The type that declares the member.</summary>
    public Type DeclaringType { get; }

    /// <summary>Whether the member is a field (false: a property).</summary>
    public bool IsField => _field != null;

    /// <summary>Reads the member's value from an instance.</summary>
    public object? GetValue(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>Writes the member's value on an instance (a boxed struct is changed in place).</summary>
    public void SetValue(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    private Action<object, object>? _copy;

    /// <summary>
    /// Copies the member's value from one instance of a class to another without boxing it (as GetValue on the
    /// source, then SetValue on the target, would). The copier is compiled at its first use.
    /// </summary>
    public void CopyValue(object source, object target) => (_copy ??= CompileCopy())(source, target);

    private Action<object, object> CompileCopy()
    {
        if (DeclaringType.IsValueType) throw new InvalidOperationException($"{this}: only members of classes are copied directly");
        // A read-only field cannot be assigned in an expression: reflection writes it.
        if (_field is { IsInitOnly: true } readOnly) return (source, target) => readOnly.SetValue(target, readOnly.GetValue(source));
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        Expression Member(ParameterExpression owner) => _field != null
            ? Expression.Field(Expression.Convert(owner, DeclaringType), _field)
            : Expression.Property(Expression.Convert(owner, DeclaringType), _property!);
        return Expression.Lambda<Action<object, object>>(Expression.Assign(Member(target), Member(source)), source, target).Compile();
    }

    /// <inheritdoc/>
    public override string ToString() => DeclaringType.Name + "." + Name;
}

/// <summary>
/// Finds the data members of a type: public instance fields (not read-only, not delegates, not marked
/// <see cref="NotSerializedAttribute"/> or <see cref="NonSerializedAttribute"/>), non-public fields marked
/// <see cref="SerializedAttribute"/>, and properties with a public getter and setter (or marked). The order is the
/// declaration order, base types first; auto-properties sit where they are declared among the fields.
/// </summary>
public static class RecordMembers
{
    private static readonly ConcurrentDictionary<(Type, Type?), RecordMember[]> Cache = new();

    /// <summary>The data members of <paramref name="type"/>, leaving out those declared in <paramref name="stopAt"/> and its bases.</summary>
    public static RecordMember[] Of(Type type, Type? stopAt = null) => Cache.GetOrAdd((type, stopAt), static k => Build(k.Item1, k.Item2));

    /// <summary>Finds a member by exact name, then by a unique case-insensitive match.</summary>
    public static RecordMember? Find(RecordMember[] members, string name)
    {
        foreach (var m in members)
            if (m.Name == name) return m;
        RecordMember? found = null;
        foreach (var m in members)
        {
            if (!string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (found != null) return null;
            found = m;
        }
        return found;
    }

    private static RecordMember[] Build(Type type, Type? stopAt)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType) && t != stopAt; t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var result = new List<RecordMember>();
        foreach (var t in chain)
            AddDeclared(t, result);
        return result.ToArray();
    }

    private static void AddDeclared(Type t, List<RecordMember> result)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var properties = t.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0).ToDictionary(p => p.Name);
        var placed = new HashSet<string>();
        foreach (var f in t.GetFields(flags).OrderBy(f => f.MetadataToken))
        {
            if (f.Name.StartsWith('<'))
            {
                // "<Name>k__BackingField": the auto-property sits here in declaration order.
                int end = f.Name.IndexOf('>', StringComparison.Ordinal);
                string propName = end > 1 ? f.Name[1..end] : string.Empty;
                if (properties.TryGetValue(propName, out var p) && IsDataProperty(p))
                {
                    Add(result, new RecordMember(p));
                    placed.Add(p.Name);
                }
                continue;
            }
            if (IsDataField(f)) Add(result, new RecordMember(f));
        }
        foreach (var p in properties.Values.OrderBy(p => p.MetadataToken))
            if (!placed.Contains(p.Name) && IsDataProperty(p)) Add(result, new RecordMember(p));
    }

    private static void Add(List<RecordMember> result, RecordMember member)
    {
        // A member that hides an inherited one of the same name replaces it in place.
        int i = result.FindIndex(m => m.Name == member.Name);
        if (i >= 0) result[i] = member;
        else result.Add(member);
    }

    private static bool IsDataField(FieldInfo f)
    {
        if (f.IsStatic || f.IsLiteral) return false;
        if (f.IsDefined(typeof(NotSerializedAttribute), true) || f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (f.IsDefined(typeof(CompilerGeneratedAttribute), false)) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        if (f.IsDefined(typeof(SerializedAttribute), true)) return true;
        return f.IsPublic && !f.IsInitOnly;
    }

    private static bool IsDataProperty(PropertyInfo p)
    {
        if (p.GetMethod == null || p.SetMethod == null || p.GetMethod.IsStatic) return false;
        if (p.IsDefined(typeof(NotSerializedAttribute), true)) return false;
        if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) return false;
        if (p.IsDefined(typeof(SerializedAttribute), true)) return true;
        return p.GetMethod.IsPublic && p.SetMethod.IsPublic;
    }
}
