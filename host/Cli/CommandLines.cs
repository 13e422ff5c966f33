using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Torvane.Engine.Input;

namespace Torvane.Host.Cli;

/// <summary>
/// What the window's and the companion's command lines share: how they read words (no response files, no
/// directives), how a refusal reads (one line), and the checks between options.
/// </summary>
public static class CommandLines
{
    /// <summary>How both command lines read their words: an "@file" word is a word, not a file of more words.</summary>
    public static ParserConfiguration Parser { get; } = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>A root command with the help option and nothing else built in (no version option, no directives).</summary>
    public static RootCommand Root(string description)
    {
        var root = new RootCommand(description);
        root.Directives.Clear();
        for (int i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is VersionOption) root.Options.RemoveAt(i);
        return root;
    }

    /// <summary>Adds <paramref name="notes"/> after the options in <paramref name="command"/>'s own help text.</summary>
    public static void AddNotes(RootCommand root, Command command, string notes)
    {
        foreach (var option in root.Options)
        {
            if (option is not HelpOption help) continue;
            if (help.Action is not HelpWithNotes withNotes) help.Action = withNotes = new HelpWithNotes(help.Action!);
            withNotes.Notes[command] = notes;
        }
    }

    /// <summary>Reads <paramref name="args"/> against <paramref name="root"/>.</summary>
    public static ParseResult Parse(RootCommand root, IReadOnlyList<string> args) => root.Parse(LastWins(root, args), Parser);

    /// <summary>
    /// The words with every option given more than once left only at its last place, so a later value wins
    /// ("--data-dir a ... --data-dir b" plays in b), as scripts that add to a shared command line expect.
    /// </summary>
    public static IReadOnlyList<string> LastWins(Command root, IReadOnlyList<string> args)
    {
        Command command = root;
        var spans = new List<(Option Option, int Start, int Length)>();
        for (int i = 0; i < args.Count; i++)
        {
            string word = args[i];
            if (word == "--") break;
            if (spans.Count == 0 && command.Subcommands.FirstOrDefault(c => c.Name == word) is { } sub)
            {
                command = sub;
                continue;
            }
            int cut = word.IndexOfAny(['=', ':']);
            string name = cut > 0 && word.StartsWith("--", StringComparison.Ordinal) ? word[..cut] : word;
            if (Find(command, root, name) is not { } option) continue;
            int length = cut > 0 || option.Arity.MaximumNumberOfValues == 0 || i + 1 >= args.Count ? 1 : 2;
            spans.Add((option, i, length));
            i += length - 1;
        }
        var dropped = new HashSet<int>();
        for (int k = 0; k < spans.Count; k++)
            if (spans.Skip(k + 1).Any(later => later.Option == spans[k].Option))
                for (int j = 0; j < spans[k].Length; j++) dropped.Add(spans[k].Start + j);
        if (dropped.Count == 0) return args;
        var kept = new List<string>(args.Count - dropped.Count);
        for (int i = 0; i < args.Count; i++)
            if (!dropped.Contains(i)) kept.Add(args[i]);
        return kept;
    }

    private static Option? Find(Command command, Command root, string name)
    {
        foreach (var o in command.Options)
            if (o.Name == name || o.Aliases.Contains(name)) return o;
        foreach (var o in root.Options)
            if (o.Recursive && (o.Name == name || o.Aliases.Contains(name))) return o;
        return null;
    }

    /// <summary>Whether the words asked for the help text (which then wins over any error).</summary>
    public static bool AsksForHelp(ParseResult result) => result.Action is HelpAction or HelpWithNotes;

    /// <summary>The refusal the words earn, as one line; null when they are good (or ask for help).</summary>
    public static string? Error(ParseResult result)
    {
        if (AsksForHelp(result)) return null;
        foreach (var child in result.CommandResult.Children)
        {
            if (child is not OptionResult { Implicit: false } given) continue;
            if (given.Tokens.Count == 0 && given.Option.Arity.MinimumNumberOfValues > 0) return NeedsValue(given.Option.Name);
        }
        if (result.Errors.Count == 0) return null;
        if (result.UnmatchedTokens.Count > 0)
        {
            string word = result.UnmatchedTokens[0];
            if (word.StartsWith('-')) return "unknown option " + PointerScript.Quote(word);
            return result.CommandResult.Command.Subcommands.Count > 0 && result.CommandResult.Command is RootCommand
                ? "unknown command " + PointerScript.Quote(word)
                : "unexpected argument " + PointerScript.Quote(word);
        }
        var command = result.CommandResult.Command;
        foreach (var argument in command.Arguments)
            if (argument.Arity.MinimumNumberOfValues > 0 && result.CommandResult.GetResult(argument) is not { Tokens.Count: > 0 })
                return $"{command.Name} needs its {argument.Name}";
        // A bad value says more than a check between options that it also fails.
        var error = result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult) ?? result.Errors[0];
        if (error.SymbolResult is OptionResult o)
        {
            if (o.IdentifierToken == null) return $"option {o.Option.Name} is needed";
            if (o.Tokens.Count == 0) return NeedsValue(o.Option.Name);
        }
        return error.Message;
    }

    /// <summary>The refusal of an option given without its value.</summary>
    public static string NeedsValue(string option) => $"option {option} needs a value";

    /// <summary>Refuses <paramref name="a"/> and <paramref name="b"/> together.</summary>
    public static void Excludes(Command command, Option a, Option b, string? reason = null) =>
        command.Validators.Add(r =>
        {
            if (Given(r, a) && Given(r, b)) r.AddError(reason ?? $"options {a.Name} and {b.Name} exclude each other");
        });

    /// <summary>Refuses <paramref name="option"/> without <paramref name="needed"/>.</summary>
    public static void Needs(Command command, Option option, Option needed, string? reason = null) =>
        command.Validators.Add(r =>
        {
            if (Given(r, option) && !Given(r, needed)) r.AddError(reason ?? $"option {option.Name} goes with {needed.Name}");
        });

    /// <summary>Whether the words named <paramref name="option"/> (a default is not a given option).</summary>
    public static bool Given(CommandResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>Whether the words named <paramref name="option"/>.</summary>
    public static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>The help text, followed by a command's notes where it has some.</summary>
    private sealed class HelpWithNotes(CommandLineAction help) : SynchronousCommandLineAction
    {
        public Dictionary<Command, string> Notes { get; } = [];

        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            int code = ((SynchronousCommandLineAction)help).Invoke(parseResult);
            if (Notes.TryGetValue(parseResult.CommandResult.Command, out var notes)) parseResult.InvocationConfiguration.Output.WriteLine(notes);
            return code;
        }
    }
}
