/*
 * Checks how text ids become shown text, through LocalizationCfg and through Lang cells in table
 * rows. The language is read from the shared GameData at lookup time, so the tests change it there
 * after starting a world. Missing texts yield an empty string, not an exception.
 */
using AppSettings;

namespace Varn.Game.Tests.Config;

[Collection(WorldCollection.Name)]
public sealed class LocalizationTests
{
    [Theory]
    [InlineData(LocalizationCfg.English, "Not enough gold!")]
    [InlineData(LocalizationCfg.Chinese, "金币不足！")]
    [InlineData(7, "")]
    public void ATextComesInTheSavedLanguageAndOtherLanguagesAreEmpty(int language, string expected)
    {
        using var world = new GameWorld();
        GameData.Instance.Localization = language;

        Assert.Equal(expected, LocalizationCfg.GetValue(16));
    }

    [Fact]
    public void BackslashNBecomesALineBreakWhenShown()
    {
        using var world = new GameWorld();

        Assert.Equal("You have used up today's extra balls.\nNew ones arrive at midnight.", LocalizationCfg.GetValue(11));
        // The searched text is a backslash followed by the letter n, the two characters that must
        // have been replaced by a real line break.
        Assert.DoesNotContain("\\n", LocalizationCfg.GetValue(11, LocalizationCfg.Chinese), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownIdGivesTheEmptyTextAndALogLine()
    {
        using var world = new GameWorld();

        Assert.Equal("", LocalizationCfg.GetValue(123456));
        Assert.Single(world.Lines(Varn.Engine.LogLevel.Warning, "Localization: no text with id 123456"));
    }

    [Fact]
    public void ALangCellLooksItsTextUpWhenRead()
    {
        using var world = new GameWorld();
        var offer = Redeem3Settings.Get(2)!;

        // The same cell is read before and after the language change and gives two texts, so Lang
        // must not cache its result.
        var english = offer.local.Data;
        GameData.Instance.Localization = LocalizationCfg.Chinese;
        var chinese = offer.local.Data;

        Assert.Equal("Cash out your whole dollar balance", english);
        Assert.Equal("提现全部美元余额", chinese);
    }

    /// <summary>
    /// Spaces around the number are ignored. An empty or unreadable cell becomes id 0 instead of
    /// failing the load.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData(" 42 ", 42)]
    [InlineData("x1", 0)]
    public void ALangCellReadsItsIdAsAnInteger(string cell, int id)
    {
        using var world = new GameWorld();

        Assert.Equal(id, new Lang(cell).Id);
        Assert.Equal("", new Lang("").Data);
    }

    [Fact]
    public void GetLangFallsBackToTheDefaultForAnEmptyValue()
    {
        using var world = new GameWorld();
        var row = DailyTaskSettings.Get(1)!;

        // The lower-case data holds the id as written in the cell, not the text it points to. The
        // second argument is used only when the first is empty.
        Assert.Equal("29", row.Get_Lang("", "29").data);
        Assert.Equal("30", row.Get_Lang("30", "29").data);
    }
}
