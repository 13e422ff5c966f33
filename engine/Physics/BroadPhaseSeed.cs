using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Torvane.Engine.Physics;

/// <summary>
/// Jitter2's broad-phase tree widens each moved body's box by a random share of its velocity, drawn from a
/// <see cref="Random"/> it makes unseeded, so the tree's shape, and with it the order its queries list bodies in,
/// differed from one process to the next. Every world's tree draws from the same fixed seed instead (the generator
/// is internal to Jitter2, hence the accessor).
/// </summary>
internal static class BroadPhaseSeed
{
    /// <summary>The seed of every world's tree.</summary>
    public const int Seed = 1;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "random")]
    private static extern ref Random TreeRandom(DynamicTree tree);

    public static void Apply(DynamicTree tree) => TreeRandom(tree) = new Random(Seed);
}
