using System.Text;

namespace Varn.Tools.TableGen;

/// <summary>
/// Regenerates the table classes from assets/Setting/*.bytes.
/// Usage: dotnet run --project tools/TableGen [-- [--check] [repository root]]
/// With --check nothing is written; the exit code is 1 when the committed classes differ.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var check = args.Contains("--check");
        var root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? FindRepositoryRoot();
        if (root is null)
        {
            Console.Error.WriteLine("TableGen: run it inside the repository or pass the repository root.");
            return 2;
        }

        IReadOnlyList<GeneratedFile> files;
        try
        {
            files = TableGenerator.GenerateFromRepository(root);
        }
        catch (TableGenException ex)
        {
            Console.Error.WriteLine($"TableGen: {ex.Message}");
            return 2;
        }

        var output = Path.Combine(root, TableGenerator.OutputFolder);
        Directory.CreateDirectory(output);
        var changed = new List<string>();
        foreach (var file in files)
        {
            var path = Path.Combine(output, file.FileName);
            if (!File.Exists(path) || File.ReadAllText(path, Encoding.UTF8) != file.Content)
            {
                changed.Add(file.FileName);
                if (!check)
                {
                    File.WriteAllText(path, file.Content, new UTF8Encoding(false));
                }
            }
        }

        var expected = files.Select(f => f.FileName).ToHashSet(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(output, "*.cs"))
        {
            var name = Path.GetFileName(path);
            if (!expected.Contains(name) && File.ReadLines(path).FirstOrDefault() == TableGenerator.Header)
            {
                changed.Add(name + " (stale)");
                if (!check)
                {
                    File.Delete(path);
                }
            }
        }

        Console.WriteLine(changed.Count == 0
            ? $"TableGen: {files.Count} files up to date."
            : $"TableGen: {(check ? "out of date" : "wrote")}: {string.Join(", ", changed)}");
        return check && changed.Count > 0 ? 1 : 0;
    }

    private static string? FindRepositoryRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "VarnDrop.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        return null;
    }
}
