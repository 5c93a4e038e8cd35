/*
 * Runs a fixed series of checks over the configuration tables and stops at the first broken rule.
 * Check calls one method per kind of table; the methods for ball weights, multipliers, slots and
 * redeem offers are generic and read columns through delegates, since numbered tables of a kind
 * have separate row classes. Every rule goes through Require, which throws when its condition is
 * false, so a later step in a method may rely on what an earlier one established. Weight columns
 * of the multiplier and slot tables share CheckWeightColumn. Nothing is changed or remembered
 * between calls.
 */
namespace AppSettings;

/// <summary>
/// What the game's readers rely on in the shipped tables, checked once at start-up so that an
/// authoring slip stops the game with a clear message instead of a wrong draw much later.
/// Rows are reported by their file line (data rows start at line 3).
/// </summary>
public static class SettingsCatalogue
{
    /// <summary>Every localization id that a screen of the game reads.</summary>
    public static readonly IReadOnlyList<int> TextIdsReadByTheGame =
    [
        .. Enumerable.Range(1, 36),
        44, 45,
        .. Enumerable.Range(47, 34),
    ];

    private const int FirstDataLine = 3;

    // RedeemType values the readers ask the first offer of: Dollar, Amazon, Doll, Dinosaur, PhoneChip.
    private static readonly (int Type, string Name)[] s_RequiredRedeemTypes =
        [(2, "Dollar"), (3, "Amazon"), (4, "Doll"), (5, "Dinosaur"), (6, "PhoneChip")];

    /// <summary>Checks the loaded tables (loading any that are not) and throws the first problem found.</summary>
    public static void Check()
    {
        CheckBallWeights<BallWeight1Settings, BallWeight1Setting>(r => r.dollar, r => r.ballWeight, r => r.mysteryweight);
        CheckBallWeights<BallWeight2Settings, BallWeight2Setting>(r => r.dollar, r => r.ballWeight, r => r.mysteryweight);
        CheckBallWeights<BallWeight3Settings, BallWeight3Setting>(r => r.dollar, r => r.ballWeight, r => r.mysteryweight);

        // The last argument counts the dollarWeight columns: 7 covers dollarWeight0 to
        // dollarWeight6, and 8 adds dollarWeight7. A column added to a table stays unchecked until
        // this number is raised.
        CheckMultipliers<JackpotMultiple1Settings, JackpotMultiple1Setting>(r => r.multiple, JackpotMultiple1Setting.IntColumn, 7);
        CheckMultipliers<JackpotMultiple2Settings, JackpotMultiple2Setting>(r => r.multiple, JackpotMultiple2Setting.IntColumn, 8);
        CheckMultipliers<JackpotMultiple3Settings, JackpotMultiple3Setting>(r => r.multiple, JackpotMultiple3Setting.IntColumn, 8);
        CheckMultipliers<JackpotMultiple3V2Settings, JackpotMultiple3V2Setting>(r => r.multiple, JackpotMultiple3V2Setting.IntColumn, 8);

        CheckSlot<SlotmachineItem1Settings, SlotmachineItem1Setting>(r => r.id, r => r.type, SlotmachineItem1Setting.IntColumn, 7);
        CheckSlot<SlotmachineItem2Settings, SlotmachineItem2Setting>(r => r.id, r => r.type, SlotmachineItem2Setting.IntColumn, 8);
        CheckSlot<SlotmachineItem3Settings, SlotmachineItem3Setting>(r => r.id, r => r.type, SlotmachineItem3Setting.IntColumn, 8);

        CheckRedeem<Redeem1Settings, Redeem1Setting>(r => r.type, r => r.target, r => r.local);
        CheckRedeem<Redeem2Settings, Redeem2Setting>(r => r.type, r => r.target, r => r.local);
        CheckRedeem<Redeem3Settings, Redeem3Setting>(r => r.type, r => r.target, r => r.local);

        CheckDailyTasks();
        CheckPrizes();
        CheckChipRatios();
        CheckTexts();
    }

    private static void CheckBallWeights<TTable, TRow>(Func<TRow, float> dollar, Func<TRow, int> ball, Func<TRow, int> mystery)
        where TTable : SettingsTable<TTable, int, TRow>, new()
        where TRow : class, ISettingRow<TRow, int>
    {
        var rows = SettingsTable<TTable, int, TRow>.Rows;
        Require<TTable>(rows.Count > 0, null, null, "needs at least one row");

        // The spin walks the rows to the last threshold at or below the player's dollars: with a
        // first threshold above 0, a new player's winning spins would all become mystery items.
        Require<TTable>(dollar(rows[0]) <= 0f, FirstDataLine, "dollar", "the first row must start at 0 dollars");
        for (var i = 0; i < rows.Count; i++)
        {
            // The comparison is strict, so two rows with the same threshold fail as well. Testing
            // i == 0 first keeps the first row from reading index -1.
            Require<TTable>(i == 0 || dollar(rows[i]) > dollar(rows[i - 1]), FirstDataLine + i, "dollar", "rows must be in ascending dollar order");
            // Signs are checked before the sum below; otherwise weights of -1 and 5 would pass
            // there as 4.
            Require<TTable>(ball(rows[i]) >= 0 && mystery(rows[i]) >= 0, FirstDataLine + i, "ballWeight", "weights must not be negative");
            Require<TTable>(ball(rows[i]) + mystery(rows[i]) > 0, FirstDataLine + i, "ballWeight", "a row needs a ball or a mystery weight");
        }
    }

