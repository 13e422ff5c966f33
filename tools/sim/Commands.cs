
namespace Torvane.Sim;

/// <summary>
/// One sub-command of the companion: its options, declared as fields with their checks (<see cref="OptionKinds"/>),
/// and what it does with their values. Add a class deriving from it and list it in <see cref="Commands.All"/>.
/// </summary>
public abstract class SimCommand : Command
{
    protected SimCommand(string name, string description, string? notes = null) : base(name, description)
    {
        Notes = notes;
        SetAction(Run);
    }

    /// <summary>More of the command's help, after its options (what its output means).</summary>
    public string? Notes { get; }

    /// <summary>Runs the command on words that passed every check; returns the exit code.</summary>
    protected abstract int Run(ParseResult args);
}

/// <summary>The registry of sub-commands.</summary>
public static partial class Commands
{
    /// <summary>Every command, in the order the help text lists them.</summary>
    public static readonly List<SimCommand> All = new();

    private static RootCommand? _root;

    /// <summary>The companion's whole command line: every registered command under one root.</summary>
    public static RootCommand Root
    {
        get
        {
            if (_root != null) return _root;
            var root = CommandLines.Root("torvane-sim: the game without a window (play, autoplay, benchmarks, checks)");
            foreach (var c in All)
            {
                root.Add(c);
                if (c.Notes != null) CommandLines.AddNotes(root, c, c.Notes);
            }
            return _root = root;
        }
    }

    /// <summary>Reads the companion's words; <see cref="CommandLines.Error"/> tells whether they pass.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args) => CommandLines.Parse(Root, args);
}

/// <summary>Thrown for a command line that passed its checks but cannot run (a missing file, no content); the message is printed as it stands.</summary>
public sealed class CommandLineException(string message) : Exception(message);
