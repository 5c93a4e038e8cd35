using AppSettings;

namespace Varn;

/// <summary>Texts of the interface by localization id, in the language of the save record.</summary>
public static class LocalizationCfg
{
    /// <summary>English, the language of every save that never chose another.</summary>
    public const int English = 0;

    public const int Chinese = 1;

    /// <summary>The game-data service, whose saved language chooses the column.</summary>
    public static GameData GameData => GameData.Instance;

    /// <summary>The text of an id in the saved language (the game never changes it, so English unless the save says 1).</summary>
    public static string GetValue(int id) => GetValue(id, GameData.Localization);

    /// <summary>
    /// The text of an id in a language (0 English, 1 Chinese, any other value the empty text),
    /// with every backslash-n pair turned into a line break. An id the table lacks gives the empty
    /// text and a log line.
    /// </summary>
    public static string GetValue(int id, int language)
    {
        var row = LocalizationSettings.Get(id);
        if (row is null)
        {
            Varn.Engine.Log.Warning($"Localization: no text with id {id}");
            return "";
        }

        var text = language switch
        {
            English => row.ENG,
            Chinese => row.CN,
            _ => "",
        };
        return text.Replace("\\n", "\n", StringComparison.Ordinal);
    }
}