    private static void CheckMultipliers<TTable, TRow>(Func<TRow, int> multiple, Func<string, Func<TRow, int>> column, int dollarLevels)
        where TTable : SettingsTable<TTable, int, TRow>, new()
        where TRow : class, ISettingRow<TRow, int>
    {
        var rows = SettingsTable<TTable, int, TRow>.Rows;
        Require<TTable>(rows.Count > 0, null, null, "needs at least one row");
        // Column names are built as text and turned into readers by the column delegate. With
        // dollarLevels 7 this gives eleven names: goldWeight0 to goldWeight3, then dollarWeight0
        // to dollarWeight6.
        var columns = Enumerable.Range(0, 4).Select(i => "goldWeight" + i)
            .Concat(Enumerable.Range(0, dollarLevels).Select(i => "dollarWeight" + i));
        for (var i = 0; i < rows.Count; i++)
        {
            Require<TTable>(multiple(rows[i]) >= 1, FirstDataLine + i, "multiple", "a hole multiplier must be at least 1");
        }

        foreach (var name in columns)
        {
            CheckWeightColumn<TTable, TRow>(rows, name, column(name));
        }
    }

    /// <summary>
    /// Checks the prize kinds and symbols row by row, then each dollarWeight column down all rows.
    /// Unlike the multiplier tables, no goldWeight column is read here.
    /// </summary>
    private static void CheckSlot<TTable, TRow>(Func<TRow, int> id, Func<TRow, int> type, Func<string, Func<TRow, int>> column, int dollarLevels)
        where TTable : SettingsTable<TTable, int, TRow>, new()
        where TRow : class, ISettingRow<TRow, int>
    {
        var rows = SettingsTable<TTable, int, TRow>.Rows;
        var ballRows = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var t = type(rows[i]);
            Require<TTable>(t is >= 1 and <= 4, FirstDataLine + i, "type", "type must be a prize kind 1 to 4");
            // Only types 1 and 2 are tied to the symbol range; rows of type 3 or 4 may have any
            // id.
            if (t is 1 or 2)
            {
                ballRows++;
                Require<TTable>(id(rows[i]) is >= 3 and <= 10, FirstDataLine + i, "id", "a ball prize must be one of the ball symbols 3 to 10");
            }
        }

