/*
 * Throws random words at both parsers to find lines that escape their error handling. RandomWords
 * mixes declared option names with entries from Values. The window reports a refusal by exception
 * and the companion by an error string, so each has its own loop, but both demand a one-line
 * message and a sensible share of accepted lines.
 */
using System.CommandLine;
using System.CommandLine.Help;
using Torvane.Desktop;
using Torvane.Host.Cli;
using Torvane.Sim;

namespace Torvane.Tests.Cli;

/// <summary>
/// Random command lines made of real option names and awkward values: each is either refused in one line or read
/// whole, every option's value then readable; nothing else escapes either parser.
/// </summary>
public sealed class RandomWordsTests
{
    /// <summary>
    /// Some entries suit certain options, such as 540x960 or 1-3; others are near misses,
    /// overflows, bare punctuation or control characters.
    /// </summary>
    private static readonly string[] Values =
        ["1", "0", "-1", "7", "1.5", "NaN", "Infinity", "1e400", "x", "", " ", "540x960", "0x0", "1-3", "3-1", "1,2", "1,,x", "--", "-", "@f", "=", "noFill", "roadmap", "\0", "é"];

    [Fact]
    public void The_window_refuses_or_reads_every_line()
    {
        var names = DesktopOptions.CommandLine.Options.SelectMany(o => o.Aliases.Prepend(o.Name)).ToArray();
        // The fixed seed gives the same lines on each run of a given runtime, so a failure can be
        // repeated.
        var rng = new Random(20);
        int read = 0;
        for (int n = 0; n < 3000; n++)
        {
            var words = RandomWords(rng, names);
            try
            {
                DesktopOptions.Parse(words);
                read++;
            }
            catch (ArgumentException e)
            {
                Assert.False(e.Message.Contains('\n', StringComparison.Ordinal), string.Join(' ', words));
            }
        }
        // Keeps the test meaningful: if under a tenth or over nine tenths of the lines were read,
        // one of the two outcomes would hardly be tested.
        Assert.InRange(read, 300, 2700);
    }

    [Fact]
    public void The_companion_refuses_or_reads_every_line()
    {
        var rng = new Random(21);
        int read = 0;
        for (int n = 0; n < 3000; n++)
        {
            var command = Commands.All[rng.Next(Commands.All.Count)];
            var names = command.Options.SelectMany(o => o.Aliases.Prepend(o.Name)).ToArray();
            string[] words = [command.Name, .. RandomWords(rng, names)];
            var parsed = Commands.Parse(words);
            string? error = CommandLines.Error(parsed);
            if (error != null)
            {
                Assert.False(error.Contains('\n', StringComparison.Ordinal), string.Join(' ', words));
                continue;
            }
            // A request for help is neither a refusal nor a full reading, so it is not counted.
            if (CommandLines.AsksForHelp(parsed)) continue;
            foreach (var option in command.Options.Where(o => o is not HelpOption))
                parsed.GetResult(option)?.GetValueOrDefault<object?>();
            read++;
        }
        Assert.InRange(read, 300, 2700);
    }

    private static string[] RandomWords(Random rng, string[] names)
    {
        var words = new List<string>();
        int count = rng.Next(0, 7);
        for (int i = 0; i < count; i++)
        {
            // Half the words are names, four in ten are values, and one in ten joins the two with
            // an equals sign.
            int pick = rng.Next(10);
            if (pick < 5) words.Add(names[rng.Next(names.Length)]);
            else if (pick < 9) words.Add(Values[rng.Next(Values.Length)]);
            else words.Add(names[rng.Next(names.Length)] + "=" + Values[rng.Next(Values.Length)]);
        }
        return [.. words];
    }
}
