using System.Globalization;

namespace Varn;

/// <summary>Numbers for the counters: at most N decimals, abbreviated with K above a thousand and M above a million.</summary>
public static class NumberFormat
{
    /// <summary>Room for any counter: a float's digits, the decimals and the suffix.</summary>
    public const int MaxLength = 64;

    // "0.", "0.#", "0.##" ...: one pattern per number of decimals, made once.
    private static readonly string[] s_Patterns = MakePatterns();

    public static string Format(float value, int format)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return new string(buffer[..Format(value, format, buffer)]);
    }

    /// <summary>Writes the counter text into <paramref name="destination"/> (at least <see cref="MaxLength"/> long) and returns its length; makes no garbage.</summary>
    public static int Format(float value, int format, Span<char> destination)
    {
        var pattern = s_Patterns[Math.Clamp(format, 0, 15)];
        var suffix = '\0';
        if (value > 1_000_000f)
        {
            value /= 1_000_000f;
            suffix = 'M';
        }
        else if (value > 1_000f)
        {
            value /= 1_000f;
            suffix = 'K';
        }

        value.TryFormat(destination, out var written, pattern, CultureInfo.InvariantCulture);
        if (suffix != '\0')
        {
            destination[written++] = suffix;
        }

        return written;
    }

    private static string[] MakePatterns()
    {
        var patterns = new string[16];
        for (var i = 0; i < patterns.Length; i++)
        {
            patterns[i] = "0." + new string('#', i);
        }

        return patterns;
    }
}
