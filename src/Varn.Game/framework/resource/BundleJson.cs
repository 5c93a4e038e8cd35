using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace Varn;

/// <summary>"bundle.json" inside a bundle file: its name, its assets and the bundles it needs.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The fields are the file's own keys.")]
public sealed class BundleManifest
{
    public string? name { get; set; }

    public List<BundleAssetEntry>? assets { get; set; }

    public List<string>? dependencies { get; set; }
}

/// <summary>One asset of a bundle: "text", "image", "audio" or "prefab", and its file in the archive.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The fields are the file's own keys.")]
public sealed class BundleAssetEntry
{
    public string? name { get; set; }

    public string? kind { get; set; }

    public string? file { get; set; }
}

/// <summary>The bundle folder's index ("AssetBundles.manifest.json"): every bundle and its direct dependencies.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The fields are the file's own keys.")]
public sealed class BundleIndex
{
    public Dictionary<string, List<string>>? bundles { get; set; }
}

/// <summary>A bundle's scene-object template: a named object with registered components and children.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The fields are the file's own keys.")]
public sealed class BundleTemplate
{
    public string? name { get; set; }

    public bool active { get; set; } = true;

    public List<BundleComponentEntry>? components { get; set; }

    public List<BundleTemplate>? children { get; set; }
}

/// <summary>One component of a template: its registered type name and its settings.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The fields are the file's own keys.")]
public sealed class BundleComponentEntry
{
    public string? type { get; set; }

    public Dictionary<string, string>? settings { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(BundleManifest))]
[JsonSerializable(typeof(BundleIndex))]
[JsonSerializable(typeof(BundleTemplate))]
internal sealed partial class BundleJson : JsonSerializerContext;