        // An empty table is caught here too: the loop above does not run and ballRows stays 0.
        Require<TTable>(ballRows > 0, null, null, "needs at least one ball prize row (type 1 or 2)");
        for (var level = 0; level < dollarLevels; level++)
        {
            CheckWeightColumn<TTable, TRow>(rows, "dollarWeight" + level, column("dollarWeight" + level));
        }
    }

    /// <summary>
    /// Adds up one column over all rows. Single zeros are allowed as long as some row has a
    /// positive weight; an empty table totals 0 and fails.
    /// </summary>
    private static void CheckWeightColumn<TTable, TRow>(IReadOnlyList<TRow> rows, string name, Func<TRow, int> weight)
        where TTable : SettingsTable<TTable, int, TRow>, new()
        where TRow : class, ISettingRow<TRow, int>
    {
        // A long keeps the sum exact so that the limit below can be tested: two weights of
        // 2,000,000,000 make 4,000,000,000, which would wrap to a negative number in an int.
        long total = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var w = weight(rows[i]);
            Require<TTable>(w >= 0, FirstDataLine + i, name, "weights must not be negative");
            total += w;
        }

        // No line is reported, because the total belongs to the whole column and not to one row.
        Require<TTable>(total is > 0 and <= int.MaxValue, null, name, "the weights of a column must add up to more than 0 and fit an int");
    }

    private static void CheckRedeem<TTable, TRow>(Func<TRow, int> type, Func<TRow, int> target, Func<TRow, Lang> local)
        where TTable : SettingsTable<TTable, int, TRow>, new()
        where TRow : class, ISettingRow<TRow, int>
    {
        var rows = SettingsTable<TTable, int, TRow>.Rows;
        // Offers are looked up by id, so their order in the file is free and further rows may
        // exist; the loop below checks those as well.
        for (var offer = 1; offer <= 7; offer++)
        {
            Require<TTable>(SettingsTable<TTable, int, TRow>.Get(offer) is not null, null, "id", $"the redeem window shows offers 1 to 7; offer {offer} is missing");
        }

        for (var i = 0; i < rows.Count; i++)
        {
            Require<TTable>(type(rows[i]) is >= 1 and <= 7, FirstDataLine + i, "type", "type must be a RedeemType 1 to 7");
            Require<TTable>(target(rows[i]) > 0, FirstDataLine + i, "target", "a target must be above 0 (progress divides by it)");
            // An empty or non-numeric cell counts as id 0, so it passes only if the localization
            // table has a text 0. The message therefore quotes the raw cell text and not the
            // parsed id.
            Require<TTable>(LocalizationSettings.Get(local(rows[i]).Id) is not null, FirstDataLine + i, "local", $"text id \"{local(rows[i]).data}\" is not in the localization table");
        }

        foreach (var (required, name) in s_RequiredRedeemTypes)
        {
            Require<TTable>(rows.Any(r => type(r) == required), null, "type", $"needs an offer of type {name} ({required})");
        }
    }

    private static void CheckDailyTasks()
    {
        // Starting at 0 makes the first target at least 1. Targets 5, 10, 10, 20 fail at task 3,
        // because 10 is not above 10.
        var previous = 0;
        for (var task = 1; task <= 4; task++)
        {
            var row = DailyTaskSettings.Get(task);
            // Require throws on a null row, which the compiler cannot see; that is why the next
            // use of row carries a null-forgiving mark. This check must stay ahead of it.
            Require<DailyTaskSettings>(row is not null, null, "id", $"daily task {task} is missing");

            // The task window's progress bar divides by the gaps between targets.
            Require<DailyTaskSettings>(row!.target > previous, null, "target", $"task {task}'s target must be above the one before it and above 0");
            // Covers both reward and firstDay, but names reward as the field whichever of them is
            // negative.
            Require<DailyTaskSettings>(row.reward >= 0 && row.firstDay >= 0, null, "reward", $"task {task}'s rewards must not be negative");
            previous = row.target;
        }
    }

    private static void CheckPrizes()
    {
        var rows = RewardSettings.Rows;
        Require<RewardSettings>(rows.Count > 0, null, null, "needs at least one prize");
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // Looks up as many ids as there are rows, so with unique keys the ids are exactly 1 to
            // the row count, in any file order. Five rows with ids 1, 2, 3, 4 and 6 fail when 5 is
            // looked up. No line is given, since the missing id is not that of rows[i].
            Require<RewardSettings>(RewardSettings.Get(i + 1) is not null, null, "id", $"prize ids must run 1 to {rows.Count} without gaps; {i + 1} is missing");
            Require<RewardSettings>(row.needChip > 0, FirstDataLine + i, "needChip", "chips needed must be above 0 (progress divides by it)");
            // Only the signs are checked; no total is required of these weights.
            Require<RewardSettings>(row.weight0 >= 0 && row.weight1 >= 0 && row.weight2 >= 0 && row.weight3 >= 0, FirstDataLine + i, "weight0", "weights must not be negative");
        }
    }

    private static void CheckChipRatios()
    {
        var rows = RewardRatioSettings.Rows;
        Require<RewardRatioSettings>(rows.Count > 0, null, null, "needs at least one row");
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            Require<RewardRatioSettings>(i == 0 || row.progress > rows[i - 1].progress, FirstDataLine + i, "progress", "rows must be in ascending progress order");
            // These weights compete across one row, one per chip amount, so they are judged row by
            // row and not down a column as in CheckWeightColumn.
            int[] weights = [row.weight0, row.weight1, row.weight2, row.weight3, row.weight4];
            Require<RewardRatioSettings>(weights.All(w => w >= 0), FirstDataLine + i, "weight0", "weights must not be negative");

            // A row with no weight would give no chip amount at all.
            Require<RewardRatioSettings>(weights.Any(w => w > 0), FirstDataLine + i, "weight0", "a row needs at least one chip amount with a weight");
        }
    }

    private static void CheckTexts()
    {
        // Range takes a start and a count, so the list covers ids 1 to 36, 44, 45 and 47 to 80.
        foreach (var id in TextIdsReadByTheGame)
        {
            var row = LocalizationSettings.Get(id);
            Require<LocalizationSettings>(row is not null, null, "Id", $"text {id} is read by the game but missing");
            // Both languages must be filled because the saved language picks the column at run
            // time, and an empty cell would show as blank text.
            Require<LocalizationSettings>(row!.ENG.Length > 0 && row.CN.Length > 0, null, "ENG", $"text {id} needs an English and a Chinese text");
        }
    }

    /// <summary>
    /// TTable serves only to name the table in the error. Callers pass null for line or field when
    /// the problem belongs to no single row or column. The reason text is built before the call
    /// even when the condition holds, so its expressions must work for good rows too.
    /// </summary>
    private static void Require<TTable>(bool condition, int? line, string? field, string reason)
        where TTable : ISettings
    {
        if (!condition)
        {
            // Derives the file name from the class name: BallWeight1Settings gives
            // BallWeight1.bytes. A class without the suffix is reported under its own name.
            var file = typeof(TTable).Name.EndsWith("Settings", StringComparison.Ordinal)
                ? typeof(TTable).Name[..^"Settings".Length] + ".bytes"
                : typeof(TTable).Name;
            throw SettingsLoadException.Catalogue(typeof(TTable).Name, file, line, field, reason);
        }
    }
}
