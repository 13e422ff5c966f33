using System.Globalization;
using Torvane.Host.Scenes;

namespace Torvane.Tests;

/// <summary>
/// The test assembly's entry point, for tests that compare separate processes: <c>dotnet Torvane.Tests.dll
/// physics-hash N</c> prints the physics benchmark scene's state hash after N steps. The test runner never calls it.
/// </summary>
public static class ChildProcess
{
    /// <summary>The command that prints the physics scene's hash.</summary>
    public const string PhysicsHash = "physics-hash";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == PhysicsHash && int.TryParse(args[1], CultureInfo.InvariantCulture, out int steps) && steps >= 0)
        {
            Console.WriteLine($"{PhysicsBenchScene.LayerHashAfter(steps):x16}");
            return 0;
        }
        Console.Error.WriteLine($"usage: Torvane.Tests {PhysicsHash} STEPS");
        return 2;
    }
}
