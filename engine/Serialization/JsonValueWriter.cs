/*
 * Writes a value and everything below it to a Utf8JsonWriter. Write calls itself for each element
 * and member, extending the path and raising the depth, and picks the JSON form from the runtime
 * type; the declared type settles how null looks and is passed to the hook. The type tests come
 * from JsonValueReader, which ties both directions to one idea of list, dictionary and record. If
 * it throws part way, the JSON already sent to the writer stays unfinished.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Torvane.Engine;

/// <summary>Writes .NET values as JSON following the plain record rules of <see cref="JsonRecord"/>.</summary>
internal class JsonValueWriter
{
    /// <summary>
    /// A value at depth 64 is still written and one at 65 throws, which stops an object that refers
    /// to itself before the stack runs out.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>The data members written for a record type.</summary>
    protected virtual RecordMember[] MembersOf(Type type) => RecordMembers.Of(type);

    /// <summary>Writes one value; <paramref name="declared"/> decides how a null is written.</summary>
    public void Write(Utf8JsonWriter w, object? value, Type declared, string path, int depth)
    {
        if (depth > MaxDepth) throw new JsonRecordException(path, $"nested deeper than {MaxDepth} levels (a reference cycle?)");
        if (value == null)
        {
            // An absent text is written as an empty text and an absent list as an empty list, so readers always find them.
            if (declared == typeof(string)) w.WriteStringValue(string.Empty);
            else if (declared.IsArray || JsonValueReader.ListElementType(declared) != null) { w.WriteStartArray(); w.WriteEndArray(); }
            else w.WriteNullValue();
            return;
        }
        var type = value.GetType();
        switch (value)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            // Gives the name, or "A, B" for combined flags, which ReadEnum parses back.
            case Enum: w.WriteStringValue(value.ToString()); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short sh: w.WriteNumberValue(sh); return;
            case byte by: w.WriteNumberValue(by); return;
            case sbyte sb: w.WriteNumberValue(sb); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case ushort us: w.WriteNumberValue(us); return;
            case float f: WriteReal(w, f); return;
            case double d: WriteReal(w, d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case DateTime dt: w.WriteStringValue(dt.ToString("O", System.Globalization.CultureInfo.InvariantCulture)); return;
            case Vector2 v2: WriteFloats(w, v2.X, v2.Y); return;
            case Vector3 v3: WriteFloats(w, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: WriteFloats(w, q.X, q.Y, q.Z, q.W); return;
            case Color col: WriteFloats(w, col.R, col.G, col.B, col.A); return;
            case LayerMask mask: w.WriteNumberValue(mask.Value); return;
        }
        // The hook runs after the simple types, so it cannot change those, but it may take over
        // collections and records. Returning true must mean that one complete value was written.
        if (TryWriteSpecial(w, value, declared, path)) return;
        if (value is IDictionary dict && JsonValueReader.DictionaryValueType(type) is { } valueType)
        {
            w.WriteStartObject();
            foreach (DictionaryEntry entry in dict)
            {
                // The cast holds because DictionaryValueType returns null for keys that are not
                // strings.
                string key = (string)entry.Key;
                w.WritePropertyName(key);
                Write(w, entry.Value, valueType, JsonValueReader.Join(path, key), depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        if (value is IList list && (type.IsArray || JsonValueReader.ListElementType(type) != null))
        {
            // The element type becomes the declared type of each item, so a string[] holding null
            // and "a" is written as ["", "a"].
            var elementType = type.IsArray ? type.GetElementType()! : JsonValueReader.ListElementType(type)!;
            w.WriteStartArray();
            for (int i = 0; i < list.Count; i++)
                Write(w, list[i], elementType, path + "[" + i + "]", depth + 1);
            w.WriteEndArray();
            return;
        }
        if (!JsonValueReader.IsRecordType(type))
            throw new JsonRecordException(path, "the type " + type.Name + " cannot be written as JSON");
        w.WriteStartObject();
        foreach (var member in MembersOf(type))
        {
            // Members are written even when null or at their default, so the object lists the full
            // set from MembersOf.
            w.WritePropertyName(member.Name);
            Write(w, member.GetValue(value), member.Type, JsonValueReader.Join(path, member.Name), depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>Hook for kinds of values that the plain record rules do not know.</summary>
    protected virtual bool TryWriteSpecial(Utf8JsonWriter w, object value, Type declared, string path) => false;

    private static void WriteReal(Utf8JsonWriter w, double d)
    {
        // JSON has no NaN or infinities: they are written as the texts the reader accepts back.
        if (double.IsNaN(d)) w.WriteStringValue("NaN");
        else if (double.IsPositiveInfinity(d)) w.WriteStringValue("Infinity");
        else if (double.IsNegativeInfinity(d)) w.WriteStringValue("-Infinity");
        else w.WriteNumberValue(d);
    }

    private static void WriteReal(Utf8JsonWriter w, float f)
    {
        // The float overload gives the short form: 0.1f is written as 0.1, where widening to
        // double would give 0.10000000149011612. The cast in the other branch selects the double
        // overload; without it this method would call itself endlessly.
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else WriteReal(w, (double)f);
    }

    /// <summary>
    /// Position alone gives each number its meaning, so the argument order must match the letters
    /// ReadFloats is given, such as "xyzw" or "rgba".
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values) WriteReal(w, v);
        w.WriteEndArray();
    }
}
