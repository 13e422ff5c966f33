using System.Runtime.CompilerServices;

namespace Torvane.Tests;

/// <summary>
/// Names the game's layers once for the whole test run, as the game does at start-up: many tests load the game's
/// templates (which name layers) without building the boot scene.
/// </summary>
internal static class GameLayersSetup
{
    [ModuleInitializer]
    internal static void RegisterGameLayers()
    {
        string root = Resources.LocateContentRoot() ?? throw new DirectoryNotFoundException("no content folder for the tests");
        GameLayers.Load(new Resources(root));
    }
}
