using AppSettings;

namespace Varn;

/// <summary>Texts of the interface by localization id, in the language of the save record.</summary>
public static class LocalizationCfg
{
    /// <summary>English, the language of every save that never chose another.</summary>
    public const int English = 0;

    public const int Chinese = 1;

    /// <summary>
    /// Where the player's language comes from: the game-data service sets this to its saved
    /// language value when it is created. Until then texts are English.
    /// </summary>
    public static Func<int>? LanguageSource { get; set; }

    public static string GetValue(int id) => GetValue(id, LanguageSource?.Invoke() ?? English);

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
