/*
 * Runs real levels through the flow fixture and checks what a level sets up on starting and how
 * its outcome flags change. Levels come from templates, some with extra objects spliced in as JSON
 * text, and the fixture's start followed by a tick loads them. The flags are driven by direct
 * calls in one test and by a body falling into the goal in another.
 */
using Torvane.Engine.Physics;

namespace Torvane.Tests.Game.Flow;

public class LevelTests
{
    /// <summary>
    /// Begins with a comma because it is spliced into the template's JSON after an existing entry.
    /// </summary>
    private const string TwoCeilings = """
        ,
            { "name": "CeilingA", "position": [0, 50, 0], "scale": [40, 4, 40], "components": [ { "type": "BoxCollider" }, { "type": "Ceiling" } ] },
            { "name": "CeilingB", "position": [0, 80, 0], "scale": [40, 4, 40], "components": [ { "type": "BoxCollider" }, { "type": "Ceiling" } ] }
        """;

    [Fact]
    public void A_level_without_a_HookPoints_child_gets_an_empty_container()
    {
        using var f = new FlowFixture();
        f.Start();
        f.Tick();
        var hookPoints = f.Main.level!.HookPoints;
        Assert.NotNull(hookPoints);
        Assert.Equal("HookPoints", hookPoints!.GameObject.Name);
        Assert.Same(f.Main.level.Transform, hookPoints.Parent);
        Assert.Equal(0, hookPoints.ChildCount);
    }

    [Fact]
    public void Ceilings_of_a_normal_level_are_switched_off_triggers_that_hooks_ignore()
    {
        using var f = new FlowFixture(new[] { "T/Ceil" }, createTemplates: false);
        f.WriteTemplate("T/Ceil", FlowFixture.CourseTemplate("Ceil", TwoCeilings));
        f.Start();
        f.Tick();
        var ceilings = f.Main.level!.GetComponentsInChildren<Ceiling>();
        Assert.Equal(2, ceilings.Count);
        foreach (var c in ceilings)
        {
            Assert.NotNull(c.CeilingCol);
            Assert.False(c.CeilingCol!.Enabled);
            Assert.True(c.CeilingCol.IsTrigger);
            Assert.Equal("Ceiling", c.GameObject.Tag);
            Assert.Equal(GameLayers.NoHook, c.GameObject.Layer);
        }
        // Scale 4 gives a half height of 2, and 50 - 2 = 48.
        Assert.Equal(48f, ceilings[0].GetYLimit(), 3); // the bottom of a 4-unit slab centred at 50
    }

    [Fact]
    public void The_outcome_flags_follow_lose_clear_and_revive()
    {
        using var f = new FlowFixture();
        f.Start();
        f.Tick();
        var level = f.Main.level!;
        Assert.False(level.End);
        level.ForceClear();
        level.LoseLevel();
        Assert.True(level.End);
        Assert.True(level.Cleared); // a loss after a clear keeps the clear
        // Revive resets both flags, so the loss below counts as a plain loss instead of keeping
        // the earlier clear.
        level.Revive();
        Assert.False(level.End);
        Assert.False(level.Cleared);
        level.LoseLevel();
        Assert.True(level.End);
        Assert.False(level.Cleared);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    [InlineData("Untagged", false)]
    public void Only_the_heros_parts_clear_the_level_at_the_goal(string tag, bool clears)
    {
        // A body dropped into the goal volume of a real level, stepped by the driver's physics tick.
        string faller = $$"""
            ,
                { "name": "Faller", "tag": "{{tag}}", "position": [0, 8, 40],
                  "components": [ { "type": "Rigidbody", "Mass": 1 }, { "type": "SphereCollider", "Radius": 0.5 } ] }
            """;
        using var f = new FlowFixture(new[] { "T/Drop" }, createTemplates: false);
        f.WriteTemplate("T/Drop", FlowFixture.CourseTemplate("Drop", faller));
        f.Start();
        // Ninety ticks give the body time to drop from height 8 into the goal.
        f.Tick(90);
        var level = f.Main.level!;
        var body = level.Transform.Find("Faller")!;
        // Without this check the Enemy and Untagged cases would also pass if the body never
        // reached the goal.
        Assert.True(body.Position.Y < 4f, "the body fell into the goal volume");
        Assert.Equal(clears, level.End);
        Assert.Equal(clears, level.Cleared);
    }
}
