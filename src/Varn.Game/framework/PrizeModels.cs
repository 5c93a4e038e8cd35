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
