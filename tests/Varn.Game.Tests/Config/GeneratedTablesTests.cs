/*
 * Keeps the generated table classes in step with the table files and pins down what the generator
 * accepts and emits. The first test regenerates everything from the repository and compares file
 * names, then contents, with the committed folder. The others feed small in-memory tables to
 * TableGenerator, so they need neither a game world nor the shipped files.
 */
using Varn.Tools.TableGen;

namespace Varn.Game.Tests.Config;

/// <summary>The committed table classes are exactly what the generator makes of the shipped files.</summary>
public sealed class GeneratedTablesTests
{
    [Fact]
    public void CommittedTableClassesMatchTheTableFiles()
    {
        var root = TableFixtures.RepositoryRoot;
        var folder = Path.Combine(root, TableGenerator.OutputFolder);
        var expected = TableGenerator.GenerateFromRepository(root);

        var committed = Directory.GetFiles(folder, "*.cs").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Comparing the names first catches a class left behind after its table was removed, which
        // the loop below would not visit. Both sides are sorted because directory order is not
        // guaranteed.
        Assert.Equal(expected.Select(f => f.FileName).Order(StringComparer.Ordinal), committed);
        foreach (var file in expected)
        {
            // Line endings are normalised so that a checkout with CRLF does not look out of date.
            var text = File.ReadAllText(Path.Combine(folder, file.FileName)).ReplaceLineEndings("\n");
            Assert.True(text == file.Content, $"{file.FileName} is out of date: run `dotnet run --project tools/TableGen`");
        }
    }

    /// <summary>
    /// Each text breaks one header rule, and the exact message is checked because it has to lead
    /// the table's editor to the column. Names become C# properties, so a space or a keyword such
    /// as "class" is refused. The first column is the key and cannot be Lang.
    /// </summary>
    [Theory]
    [InlineData("id\tvalue", "T.bytes: needs a column-name line and a declaration line")]
    [InlineData("id\tvalue\nint\tdouble\n", "T.bytes: column \"value\" declares \"double\"; use int, float, string or Lang")]
    [InlineData("id\tvalue\nint\n", "T.bytes: 2 column names but 1 declared types")]
    [InlineData("id\tmy value\nint\tint\n", "T.bytes: column 2 \"my value\" cannot be a property name")]
    [InlineData("id\tclass\nint\tint\n", "T.bytes: column 2 \"class\" cannot be a property name")]
    [InlineData("id\tid\nint\tint\n", "T.bytes: column \"id\" appears twice")]
    [InlineData("text\tvalue\nLang\tint\n", "T.bytes: the key column \"text\" must be int, float or string")]
    public void AHeaderThatCannotMakeAClassIsRefused(string text, string message)
    {
        var error = Assert.Throws<TableGenException>(() => TableGenerator.Generate([("T.bytes", text)]));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void TheGeneratedRowFollowsTheDeclarationLine()
    {
        // The input uses CRLF, so a stray carriage return on the last column would spoil the Lang
        // declaration checked below. The first column's type, float here, becomes the key type.
        var file = TableGenerator.Generate([("Sample.bytes", "key\tamount\tname\ttext\r\nfloat\tint\tstring\tLang\r\n0.5\t1\tx\t3\r\n")])
            .Single(f => f.FileName == "SampleSettings.cs");

        Assert.Contains("public sealed partial class SampleSetting : ISettingRow<SampleSetting, float>", file.Content, StringComparison.Ordinal);
        Assert.Contains("public int amount { get; set; }", file.Content, StringComparison.Ordinal);
        Assert.Contains("public Lang text { get; set; } = Lang.Empty;", file.Content, StringComparison.Ordinal);
        Assert.Contains("public static float ParsePrimaryKey(TabRow row) => row.ReadFloat(0, \"key\");", file.Content, StringComparison.Ordinal);
        Assert.Contains("public static readonly IReadOnlyList<string> TabFilePaths = [\"Sample.bytes\"];", file.Content, StringComparison.Ordinal);
    }
}
