using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Torvane.Engine.Input;

namespace Torvane.Host.Cli;

/// <summary>
/// The kinds of option the window and the companion take. Each reads its value itself and refuses a bad one with a
/// line naming the option and quoting the value ("option --seconds: 'NaN' is not a number"); NaN and infinity are
/// never numbers here, and a value that is the next option ("--screenshot --demo") is a missing value.
/// </summary>
public static class OptionKinds
{
    /// <summary>An on/off switch.</summary>
    public static Option<bool> Flag(string name, string description, params string[] aliases) =>
        new(name, aliases) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>A whole number of at least <paramref name="min"/> (and at most <paramref name="max"/>); absent: <paramref name="fallback"/>.</summary>
    public static Option<int> Whole(string name, string description, int fallback = 0, int min = int.MinValue, int max = int.MaxValue, string helpName = "N")
    {
        var o = new Option<int>(name) { Description = description, HelpName = helpName, CustomParser = r => ReadWhole(r, min, max) };
        if (fallback != 0) o.DefaultValueFactory = _ => fallback;
        return o;
    }

    /// <summary>A whole number that may be absent (null).</summary>
    public static Option<int?> OptionalWhole(string name, string description, int min = int.MinValue, int max = int.MaxValue, string helpName = "N") =>
        new(name) { Description = description, HelpName = helpName, CustomParser = r => ReadWhole(r, min, max) };

    /// <summary>A finite number above <paramref name="above"/> (exclusive) or of at least <paramref name="atLeast"/>; absent: <paramref name="fallback"/>.</summary>
    public static Option<double> Number(string name, string description, double fallback, double? above = null, double? atLeast = null, string helpName = "S")
    {
        var o = new Option<double>(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => fallback,
            CustomParser = r =>
            {
                if (Token(r) is not { } t) return 0;
                if (!TryNumber(t, out double v)) return Refuse<double>(r, t, "is not a number");
                if (above is { } a && !(v > a)) return Refuse<double>(r, t, $"is not a number above {Show(a)}");
                if (atLeast is { } m && v < m) return Refuse<double>(r, t, $"is not a number of at least {Show(m)}");
                return v;
            },
        };
        return o;
    }

    /// <summary>A word or path that is not empty; absent: null.</summary>
    public static Option<string?> Text(string name, string description, string helpName = "PATH") =>
        new(name) { Description = description, HelpName = helpName, CustomParser = r => Token(r) };

    /// <summary>A word or path that is not empty; absent: <paramref name="fallback"/>.</summary>
    public static Option<string> Text(string name, string description, string fallback, string helpName) =>
        new(name) { Description = description, HelpName = helpName, DefaultValueFactory = _ => fallback, CustomParser = r => Token(r) ?? fallback };

    /// <summary>A word or path given without an option name (the command's own argument), not empty.</summary>
    public static Argument<string> PathArgument(string name, string description) =>
        new(name) { Description = description, CustomParser = r => Token(r) ?? string.Empty };

