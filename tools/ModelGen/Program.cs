/*
 * Makes one pass over the catalogue, serialising each figure to GLB bytes and reading them back,
 * so icons and comparisons use what the reader gets from those bytes. The package text grows in
 * the same pass in both modes and is written or compared after the loop. Mismatches add up in one
 * counter that decides the exit code. Icons are collected only when writing, so a check draws no
 * sheet.
 */
using System.Text;
using Varn.Engine;
using Varn.ModelGen;

// Writes the prize figures (assets/models/<name>.glb), their icons (assets/art/Collection/<name>.png)
// and the "Collection" UI package that names the icons (assets/FGUI/Collection.json). With --check
// it only compares the figures it builds now with the committed files and fails when one differs.
var check = args.Contains("--check");
var sheetAt = Array.IndexOf(args, "--sheet");
// Stays null when --sheet is absent or is the last argument, and then no sheet is drawn.
var sheetPath = sheetAt >= 0 && sheetAt + 1 < args.Length ? args[sheetAt + 1] : null;
var icons = new List<byte[]>();
var root = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || args[i - 1] != "--sheet")).FirstOrDefault() ?? DefaultFolder();
var differing = 0;
using var runtime = new Runtime();
var package = new StringBuilder();
package.Append("{\n  \"name\": \"Collection\",\n  \"images\": {\n");
var first = true;
foreach (var figure in Catalogue.All)
{
    var builder = figure.Build();
    var glb = GlbWriter.Write(figure.Name, builder);
    var modelPath = Path.Combine(root, "models", figure.Name + ".glb");
    var iconFile = "art/Collection/" + figure.Name;
    if (!first)
    {
        package.Append(",\n");
    }

    first = false;
    package.Append($"    \"{figure.Icon}\": {{ \"file\": \"{iconFile}\", \"width\": {Catalogue.IconSize}, \"height\": {Catalogue.IconSize} }}");
    if (check)
    {
        // A missing file gives null, which counts as a difference below.
        var committed = File.Exists(modelPath) ? GltfModelReader.Read(modelPath, File.ReadAllBytes(modelPath)) : null;
        var made = GltfModelReader.Read(modelPath, glb)!;
        var same = committed is not null && FigureCheck.SameShape(committed, made);
        differing += same ? 0 : 1;
        Console.WriteLine($"{(same ? "same" : "DIFFERS")}  models/{figure.Name}.glb");
        // Leaves before any folder or file is written, so a check changes nothing on disk.
        continue;
    }

    Directory.CreateDirectory(Path.GetDirectoryName(modelPath)!);
    File.WriteAllBytes(modelPath, glb);
    var model = GltfModelReader.Read(modelPath, glb)!;
    var icon = Catalogue.RenderIcon(model, figure.ShownEuler, Catalogue.IconSize);
    icons.Add(icon);
    var iconPath = Path.Combine(root, iconFile + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(iconPath)!);
    var png = Png.Encode(icon, Catalogue.IconSize, Catalogue.IconSize);
    File.WriteAllBytes(iconPath, png);
    Console.WriteLine($"models/{figure.Name}.glb  {glb.Length / 1024.0:0.0} KB, {builder.VertexCount} vertices, {model.TriangleCount} triangles; icon {png.Length / 1024.0:0.0} KB");
}

package.Append("\n  }\n}\n");
var packagePath = Path.Combine(root, "FGUI", "Collection.json");
if (check)
{
    // Unlike the figures, the package must match character for character, so order and line breaks
    // count.
    var same = File.Exists(packagePath) && File.ReadAllText(packagePath) == package.ToString();
    differing += same ? 0 : 1;
    Console.WriteLine($"{(same ? "same" : "DIFFERS")}  FGUI/Collection.json");
}
else
{
    File.WriteAllText(packagePath, package.ToString());
}

if (sheetPath is not null && icons.Count > 0)
{
    // All icons on one dark sheet, for looking at them together.
    const int Columns = 9;
    var size = Catalogue.IconSize;
    // Rounds up so a partly filled last row gets its space: 20 icons give 28 / 9 = 3 rows.
    var rows = (icons.Count + Columns - 1) / Columns;
    var sheet = new byte[Columns * size * rows * size * 4];
    for (var i = 0; i < sheet.Length; i += 4)
    {
        sheet[i] = 0x2A;
        sheet[i + 1] = 0x1C;
        sheet[i + 2] = 0x50;
        // With full alpha, premultiplied and straight colours are equal, so Encode keeps the
        // sheet's colours as they are.
        sheet[i + 3] = 255;
    }

    for (var n = 0; n < icons.Count; n++)
    {
        // Icon 10 lands in column 1 of row 1, counting from 0.
        var ox = n % Columns * size;
        var oy = n / Columns * size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var s = ((y * size) + x) * 4;
                var d = ((((oy + y) * Columns * size) + ox + x) * 4);
                var a = icons[n][s + 3] / 255f;
                for (var c = 0; c < 3; c++)
                {
                    // The icon's colour already carries its alpha, so only the background is
                    // scaled: 60 at alpha 102 over 42 gives 60 + 42 * 0.6 = 85.
                    sheet[d + c] = (byte)Math.Clamp(icons[n][s + c] + (sheet[d + c] * (1f - a)), 0, 255);
                }
            }
        }
    }

    File.WriteAllBytes(sheetPath, Png.Encode(sheet, Columns * size, rows * size));
}

// Only a check raises the counter, so a completed write returns 0.
return differing == 0 ? 0 : 1;

// Climbs from the current directory to the nearest folder holding the solution file, and throws
// once it has passed the root without finding one.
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
