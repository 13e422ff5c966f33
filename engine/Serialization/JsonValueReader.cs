/*
 * Converts parsed JSON into .NET values by testing the requested type in a fixed order: the
 * subclass hook, null, simple values, engine value types, collections, and last records. Read and
 * PopulateObject call each other down the tree: Read picks or constructs the instance,
 * PopulateObject matches keys to members, reads each child through Read and stores it with
 * SetMember. The path text grows with the recursion so that an error can name the place. The
 * static type tests also serve JsonValueWriter, so a change to them alters both directions.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Torvane.Engine;

/// <summary>
/// Turns parsed JSON values into .NET values of a requested type. Subclasses (the template loader) add kinds of
/// their own, such as references to objects and assets, through <see cref="TryReadSpecial"/>.
/// </summary>
internal class JsonValueReader
{
    /// <summary>When set, a key that names no member is an error instead of being ignored.</summary>
    public bool StrictKeys { get; init; }

    /// <summary>Hook for kinds of values that the plain record rules do not know.</summary>
    protected virtual bool TryReadSpecial(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        return false;
    }

    /// <summary>Whether an object value may be merged into an existing instance (shared assets are never changed in place).</summary>
    protected virtual bool CanMergeInto(object existing) => true;

    /// <summary>The data members bound for a record type.</summary>
    protected virtual RecordMember[] MembersOf(Type type) => RecordMembers.Of(type);

    /// <summary>
    /// Reads one value of the given type. An object read into a record type is merged into <paramref name="existing"/>
    /// when one is given (keys not named keep their values), else into a freshly constructed record.
    /// </summary>
    public object? Read(JsonElement e, Type type, string path, object? existing = null)
    {
        // The hook comes before the null and type tests, so a subclass may claim any type, and a
        // JSON null as well. When it returns true its result is final, even if that is null.
        if (TryReadSpecial(e, type, path, out var special)) return special;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Nullable types have been unwrapped by now, so null for an int fails with "expected
            // an integer, got null", while a string, list or class takes it as null.
            if (type.IsValueType) throw Error(path, "expected " + Describe(type) + ", got null");
            return null;
        }
        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Mismatch(path, type, e);
        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(path, type, e),
            };
        }
        if (type.IsEnum) return ReadEnum(e, type, path);
        if (IsInteger(type)) return ReadInteger(e, type, path);
        if (type == typeof(float)) return (float)ReadReal(e, type, path);
        if (type == typeof(double)) return ReadReal(e, type, path);
        if (type == typeof(decimal))
            return e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var m) ? m : throw Mismatch(path, type, e);
        if (type == typeof(char))
        {
            string? s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            return s is { Length: 1 } ? s[0] : throw Error(path, "expected a single character");
        }
        if (type == typeof(DateTime))
            return e.ValueKind == JsonValueKind.String && e.TryGetDateTime(out var dt) ? dt : throw Error(path, "expected a date and time text");
        if (type == typeof(Vector2)) { var v = ReadFloats(e, path, 2, "xy"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = ReadFloats(e, path, 3, "xyz"); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = ReadFloats(e, path, 4, "xyzw"); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadQuaternion(e, path);
        if (type == typeof(Color)) return ReadColor(e, path);
        if (type == typeof(LayerMask)) return ReadLayerMask(e, path);
        if (type.IsArray) return ReadArray(e, type, path);
        if (ListElementType(type) is { } listElement) return ReadList(e, type, listElement, path);
        if (DictionaryValueType(type) is { } dictValue) return ReadDictionary(e, type, dictValue, path);
        // IsRecordType also accepts enums, DateTime, the vector types and List<T>, so this test
        // only means something after the branches above have taken them.
        if (!IsRecordType(type)) throw Error(path, "the type " + type.Name + " cannot be read from JSON");
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, type, e);
        // An existing instance is reused only if it fits the type and CanMergeInto agrees. With A
        // = 1 and B = 2 in the existing record, {"B": 5} leaves A at 1; a new instance would have
        // A at its constructed default.
        object target = existing != null && type.IsInstanceOfType(existing) && CanMergeInto(existing) ? existing : CreateInstance(type, path);
        PopulateObject(e, target, path);
        return target;
    }

    /// <summary>Overwrites the members of <paramref name="target"/> (a boxed struct is changed in place) with the keys present.</summary>
    public void PopulateObject(JsonElement e, object target, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, target.GetType(), e);
        // The runtime type of the target picks the members, so an existing instance of a derived
        // class accepts its own keys too.
        var members = MembersOf(target.GetType());
        foreach (var property in e.EnumerateObject())
        {
            // A key that matches two members only by ignoring case finds none, and then counts as
            // unknown. A key given twice is applied twice, in document order, so for a simple
            // value the last one stays.
            var member = RecordMembers.Find(members, property.Name);
            string childPath = Join(path, property.Name);
            if (member == null)
            {
                if (StrictKeys) throw Error(childPath, "no such field on " + target.GetType().Name);
                continue;
            }
            // The current value is fetched only for a possible merge; JSON scalars and arrays
            // replace it. For a struct this is a boxed copy, so the SetMember call below is what
            // brings the merged result back into the target.
            object? current = IsRecordType(member.Type) && property.Value.ValueKind == JsonValueKind.Object ? member.GetValue(target) : null;
            SetMember(member, target, Read(property.Value, member.Type, childPath, current), childPath);
        }
    }

    /// <summary>Writes a read value into a member, reporting a failing setter as a content error.</summary>
    internal static void SetMember(RecordMember member, object target, object? value, string path)
    {
        if (member.Range is { } range && value is IConvertible number && value is not string and not bool)
        {
            double d = number.ToDouble(System.Globalization.CultureInfo.InvariantCulture);
            // The negated test makes NaN fail, since both comparisons with NaN are false; d < Min
            // || d > Max would let it through. The bounds themselves are allowed.
            if (!(d >= range.Min && d <= range.Max))
                throw Error(path, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{d:G9} is outside {range.Min:G9}..{range.Max:G9}"));
        }
        try
        {
            member.SetValue(target, value);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            throw Error(path, "the value was refused: " + ex.InnerException.Message, ex.InnerException);
        }
        catch (ArgumentException ex)
        {
            // This comes from reflection itself when the value's type cannot be assigned to the
            // member; an ArgumentException from inside a setter arrives wrapped and is handled
            // above.
            throw Error(path, "the value does not fit: " + ex.Message, ex);
        }
    }

    /// <summary>Creates an instance with its constructed defaults (the parameterless constructor, public or not).</summary>
    public static object CreateInstance(Type type, string path)
    {
        if (type.IsAbstract || type.IsInterface) throw Error(path, "cannot create an instance of the abstract type " + type.Name);
        // Reflection lists no parameterless constructor for a struct that declares none, so the
        // search below could miss it. Activator gives a zeroed, boxed struct in that case, and
        // PopulateObject can then fill the box in place.
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var ctor = type.GetConstructor(flags, Type.EmptyTypes);
        object?[]? arguments = null;
        if (ctor == null)
        {
            // A constructor whose parameters all have defaults (new Material(name = "Material")) runs the same set-up.
            ctor = type.GetConstructors(flags).Where(c => c.GetParameters().All(p => p.HasDefaultValue)).MinBy(c => c.GetParameters().Length);
            // With no usable constructor the object is made without running any, nor field
            // initializers: numbers start at 0 and references at null until keys fill them.
            if (ctor == null) return RuntimeHelpers.GetUninitializedObject(type);
            arguments = ctor.GetParameters().Select(p => p.DefaultValue).ToArray();
        }
        try
        {
            return ctor.Invoke(arguments);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            throw Error(path, "the constructor of " + type.Name + " failed: " + ex.InnerException.Message, ex.InnerException);
        }
    }

    /// <summary>Whether values of a type are read and written as JSON objects of members.</summary>
    public static bool IsRecordType(Type type)
    {
        // A type counts as a record unless something here excludes it, so a new unsupported kind
        // has to be added as an exclusion.
        if (type == typeof(string) || type.IsPrimitive || type.IsPointer || type.IsByRef || type == typeof(object) || type.IsInterface || type.IsAbstract) return false;
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type)) return false;
        if (type == typeof(IntPtr) || type == typeof(UIntPtr) || type.ContainsGenericParameters) return false;
        return true;
    }

    /// <summary>
    /// Null means the type is not a list. Only these exact definitions match: List&lt;int&gt; gives
    /// int, but a class derived from it gives null, and so does int[], which callers test
    /// separately. Each interface listed must be one that List&lt;T&gt; implements, because
    /// ReadList builds that.
    /// </summary>
    public static Type? ListElementType(Type type)
    {
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
            || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// JSON keys are text, so only string keys qualify: Dictionary&lt;string, int&gt; gives int and
    /// Dictionary&lt;int, string&gt; gives null.
    /// </summary>
    public static Type? DictionaryValueType(Type type)
    {
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        if ((def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
            && type.GetGenericArguments()[0] == typeof(string))
            return type.GetGenericArguments()[1];
        return null;
    }

    /// <summary>
    /// Nullable types do not match, so Read and Describe unwrap them before asking.
    /// </summary>
    public static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort);

    /// <summary>
    /// The JSON length fixes the array size, so an empty array gives length 0. Elements are read
    /// without an existing value, so records in them never merge with old elements.
    /// </summary>
    private Array ReadArray(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Mismatch(path, type, e);
        var elementType = type.GetElementType()!;
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            array.SetValue(Read(item, elementType, path + "[" + i + "]"), i);
            i++;
        }
        return array;
    }

    /// <summary>
    /// Builds a List&lt;T&gt; whatever list interface was declared; the length passed in is only
    /// the starting capacity.
    /// </summary>
    private IList ReadList(JsonElement e, Type type, Type elementType, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Mismatch(path, type, e);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), e.GetArrayLength())!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
            list.Add(Read(item, elementType, path + "[" + i++ + "]"));
        return list;
    }

    /// <summary>
    /// Assigning through the indexer lets a repeated key replace the earlier value, where Add would
    /// throw. Keys keep their case, so "a" and "A" are two entries.
    /// </summary>
    private IDictionary ReadDictionary(JsonElement e, Type type, Type valueType, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, type, e);
        var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        foreach (var property in e.EnumerateObject())
            dict[property.Name] = Read(property.Value, valueType, Join(path, property.Name));
        return dict;
    }

    private static object ReadEnum(JsonElement e, Type type, string path)
    {
        // A number is converted without asking whether a name exists for it, so combined flag bits
        // pass.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n)) return Enum.ToObject(type, n);
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            // TryParse also accepts digits and comma-separated names. IsDefined turns away results
            // without a name, but a [Flags] combination such as 1 | 2 = 3 often has none, so the
            // attribute lets it through.
            if (Enum.TryParse(type, s, ignoreCase: true, out var value)
                && (Enum.IsDefined(type, value!) || type.IsDefined(typeof(FlagsAttribute), false)))
                return value!;
            throw Error(path, $"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        throw Mismatch(path, type, e);
    }

    private static object ReadInteger(JsonElement e, Type type, string path)
    {
        // Decimal holds the whole long and ulong ranges exactly, which double does not above 2^53.
        // A number too large for decimal is reported as a mismatch.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDecimal(out decimal d)) throw Mismatch(path, type, e);
        // This accepts 3.0 as 3 and refuses 2.5, which ChangeType would otherwise round.
        if (d != decimal.Truncate(d)) throw Error(path, "expected " + Describe(type) + ", got " + e.GetRawText());
        try
        {
            // ChangeType does the range check: 300 for a byte overflows and becomes "300 is out of
            // range for an integer".
            return Convert.ChangeType(d, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Error(path, e.GetRawText() + " is out of range for " + Describe(type));
        }
    }

    private static double ReadReal(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.GetDouble();
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        }
        throw Mismatch(path, type, e);
    }

    private static Quaternion ReadQuaternion(JsonElement e, string path)
    {
        // Authored rotations are easier as Euler angles: {"euler": [x, y, z]} in degrees.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("euler", out var euler))
        {
            // Other keys beside "euler" are not looked at. The lookup is case-sensitive, so
            // "Euler" falls through to ReadFloats, which refuses it as an unknown key.
            var a = ReadFloats(euler, Join(path, "euler"), 3, "xyz");
            return Quat.Euler(a[0], a[1], a[2]);
        }
        // Three numbers can only be Euler angles.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var a = ReadFloats(e, path, 3, "xyz");
            return Quat.Euler(a[0], a[1], a[2]);
        }
        var v = ReadFloats(e, path, 4, "xyzw");
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    private static Color ReadColor(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(e.GetString()!, out var c)
                ? c
                : throw Error(path, $"\"{e.GetString()}\" is not a colour: expected \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var v3 = ReadFloats(e, path, 3, "rgb");
            return new Color(v3[0], v3[1], v3[2]);
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // ReadFloats gives 0 for a missing letter, which cannot be told from a written 0.
            // Looking for the key first gives {"r": 1} an alpha of 1, while {"r": 1, "a": 0} keeps
            // alpha 0.
            bool hasAlpha = e.TryGetProperty("a", out _);
            var o = ReadFloats(e, path, 4, "rgba");
            return new Color(o[0], o[1], o[2], hasAlpha ? o[3] : 1f);
        }
        var v = ReadFloats(e, path, 4, "rgba");
        return new Color(v[0], v[1], v[2], v[3]);
    }

    private static LayerMask ReadLayerMask(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            // The limits span the signed and unsigned 32-bit forms, so -1 and 4294967295 both set
            // all 32 bits. Numbers outside them, and fractions, fall to the default error.
            case JsonValueKind.Number when e.TryGetInt64(out long bits) && bits >= int.MinValue && bits <= uint.MaxValue:
                return new LayerMask(unchecked((int)bits));
            case JsonValueKind.String:
                return new LayerMask(1 << LayerIndex(e.GetString()!, path));
            case JsonValueKind.Array:
                // Each name adds one bit: layers 0 and 3 give 1 | 8 = 9. Repeated names change
                // nothing, and an empty list gives the mask 0.
                int mask = 0, i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    string itemPath = path + "[" + i++ + "]";
                    if (item.ValueKind != JsonValueKind.String) throw Error(itemPath, "expected a layer name, got " + Kind(item));
                    mask |= 1 << LayerIndex(item.GetString()!, itemPath);
                }
                return new LayerMask(mask);
            default:
                throw Error(path, "expected a list of layer names or a bit mask, got " + Kind(e));
        }
    }

    /// <summary>The index of a named layer, or an error naming the path.</summary>
    public static int LayerIndex(string name, string path)
    {
        // A negative index marks an unknown name. It must not reach the callers' shift, where 1 <<
        // -1 would set bit 31.
        int layer = Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw Error(path, $"\"{name}\" is not a layer name");
    }

    /// <summary>Reads N numbers given as an array [x, y, z] or an object {"x": .., "y": ..} (missing letters are 0).</summary>
    public static float[] ReadFloats(JsonElement e, string path, int count, string letters)
    {
        // The letters must be lower case and no more than count, because a letter's position is
        // used as the index into this array.
        var values = new float[count];
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != count) throw Error(path, $"expected {count} numbers, got {e.GetArrayLength()}");
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) throw Error(path + "[" + i + "]", "expected a number, got " + Kind(item));
                values[i++] = item.GetSingle();
            }
            return values;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in e.EnumerateObject())
            {
                // With "xyz", the key "Y" is lowered to y and goes to index 1; longer or unknown
                // keys give -1. A repeated letter keeps the last number.
                int i = property.Name.Length == 1 ? letters.IndexOf(char.ToLowerInvariant(property.Name[0]), StringComparison.Ordinal) : -1;
                if (i < 0) throw Error(Join(path, property.Name), "expected one of the keys " + string.Join(", ", letters.ToCharArray()));
                if (property.Value.ValueKind != JsonValueKind.Number) throw Error(Join(path, property.Name), "expected a number, got " + Kind(property.Value));
                values[i] = property.Value.GetSingle();
            }
            return values;
        }
        throw Error(path, $"expected an array of {count} numbers, got {Kind(e)}");
    }

    /// <summary>
    /// An empty path stands for the root, so the first key gets no leading dot: "a", then "a.b".
    /// </summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    public static JsonRecordException Error(string path, string reason, Exception? inner = null) => new(path, reason, inner);

    public static JsonRecordException Mismatch(string path, Type type, JsonElement e) =>
        new(path, "expected " + Describe(type) + ", got " + Kind(e));

    /// <summary>Names the JSON kind of a value for error messages, with a short excerpt.</summary>
    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the text \"" + Shorten(e.GetString()!) + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// A cut text is 37 characters plus three dots, 40 in all, the same as the longest text left
    /// whole.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>Names the expected kind of a type for error messages.</summary>
    public static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return "a text";
        if (type == typeof(bool)) return "true or false";
        if (IsInteger(type)) return "an integer";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type));
        if (type == typeof(Vector2)) return "2 numbers";
        if (type == typeof(Vector3)) return "3 numbers";
        if (type == typeof(Vector4) || type == typeof(Quaternion)) return "4 numbers";
        if (type == typeof(Color)) return "a colour";
        if (type == typeof(LayerMask)) return "layer names";
        if (type.IsArray || ListElementType(type) != null) return "an array";
        return "an object (" + type.Name + ")";
    }
}
