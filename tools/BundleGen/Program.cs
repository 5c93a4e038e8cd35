/*
 * Turns a tree of source folders into archives plus one JSON index. Main settles the two paths,
 * from its arguments or from the folder FindRepo finds, then calls Pack and turns the expected
 * failures into an exit code. Pack handles one folder at a time, checking the listed assets before
 * it writes, and keeps the index in memory until the last folder is done. A failure part way
 * therefore leaves the bundles already moved into place beside the index of an earlier run, if
 * there was one.
 */
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Varn.Tools.BundleGen;

/// <summary>
/// Packs each folder of the source folder into one bundle file: a zip archive holding the
/// folder's "bundle.json" (the bundle's name, assets and dependencies) and the files it names,
/// and writes the index of every bundle and its dependencies beside them. Entries are sorted
/// and dated alike, so packing the same sources again gives the same archive.
/// </summary>
public static class Program
{
    /// <summary>
    /// A zip entry stores a time, so a fixed one keeps the archive independent of when it is
    /// packed.
    /// </summary>
    private static readonly DateTimeOffset s_EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static int Main(string[] args)
    {
        var repo = FindRepo();
        var source = args.Length > 0 ? args[0] : Path.Combine(repo, "tools", "BundleGen", "Source");
        var output = args.Length > 1 ? args[1] : Path.Combine(repo, "assets", "AssetBundles");
        try
        {
            Pack(source, output);
            return 0;
        }
        catch (Exception ex) when (ex is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("BundleGen: " + ex.Message);
            return 1;
        }
    }

    public static void Pack(string sourceFolder, string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var index = new JsonObject();
        var bundles = new JsonObject();
        index["bundles"] = bundles;
        // Directory listing order is not guaranteed, so an ordinal sort fixes the order of the
        // index.
        foreach (var folder in Directory.GetDirectories(sourceFolder).Order(StringComparer.Ordinal))
        {
            var manifestPath = Path.Combine(folder, "bundle.json");
            var manifest = JsonNode.Parse(File.ReadAllText(manifestPath)) ?? throw new InvalidDataException(manifestPath + " is empty");
            var name = (manifest["name"]?.GetValue<string>() ?? throw new InvalidDataException(manifestPath + " names no bundle")).ToLowerInvariant();
            // The set drops an asset listed twice and holds the manifest too, hence the minus one
            // in the printed count.
            var files = new SortedSet<string>(StringComparer.Ordinal) { "bundle.json" };
            foreach (var asset in manifest["assets"]?.AsArray() ?? [])
            {
                var file = asset?["file"]?.GetValue<string>() ?? throw new InvalidDataException(manifestPath + ": an asset names no file");
                if (!File.Exists(Path.Combine(folder, file)))
                {
                    throw new InvalidDataException($"{manifestPath}: {file} does not exist");
                }

                files.Add(file);
            }

            var target = Path.Combine(outputFolder, name);
            // Leaving the block writes the zip's directory and closes the file, which has to
            // happen before the move below.
            using (var zip = ZipFile.Open(target + ".tmp", ZipArchiveMode.Create))
            {
                foreach (var file in files)
                {
                    var entry = zip.CreateEntry(file, CompressionLevel.Optimal);
                    // The time must be set before Open, since an entry being written no longer
                    // accepts it.
                    entry.LastWriteTime = s_EntryTime;
                    using var stream = entry.Open();
                    stream.Write(File.ReadAllBytes(Path.Combine(folder, file)));
                }
            }

            File.Move(target + ".tmp", target, overwrite: true);
            var dependencies = new JsonArray();
            foreach (var dependency in manifest["dependencies"]?.AsArray() ?? [])
            {
                // Lower-cased like the bundle names, so that a dependency matches its key in the
                // index.
                dependencies.Add(dependency!.GetValue<string>().ToLowerInvariant());
            }

            bundles[name] = dependencies;
            Console.WriteLine($"{name}: {files.Count - 1} assets");
        }

        File.WriteAllText(Path.Combine(outputFolder, "AssetBundles.manifest.json"), index.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>
    /// Climbs from the program's own folder to the first one holding the solution file; without a
    /// match the current directory is used.
    /// </summary>
    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "VarnDrop.slnx")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
