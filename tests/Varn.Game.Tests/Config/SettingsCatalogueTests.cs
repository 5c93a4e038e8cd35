/*
 * Checks the start-up validation that runs over tables which parse correctly but hold content the
 * game cannot use. Each case pairs an action that overwrites one row of a loaded table with the
 * exact message expected from SettingsCatalogue.Check. The order is fixed: load all tables, break
 * one, then check.
 */
using AppSettings;

namespace Varn.Game.Tests.Config;

/// <summary>Start-up refuses tables that load but do not hold what the game reads from them.</summary>
[Collection(WorldCollection.Name)]
public sealed class SettingsCatalogueTests
{
    public static TheoryData<Action, string> BrokenTables() => new()
    {
        {
            () => DailyTaskSettings._instance.ReloadAllWithString("id\ttarget\treward\tfirstDay\nint\tint\tint\tint\n3\t150\t1\t1\n"),
            "Catalogue, Class: DailyTaskSettings, File: DailyTask.bytes, Column: target, task 3's target must be above the one before it and above 0"
        },
        {
            () => BallWeight2Settings._instance.ReloadAllWithString("id\tdollar\tballWeight\tmysteryweight\nint\tfloat\tint\tint\n3\t10\t1\t1\n"),
            "Catalogue, Class: BallWeight2Settings, File: BallWeight2.bytes, Line: 5, Column: dollar, rows must be in ascending dollar order"
        },
        {
            () => Redeem3Settings._instance.ReloadAllWithString("id\ttype\treward\ttarget\tlocal\tpic1\tpic2\nint\tint\tint\tint\tLang\tstring\tstring\n7\t1\t1\t1\t43\t\t\n"),
            "Catalogue, Class: Redeem3Settings, File: Redeem3.bytes, Column: type, needs an offer of type PhoneChip (6)"
        },
        {
            () => Redeem1Settings._instance.ReloadAllWithString("id\ttype\treward\ttarget\tlocal\tpic1\tpic2\nint\tint\tint\tint\tLang\tstring\tstring\n2\t2\t1\t1\t999\t\t\n"),
            "Catalogue, Class: Redeem1Settings, File: Redeem1.bytes, Line: 4, Column: local, text id \"999\" is not in the localization table"
        },
        {
            () => RewardRatioSettings._instance.ReloadAllWithString("progress\tweight0\tweight1\tweight2\tweight3\tweight4\nfloat\tint\tint\tint\tint\tint\n0.3\t0\t0\t0\t0\t0\n"),
            "Catalogue, Class: RewardRatioSettings, File: RewardRatio.bytes, Line: 4, Column: weight0, a row needs at least one chip amount with a weight"
        },
        {
            () => LocalizationSettings._instance.ReloadAllWithString("Id\tCN\tENG\tFrench\tGerman\tRussian\tSpanish\tPortuguese\tLtalian\tJapanese\nint\tstring\tstring\tstring\tstring\tstring\tstring\tstring\tstring\tstring\n72\t\tNext ball in\t\t\t\t\t\t\t\n"),
            "Catalogue, Class: LocalizationSettings, File: Localization.bytes, Column: ENG, text 72 needs an English and a Chinese text"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenCatalogueStopsStartUpWithItsReason(Action breakTable, string message)
    {
        using var world = new TestWorld();
        // With everything else loaded as shipped, the single changed row is the only thing left
        // for the check to object to.
        SettingsLoader.LoadAll();
        // The change is a delegate, so it acts on the tables of this test's world and not while
        // the cases are being listed.
        breakTable();

        var error = Assert.Throws<SettingsLoadException>(SettingsCatalogue.Check);

        Assert.Equal(message, error.Message);
    }
}
