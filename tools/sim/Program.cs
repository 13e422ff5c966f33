namespace Torvane.Sim;

/// <summary>Entry point: dispatches the first argument to one of the registered commands.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            PrintUsage();
            return args.Length == 0 ? 2 : 0;
        }

        var command = Commands.Find(args[0]);
        if (command == null)
        {
            Console.Error.WriteLine($"unknown command '{args[0]}'");
            PrintUsage();
            return 2;
        }

        try
        {
            return command.Run(new CommandArgs(args.AsSpan(1).ToArray()));
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    private static void PrintUsage()
    {
        Console.Error.WriteLine("usage: torvane-sim <command> [options]");
        foreach (var c in Commands.All)
            Console.Error.WriteLine($"  {c.Name,-16} {c.Summary}");
    }
}
