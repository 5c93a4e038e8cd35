/*
 * Creates assets from a bundle entry's bytes, choosing the reader by the entry's kind and the
 * requested type. Text and images are wrapped directly, sounds must be WAV, and a prefab's JSON is
 * parsed once into a template tree. The resulting Prefab builds a fresh object tree from that
 * template at each instantiation, looking components up in the registry by name. A component type
 * must therefore be registered before a template using it is instantiated, not before it is
 * loaded.
 */
using System.Text.Json;

namespace Varn;

/// <summary>
/// A component that a bundle's template may carry reads its settings (text keys and values)
/// through this when the template is built.
/// </summary>
public interface IBundleSettings
{
    /// <summary>
    /// Called once per built component, after the object's children exist; missing settings arrive
    /// as an empty dictionary, not null.
    /// </summary>
    void ApplySettings(IReadOnlyDictionary<string, string> settings);
}

/// <summary>
/// Turns the files of a bundle into the engine's assets. Templates may only carry component
/// types the game registered here by name: a bundle is data and never chooses which code runs.
/// </summary>
public static class BundleAssets
{
    /// <summary>
    /// Names match case-sensitively, and registering a name again replaces its earlier entry.
    /// </summary>
    private static readonly Dictionary<string, Func<GameObject, Component>> s_Components = new(StringComparer.Ordinal);

    static BundleAssets()
    {
        RegisterComponent<Canvas>(nameof(Canvas));
        RegisterComponent<CanvasScaler>(nameof(CanvasScaler));
        RegisterComponent<SampleLegacyWindow>(nameof(SampleLegacyWindow));
    }

    /// <summary>Lets bundle templates carry <typeparamref name="T"/> under <paramref name="typeName"/>.</summary>
    public static void RegisterComponent<T>(string typeName) where T : Component, new() =>
        s_Components[typeName] = static go => go.AddComponent<T>();

    public static bool IsRegistered(string typeName) => s_Components.ContainsKey(typeName);

    /// <summary>
    /// Returns null after logging on a mismatch or failed read. AssetBundle.LoadAsset keeps that
    /// null too, so the same name and type are not tried again.
    /// </summary>
    internal static object? Create(AssetBundle bundle, string name, BundleAssetEntry entry, byte[] bytes, Type type)
    {
        // An entry without a kind counts as text. Kinds match exactly, and asking for object
        // accepts whichever kind the entry has; an "image" asked for as TextAsset gives null.
        var kind = entry.kind ?? "text";
        var path = bundle.Name + "/" + name;
        object? asset = kind switch
        {
            "text" when type == typeof(TextAsset) || type == typeof(object) => new TextAsset(path, bytes),
            "image" when type == typeof(ImageAsset) || type == typeof(object) => new ImageAsset(path, entry.file!, bytes),
            "audio" when type == typeof(AudioClip) || type == typeof(object) => ReadAudio(path, entry.file!, bytes),
            "prefab" when type == typeof(Prefab) || type == typeof(object) => ReadTemplate(bundle, path, bytes),
            _ => null,
        };
        if (asset is null)
        {
            Log.Error($"Asset bundle {bundle.Name}: {name} is a {kind} asset and cannot be read as {type.Name}.");
        }

        return asset;
    }

    private static AudioClip? ReadAudio(string path, string file, byte[] bytes)
    {
        // The check goes by the file name in the manifest, in either case, before the bytes are
        // looked at.
        if (!file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            Log.Error($"Asset {path}: only WAV sounds can be played ({file}).");
            return null;
        }

        try
        {
            return AudioClip.FromWav(path, bytes);
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException or IOException or NotSupportedException)
        {
            Log.Error($"Asset {path}: the sound cannot be read ({ex.Message}).");
            return null;
        }
    }

    private static Prefab? ReadTemplate(AssetBundle bundle, string path, byte[] bytes)
    {
        BundleTemplate? template;
        try
        {
            template = JsonSerializer.Deserialize(bytes, BundleJson.Default.BundleTemplate);
        }
        catch (JsonException ex)
        {
            Log.Error($"Asset {path}: the template is not readable ({ex.Message}).");
            return null;
        }

        if (template is null)
        {
            Log.Error($"Asset {path}: the template is empty.");
            return null;
        }

        // The delegate needs only the parsed template and the bundle's name, so instances can
        // still be made after the bundle is unloaded.
        return new Prefab(path, parent => Build(template, parent, bundle.Name));
    }

    /// <summary>
    /// Builds depth first: the object, its children, then its own components, so a component
    /// receiving settings can already find the finished child objects.
    /// </summary>
    private static GameObject Build(BundleTemplate template, Transform? parent, string bundleName)
    {
        var go = new GameObject(template.name ?? "GameObject", parent);
        foreach (var child in template.children ?? [])
        {
            Build(child, go.Transform, bundleName);
        }

        foreach (var entry in template.components ?? [])
        {
            if (entry.type is null || !s_Components.TryGetValue(entry.type, out var add))
            {
                Log.Error($"Asset bundle {bundleName}: the template {go.Name} names the component type '{entry.type}', which the game does not register; it is left out.");
                continue;
            }

            var component = add(go);
            if (component is IBundleSettings configurable)
            {
                configurable.ApplySettings(entry.settings ?? []);
            }
        }

        // Deactivation comes last, so components are added and configured while the object has not
        // yet been switched off by its template.
        if (!template.active)
        {
            go.SetActive(false);
        }

        return go;
    }
}
