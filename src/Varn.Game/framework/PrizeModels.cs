using System.Numerics;

namespace Varn;

/// <summary>
/// The 3D prize figures of the mystery items: the gift card, the phone piece, the seventeen dolls
/// (cats) and the twenty-six dinosaurs, each a glTF file under assets/models/ made by
/// tools/ModelGen, registered as the templates "Prefab/&lt;name&gt;" (each file is read once, on
/// first use), and "ModelLight", the light the reward window puts beside a figure.
/// </summary>
public static class PrizeModels
{
    public const int DollCount = 17;
    public const int DinosaurCount = 26;
    public const string PrefabFolder = "Prefab/";
    public const string ModelFolder = "models/";
    public const string LightPrefab = "ModelLight";

    /// <summary>Every figure's name: "card", "iphone_piece", "cat1".."cat17", "Dino1".."Dino26".</summary>
    public static IReadOnlyList<string> Names { get; } = BuildNames();

    public static void Register(ResourceStore resources)
    {
        foreach (var name in Names)
        {
            resources.RegisterModelTemplate(PrefabFolder + name, ModelFolder + name);
        }

        resources.RegisterTemplate(LightPrefab, MakeLight);
    }

    /// <summary>The folder of the figures' icons (PNG, rendered from the models by tools/ModelGen).</summary>
    public const string IconFolder = "art/Collection/";

    /// <summary>
    /// The figure named by an icon name of the UI and the reward flight ("c3" is cat3, "din7" is
    /// Dino7, "img_card" the card, "img_iphone 11 pro" the phone piece), or null for another name.
    /// </summary>
    public static string? FigureOfIcon(string iconName)
    {
        if (iconName == "img_card")
        {
            return "card";
        }

        if (iconName == "img_iphone 11 pro")
        {
            return "iphone_piece";
        }

        if (iconName.StartsWith("din", StringComparison.Ordinal) && int.TryParse(iconName.AsSpan(3), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var dino) && dino is >= 1 and <= DinosaurCount)
        {
            return "Dino" + dino;
        }

        if (iconName.StartsWith('c') && int.TryParse(iconName.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var doll) && doll is >= 1 and <= DollCount)
        {
            return "cat" + doll;
        }

        return null;
    }

    /// <summary>The icon picture ("art/Collection/cat3") of an icon name, or null for another name.</summary>
    public static string? IconTexture(string iconName) => FigureOfIcon(iconName) is { } figure ? IconFolder + figure : null;

    private static string[] BuildNames()
    {
        var names = new List<string> { "card", "iphone_piece" };
        for (var id = 1; id <= DollCount; id++)
        {
            names.Add("cat" + id);
        }

        for (var id = 1; id <= DinosaurCount; id++)
        {
            names.Add("Dino" + id);
        }

        return [.. names];
    }

    /// <summary>A warm key light; the window turns it (30, 0, 0) so it falls from above, in front.</summary>
    private static GameObject MakeLight(Transform? parent)
    {
        var obj = new GameObject(LightPrefab, parent);
        var light = obj.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Vector3(1f, 0.96f, 0.9f);
        light.Intensity = 0.78f;
        return obj;
    }
}
