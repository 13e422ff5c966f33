using Raylib_cs;
using Torvane.Host;
using Color = Raylib_cs.Color;

namespace Torvane.Desktop;

/// <summary>
/// The window's answer to content that cannot be used: the one error line (file, object, field and reason) on a
/// plain screen, wrapped to the window's width, until the window is closed or Esc or Enter is pressed; the program
/// then exits non-zero. With <c>--frames</c> the screen stays that many frames (and <c>--screenshot</c> saves it).
/// </summary>
internal static class ContentErrorScreen
{
    private const string Title = "The game's content is broken";
    private const string Hint = "Fix the file and start again. Esc or Enter closes this window.";

    /// <summary>Shows <paramref name="line"/> and returns the exit code, 1.</summary>
    public static int Show(string line, DesktopOptions options)
    {
        Console.Error.WriteLine(line);
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(30);
        for (long frame = 0; ; frame++)
        {
            bool last = Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter)
                || (options.Frames > 0 && frame + 1 >= options.Frames);
            Raylib.BeginDrawing();
            Draw(line, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
            if (last && options.ScreenshotPath != null) DesktopApp.SaveScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();
            if (last) return 1;
        }
    }

    private static void Draw(string line, int width, int height)
    {
        Raylib.ClearBackground(new Color(28, 30, 38, 255));
        int margin = Math.Max(12, width / 18);
        int titleSize = Math.Clamp(width / 16, 18, 48);
        int textSize = Math.Clamp(width / 26, 14, 30);
        int y = Math.Max(margin, height / 5);
        foreach (var row in Wrap(Title, titleSize, width - 2 * margin))
        {
            Raylib.DrawText(row, margin, y, titleSize, new Color(255, 140, 120, 255));
            y += titleSize + titleSize / 3;
        }
        y += textSize;
        foreach (var row in Wrap(line, textSize, width - 2 * margin))
        {
            Raylib.DrawText(row, margin, y, textSize, Color.RayWhite);
            y += textSize + textSize / 3;
        }
        y += textSize;
        foreach (var row in Wrap(Hint, textSize, width - 2 * margin))
        {
            Raylib.DrawText(row, margin, y, textSize, new Color(170, 175, 190, 255));
            y += textSize + textSize / 3;
        }
    }

    /// <summary>Breaks a text into rows no wider than <paramref name="maxWidth"/> pixels, at spaces where it can and inside a long word where it must.</summary>
    private static List<string> Wrap(string text, int size, int maxWidth)
    {
        var rows = new List<string>();
        string row = "";
        foreach (var word in text.Split(' '))
        {
            string candidate = row.Length == 0 ? word : row + " " + word;
            if (Raylib.MeasureText(candidate, size) <= maxWidth) { row = candidate; continue; }
            if (row.Length > 0) rows.Add(row);
            row = word;
            while (row.Length > 1 && Raylib.MeasureText(row, size) > maxWidth)
            {
                int cut = row.Length - 1;
                while (cut > 1 && Raylib.MeasureText(row[..cut], size) > maxWidth) cut--;
                rows.Add(row[..cut]);
                row = row[cut..];
            }
        }
        if (row.Length > 0) rows.Add(row);
        return rows;
    }
}

/// <summary>Stops the window's main loop on the first content fault the running game logged, so the error screen shows it.</summary>
internal sealed class ContentFaultWatch(Func<GameHost?> game) : IDesktopLayer
{
    public void BeginFrame(DesktopContext context)
    {
        if (game()?.ContentError is { } line) throw new ContentFaultException(line);
    }
}
