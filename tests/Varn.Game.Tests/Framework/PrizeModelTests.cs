/*
 * Holds the prize figures to what the game needs from them, from the files on disk to the pixels
 * drawn. Names from PrizeModels and the tool's Catalogue are compared first; then each figure is
 * instantiated and measured, compared with a fresh build, and matched with its icon file and icon
 * name. Two tests follow the pictures and models into use, as an icon in flight and as a lit
 * figure in a UI wrapper. The damaged-file test works in a temporary folder with its own
 * ResourceStore, so the real assets are only read.
 */
using System.Numerics;
using System.Text.Json;
using Varn.Engine;
using Varn.Engine.UI;
using Varn.ModelGen;

namespace Varn.Game.Tests.Framework;

/// <summary>
/// The prize figures: every committed .glb loads through the game's templates with geometry,
/// materials and a sensible size, is what tools/ModelGen makes now, and has its icon; a damaged
/// file is a log line and an empty object; a wrapped figure is lit from the window's light.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class PrizeModelTests
{
    /// <summary>
    /// Root of the real assets, for the tests that read files directly instead of going through
    /// Resources.
    /// </summary>
    private static readonly string s_Assets = ResourceStore.FindAssetsRoot();

    /// <summary>
    /// Gives every figure its own test case, so a failure names the figure and does not hide the
    /// ones after it.
    /// </summary>
    public static TheoryData<string> Names() => [.. PrizeModels.Names];

    [Fact]
    public void There_is_a_figure_for_the_card_the_phone_every_doll_and_every_dinosaur()
    {
        // Two single prizes, 17 dolls and 26 dinosaurs make 45.
        Assert.Equal(2 + 17 + 26, PrizeModels.Names.Count);
        Assert.Contains("cat17", PrizeModels.Names);
        Assert.Contains("Dino26", PrizeModels.Names);
        // Both lists are sorted because only membership counts: a figure that the game names but
        // the tool does not make, or the reverse, fails here.
        Assert.Equal(PrizeModels.Names.Order(), Catalogue.All.Select(f => f.Name).Order());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_figure_loads_through_its_template_with_geometry_materials_and_a_sensible_size(string name)
    {
        using var world = new GameWorld();
        // The templates have to be registered before a "Prefab/" path can be instantiated.
        BoardScene.Register(world.Runtime);

        var figure = Resources.Instantiate("Prefab/" + name);

        Assert.NotNull(figure);
        Assert.Equal(name, figure.Name);
        var renderers = new List<MeshRenderer>();
        figure.GetComponentsInChildren(renderers);
        Assert.True(renderers.Count >= 3, $"{name}: {renderers.Count} parts");
        Assert.All(renderers, r =>
        {
            Assert.NotNull(r.Material);
            Assert.True(r.Mesh!.TriangleCount > 0);
            // Lighting relies on normals of length 1; the margin of 0.01 leaves room for rounding
            // in the file.
            Assert.All(r.Mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        });
        Assert.True(renderers.Sum(r => r.Mesh!.TriangleCount) > 300, "a figure has more than a handful of triangles");
        // Several colours: no figure is a single flat blob.
        Assert.True(renderers.Select(r => r.Material!.Color).Distinct().Count() >= 3);

        var model = Resources.Load<ModelAsset>("models/" + name)!;
        var size = model.Size;
        // The longest side is measured in the model's own units, before any scale a window or the
        // board applies.
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.2f, 1.2f);
        if (name.StartsWith("cat", StringComparison.Ordinal) || name.StartsWith("Dino", StringComparison.Ordinal))
        {
            // Dolls and dinosaurs stand on the ground and look at the viewer once turned round.
            Assert.InRange(model.BoundsMin.Y, -0.02f, 0.02f);
            Assert.InRange(size.Y, 0.25f, 0.9f);
        }

        // Read once: a second figure shares the first one's meshes.
        var again = Resources.Instantiate("Prefab/" + name)!;
        var second = new List<MeshRenderer>();
        again.GetComponentsInChildren(second);
        // Sharing is checked by reference: equal but separate meshes would mean that the file had
        // been read again.
        Assert.Same(renderers[0].Mesh, second[0].Mesh);
    }

    [Fact]
    public void The_committed_figures_and_package_are_what_the_tool_makes_now()
    {
        using var world = new GameWorld();
        foreach (var figure in Catalogue.All)
        {
            var file = Path.Combine(s_Assets, "models", figure.Name + ".glb");
            Assert.True(File.Exists(file), $"{figure.Name}.glb is missing: run tools/ModelGen");
            var committed = GltfModelReader.Read(file, File.ReadAllBytes(file));
            // The fresh build also goes through the writer and the reader, so both sides have had
            // the same conversion and only a real difference in shape remains.
            var made = GltfModelReader.Read(file, GlbWriter.Write(figure.Name, figure.Build()));
            Assert.NotNull(committed);
            Assert.True(FigureCheck.SameShape(committed, made!), $"{figure.Name}.glb differs from what tools/ModelGen makes: run it again");
            // Keeps each committed file under 65,536 bytes.
            Assert.True(new FileInfo(file).Length < 64 * 1024, $"{figure.Name}.glb is {new FileInfo(file).Length} bytes");
        }
    }

    [Fact]
    public void Every_icon_is_named_in_the_collection_package_and_is_a_192_pixel_png()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(s_Assets, "FGUI", "Collection.json")));
        var images = doc.RootElement.GetProperty("images");
        // The same 45 prizes under their icon names, two fixed ones and two numbered series that
        // start at 1.
        var expected = new List<string> { "img_card", "img_iphone 11 pro" };
        expected.AddRange(Enumerable.Range(1, 17).Select(i => "c" + i));
        expected.AddRange(Enumerable.Range(1, 26).Select(i => "din" + i));
        foreach (var icon in expected)
        {
            Assert.True(images.TryGetProperty(icon, out var image), $"no image '{icon}'");
            var file = Path.Combine(s_Assets, image.GetProperty("file").GetString()! + ".png");
            var bytes = File.ReadAllBytes(file);
            // Compares the eight bytes with which every PNG file starts, so another image format
            // under a .png name fails.
            Assert.True(bytes.AsSpan(0, 8).SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]), $"{file} is not a PNG");
            // A PNG's header chunk comes first: 8 signature bytes, 4 of length and 4 of type put
            // the width at byte 16 and the height at byte 20, both big-endian.
            Assert.Equal(Catalogue.IconSize, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4)));
            Assert.Equal(Catalogue.IconSize, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4)));
            Assert.True(bytes.Length < 40 * 1024, $"{file}: {bytes.Length} bytes");
        }
    }

    /// <summary>
    /// Numbers count only within their series, so c17 and din26 are the last valid ones, and c18,
    /// din0 and din-3 give null. "coin" also begins with c, but what follows is no number, so it
    /// must not be taken for a doll.
    /// </summary>
    [Theory]
    [InlineData("c1", "cat1")]
    [InlineData("c17", "cat17")]
    [InlineData("din1", "Dino1")]
    [InlineData("din26", "Dino26")]
    [InlineData("img_card", "card")]
    [InlineData("img_iphone 11 pro", "iphone_piece")]
    [InlineData("c18", null)]
    [InlineData("din0", null)]
    [InlineData("din-3", null)]
    [InlineData("coin", null)]
    public void An_icon_name_leads_to_its_figure_and_its_picture(string icon, string? figure)
    {
        Assert.Equal(figure, PrizeModels.FigureOfIcon(icon));
        if (figure is not null)
        {
            Assert.True(File.Exists(Path.Combine(s_Assets, PrizeModels.IconTexture(icon)! + ".png")));
        }
    }

    [Theory]
    [InlineData("c3", "art/Collection/cat3")]
    [InlineData("din12", "art/Collection/Dino12")]
    [InlineData("img_iphone 11 pro", "art/Collection/iphone_piece")]
    public void The_flight_of_a_collected_item_shows_its_figure_s_icon(string icon, string texture)
    {
        using var board = new Board.BoardWorld();
        var before = new List<MeshRenderer>();
        // Taken before the flight starts, so that the difference afterwards holds just the
        // renderers the effect added.
        board.World.Runtime.CollectLive(before);

        FxMgr.PlayGetMysteryItem(icon, new Vector2(980, 200));

        var after = new List<MeshRenderer>();
        board.World.Runtime.CollectLive(after);
        // Exactly one new renderer may show this texture; others that the effect adds are ignored.
        var shown = Assert.Single(after.Except(before), r => r.Material?.Texture == texture);
        Assert.NotNull(Resources.Load<ImageAsset>(texture));
        board.Host.RunSeconds(1f);
        // Either outcome passes, since an effect may destroy its object or merely switch it off.
        Assert.True(shown.GameObject.IsDestroyed || !shown.GameObject.ActiveInHierarchy, "the icon is gone after its flight");
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x67, 0x6C, 0x54, 0x46, 2, 0, 0, 0, 64, 0, 0, 0, 9, 0, 0, 0, 0x4A, 0x53, 0x4F, 0x4E, 0x7B })]
    public void A_damaged_model_file_is_a_log_line_and_an_empty_object(byte[] bytes)
    {
        var root = Directory.CreateTempSubdirectory("varn-models-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "models"));
            File.WriteAllBytes(Path.Combine(root.FullName, "models", "broken.glb"), bytes);
            using var world = new GameWorld();
            // A separate store rooted in the temporary folder sees only the broken file, while the
            // open world still collects the log lines.
            var store = new ResourceStore(root.FullName);
            store.RegisterModelTemplate("Prefab/broken", "models/broken");

            var first = store.Instantiate("Prefab/broken");
            // The second request must give an object again, yet add no second error, so the failed
            // read has to be remembered.
            var second = store.Instantiate("Prefab/broken");

            Assert.NotNull(first);
            Assert.Equal("broken", first.Name);
            Assert.Equal(0, first.Transform.ChildCount);
            Assert.NotNull(second);
            // Read (and reported) once.
            Assert.Single(world.Lines(LogLevel.Error, "Model 'models/broken' could not be read"));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_wrapped_figure_is_lit_from_above_in_front_by_the_window_light_and_fills_its_place()
    {
        using var world = new GameWorld();
        BoardScene.Register(world.Runtime);
        var figure = Resources.Instantiate("Prefab/Dino2")!;
        var wrapper = new GoWrapper(figure);
        // Half a turn about the vertical axis makes the figure face the viewer. The scale of 600
        // turns model units, at most about 1, into a size that suits the screen.
        figure.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        figure.Transform.LocalScale = new Vector3(600);
        figure.Transform.LocalPosition = new Vector3(387, -500, 1000);
        // The light is a child of the wrapper's object, so collecting the wrapper finds it
        // together with the figure.
        var light = Resources.Instantiate(PrizeModels.LightPrefab, wrapper.GameObject.Transform)!;
        light.Transform.LocalEulerAngles = new Vector3(30, 0, 0);

        // The figure and its light live on the UI's 3D layer, which the scene's camera leaves out.
        Assert.Equal(Layers.UiModel, figure.Layer);
        Assert.False(new GameObject("camera").AddComponent<Camera>().Draws(figure.Layer));

        var scene = new UiModelScene();
        Assert.True(scene.Collect(wrapper));
        Assert.Equal(1, scene.LightCount);
        var direction = scene.LightDirection(0);
        // A light turned 30 degrees about X travels along (0, -0.5, 0.87), that is -sin 30 and cos
        // 30, so it falls from above and away from the viewer. The limits leave a little slack
        // around those values.
        Assert.True(direction.Y < -0.4f && direction.Z > 0.8f, $"light travels {direction}");
        Assert.True(scene.PixelBounds(Matrix3x2.Identity, out var bounds));
        // Feet on the line 500 units below the graph's top, centred near x = 387.
        Assert.InRange(bounds.Bottom, 480f, 520f);
        Assert.InRange(bounds.X + (bounds.Width / 2f), 250f, 520f);

        // The bounds' corner is the origin and their size the image size, so the picture holds the
        // figure and little else. That is what makes the share of covered pixels below meaningful.
        var pixels = ModelRasterizer.Render(scene, Matrix3x2.Identity, new Vector2(bounds.X, bounds.Y), (int)bounds.Width, (int)bounds.Height, 1);
        var covered = 0;
        var brightest = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Each pixel takes four bytes with alpha last; only fully opaque pixels count, so soft
            // edges are left out.
            if (pixels[i + 3] == 255)
            {
                covered++;
                brightest = Math.Max(brightest, pixels[i] + pixels[i + 1] + pixels[i + 2]);
            }
        }

        // Length / 4 is the number of pixels, so more than a fifth of the rectangle must be
        // covered.
        Assert.True(covered > pixels.Length / 4 / 5, $"{covered} covered pixels");
        // The sum of three channels can reach 765; above 500 means an average of about 167 per
        // channel in at least one pixel.
        Assert.True(brightest > 500, "the light's highlight shows");
        wrapper.Dispose();
    }
}
