namespace Torvane.Sim;

/// <summary>One sub-command of the companion. Add a class implementing it and list it in <see cref="Commands.All"/>.</summary>
public interface ICommand
{
    string Name { get; }
    string Summary { get; }
    int Run(CommandArgs args);
}

/// <summary>The registry of sub-commands.</summary>
public static partial class Commands
{
    /// <summary>Every command, in the order the usage text lists them.</summary>
    public static readonly List<ICommand> All = new();

    public static ICommand? Find(string name) => All.Find(c => c.Name == name);
}

/// <summary>Thrown for a bad command line; the message is printed as it stands.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Simple "--name value" / "--flag" option reader.</summary>
public sealed class CommandArgs(string[] args)
{
    private readonly string[] _args = args;

    public bool Flag(string name) => Array.IndexOf(_args, name) >= 0;

    /// <summary>The first word that is neither an option nor the value after one; null when there is none.</summary>
    public string? FirstWord()
    {
        for (int i = 0; i < _args.Length; i++)
        {
            if (_args[i].StartsWith("--", StringComparison.Ordinal)) { i++; continue; }
            return _args[i];
        }
        return null;
    }

    public string? Value(string name)
    {
        int i = Array.IndexOf(_args, name);
        if (i < 0) return null;
        if (i + 1 >= _args.Length) throw new CommandLineException($"option {name} needs a value");
        return _args[i + 1];
    }

    public int Int(string name, int fallback)
    {
        var v = Value(name);
        if (v == null) return fallback;
        return int.TryParse(v, out int r) ? r : throw new CommandLineException($"option {name}: {Torvane.Engine.Input.PointerScript.Quote(v)} is not a whole number");
    }

    public double Double(string name, double fallback)
    {
        var v = Value(name);
        if (v == null) return fallback;
        // NaN and infinity parse, but no option means them ("--seconds NaN" would run no frame and succeed).
        return double.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double r) && double.IsFinite(r)
            ? r : throw new CommandLineException($"option {name}: {Torvane.Engine.Input.PointerScript.Quote(v)} is not a number");
    }
}
