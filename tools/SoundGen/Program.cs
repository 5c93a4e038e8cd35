using Varn.SoundGen;

// Writes every game sound into assets/Sound (or the folder given). With --check it only compares
// the rendered bytes with the files there and fails when one differs.
var check = args.Contains("--check");
var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? DefaultFolder();
Directory.CreateDirectory(folder);
var differing = 0;
foreach (var def in SoundCatalogue.All)
{
    var bytes = SoundCatalogue.RenderWav(def);
    var file = Path.Combine(folder, def.FileName);
    if (check)
    {
        var same = File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
        differing += same ? 0 : 1;
        Console.WriteLine($"{(same ? "same" : "DIFFERS")}  {def.FileName}");
    }
    else
    {
        File.WriteAllBytes(file, bytes);
        Console.WriteLine($"{bytes.Length,9:N0} bytes  {def.FileName}  ({def.Use})");
    }
}

return differing == 0 ? 0 : 1;

static string DefaultFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "VarnDrop.slnx")))
        {
            return Path.Combine(dir.FullName, "assets", "Sound");
        }
    }

    throw new DirectoryNotFoundException("Run inside the repository or give the output folder.");
}
