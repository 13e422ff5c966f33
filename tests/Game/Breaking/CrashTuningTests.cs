using Torvane.Host.Scenes;

namespace Torvane.Tests.Game.Breaking;

/// <summary>
/// What the break force of 8000 means for the real hero template: swings let go into a wall at speed cost limbs,
/// gentle contact does not. Each case is the hero in its own crash scene, deterministic for a given template.
/// </summary>
public class CrashTuningTests
{
    private const float Step = 1f / 60f;
    private static readonly string ContentRoot = Resources.LocateContentRoot() ?? throw new DirectoryNotFoundException("content");
    private static readonly string[] Limbs = ["LeftArm", "RightArm", "LeftLeg", "RightLeg"];

    private static List<CrashScene.CrashResult> Swings(float wallDistance, float hold)
    {
        using var quiet = Log.Capture();
        return CrashScene.ReleaseVariants
            .Select(v => CrashScene.Release(ContentRoot, Step, wallDistance, hold, v.pointer, v.left))
            .ToList();
    }

    private static string Describe(IEnumerable<CrashScene.CrashResult> runs) => string.Join("; ", runs.Select(r =>
        $"{r.Surface} at {r.ImpactSpeed:0} held={r.HeldAtImpact} lost [{string.Join(",", r.BrokenGroups)}]"));

    [Fact]
    public void Letting_go_into_a_wall_at_about_180_units_per_second_costs_an_arm_or_a_leg()
    {
        var runs = Swings(80f, 0.85f);
        Assert.All(runs, r => Assert.True(r.Surface == "wall" && !r.HeldAtImpact && r.ImpactSpeed > 150f, Describe(runs)));
        Assert.True(runs.Count(r => r.BrokenGroups.Any(Limbs.Contains)) >= 3, Describe(runs));
    }

    [Theory]
    // A short pull let go early: the hero drifts into the wall at about 30 units/s.
    [InlineData(50f, 0.35f, false)]
    // Held all the way: pulled into the wall at about 110 units/s with the rope in hand.
    [InlineData(50f, 1.2f, true)]
    public void Gentle_contact_and_a_crash_while_holding_cost_nothing(float wallDistance, float hold, bool held)
    {
        var runs = Swings(wallDistance, hold);
        Assert.All(runs, r =>
        {
            Assert.True(r.Surface == "wall" && r.HeldAtImpact == held, Describe(runs));
            Assert.Empty(r.BrokenGroups);
        });
    }

    [Theory]
    // Straight down from 10 units (14 units/s) in every pose the crash tool uses.
    [InlineData(0f, 0f, 0f, 0f, 14f)]
    [InlineData(25f, 0f, 20f, 0f, 14f)]
    [InlineData(90f, 0f, 0f, 0f, 14f)]
    [InlineData(0f, 0f, 90f, 0f, 14f)]
    // Landing upright while flying on, the usual landing after a swing: 25 units/s down, 60 forward.
    [InlineData(0f, 0f, 0f, 60f, 25f)]
    [InlineData(25f, 0f, 20f, 60f, 25f)]
    public void A_gentle_landing_breaks_nothing(float pitch, float yaw, float roll, float forward, float down)
    {
        using var quiet = Log.Capture();
        var r = CrashScene.Crash(ContentRoot, Step, new Vector3(pitch, yaw, roll), new Vector3(0, -down, forward), wall: false);
        Assert.True(r.BrokenGroups.Count == 0, $"lost [{string.Join(",", r.BrokenGroups)}], breaks {r.BreaksJson()}");
    }
}
