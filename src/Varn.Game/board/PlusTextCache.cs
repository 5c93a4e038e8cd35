using System.Globalization;

namespace Varn;

/// <summary>
/// The "+N" texts of floating words, kept once made: a steady stream of hole hits pays the same
/// few values again and again, and a new string for each would be garbage in every frame.
/// Gold values are whole numbers kept by value up to <see cref="GoldSlots"/>; dollar values go
/// through the number format and are kept in a small table by their exact value.
/// </summary>
internal static class PlusTextCache
{
    private const int GoldSlots = 4096;
    private const int DollarSlots = 64;
    private const int DollarDecimals = 3;

    private static readonly string?[] s_Gold = new string?[GoldSlots];
    private static readonly float[] s_DollarValues = new float[DollarSlots];
    private static readonly string?[] s_DollarTexts = new string?[DollarSlots];
    private static Func<float, int, string>? s_DollarFormat;

    /// <summary>"+" and the whole gold value.</summary>
    public static string Gold(float value)
    {
        var whole = (int)value;
        if ((uint)whole >= GoldSlots)
        {
            return "+" + whole.ToString(CultureInfo.InvariantCulture);
        }

        return s_Gold[whole] ??= "+" + whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"+" and the dollar value in the game's number format.</summary>
    public static string Dollar(float value)
    {
        var format = BoardHooks.FormatNumber;
        if (!ReferenceEquals(format, s_DollarFormat))
        {
            // Another number format (tests swap it) makes every kept text stale.
            Array.Clear(s_DollarTexts);
            s_DollarFormat = format;
        }

        var slot = (int)((uint)BitConverter.SingleToInt32Bits(value) * 2654435769u >> 26);
        if (s_DollarTexts[slot] is { } kept && BitConverter.SingleToInt32Bits(s_DollarValues[slot]) == BitConverter.SingleToInt32Bits(value))
        {
            return kept;
        }

        var text = "+" + format(value, DollarDecimals);
        s_DollarValues[slot] = value;
        s_DollarTexts[slot] = text;
        return text;
    }
}
