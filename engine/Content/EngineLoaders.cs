using Torvane.Engine.Audio;
using Torvane.Engine.Rendering;
using Torvane.Engine.UI;

namespace Torvane.Engine;

/// <summary>
/// The loaders for the engine's own asset types, registered by every <see cref="Resources"/>: materials
/// ("*.material.json"), sound clips ("*.wav", "*.ogg"), pictures ("*.png", "*.jpg" as sprites) and the built-in
/// meshes ("builtin/Cube", "builtin/Sphere", "builtin/Capsule", "builtin/Cylinder", "builtin/Plane", "builtin/Quad") and
/// the UI's built-in sprites ("builtin/Circle", "builtin/RoundedRect").
/// Modules may register their own loaders for the same extensions; the latest registration wins.
/// </summary>
internal static class EngineLoaders
{
    public static void Register(Resources resources)
    {
        resources.RegisterLoader(".material.json", LoadMaterial);
        foreach (var ext in AudioDecoder.Extensions)
            resources.RegisterLoader(ext, file => AudioDecoder.Decode(file.ReadAllBytes(), LastPart(file.Path), file.RelativeFile));
        foreach (var ext in new[] { ".png", ".jpg", ".jpeg" })
            resources.RegisterLoader(ext, file => new Sprite(file.RelativeFile));
        resources.RegisterVirtual("builtin/", path =>
            Enum.TryParse<PrimitiveType>(path["builtin/".Length..], ignoreCase: true, out var type) ? Mesh.Primitive(type) : null);
        resources.RegisterVirtual("builtin/", path => path["builtin/".Length..].ToLowerInvariant() switch
        {
            "circle" => Sprite.Circle,
            "roundedrect" => Sprite.RoundedRect,
            _ => null,
        });
    }

    private static Material LoadMaterial(ResourceFile file)
    {
        try
        {
            using var doc = JsonRecord.Parse(file.ReadAllText());
            return MaterialReader.Read(new JsonValueReader(), doc.RootElement, LastPart(file.Path), string.Empty);
        }
        catch (JsonRecordException e)
        {
            throw new ContentException(file.RelativeFile, null, null, e.KeyPath.Length == 0 ? null : e.KeyPath, e.Reason, e);
        }
    }

    private static string LastPart(string path) => path[(path.LastIndexOf('/') + 1)..];
}
