namespace Torvane.Tests.Game.Flow;

/// <summary>The boot scene comes from content; a content folder without it is refused with one clear error.</summary>
public class BootTemplateTests
{
    [Fact]
    public void A_content_folder_without_the_boot_template_is_refused()
    {
        string root = Path.Combine(Path.GetTempPath(), "torvane-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, Resources.MarkerFile), "");
            File.Copy(Path.Combine(Resources.LocateContentRoot()!, GameLayers.FileName), Path.Combine(root, GameLayers.FileName));
            var scene = new Scene();
            var e = Assert.Throws<ContentException>(() =>
                GameBoot.Build(scene, new GameBoot.Options { ContentRoot = root, DataDir = Path.Combine(root, "data") }));
            Assert.Equal("templates/flow/Boot.template.json: the boot scene's template is missing from the content folder", e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
