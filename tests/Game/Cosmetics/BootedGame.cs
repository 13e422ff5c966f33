using Torvane.Host;

namespace Torvane.Tests.Game.Cosmetics;

/// <summary>A booted headless game in a throw-away data folder, with a record prepared by an earlier launch.</summary>
public sealed class BootedGame : IDisposable
{
    public BootedGame(int level = 1, Action<SaveManager>? prepare = null, string table = "Default")
    {
        Dir = Directory.CreateTempSubdirectory("torvane-booted").FullName;
        if (prepare != null)
        {
            using var first = new HeadlessGame(Dir, 1, seed: 1);
            first.Tick();
            prepare(first.Main.saveManager!);
        }
        Game = Launch(level, table);
    }

    public string Dir { get; }
    public HeadlessGame Game { get; private set; }
    public Main Main => Game.Main;
    public Player Hero => Game.Main.level!.Player!;

    /// <summary>Ends this launch and starts the game again on the same folder.</summary>
    public void Relaunch(int level = 1, string table = "Default")
    {
        Game.Dispose();
        Game = Launch(level, table);
    }

    private HeadlessGame Launch(int level, string table)
    {
        var game = new HeadlessGame(Dir, level, seed: 1, levelTable: table);
        for (int i = 0; i < 10 && game.Main.level == null; i++) game.Tick();
        return game;
    }

    public void Seconds(double seconds)
    {
        for (int i = 0; i < seconds * 60; i++) Game.Tick();
    }

    /// <summary>Ticks until the level routine has loaded a level other than <paramref name="old"/>.</summary>
    public void UntilNewLevel(Level old, double seconds = 10)
    {
        for (int i = 0; i < seconds * 60 && (Main.level == null || Main.level == old); i++) Game.Tick();
        Assert.NotSame(old, Main.level);
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
