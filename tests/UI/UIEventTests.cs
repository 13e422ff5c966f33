/*
 * Checks UIEvent by letting a listener change the listeners while Invoke runs and comparing the
 * logged calls of two invokes.
 */
using Torvane.Engine.UI;

namespace Torvane.Tests.UI;

public class UIEventTests
{
    [Fact]
    public void Listeners_added_or_removed_while_invoking_take_effect_from_the_next_invoke()
    {
        var e = new UIEvent<int>();
        var log = new List<string>();
        Action<int>? second = null;
        second = v => log.Add("second " + v);
        e.AddListener(v =>
        {
            log.Add("first " + v);
            e.RemoveListener(second);
            e.AddListener(x => log.Add("late " + x));
        });
        e.AddListener(second);
        e.Invoke(1);
        Assert.Equal(["first 1", "second 1"], log);
        log.Clear();
        e.Invoke(2);
        // Only one late entry: the copy added during the second invoke waits for a third.
        Assert.Equal(["first 2", "late 2"], log);
    }
}
