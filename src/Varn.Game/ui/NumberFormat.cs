using System.Globalization;

namespace Varn;

/// <summary>Numbers for the counters: at most N decimals, abbreviated with K above a thousand and M above a million.</summary>
public static class NumberFormat
{
    public static string Format(float value, int format)
    {
        var pattern = "{0:0." + new string('#', Math.Clamp(format, 0, 15)) + "}";
        var ci = CultureInfo.InvariantCulture;
        if (value > 1_000_000f)
        {
            return string.Format(ci, pattern, value / 1_000_000f) + "M";
        }

        if (value > 1_000f)
        {
            return string.Format(ci, pattern, value / 1_000f) + "K";
        }

        return string.Format(ci, pattern, value);
    }
}
