/*
 * Checks the companion's command line by parsing alone; a command is invoked just to print its
 * help. Commands.Parse builds the result and CommandLines.Error turns it into one line, or null
 * when the words are good. The table covers particular words and rules between options, while the
 * tests driven by CommandNames walk the declared commands and options. Those rely on two helpers:
 * Needed supplies the words a command requires, so that the word under test is the one mistake,
 * and BadValuesFor picks values by the option's type.
 */
using System.CommandLine;
using System.CommandLine.Help;
using Torvane.Host.Cli;
using Torvane.Sim;

namespace Torvane.Tests.Cli;

/// <summary>
/// The companion's command line: a table of good and bad words for each command, and checks every option of every
/// command gets without being listed (bad numbers refused, a missing value refused, unknown options refused, the
/// help listing it), so a new option is checked the day it is declared.
/// </summary>
public sealed class SimCommandLineTests
{
    /// <summary>Words → null when they pass, else a piece of the one line that refuses them.</summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "play --level 3 --autoplay --seconds 20 --seed -4 --size 720x1280 --table ab", null },
        { "play --levels 1-3 --ad-network noFill,offline", null },
        { "play --levels 4", null },
        { "play --script swing.txt --trace --trace-every 10 --data-dir @notes", null },
        { "play --autoplay --record out.txt --gun Gun_Swift --content c", null },
        { "play --seconds=2.5", null },
        { "play --seconds NaN", "option --seconds: 'NaN' is not a number" },
        { "play --seconds -Infinity", "option --seconds: '-Infinity' is not a number" },
        { "play --seconds 1e400", "option --seconds: '1e400' is not a number" },
        { "play --seconds 0", "option --seconds: '0' is not a number above 0" },
        { "play --seconds 0.5\0", "option --seconds: '0.5\\u0000' is not a number" },
        { "play --level 0", "option --level: '0' is not a whole number of at least 1" },
        { "play --level 1.5", "option --level: '1.5' is not a whole number" },
        { "play --level " + new string('7', 5000), "(cut; 5000 characters)" },
        { "play --level", "option --level needs a value" },
        { "play --data-dir --autoplay", "option --data-dir needs a value" },
        { "play --level 1 --level 2 --autoplay --autoplay", null },
        { "play --level 1 --level x", "option --level: 'x' is not a whole number" },
        { "play --level x --level 1", null },
        { "governor --fps-trace t.txt --fps-trace", "option --fps-trace needs a value" },
        { "play --level 2 --levels 1-3", "options --level and --levels exclude each other" },
        { "play --autoplay --script s.txt", "options --autoplay and --script exclude each other" },
        { "play --levels 1-3 --script s.txt", "options --levels and --script exclude each other" },
        { "play --record r.txt", "option --record goes with --autoplay" },
        { "play --ad-network noFill", "option --ad-network goes with --levels" },
        { "play --trace-every 5", "option --trace-every goes with --trace" },
        { "play --levels 3-1", "option --levels: '3-1' is not FIRST-LAST" },
        { "play --levels 1-3 --ad-network bogus", "option --ad-network: 'bogus' is not one of failLoads, noFill" },
        { "play --size 540", "option --size: '540' is not WIDTHxHEIGHT" },
        { "play --size 0x960", "option --size: '0x960' is not WIDTHxHEIGHT" },
        { "play --bogus", "unknown option '--bogus'" },
        { "play stray", "unexpected argument 'stray'" },
        { "frobnicate", "unknown command 'frobnicate'" },
        { "autoplay-levels --seeds 3 --table Bosses --seconds 30 --content c", null },
        { "autoplay-levels --seeds 5-1", "option --seeds: '5-1' is not FIRST-LAST" },
        { "fuzz --sessions 300 --seed 1", null },
        { "fuzz --sessions 0", "option --sessions: '0' is not a whole number of at least 1" },
        { "endless --minutes 0.5 --autoplay --trace --trace-every 5", null },
        { "endless --minutes 0", "option --minutes: '0' is not a number above 0" },
        { "tick-bench --endless --seconds 5 --warmup 0 --alloc-frames --alloc-types", null },
        { "tick-bench --level 2 --endless", "options --level and --endless exclude each other" },
        { "tick-bench --warmup -1", "option --warmup: '-1' is not a number of at least 0" },
        { "governor --fps-trace t.txt --screen 1080x1920 --dpi 400 --refresh 120 --seed 3 --down-only", null },
        { "governor", "option --fps-trace is needed" },
        { "governor --fps-trace t.txt --dpi 0", "option --dpi: '0' is not a number above 0" },
        { "crash-speeds --speeds 30,40 --heights 5 --walls 50 --holds 0.5 --no-releases --variants 9 --step 0.01 --forward 3", null },
        { "crash-speeds --speeds 30,x", "option --speeds: '30,x' is not a comma-separated list of numbers above 0" },
        { "crash-speeds --step 0", "option --step: '0' is not a number above 0" },
        { "destroy-bench --objects 10,20", null },
        { "destroy-bench --objects 10,0", "option --objects: '10,0' is not a comma-separated list of whole numbers of at least 1" },
        { "physics-hash --compare --verbose --steps 0", null },
        { "physics-hash --verbose", "option --verbose goes with --compare" },
        { "physics-hash --raw --compare", "options --raw and --compare exclude each other" },
        { "physics-bench --steps 10 --warmup 0 --block 5 --jit-seconds 0 --events", null },
        { "replay run.txt --data-dir d", null },
        { "replay", "replay needs its FILE" },
        { "replay a.txt b.txt", "unexpected argument 'b.txt'" },
        { "save-crash-check --trials 1000 --seed 2 --max-delay-ms 0 --unsafe --dir d", null },
        { "save-crash-check --trials 0", "option --trials: '0' is not a whole number of at least 1" },
        { "save-crash-child --dir d --seed 4 --unsafe", null },
        { "save-crash-child", "option --dir is needed" },
        { "save-bench --writes 5 --dir d", null },
        { "content-check --content c", null },
        { "content-bench --heroes 1 --scenery 0 --runs 2", null },
        { "content-bench --template levels/Level01 --content c", null },
        { "content-bench --content c", "option --content goes with --template" },
        { "effects-bench --systems 0 --trails 0 --ropes 0 --frames 1", null },
        { "tween-bench --tweens 3", "option --tweens: '3' is not a whole number of at least 4" },
        { "ui-bench --elements 10 --frames 1", null },
        { "levels --table Default --content c", null },
    };

    /// <summary>
    /// The refusal is matched as a fragment, so a row can leave out the rest of a long message,
    /// such as the full list of allowed names.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Words_pass_or_are_refused_in_one_line(string words, string? refusal)
    {
        // Nothing is run, so file names in the rows need not exist.
        string? error = CommandLines.Error(Commands.Parse(words.Split(' ')));
        if (refusal == null)
        {
            Assert.Null(error);
            return;
        }
        Assert.NotNull(error);
        Assert.Contains(refusal, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
        // A refusal must stay short even when it quotes the input: the row with 5000 digits passes
        // only because the quoted value is cut.
        Assert.True(error.Length < 300, error);
    }

    /// <summary>
    /// An earlier use is dropped together with its value and the last one stays where it stood,
    /// which is why --data-dir b remains at the end in the first row. A value joined by an equals
    /// sign goes as one word, repeated flags shrink to one, and plain arguments such as run.txt
    /// keep their place.
    /// </summary>
    [Theory]
    [InlineData("play --data-dir a --level 2 --data-dir b", "play --level 2 --data-dir b")]
    [InlineData("play --seconds=5 --autoplay --seconds 7 --autoplay", "play --seconds 7 --autoplay")]
    [InlineData("replay --data-dir a run.txt --data-dir b", "replay run.txt --data-dir b")]
    [InlineData("play --level 2 --autoplay", "play --level 2 --autoplay")]
    public void An_option_given_twice_takes_its_last_value(string words, string kept)
    {
        // The root command is passed in because the words alone do not tell whether the word after
        // an option is its value or a separate argument.
        Assert.Equal(kept.Split(' '), CommandLines.LastWins(Commands.Root, words.Split(' ')));
    }

    /// <summary>
    /// Commands are passed by name, which gives each its own readable test case. One added to
    /// Commands.All is picked up with no change here.
    /// </summary>
    public static TheoryData<string> CommandNames => new(Commands.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CommandNames))]
    public void Every_option_refuses_bad_values_and_a_missing_value(string name)
    {
        // Single also fails if two commands share a name.
        var command = Commands.All.Single(c => c.Name == name);
        foreach (var option in command.Options.Where(o => o is not HelpOption))
        {
            // Flags take no value, so there is neither a bad nor a missing one to try.
            if (option.Arity.MaximumNumberOfValues == 0) continue;
            // The option under test is left out here because it is added below. For governor and
            // --dpi the line becomes "governor --fps-trace x --dpi abc"; without the needed words,
            // the missing --fps-trace would be a second mistake.
            var needed = Needed(command, except: option);
            foreach (var bad in BadValuesFor(option))
            {
                var parsed = Commands.Parse([name, .. needed, option.Name, bad]);
                string? error = CommandLines.Error(parsed);
                // The message names the command, option and value, since one test case goes
                // through many of them.
                Assert.True(error != null, $"{name} {option.Name} '{bad}' passed");
                Assert.DoesNotContain('\n', error);
                // Looks through the whole error list, not just the reported line, because one word
                // can break several rules: "play --trace-every abc" has a bad number and also
                // lacks --trace.
                Assert.Contains(parsed.Errors, e => e.Message.Contains(option.Name, StringComparison.Ordinal));
            }
            // The exact comparison also fixes which error comes first: for --ad-network, the
            // missing value must be reported rather than the missing --levels.
            Assert.Equal($"option {option.Name} needs a value", CommandLines.Error(Commands.Parse([name, .. needed, option.Name])));
        }
    }

    [Theory]
    [MemberData(nameof(CommandNames))]
    public void Every_command_refuses_unknown_options_and_lists_its_own(string name)
    {
        var command = Commands.All.Single(c => c.Name == name);
        // Nothing is excepted from the needed words, so the unknown option is the sole mistake and
        // the line can be compared whole.
        Assert.Equal("unknown option '--no-such-option'", CommandLines.Error(Commands.Parse([name, .. Needed(command), "--no-such-option"])));

        var output = new StringWriter();
        // Help must work without the needed words: governor --help exits with 0 although
        // --fps-trace is required.
        int code = Commands.Parse([name, "--help"]).Invoke(new InvocationConfiguration { Output = output });
        Assert.Equal(0, code);
        // The help option is included this time, as it too must be listed.
        foreach (var option in command.Options) Assert.Contains(option.Name, output.ToString(), StringComparison.Ordinal);
        // The description must appear unbroken; if the help wrapped it over two lines, this would
        // fail.
        Assert.Contains(command.Description!, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_lists_every_command()
    {
        var output = new StringWriter();
        Assert.Equal(0, Commands.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output }));
        // The spaces around the name make it match as a whole word. Otherwise "play" would be
        // found inside "replay", and "levels" inside "autoplay-levels", even if their own entries
        // were gone.
        foreach (var command in Commands.All) Assert.Contains("  " + command.Name + " ", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>The words a command cannot go without (its needed options and arguments, with a value each).</summary>
    private static List<string> Needed(Command command, Option? except = null)
    {
        var words = new List<string>();
        // The value x suits options that take text, such as --fps-trace and --dir. A required
        // option holding a number would refuse it, and the tests using this helper would then fail
        // on the wrong word.
        foreach (var option in command.Options)
            if (option.Required && option != except) words.AddRange([option.Name, "x"]);
        // An argument that may be left out has a minimum of 0 and is skipped. For replay this adds
        // x as its file.
        foreach (var argument in command.Arguments)
            if (argument.Arity.MinimumNumberOfValues > 0) words.Add("x");
        return words;
    }

    /// <summary>
    /// Chooses words that no option of the given type may accept, whatever its own range. Limits
    /// particular to one option, such as a minimum of 1, belong in the table instead.
    /// </summary>
    private static string[] BadValuesFor(Option option)
    {
        // A nullable number is tested like the plain one; otherwise it would fall through to the
        // last line.
        var type = Nullable.GetUnderlyingType(option.ValueType) ?? option.ValueType;
        // 1e400 is too large for a double and parses to infinity in .NET, so a parser that does
        // not check for finite numbers would let it pass.
        if (type == typeof(double)) return ["NaN", "Infinity", "-Infinity", "1e400", "abc", ""];
        // 99999999999 exceeds the largest int, 2147483647, and 1.5 must be refused rather than
        // rounded.
        if (type == typeof(int)) return ["abc", "1.5", "99999999999", "NaN", ""];
        // Each list starts with a good item, so a parser that stopped after the first would be
        // caught.
        if (type == typeof(double[]) || type == typeof(int[])) return ["1,NaN", "1,,x", ""];
        // Covers a missing separator, a missing height, a negative width and words in place of
        // numbers.
        if (type == typeof(PixelSize)) return ["540", "540x", "-1x960", "NaNxNaN", ""];
        // Text, ranges and other types are tried with the empty word alone, as what else is wrong
        // depends on the option.
        return [""];
    }
}
