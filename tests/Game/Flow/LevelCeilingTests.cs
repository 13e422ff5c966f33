/*
 * Builds a small level by hand, with a goal, the hero template and two ceilings, then starts it
 * with endless mode on or off. ManualStart reads the mode from the driver, so the flag is set
 * beforehand. The hero's height limit and the state of the ceiling colliders show the result.
 */
using Torvane.Engine.Physics;

namespace Torvane.Tests.Game.Flow;

/// <summary>The level hands the first ceiling's height to the hero only in endless mode.</summary>
public class LevelCeilingTests
{
    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 58f)] // bottom of a 4-unit slab centred at 60 (the first ceiling found)
    public void The_heros_ceiling_is_the_bottom_of_the_first_ceiling_in_endless_mode_only(bool endless, float expected)
    {
        using var scene = new Scene();
        scene.Resources = new Resources(Resources.LocateContentRoot()!);
        var main = scene.CreateObject("Main", active: false).AddComponent<Main>();
        main.endlessManager = scene.CreateObject("Endless").AddComponent<EndlessManager>();
        main.endlessManager.isEndlessMode = endless;

        // The root stays inactive while children are added and is switched on once complete,
        // before ManualStart.
        var root = scene.CreateObject("Level", active: false);
        var level = root.AddComponent<Level>();
        var goal = scene.CreateObject("Goal", root.Transform);
        goal.AddComponent<BoxCollider>().IsTrigger = true;
        level.Goal = goal.AddComponent<Goal>();
        scene.Instantiate(scene.Resources.Load<Template>("templates/hero/Hero")!, root.Transform);
        // Slab 60 gives 60 - 4 / 2 = 58 and slab 40 would give 38, so expecting 58 proves that the
        // first one counts, not the lowest.
        foreach (float y in new[] { 60f, 40f })
        {
            var c = scene.CreateObject("Ceiling", root.Transform);
            c.Transform.Position = new Vector3(0, y, 0);
            c.AddComponent<BoxCollider>().Size = new Vector3(50, 4, 50);
            c.AddComponent<Ceiling>();
        }
        root.SetActive(true);

        level.ManualStart(main);

        Assert.NotNull(level.Player);
        Assert.Equal(expected, level.Player!.CeilingMaxY, 3);
        foreach (var c in root.GetComponentsInChildren<Ceiling>())
        {
            Assert.Equal(endless, c.CeilingCol!.Enabled);
            Assert.True(c.CeilingCol.IsTrigger);
        }
    }
}
