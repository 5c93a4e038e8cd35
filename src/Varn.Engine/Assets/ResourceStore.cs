using System.Text;

namespace Varn.Engine;

/// <summary>A text or binary file shipped under assets/ ("Setting/BallWeight1" is Setting/BallWeight1.bytes).</summary>
public sealed class TextAsset(string path, byte[] bytes)
{
    public string Path { get; } = path;

    public byte[] Bytes { get; } = bytes;

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped).</summary>
    public string Text => field ??= DecodeUtf8(Bytes);

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}

/// <summary>An image file (SVG or PNG) that the host turns into a texture.</summary>
public sealed class ImageAsset(string path, string filePath, byte[] bytes)
{
    public string Path { get; } = path;

    public string FilePath { get; } = filePath;

    public byte[] Bytes { get; } = bytes;

    public bool IsSvg => FilePath.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
}

/// <summary>A template registered in code: building it creates a fresh object tree.</summary>
public sealed class Prefab(string path, Func<Transform?, GameObject> build)
{
    public string Path { get; } = path;

    public GameObject Instantiate(Transform? parent = null) => build(parent);
}

/// <summary>
/// Resources by path without extension, from the assets folder, and templates registered in code.
/// A missing resource gives one log line and null, never an exception.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] s_TextExtensions = [".bytes", ".txt", ".json", ".csv", ".tsv", ".xml", ".fgui"];
    private static readonly string[] s_AudioExtensions = [".wav", ".mp3", ".ogg"];
    private static readonly string[] s_ImageExtensions = [".svg", ".png", ".jpg"];
    private static readonly string[] s_ModelExtensions = [".glb"];

    private readonly Dictionary<string, Prefab> m_Templates = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object?> m_Cache = [];

    public ResourceStore(string? assetsRoot = null)
    {
        AssetsRoot = assetsRoot ?? FindAssetsRoot();
    }

    public string AssetsRoot { get; }

    /// <summary>The assets folder beside the program, or the repository's when running from a build folder.</summary>
    public static string FindAssetsRoot()
    {
        var fromEnv = System.Environment.GetEnvironmentVariable("VARN_ASSETS");
        if (!string.IsNullOrEmpty(fromEnv) && Directory.Exists(fromEnv))
        {
            return fromEnv;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
    }

    public void RegisterTemplate(string path, Func<Transform?, GameObject> build) => m_Templates[path] = new Prefab(path, build);

    public bool HasTemplate(string path) => m_Templates.ContainsKey(path);

    /// <summary>
    /// A template that instantiates the model file at <paramref name="modelPath"/> ("models/cat1"),
    /// read once on first use. A missing or damaged file gives an empty object of the same name.
    /// </summary>
    public void RegisterModelTemplate(string path, string modelPath)
    {
        var name = System.IO.Path.GetFileName(modelPath);
        RegisterTemplate(path, parent => Load<ModelAsset>(modelPath)?.Instantiate(name, parent) ?? new GameObject(name, parent));
    }

    /// <summary>Loads a resource of type <typeparamref name="T"/>: TextAsset, ImageAsset, AudioClip, ModelAsset or Prefab.</summary>
    public T? Load<T>(string path) where T : class
    {
        var key = (typeof(T), path);
        if (m_Cache.TryGetValue(key, out var cached))
        {
            return (T?)cached;
        }

        object? loaded = null;
        try
        {
            loaded = typeof(T) == typeof(Prefab) ? m_Templates.GetValueOrDefault(path)
                : typeof(T) == typeof(TextAsset) ? LoadFile(path, s_TextExtensions, (p, f, b) => new TextAsset(p, b))
                : typeof(T) == typeof(ImageAsset) ? LoadFile(path, s_ImageExtensions, (p, f, b) => new ImageAsset(p, f, b))
                : typeof(T) == typeof(AudioClip) ? LoadFile(path, s_AudioExtensions, (p, f, b) => AudioClip.FromFile(p, f, b))
                : typeof(T) == typeof(ModelAsset) ? LoadFile(path, s_ModelExtensions, (p, f, b) => GltfModelReader.Read(p, b))
                : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            Log.Error($"Resource '{path}' could not be read: {ex.Message}");
            loaded = null;
        }

        if (loaded is null)
        {
            Log.Warning($"Resource not found: {path} ({typeof(T).Name})");
        }

        m_Cache[key] = loaded;
        return (T?)loaded;
    }

    /// <summary>Instantiates a registered template, or returns null with a log line.</summary>
    public GameObject? Instantiate(string path, Transform? parent = null) => Load<Prefab>(path)?.Instantiate(parent);

    /// <summary>The full file path of an asset, trying the usual extensions, or null.</summary>
    public string? ResolveFile(string path, IEnumerable<string> extensions)
    {
        if (path.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(path))
        {
            return null;
        }

        var basePath = System.IO.Path.Combine(AssetsRoot, path.Replace('/', System.IO.Path.DirectorySeparatorChar));
        if (System.IO.Path.HasExtension(basePath) && File.Exists(basePath))
        {
            return basePath;
        }

        foreach (var extension in extensions)
        {
            var candidate = basePath + extension;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private T? LoadFile<T>(string path, string[] extensions, Func<string, string, byte[], T?> make) where T : class
    {
        var file = ResolveFile(path, extensions);
        return file is null ? null : make(path, file, File.ReadAllBytes(file));
    }

    public void Unload(string path)
    {
        foreach (var key in m_Cache.Keys.Where(k => k.Item2 == path).ToArray())
        {
            m_Cache.Remove(key);
        }
    }
}

/// <summary>The current runtime's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Require().Resources.Load<T>(path);

    public static GameObject? Instantiate(string path, Transform? parent = null) => Runtime.Require().Resources.Instantiate(path, parent);
}
