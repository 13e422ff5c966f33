using System.Text.Json;

namespace Torvane.Tests.Game.Flow;

/// <summary>Files written by the content generators say so at their top, naming a script that exists.</summary>
public class GeneratedContentTests
{
    [Fact]
    public void Every_generated_template_names_its_generator_and_the_generator_exists()
    {
        string root = Resources.LocateContentRoot()!;
        var generated = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.template.json", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty(Template.GeneratedKey, out var header))
            {
                // A generator's mark written as a comment is not seen by the loader or the tools; the key is.
                Assert.False(text.TrimStart().StartsWith("// Generated", StringComparison.Ordinal), $"{file}: says it is generated in a comment, not in \"{Template.GeneratedKey}\"");
                continue;
            }
            string script = header.GetString()!.Split(':')[0];
            Assert.True(File.Exists(Path.Combine(root, script)), $"{file}: its generator {script} does not exist");
            generated.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        }
        // The levels, the hero and the endless course are written by scripts; a hand-written copy would lose the header.
        foreach (var expected in Enumerable.Range(1, 10).Select(i => $"levels/Level{i:00}.template.json").Append("templates/hero/Hero.template.json").Append("endless/EndlessLevel.template.json"))
            Assert.Contains(expected, generated);
    }
}
