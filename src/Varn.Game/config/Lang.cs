using System.Globalization;
using Varn;

namespace AppSettings;

/// <summary>
/// A localized-text cell: it keeps the cell text (a localization id) and looks the text up each
/// time it is read, so a change of language shows at the next read.
/// </summary>
public sealed class Lang
{
    /// <summary>An empty cell (text id 0).</summary>
    public static readonly Lang Empty = new("");

    /// <summary>The cell text as it stands in the file.</summary>
    public readonly string data;

    public Lang(string? text)
    {
        data = text ?? "";
    }

    /// <summary>The localization id of the cell; an empty cell is id 0.</summary>
    public int Id
    {
        get
        {
            if (data.Length == 0)
            {
                return 0;
            }

            if (int.TryParse(data, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                return id;
            }

            Varn.Engine.Log.Warning($"Localized-text cell \"{data}\" is not a text id; showing text 0");
            return 0;
        }
    }

    /// <summary>The text in the player's language.</summary>
    public string Data => LocalizationCfg.GetValue(Id);

    public override string ToString() => data;
}

public static class LangExtenions
{
    /// <summary>A <see cref="Lang"/> of the value, or of the default when the value is empty.</summary>
    public static Lang Get_Lang(this ISettingRow row, string? value, string defaultValue)
    {
        _ = row;
        return new Lang(string.IsNullOrEmpty(value) ? defaultValue : value);
    }
}
