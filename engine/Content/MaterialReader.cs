using System.Text.Json;
using Torvane.Engine.Rendering;

namespace Torvane.Engine;

/// <summary>
/// The one JSON form of a material, used by material files ("*.material.json") and by materials written inline in
/// templates and records: the keys <c>Name</c>, <c>Color</c>, <c>EmissionColor</c>, <c>Unlit</c>, <c>Blend</c>,
/// <c>Keywords</c>, <c>Floats</c> and <c>Colors</c>, each optional. A non-black emission colour switches the emission
/// on. Any other key is refused, naming the key.
/// </summary>
internal static class MaterialReader
{
    /// <summary>The keys a material accepts, for messages.</summary>
    public const string KeyList = "Name, Color, EmissionColor, Unlit, Blend, Keywords, Floats, Colors";

    /// <summary>Builds a material from a JSON object; <paramref name="defaultName"/> names it when the object does not.</summary>
    public static Material Read(JsonValueReader reader, JsonElement e, string defaultName, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw JsonValueReader.Error(path, "expected a material (an object), got " + JsonValueReader.Kind(e));
        var material = new Material(defaultName);
        foreach (var p in e.EnumerateObject())
        {
            string key = JsonValueReader.Join(path, p.Name);
            switch (p.Name)
            {
                case "Name": material.Name = (string?)reader.Read(p.Value, typeof(string), key) ?? throw JsonValueReader.Error(key, "a material needs a name, got null"); break;
                case "Color": material.Color = (Color)reader.Read(p.Value, typeof(Color), key)!; break;
                case "EmissionColor":
                    var emission = (Color)reader.Read(p.Value, typeof(Color), key)!;
                    material.EmissionColor = emission;
                    // An emission colour written down is meant to show.
                    if (emission.R > 0 || emission.G > 0 || emission.B > 0) material.EnableKeyword(Material.EmissionKeyword);
                    break;
                case "Unlit": material.Unlit = (bool)reader.Read(p.Value, typeof(bool), key)!; break;
                case "Blend": material.Blend = (BlendMode)reader.Read(p.Value, typeof(BlendMode), key)!; break;
                case "Keywords":
                    foreach (var k in (List<string>)reader.Read(p.Value, typeof(List<string>), key)!) material.EnableKeyword(k);
                    break;
                case "Floats":
                    foreach (var (k, v) in (Dictionary<string, float>)reader.Read(p.Value, typeof(Dictionary<string, float>), key)!) material.SetFloat(k, v);
                    break;
                case Template.GeneratedKey:
                    break;
                case "Colors":
                    foreach (var (k, v) in (Dictionary<string, Color>)reader.Read(p.Value, typeof(Dictionary<string, Color>), key)!) material.SetColor(k, v);
                    break;
                default:
                    throw JsonValueReader.Error(key, "a material has no key \"" + p.Name + "\" (the keys are " + KeyList + ")");
            }
        }
        return material;
    }
}
