/*
 * Exercises DesktopOptions.Parse, which either returns the options or throws an ArgumentException
 * whose message is the line to show. The table covers single words and the rules between options,
 * such as the demo having no levels. A second test reads back parsed values and defaults. The last
 * walks the declared options themselves, so an option added later is tested without a new table
 * row.
 */
using System.CommandLine;
using System.CommandLine.Help;
using Torvane.Desktop;
using Torvane.Host.Cli;

namespace Torvane.Tests.Cli;

/// <summary>
/// The window's command line: a table of good and bad words, the values they give, and every declared option checked
/// by itself (bad values and a missing value refused, the help listing it).
/// </summary>
public sealed class DesktopCommandLineTests
{
    /// <summary>Words → null when they pass, else a piece of the one line that refuses them.</summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "--frames 120 --screenshot out/shot.png --size 720x1280 --data-dir d --content c --fps 30", null },
        { "--demo --seed 7 --bench-frames 60", null },
        { "--demo-slowmo", null },
        { "--level 10 --table Default --script crash.txt --end-frames 30 --paused --kill-after 5 -v", null },
        { "--autoplay --seed -3 --open roadmap", null },
        { "--replay run.txt --frames 200", null },
        { "--frames=120", null },
        { "--data-dir a --frames 1 --data-dir b", null },
        { "--frames 0", "option --frames: '0' is not a whole number of at least 1" },
        { "--frames -5", "option --frames: '-5' is not a whole number of at least 1" },
        { "--frames abc", "option --frames: 'abc' is not a whole number" },
        { "--frames", "option --frames needs a value" },
        { "--screenshot --demo", "option --screenshot needs a value" },
        { "--fps NaN", "option --fps: 'NaN' is not a whole number" },
        { "--seed 1.5", "option --seed: '1.5' is not a whole number" },
        { "--size 540", "option --size: '540' is not WIDTHxHEIGHT between 64 and 8192" },
        { "--size 10x10", "option --size: '10x10' is not WIDTHxHEIGHT between 64 and 8192" },
        { "--size 9000x960", "is not WIDTHxHEIGHT between 64 and 8192" },
        { "--open nope", "option --open: 'nope' is not one of debug, fps" },
        { "--demo --level 3", "--level and --table pick a level of the game; the demo has none" },
        { "--demo-slowmo --table Default", "--level and --table pick a level of the game; the demo has none" },
        { "--autoplay --script s.txt", "--autoplay and --script both play the finger; give one" },
        { "--demo --end-frames 5", "--autoplay and --end-frames play a level of the game; the demo has none" },
        { "--replay r.txt --seed 2", "--replay starts the run it stored" },
        { "--demo --open debug", "--open opens a screen of the game's service layer or the roadmap; the demo has none" },
        { "--bogus", "unknown option '--bogus'" },
        { "stray", "unexpected argument 'stray'" },
        { "--version", "unknown option '--version'" },
        { "@options.txt", "unexpected argument '@options.txt'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Words_pass_or_are_refused_in_one_line(string words, string? refusal)
    {
        // Splitting at each space means a row cannot hold a value with a space in it; there is no
        // quoting.
        var args = words.Split(' ');
        if (refusal == null)
        {
            // Returning without an exception is the whole check for a good row.
            DesktopOptions.Parse(args);
            return;
        }
        // The exact exception type is required, so a failure of another kind, such as a
        // FormatException from a number, fails the test.
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(refusal, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_words_give_their_values_and_the_defaults_stand_otherwise()
    {
        // Two cases hide in this line: -3 must be read as a value although it starts with a dash,
        // and of the two data directories the later one must win.
        var o = DesktopOptions.Parse("--frames 120 --size 720x1280 --level 10 --table Default --script s.txt --seed -3 --open fps --data-dir a --data-dir b".Split(' '));
        Assert.Equal(120, o.Frames);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal((10, "Default", "s.txt"), (o.Level, o.LevelTable, o.ScriptPath));
        Assert.Equal(-3, o.Seed);
        Assert.Equal("fps", o.Open);
        Assert.Equal("b", o.DataDir);
        Assert.True(o.Scripted);
        // Slow motion implies the demo, so the single word sets both flags.
        var slow = DesktopOptions.Parse(["--demo-slowmo"]);
        Assert.True(slow.Demo && slow.DemoSlowMotion);

        // An empty command line is valid. Counts that were not given read as 0, while the seed
        // reads as null, which keeps "no seed" apart from a seed of 0.
        var d = DesktopOptions.Parse([]);
        Assert.Equal((DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight), (d.Width, d.Height));
        Assert.Equal((0, 0, 0, 0, 0), (d.Frames, d.Fps, d.Level, d.EndFrames, d.KillAfter));
        Assert.Null(d.Seed);
        Assert.Null(d.Open);
        Assert.False(d.Demo || d.Autoplay || d.Verbose || d.PausedShot || d.Help);
        Assert.True(DesktopOptions.Parse(["-h"]).Help);
    }

    [Fact]
    public void Every_option_refuses_bad_values_and_a_missing_value_and_is_listed()
    {
        var help = new StringWriter();
        DesktopOptions.WriteHelp(help);
        // The help option comes from the command-line library and takes no value, so it is left
        // out.
        foreach (var option in DesktopOptions.CommandLine.Options.Where(o => o is not HelpOption))
        {
            Assert.Contains(option.Name, help.ToString(), StringComparison.Ordinal);
            // A plain flag has no value to get wrong; being listed in the help is all that is
            // asked of it.
            if (option.Arity.MaximumNumberOfValues == 0) continue;
            // Optional numbers such as the seed are declared nullable. Without unwrapping, they
            // would miss the list of bad numbers and be tried with an empty word only.
            var type = Nullable.GetUnderlyingType(option.ValueType) ?? option.ValueType;
            // 99999999999 is above the largest int, 2147483647, so it tests overflow rather than
            // spelling. NaNxNaN has the shape of a size but no numbers in it. For the other types
            // just the empty word is tried, since there is no general rule for what makes a text
            // wrong.
            string[] bad = type == typeof(int) ? ["abc", "1.5", "NaN", "99999999999", ""] : type == typeof(PixelSize) ? ["540", "NaNxNaN", ""] : [""];
            foreach (var value in bad)
            {
                var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([option.Name, value]));
                Assert.Contains(option.Name, e.Message, StringComparison.Ordinal);
            }
            // Here the option is the last word, so nothing follows that could be taken for its
            // value. The message is compared whole.
            Assert.Equal($"option {option.Name} needs a value", Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([option.Name])).Message);
        }
    }
}
