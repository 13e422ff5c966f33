using Torvane.Engine.Input;

namespace Quavex.HyperCasual;

/// <summary>
/// The hidden developer command. The screen is a 3 × 3 grid of cells numbered "1" to "9" row by row from the
/// bottom-left; every new press, wherever it lands and whatever takes it, adds its cell's digit to the last taps, and
/// when the last taps spell <see cref="password"/> the match callback runs (the service layer opens its debug menu).
/// On a keyboard <see cref="key"/> does the same at once. Ticks itself.
/// </summary>
public sealed class HiddenCommand : Behaviour
{
    /// <summary>The tap code, digits "1" to "9"; an empty code never matches.</summary>
    public string password = "";
    /// <summary>The key that stands for the whole sequence; none when <see cref="Key.None"/>.</summary>
    public Key key = Key.None;
    /// <summary>Called when the sequence is recognised.</summary>
    public Action? onMatch;

    private char[] word = [];
    private string activePassword = "";

    /// <summary>The last taps, as many as the code has digits (spaces before there were enough).</summary>
    public string Word => new(word);

    /// <summary>Reports a recognised sequence.</summary>
    public void Match() => onMatch?.Invoke();

    /// <summary>The cell digit of a screen position (pixels, origin at the lower left), or '\0' outside the screen.</summary>
    public static char CellDigit(Vector2 position, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || position.X < 0 || position.Y < 0 || position.X >= screenWidth || position.Y >= screenHeight) return '\0';
        int column = (int)(position.X * 3 / screenWidth);
        int row = (int)(position.Y * 3 / screenHeight);
        return (char)('1' + column + 3 * row);
    }

    /// <summary>Adds one press at a screen position; runs the match callback when the code is complete.</summary>
    public void Press(Vector2 position, int screenWidth, int screenHeight)
    {
        EnsureWord();
        char digit = CellDigit(position, screenWidth, screenHeight);
        if (digit == '\0' || word.Length == 0) return;
        Array.Copy(word, 1, word, 0, word.Length - 1);
        word[^1] = digit;
        if (word.AsSpan().SequenceEqual(activePassword)) onMatch?.Invoke();
    }

    protected override void Update()
    {
        var input = Scene.Input;
        if (key != Key.None && input.GetKeyDown(key)) Match();
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].WentDown) Press(pointers[i].Position, Scene.Screen.Width, Scene.Screen.Height);
    }

    // An empty code becomes nine spaces, which no tap can spell.
    private void EnsureWord()
    {
        string wanted = string.IsNullOrEmpty(password) ? "         " : password;
        if (wanted == activePassword) return;
        activePassword = wanted;
        word = new string(' ', wanted.Length).ToCharArray();
    }
}
