using System.Text;
using AppSettings;

namespace Varn.Game.Tests.Config;

/// <summary>
/// Random and mutated table texts: whatever a damaged or hand-edited file holds, the loader either
/// loads it or fails with its table load error, never with anything else.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TableParserFuzzTests
{
    private const int Seed = 20261223;
    private const int Inputs = 3000;

    // Characters that matter to the format and to number parsing, plus some that should not.
    private static readonly string s_Alphabet = "\t\t\t\n\n\r0123456789-+.,eE \u00A0xX\\n\"'∞NaInfinity中文\uFEFF\u0000\uD83D\uDE00";

    // Tables of every key and cell type: int and float keys, float, string and Lang cells.
    private static readonly Func<(Action<string> FirstLoad, Action<string> Reload)>[] s_Tables =
    [
        () => Fresh(new BallWeight1Settings()),
        () => Fresh(new RewardRatioSettings()),
        () => Fresh(new LocalizationSettings()),
        () => Fresh(new Redeem1Settings()),
        () => Fresh(new JackpotMultiple3Settings()),
    ];

    private static (Action<string>, Action<string>) Fresh<TTable, TKey, TRow>(SettingsTable<TTable, TKey, TRow> table)
        where TTable : SettingsTable<TTable, TKey, TRow>, new()
        where TKey : notnull
        where TRow : class, ISettingRow<TRow, TKey> =>
        (text => table._ReloadAll(true, text), table.ReloadAllWithString);

    [Fact]
    public void NothingButTheTableLoadErrorEverEscapes()
    {
        using var world = new TestWorld();
        var random = new Random(Seed);
        var samples = Directory.GetFiles(TableFixtures.SettingFolder, "*.bytes").Select(File.ReadAllText).ToArray();
        var loaded = 0;
        var failed = 0;

        for (var i = 0; i < Inputs; i++)
        {
            var text = i % 3 == 0 ? RandomText(random) : Mutate(samples[random.Next(samples.Length)], random);
            foreach (var make in s_Tables)
            {
                var (firstLoad, reload) = make();
                if (TryLoad(() => firstLoad(text), text))
                {
                    loaded++;

                    // A second text over a loaded table takes the in-place reload path.
                    var second = Mutate(text, random);
                    TryLoad(() => reload(second), second);
                }
                else
                {
                    failed++;
                }
            }
        }

        // The inputs reach both outcomes, so the test covers more than the error path.
        Assert.True(loaded > 100, $"only {loaded} inputs loaded");
        Assert.True(failed > 100, $"only {failed} inputs failed");
    }

    private static bool TryLoad(Action load, string input)
    {
        try
        {
            load();
            return true;
        }
        catch (SettingsLoadException)
        {
            return false;
        }
        catch (Exception ex)
        {
            Assert.Fail($"{ex.GetType().Name} escaped for input \"{Escape(input)}\": {ex}");
            return false;
        }
    }

    private static string RandomText(Random random)
    {
        var text = new StringBuilder();
        var length = random.Next(0, 200);
        for (var i = 0; i < length; i++)
        {
            text.Append(s_Alphabet[random.Next(s_Alphabet.Length)]);
        }

        return text.ToString();
    }

    /// <summary>A few edits of a real table: characters changed, inserted or removed, lines repeated or cut.</summary>
    private static string Mutate(string source, Random random)
    {
        var text = new StringBuilder(source.Length > 4000 ? source[..random.Next(0, 4000)] : source);
        var edits = random.Next(1, 6);
        for (var e = 0; e < edits; e++)
        {
            var at = text.Length == 0 ? 0 : random.Next(text.Length);
            switch (random.Next(6))
            {
                case 0 when text.Length > 0:
                    text[at] = s_Alphabet[random.Next(s_Alphabet.Length)];
                    break;
                case 1:
                    text.Insert(at, s_Alphabet[random.Next(s_Alphabet.Length)]);
                    break;
                case 2 when text.Length > 0:
                    text.Remove(at, Math.Min(text.Length - at, random.Next(1, 8)));
                    break;
                case 3:
                    var lines = text.ToString().Split('\n');
                    var line = lines[random.Next(lines.Length)];
                    text.Insert(at, line + "\n");
                    break;
                case 4:
                    text.Length = at;
                    break;
                default:
                    text.Insert(at, random.Next(3) switch { 0 => "\t", 1 => "\r\n", _ => "99999999999" });
                    break;
            }
        }

        return text.ToString();
    }

    private static string Escape(string text) =>
        text.Length > 300 ? Escape(text[..300]) + "…" : text.Replace("\t", "\\t", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);
}
