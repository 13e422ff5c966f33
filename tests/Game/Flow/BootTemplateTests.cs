using Torvane.Tests.Engine.Content;

namespace Torvane.Tests.Game.Flow;

/// <summary>The boot scene comes from content; a content folder without it is refused with one clear error.</summary>
public class BootTemplateTests
{
    [Fact]
    public void A_content_folder_without_the_boot_template_is_refused()
    {
        using var content = new ContentFolder();
        content.Write(GameLayers.FileName, File.ReadAllText(Path.Combine(Resources.LocateContentRoot()!, GameLayers.FileName)));
        using var scene = new Scene();
        var e = Assert.Throws<ContentException>(() =>
            GameBoot.Build(scene, new GameBoot.Options { ContentRoot = content.Root, DataDir = Path.Combine(content.Root, "..", "data") }));
        Assert.Equal("templates/flow/Boot.template.json: the boot scene's template is missing from the content folder", e.Message);
    }
}
