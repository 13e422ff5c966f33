/*
 * Clears a level, requests a restart while the banner shows, then fails the next level: the
 * request must be dropped by then, or that failure would skip its banner.
 */
namespace Torvane.Tests.Game.Flow;

public class MainRestartDuringEndTests
{
    [Fact]
    public void A_restart_pressed_during_a_clear_does_not_turn_the_next_levels_failure_into_a_restart()
    {
        using var f = new FlowFixture();
        f.Start();
        f.Tick();
        var first = f.Main.level!;
        first.ForceClear();
        f.Tick();
        f.Main.RestartLevel(); // the player taps restart while the clear banner shows
        f.TickUntil(() => !ReferenceEquals(f.Main.level, first) && f.Main.level != null, 6f);

        var second = f.Main.level!;
        Assert.False(f.Main.isRestart);
        second.LoseLevel();
        f.Tick();
        Assert.True(f.Main.levelFail!.IsShown);
    }
}
