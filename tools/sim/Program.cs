
/*
 * Turns a command line into an exit code: usage errors print to standard error and return 2,
 * otherwise the invoked command's result is returned.
 */
namespace Torvane.Sim;

/// <summary>Entry point: reads the words against the registered commands and runs the one named.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Commands.Root.Parse(["--help"], CommandLines.Parser).Invoke(new InvocationConfiguration { Output = Console.Error });
            return 2;
        }
        var parsed = Commands.Parse(args);
        if (CommandLines.Error(parsed) is { } error)
        {
            Console.Error.WriteLine($"torvane-sim: {error} (torvane-sim {HelpFor(parsed)}--help lists the options)");
            return 2;
        }
        try
        {
            // With the default handler off, a CommandLineException thrown by a command reaches the
            // catch below.
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    /// <summary>
    /// The trailing space separates the name from --help: "tween-bench " for that command, nothing
    /// for the root.
    /// </summary>
    private static string HelpFor(ParseResult parsed) =>
        parsed.CommandResult.Command is RootCommand ? string.Empty : parsed.CommandResult.Command.Name + " ";
}
