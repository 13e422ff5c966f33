using System.Runtime.CompilerServices;
using Torvane.Engine;
using Torvane.Host;

namespace Torvane.Sim;

/// <summary>Registers the content check.</summary>
internal static class ContentCheckRegistration
{
    [ModuleInitializer]
    internal static void Register() => Commands.All.Add(new ContentCheckCommand());
}

/// <summary>
/// Runs <see cref="ContentCheck"/> on a content folder: each error once, as one line naming the file, then a summary
/// line. Exit code 1 when anything is broken, including a folder with nothing to play.
/// </summary>
public sealed class ContentCheckCommand : SimCommand
{
    private readonly Option<string?> _content = OptionKinds.Text("--content", "content folder to check (default: found above the working directory)", "DIR");

    public ContentCheckCommand() : base("content-check", "check every file the game loads from content/ and list each error once") => Add(_content);

    protected override int Run(ParseResult args)
    {
        Log.ConsoleEnabled = false;
        string? folder = args.GetValue(_content);
        string root = Resources.LocateContentRoot(folder) ?? throw new CommandLineException("no content folder found" + (folder != null ? ": " + folder : string.Empty));
        var (checkedCount, errors) = ContentCheck.Check(root);
        foreach (var e in errors) Console.WriteLine(e);
        Console.WriteLine($"checked {checkedCount} files in {root}: {(errors.Count == 0 ? "all good" : errors.Count + (errors.Count == 1 ? " error" : " errors"))}");
        return errors.Count == 0 ? 0 : 1;
    }
}
