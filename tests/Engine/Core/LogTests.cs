using Torvane.Engine;
using Xunit;

namespace Torvane.Tests.Engine.Core;

public class LogTests
{
    [Fact]
    public void A_throwing_subscriber_neither_fails_the_caller_nor_silences_the_others()
    {
        var seen = new List<string>();
        void Throws(LogEntry e) => throw new InvalidOperationException("subscriber broke");
        void Records(LogEntry e) { if (e.Text.StartsWith("log-test", StringComparison.Ordinal)) lock (seen) seen.Add(e.Text); }
        Log.Received += Throws;
        Log.Received += Records;
        try
        {
            using var capture = Log.Capture();
            Log.Exception(new InvalidOperationException("log-test exception"));
            Log.Warning("log-test warning");
            // only this test's own entries: a subscriber elsewhere may log lines of its own about them
            Assert.Equal(2, capture.Entries.Count(e => e.Text.Contains("log-test", StringComparison.Ordinal)));
        }
        finally
        {
            Log.Received -= Throws;
            Log.Received -= Records;
        }
        lock (seen) Assert.Equal(new[] { "log-test warning" }, seen.Where(t => t.EndsWith("warning", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_subscriber_that_logs_in_turn_does_not_recurse_without_end()
    {
        int calls = 0;
        void Echo(LogEntry e)
        {
            if (!e.Text.StartsWith("echo", StringComparison.Ordinal)) return;
            Interlocked.Increment(ref calls);
            Log.Warning("echo again");
        }
        Log.Received += Echo;
        try
        {
            Log.Warning("echo");
        }
        finally
        {
            Log.Received -= Echo;
        }
        Assert.InRange(calls, 1, 4);
    }
}