    /// <summary>One of <paramref name="choices"/> (exact spelling); absent: null.</summary>
    public static Option<string?> Choice(string name, string description, IReadOnlyList<string> choices, string helpName = "NAME") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r =>
            {
                if (Token(r) is not { } t) return null;
                foreach (var c in choices) if (c == t) return t;
                return Refuse<string?>(r, t, "is not one of " + string.Join(", ", choices));
            },
        };

    /// <summary>WIDTHxHEIGHT in pixels, each from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<PixelSize> Size(string name, string description, PixelSize fallback, int min = 1, int max = int.MaxValue) =>
        new(name)
        {
            Description = description,
            HelpName = "WxH",
            DefaultValueFactory = _ => fallback,
            CustomParser = r =>
            {
                if (Token(r) is not { } t) return fallback;
                var parts = t.Split('x', 'X');
                if (parts.Length == 2 && TryWhole(parts[0], out int w) && TryWhole(parts[1], out int h) && w >= min && w <= max && h >= min && h <= max)
                    return new PixelSize(w, h);
                return Refuse<PixelSize>(r, t, max == int.MaxValue ? "is not WIDTHxHEIGHT" : $"is not WIDTHxHEIGHT between {min} and {max}");
            },
        };

    /// <summary>FIRST-LAST (or a single number), both at least <paramref name="min"/>, FIRST at most LAST; absent: null.</summary>
    public static Option<(int First, int Last)?> Range(string name, string description, int min, string helpName = "A-B") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r =>
            {
                if (Token(r) is not { } t) return null;
                var parts = t.Split('-');
                if (parts.Length is 1 or 2 && TryWhole(parts[0], out int a) && TryWhole(parts[^1], out int b) && a >= min && b >= a) return (a, b);
                return Refuse<(int, int)?>(r, t, $"is not FIRST-LAST (whole numbers from {min}, FIRST at most LAST)");
            },
        };

    /// <summary>A comma-separated list of finite numbers above <paramref name="above"/> (at least one); absent: <paramref name="fallback"/>.</summary>
    public static Option<double[]> Numbers(string name, string description, double[] fallback, double above = double.NegativeInfinity, string helpName = "A,B,..") =>
        List(name, description, fallback, helpName, (string w, out double v) => TryNumber(w, out v) && v > above,
            double.IsNegativeInfinity(above) ? "is not a comma-separated list of numbers" : $"is not a comma-separated list of numbers above {Show(above)}");

    /// <summary>A comma-separated list of whole numbers of at least <paramref name="min"/> (at least one); absent: <paramref name="fallback"/>.</summary>
    public static Option<int[]> WholeNumbers(string name, string description, int[] fallback, int min, string helpName = "N,N,..") =>
        List(name, description, fallback, helpName, (string w, out int v) => TryWhole(w, out v) && v >= min,
            $"is not a comma-separated list of whole numbers of at least {min}");

    private delegate bool TryRead<T>(string word, out T value);

    private static Option<T[]> List<T>(string name, string description, T[] fallback, string helpName, TryRead<T> read, string refusal) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => fallback,
            CustomParser = r =>
            {
                if (Token(r) is not { } t) return fallback;
                var parts = t.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                var values = new T[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                    if (!read(parts[i], out values[i])) return Refuse<T[]>(r, t, refusal);
                return parts.Length > 0 ? values : Refuse<T[]>(r, t, refusal);
            },
        };

    /// <summary>A comma-separated list of words, each one of <paramref name="choices"/>; absent: empty.</summary>
    public static Option<string[]> Choices(string name, string description, IReadOnlyList<string> choices, string helpName = "NAME,..") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => [],
            CustomParser = r =>
            {
                if (Token(r) is not { } t) return [];
                var words = t.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                foreach (var w in words)
                {
                    bool known = false;
                    foreach (var c in choices) known |= c == w;
                    if (!known) return Refuse<string[]>(r, w, "is not one of " + string.Join(", ", choices));
                }
                return words;
            },
        };

    /// <summary>The option's value as typed, or null after an error (empty, or the next option) was added.</summary>
    private static string? Token(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        string t = r.Tokens[^1].Value;
        if (string.IsNullOrWhiteSpace(t) || t.StartsWith("--", StringComparison.Ordinal))
        {
            r.AddError(CommandLines.NeedsValue(OptionName(r)));
            return null;
        }
        return t;
    }

    private static int ReadWhole(ArgumentResult r, int min, int max)
    {
        if (Token(r) is not { } t) return 0;
        if (!TryWhole(t, out int v)) return Refuse<int>(r, t, "is not a whole number");
        if (v < min || v > max)
        {
            string range = max == int.MaxValue ? $"of at least {min}" : min == int.MinValue ? $"of at most {max}" : $"from {min} to {max}";
            return Refuse<int>(r, t, "is not a whole number " + range);
        }
        return v;
    }

    private static T Refuse<T>(ArgumentResult r, string value, string reason)
    {
        r.AddError($"option {OptionName(r)}: {PointerScript.Quote(value)} {reason}");
        return default!;
    }

    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : r.Argument.Name;

    // The number readers take trailing NUL characters ("0.5" + NUL reads as 0.5): a number is printable or nothing.
    private static bool TryWhole(string s, out int v)
    {
        v = 0;
        return Printable(s) && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
    }

    // NaN and infinity parse, but no option means them ("--seconds NaN" would run no frame and succeed).
    private static bool TryNumber(string s, out double v)
    {
        v = 0;
        return Printable(s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);
    }

    private static bool Printable(string s)
    {
        foreach (char c in s)
            if (c is < ' ' or > '~') return false;
        return true;
    }

    private static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A size in pixels, written WIDTHxHEIGHT.</summary>
public readonly record struct PixelSize(int Width, int Height)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
