/*
 * Checks how log entries travel through nested scopes. A scope belongs to the flow of execution
 * that opened it, and an entry goes to the innermost open scope and then to the scopes around it.
 * Capture keeps the entries in a list, while BeginScope only offers the Received event. Each test
 * opens a scope of its own before logging, so tests running side by side do not see each other's
 * entries.
 */
using Torvane.Engine;
using Xunit;

namespace Torvane.Tests.Engine.Core;

public class LogTests
{
    private static List<string> Texts(LogCapture c) => c.Entries.Select(e => e.Text).ToList();

    [Fact]
    public void A_throwing_subscriber_neither_fails_the_caller_nor_silences_the_others()
    {
        using var capture = Log.Capture();
        var seen = new List<string>();
        // Subscribed first on purpose: the second subscriber hears something only if this
        // exception is contained.
        capture.Received += _ => throw new InvalidOperationException("subscriber broke");
        capture.Received += e => seen.Add(e.Text);

        Log.Exception(new InvalidOperationException("log-test exception"));
        Log.Warning("log-test warning");

        // Exactly these two, so the subscriber's own exceptions do not show up as entries in the
        // capture.
        Assert.Equal(new[] { "InvalidOperationException: log-test exception", "log-test warning" }, Texts(capture));
        Assert.Equal(Texts(capture), seen);
    }

    [Fact]
    public void A_subscriber_that_logs_in_turn_does_not_recurse_without_end()
    {
        using var scope = Log.BeginScope();
        int calls = 0;
        scope.Received += _ =>
        {
            calls++;
            Log.Warning("echo again");
        };
        Log.Warning("echo");
        // The handler logs again each time it is called and would recurse until the stack
        // overflowed. The test asks only for a small bound, not for an exact depth.
        Assert.InRange(calls, 1, 4);
    }

    [Fact]
    public void Entries_reach_their_own_scope_and_the_scopes_around_it_but_never_one_beside_it()
    {
        using var outer = Log.Capture();
        // Used twice by each flow: first so that neither logs before both scopes are open, then so
        // that neither scope closes before both have logged.
        using var both = new Barrier(2);
        var heard = new Dictionary<string, List<string>> { ["a"] = new(), ["b"] = new() };
        Scene? sceneOfA = null;
        LogScope? scopeOfA = null;

        // Two flows side by side, as two tests or two games: each logs while the other listens.
        void Run(string name)
        {
            using var scope = Log.BeginScope();
            // The handler runs on whichever thread logs, so the two flows can get here at the same
            // time.
            scope.Received += e => { lock (heard) heard[name].Add(e.Text); };
            if (name == "a")
            {
                sceneOfA = new Scene();
                scopeOfA = scope;
            }
            both.SignalAndWait();
            Log.Message(name + " on its flow");
            // A new thread inherits the execution context of the one that starts it, and the scope
            // comes along.
            var worker = new Thread(() => Log.Message(name + " on a thread it started"));
            worker.Start();
            worker.Join();
            both.SignalAndWait();
        }
        // Waits synchronously, so the checks below run on the flow that opened the outer scope.
#pragma warning disable xUnit1031
        Task.WaitAll(Task.Run(() => Run("a")), Task.Run(() => Run("b")));
#pragma warning restore xUnit1031
        Log.Message("outer alone");

        Assert.Equal(new[] { "a on its flow", "a on a thread it started" }, heard["a"]);
        Assert.Equal(new[] { "b on its flow", "b on a thread it started" }, heard["b"]);
        // Two entries from each flow plus the one logged here.
        Assert.Equal(5, outer.Entries.Count);
        // A scene remembers the scope that was current when it was created.
        Assert.Same(scopeOfA, sceneOfA!.LogScope);
        Assert.Same(outer, Log.Scope);
    }

    /// <summary>
    /// The error is logged in narrow and passes outward to wide. What wide's listener logs in reply
    /// starts from wide, so narrow does not hear it although it is the current scope; afterwards
    /// narrow is current again.
    /// </summary>
    [Fact]
    public void What_a_listener_logs_about_an_entry_stays_in_its_own_scope()
    {
        using var wide = Log.Capture();
        wide.Received += e =>
        {
            if (e.Level == LogLevel.Error) Log.Message("reported: " + e.Text);
        };
        using var narrow = Log.Capture();

        Log.Error("broken");

        Assert.Equal(new[] { "broken" }, Texts(narrow));
        Assert.Equal(new[] { "broken", "reported: broken" }, Texts(wide));
        Assert.Same(narrow, Log.Scope);
    }

    [Fact]
    public void An_ended_scope_hears_nothing_more_and_its_flow_logs_to_the_scope_around_it()
    {
        using var outer = Log.Capture();
        var inner = Log.Capture();
        int heard = 0;
        inner.Received += _ => heard++;
        Log.Message("one");
        inner.Dispose();
        // A second Dispose must change nothing, or it could close the outer scope as well.
        inner.Dispose();
        Log.Message("two");

        Assert.Same(outer, Log.Scope);
        Assert.Equal(1, heard);
        Assert.Equal(new[] { "one" }, Texts(inner));
        Assert.Equal(new[] { "one", "two" }, Texts(outer));
        // The root scope stays open even when disposed, so there is still a scope when no other is
        // open.
        Log.Root.Dispose();
        Assert.True(Log.Root.IsOpen);
    }
}
