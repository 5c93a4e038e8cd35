using System.IO.Compression;
using System.Text.Json;

namespace Varn;

/// <summary>
/// One bundle file: a zip archive whose "bundle.json" names the bundle, its assets (name, kind and
/// file inside the archive) and the bundles it depends on. Assets are read from the archive when
/// first asked for and kept until the bundle is unloaded.
/// </summary>
public sealed class AssetBundle
{
    public const string ManifestEntry = "bundle.json";

    private readonly Dictionary<string, BundleAssetEntry> m_Entries;
    private readonly Dictionary<string, byte[]> m_Files;
    private readonly Dictionary<(string, Type), object?> m_Loaded = [];

    private AssetBundle(string name, string path, Dictionary<string, BundleAssetEntry> entries, Dictionary<string, byte[]> files, IReadOnlyList<string> dependencies)
    {
        Name = name;
        FilePath = path;
        m_Entries = entries;
        m_Files = files;
        Dependencies = dependencies;
    }

    /// <summary>The bundle's own name, lower case, with its ".ab" ending.</summary>
    public string Name { get; }

    public string FilePath { get; }

    /// <summary>The bundles this one needs, as its manifest lists them.</summary>
    public IReadOnlyList<string> Dependencies { get; }

    public bool IsUnloaded { get; private set; }

    public IEnumerable<string> AssetNames => m_Entries.Keys;

    public bool Contains(string assetName) => m_Entries.ContainsKey(assetName.ToLowerInvariant());

    /// <summary>Reads a bundle file; null with the reason in <paramref name="error"/> when it is missing or damaged.</summary>
    public static AssetBundle? LoadFromFile(string path, out string? error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return null;
        }

        return LoadFromMemory(bytes, path, out error);
    }

    /// <summary>Reads a bundle from its bytes (a finished download, or a file read beforehand).</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string path, out string? error)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/'))
                {
                    continue;
                }

                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                files[entry.FullName] = copy.ToArray();
            }

            if (!files.TryGetValue(ManifestEntry, out var manifestBytes))
            {
                error = "it has no " + ManifestEntry;
                return null;
            }

            var manifest = JsonSerializer.Deserialize(manifestBytes, BundleJson.Default.BundleManifest);
            if (manifest is null || string.IsNullOrWhiteSpace(manifest.name))
            {
                error = ManifestEntry + " names no bundle";
                return null;
            }

            var entries = new Dictionary<string, BundleAssetEntry>(StringComparer.Ordinal);
            foreach (var asset in manifest.assets ?? [])
            {
                if (string.IsNullOrWhiteSpace(asset.name) || string.IsNullOrWhiteSpace(asset.file))
                {
                    error = "an asset without a name or file";
                    return null;
                }

                entries[asset.name.ToLowerInvariant()] = asset;
            }

            var dependencies = (manifest.dependencies ?? []).Select(d => d.ToLowerInvariant()).ToArray();
            error = null;
            return new AssetBundle(manifest.name.ToLowerInvariant(), path, entries, files, dependencies);
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException or IOException or NotSupportedException)
        {
            error = "it is not a readable bundle (" + ex.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// The asset called <paramref name="assetName"/> as a <paramref name="type"/> (TextAsset,
    /// ImageAsset, AudioClip or Prefab), or null with a log line when the bundle lacks it or its
    /// file.
    /// </summary>
    public object? LoadAsset(string assetName, Type type)
    {
        var name = assetName.ToLowerInvariant();
        if (IsUnloaded)
        {
            Log.Error($"Asset bundle {Name}: asked for {name} after it was unloaded.");
            return null;
        }

        if (m_Loaded.TryGetValue((name, type), out var cached))
        {
            return cached;
        }

        object? loaded = null;
        if (!m_Entries.TryGetValue(name, out var entry))
        {
            Log.Error($"Asset bundle {Name} has no asset {name}.");
        }
        else if (!m_Files.TryGetValue(entry.file!, out var bytes))
        {
            Log.Error($"Asset bundle {Name}: its manifest names {entry.file} for {name}, which the archive lacks.");
        }
        else
        {
            loaded = BundleAssets.Create(this, name, entry, bytes, type);
        }

        m_Loaded[(name, type)] = loaded;
        return loaded;
    }

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>Forgets the archive; assets already handed out stay usable.</summary>
    public void Unload()
    {
        IsUnloaded = true;
        m_Loaded.Clear();
        m_Files.Clear();
    }

    public override string ToString() => $"AssetBundle({Name})";
}
