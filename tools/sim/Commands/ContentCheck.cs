using System.Runtime.CompilerServices;
using Torvane.Engine;
using Torvane.Engine.Audio;
using Torvane.Engine.Rendering;

namespace Torvane.Sim;

/// <summary>Registers the content check.</summary>
internal static class ContentCheckRegistration
{
    [ModuleInitializer]
    internal static void Register() => Commands.All.Add(new ContentCheckCommand());
}

/// <summary>
/// Loads every template, material and sound in the content folder (and checks that every other JSON file parses),
/// printing one line per broken file. Exit code 1 when anything is broken.
/// </summary>
public sealed class ContentCheckCommand : ICommand
{
    public string Name => "content-check";
    public string Summary => "load every template, material and sound in content/ and list the broken ones (--content DIR)";

    public int Run(CommandArgs args)
    {
        Log.ConsoleEnabled = false;
        string? folder = args.Value("--content");
        string root = Resources.LocateContentRoot(folder) ?? throw new CommandLineException("no content folder found" + (folder != null ? ": " + folder : string.Empty));
        var resources = new Resources(root);
        int checkedCount = 0, broken = 0;
        try
        {
            GameLayers.Load(resources);
        }
        catch (ContentException e)
        {
            broken++;
            Console.WriteLine(e.Message);
        }
        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(root, full).Replace('\\', '/');
            string name = Path.GetFileName(rel);
            int dot = name.IndexOf('.', StringComparison.Ordinal);
            if (name.StartsWith('.') || dot <= 0) continue;
            string path = rel[..(rel.Length - name.Length + dot)];
            string ext = name[dot..].ToLowerInvariant();
            try
            {
                switch (ext)
                {
                    case ".template.json": resources.Load<Template>(path); break;
                    case ".material.json": resources.Load<Material>(path); break;
                    case ".wav" or ".ogg": resources.Load<AudioClip>(path); break;
                    case ".json":
                        using (System.Text.Json.JsonDocument.Parse(File.ReadAllText(full), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })) { }
                        break;
                    default: continue;
                }
                checkedCount++;
            }
            catch (ContentException e)
            {
                checkedCount++;
                broken++;
                Console.WriteLine(e.Message);
            }
            catch (System.Text.Json.JsonException e)
            {
                checkedCount++;
                broken++;
                Console.WriteLine($"{rel}: not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
            }
        }
        Console.WriteLine($"checked {checkedCount} files in {root}: {(broken == 0 ? "all good" : broken + " broken")}");
        return broken == 0 ? 0 : 1;
    }
}
