/*
 * Runs the command in process on a scratch copy of the game content, once intact and once with a
 * broken template. The exit code, the single result line and the error summary must agree on
 * whether the run failed.
 */
using System.CommandLine;
using Torvane.Sim;
using Torvane.Tests.Host;

namespace Torvane.Tests.Cli;

/// <summary>"autoplay-levels" fails when a run carries an error, not only when a level is left uncleared.</summary>
public sealed class AutoplayLevelsTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_run_with_a_content_error_fails_the_command(bool broken, int expectedCode)
    {
        using var copy = new ContentCopy();
        // One level and one seed make one run, hence the single output line expected below.
        File.WriteAllText(Path.Combine(copy.Root, "LevelTables/LevelTable_One.json"), "{ \"levelNames\": [\"levels/Level01\"] }");
        // Text where a boolean belongs makes the template invalid content.
        if (broken) copy.Replace("templates/hero/GrapplingGun.template.json", "\"isAnimateRope\": true", "\"isAnimateRope\": \"yes\"");
        var output = new StringWriter();
        var errors = new StringWriter();

        // With the default handler off, an unexpected exception reaches the test instead of
        // becoming an exit code.
        int code = Commands.Parse(["autoplay-levels", "--content", copy.Root, "--table", "One", "--seeds", "1", "--seconds", "30"])
            .Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });

        Assert.Equal(expectedCode, code);
        string line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(broken, line.Contains("\"error\":", StringComparison.Ordinal));
        Assert.Equal(broken, errors.ToString().Contains("runs stopped by a content error: 1;", StringComparison.Ordinal));
    }
}
