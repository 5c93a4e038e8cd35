using Varn.ArtGen;

// Writes the board's SVG art into assets/ (or the folder given). With --check it only compares
// the generated text with the files there and fails when one differs.
var check = args.Contains("--check");
var root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? DefaultFolder();
var differing = 0;
foreach (var (path, svg) in BoardArt.All().Concat(SlotArt.All()))
{
    var file = Path.Combine(root, path);
    if (check)
    {
        var same = File.Exists(file) && File.ReadAllText(file) == svg;
        differing += same ? 0 : 1;
        Console.WriteLine($"{(same ? "same" : "DIFFERS")}  {path}");
    }
    else
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, svg);
        Console.WriteLine(path);
    }
}

return differing == 0 ? 0 : 1;

static string DefaultFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "VarnDrop.slnx")))
        {
            return Path.Combine(dir.FullName, "assets");
        }
    }

    throw new DirectoryNotFoundException("Run inside the repository or give the assets folder.");
}
