/*
 * Loads UI packages from JSON text and turns their items into live UI elements. AddPackage and
 * AddPackageFromText hand the text to Parse, which fills one dictionary of PackageItem per
 * package, and the result is listed in a registry fetched from InstanceRegistry. The static create
 * methods look up a package and an item there, then construct an element, and components are also
 * passed to Build. A package owns its parsed JsonDocument, and component items keep elements of
 * it, so components have to be built before the package is disposed. Class bindings in
 * UIObjectFactory are read at creation, so they must be set before the component is created.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml;

namespace Varn.Engine.UI;

public enum PackageItemType
{
    Image,
    MovieClip,
    Component,
    Sound,
}

/// <summary>One thing in a package: a picture, a movie clip, a component or a sound.</summary>
public sealed class PackageItem
{
    internal PackageItem(UIPackage owner, PackageItemType type, string name)
    {
        Owner = owner;
        Type = type;
        Name = name;
        URL = UIPackage.GetItemURL(owner.Name, name);
    }

    public UIPackage Owner { get; }

    public PackageItemType Type { get; }

    public string Name { get; }

    /// <summary>"ui://Package/name".</summary>
    public string URL { get; }

    /// <summary>
    /// For a picture this comes from the JSON or else the SVG, for a movie clip it is the widest
    /// frame, and for a component it is the declared width. Parse leaves it 0 for a sound.
    /// </summary>
    public float Width { get; internal set; }

    public float Height { get; internal set; }

    /// <summary>Resource path of the file (an SVG under art/, a WAV under Sound/).</summary>
    public string File { get; internal set; } = "";

    /// <summary>Frames of a movie clip, in order.</summary>
    public List<PackageItem> Frames { get; } = [];

    public float Interval { get; internal set; } = 0.1f;

    public float RepeatDelay { get; internal set; }

    /// <summary>What kind of component: "" (plain), "Button", "ProgressBar".</summary>
    public string Extension { get; internal set; } = "";

    /// <summary>
    /// Set for components only. It is a view into the owner's JsonDocument, not a copy, so reading
    /// it after the package is disposed throws ObjectDisposedException.
    /// </summary>
    internal JsonElement Json { get; set; }

    /// <summary>What the host made of the item (the texture of a picture).</summary>
    public object? HostData { get; set; }

    public override string ToString() => URL;
}

/// <summary>Binds package components to classes of the game (a prize cell that is its own class).</summary>
public static class UIObjectFactory
{
    /// <summary>
    /// Static, so bindings are not tied to a loaded package: they can be set before loading and
    /// remain after the package is removed. Keys are normalized URLs compared by exact case.
    /// </summary>
    private static readonly Dictionary<string, Func<GComponent>> s_Extensions = new(StringComparer.Ordinal);

    /// <summary>Components at <paramref name="url"/> are created by <paramref name="creator"/> (then built from the package).</summary>
    public static void SetPackageItemExtension(string url, Func<GComponent> creator) =>
        s_Extensions[UIPackage.NormalizeURL(url)] = creator;

    /// <summary>
    /// Affects later creations only; elements already made keep their class. An unknown URL is
    /// ignored.
    /// </summary>
    public static void RemovePackageItemExtension(string url) => s_Extensions.Remove(UIPackage.NormalizeURL(url));

    /// <summary>
    /// Does not normalize its argument, so callers pass PackageItem.URL, which already starts with
    /// the lower-case prefix. Null means no binding, and the item's Extension then decides the
    /// class.
    /// </summary>
    internal static Func<GComponent>? Get(string url) => s_Extensions.GetValueOrDefault(url);
}

/// <summary>
/// A UI package: one JSON file under assets/FGUI/ (see assets/FGUI/README.md), loaded by the
/// resource path "FGUI/" + name. Components, pictures, movie clips and sounds are items found by
/// name or by a "ui://Package/item" URL. Packages live in the current world.
/// </summary>
public sealed partial class UIPackage : IDisposable
{
    public const string UrlPrefix = "ui://";

    /// <summary>
    /// All kinds of item share this one set of names, compared by exact case, so a name used twice
    /// keeps only the item stored last.
    /// </summary>
    private readonly Dictionary<string, PackageItem> m_Items = new(StringComparer.Ordinal);
    /// <summary>
    /// Held for as long as the package lives because the component items' Json reads from it; null
    /// after Dispose.
    /// </summary>
    private JsonDocument? m_Document;

    private UIPackage(string name, string resourcePath)
    {
        Name = name;
        ResourcePath = resourcePath;
    }

    public string Name { get; }

    public string ResourcePath { get; }

    public IReadOnlyCollection<PackageItem> Items => m_Items.Values;

    /// <summary>
    /// A private type of its own, so the packages can be stored in and fetched from
    /// InstanceRegistry by type.
    /// </summary>
    private sealed class Registry
    {
        public Dictionary<string, UIPackage> ByName { get; } = new(StringComparer.Ordinal);
    }

    private static Registry Packages
    {
        get
        {
            var registry = InstanceRegistry.Get<Registry>();
            if (registry is null)
            {
                registry = new Registry();
                // Storing the new registry makes the next access find it; without this each access
                // would start from an empty dictionary.
                InstanceRegistry.Set(registry);
            }

            return registry;
        }
    }

    public static IReadOnlyCollection<UIPackage> LoadedPackages => Packages.ByName.Values;

    /// <summary>Loads a package from a resource path ("FGUI/Common"); returns the loaded one if it is already there, null (with a log line) if it cannot be read.</summary>
    public static UIPackage? AddPackage(string resourcePath)
    {
        // Takes the part after the last slash: "FGUI/Common" gives "Common". Without a slash
        // LastIndexOf returns -1, the start becomes 0 and the whole path is the name.
        var name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        if (Packages.ByName.TryGetValue(name, out var existing))
        {
            return existing;
        }

        var runtime = Runtime.Require();
        var asset = runtime.Resources.Load<TextAsset>(resourcePath);
        if (asset is null)
        {
            Log.Error($"UI package '{resourcePath}' not found.");
            return null;
        }

        // The name from the path is only a fallback; a "name" in the JSON wins inside Parse.
        var package = Parse(name, resourcePath, asset.Text, runtime.Resources);
        if (package is not null)
        {
            Packages.ByName[package.Name] = package;
        }

        return package;
    }

    /// <summary>Builds a package from JSON text (tests and tools); null with a log line when the text is damaged.</summary>
    public static UIPackage? AddPackageFromText(string name, string json)
    {
        // Unlike AddPackage, this replaces a loaded package of the same name. The old one goes
        // before the new text is parsed, so damaged text leaves nothing loaded under that name.
        RemovePackage(name);
        var package = Parse(name, "FGUI/" + name, json, Runtime.Require().Resources);
        if (package is not null)
        {
            Packages.ByName[package.Name] = package;
        }

        return package;
    }

    public static void RemovePackage(string name)
    {
        // The package leaves the dictionary before it is disposed, so lookups no longer find it by
        // then. An unknown name does nothing.
        if (Packages.ByName.Remove(name, out var package))
        {
            package.Dispose();
        }
    }

    public static void RemoveAllPackages()
    {
        foreach (var package in Packages.ByName.Values.ToArray())
        {
            package.Dispose();
        }

        // Dispose does not touch the registry, so this is what unlists the packages.
        Packages.ByName.Clear();
    }

    public static UIPackage? GetByName(string name) => Packages.ByName.GetValueOrDefault(name);

    /// <summary>
    /// Plain concatenation with no escaping. GetItemByURL splits at the first slash, so an item
    /// name may contain slashes but a package name may not.
    /// </summary>
    public static string GetItemURL(string packageName, string itemName) => UrlPrefix + packageName + "/" + itemName;

    /// <summary>The URL as stored (the prefix is case-insensitive, surrounding spaces dropped).</summary>
    public static string NormalizeURL(string url)
    {
        url = url.Trim();
        return url.StartsWith(UrlPrefix, StringComparison.OrdinalIgnoreCase) ? UrlPrefix + url[UrlPrefix.Length..] : url;
    }

    public static PackageItem? GetItemByURL(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }

        url = NormalizeURL(url);
        if (!url.StartsWith(UrlPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = url.AsSpan(UrlPrefix.Length);
        var slash = rest.IndexOf('/');
        if (slash <= 0)
        {
            return null;
        }

        var package = GetByName(rest[..slash].ToString());
        return package?.GetItem(rest[(slash + 1)..].ToString());
    }

    public static GObject? CreateObject(string packageName, string itemName)
    {
        var package = GetByName(packageName);
        if (package is null)
        {
            Log.Error($"UI package '{packageName}' is not loaded (creating '{itemName}').");
            return null;
        }

        return package.CreateObject(itemName);
    }

    /// <summary>Creates a component as an instance of <typeparamref name="T"/> (a class of the game over the package layout).</summary>
    public static T? CreateObject<T>(string packageName, string itemName) where T : GComponent, new()
    {
        // An unloaded package, a missing item and an item that is not a component all end in the
        // same log line and null.
        var item = GetByName(packageName)?.GetItem(itemName);
        if (item is null || item.Type != PackageItemType.Component)
        {
            Log.Error($"UI component '{GetItemURL(packageName, itemName)}' not found.");
            return null;
        }

        // The caller's type decides the class here, so neither a UIObjectFactory binding nor the
        // item's Extension is consulted.
        var instance = new T();
        item.Owner.Build(item, instance);
        return instance;
    }

    public static GObject? CreateObjectFromURL(string url)
    {
        // Null covers a malformed URL, an unloaded package and a missing item alike.
        var item = GetItemByURL(url);
        if (item is null)
        {
            Log.Error($"UI item '{url}' not found.");
            return null;
        }

        return item.Owner.CreateObject(item);
    }

    public PackageItem? GetItem(string name) => m_Items.GetValueOrDefault(name);

    public GObject? CreateObject(string itemName)
    {
        var item = GetItem(itemName);
        if (item is null)
        {
            Log.Error($"UI package '{Name}' has no item '{itemName}'.");
            return null;
        }

        return CreateObject(item);
    }

    /// <summary>
    /// Picks the element class by item type; a sound has no visual form and gives null with a
    /// warning.
    /// </summary>
    public GObject? CreateObject(PackageItem item)
    {
        switch (item.Type)
        {
            case PackageItemType.Component:
                var creator = UIObjectFactory.Get(item.URL);
                // A bound creator wins over the Extension, which is also used if the creator
                // returns null. Extension is matched by exact case, so "button" gives a plain
                // GComponent.
                var instance = creator?.Invoke() ?? item.Extension switch
                {
                    "Button" => new GButton(),
                    "ProgressBar" => new GProgressBar(),
                    _ => new GComponent(),
                };
                // Build runs for every component whichever way it was constructed, so a creator
                // should return a new instance and leave the layout to this call.
                Build(item, instance);
                return instance;
            case PackageItemType.Image:
                return new GImage { Item = item, Name = item.Name, PackageItem = item, Width = item.Width, Height = item.Height };
            case PackageItemType.MovieClip:
                var clip = new GMovieClip { Name = item.Name, PackageItem = item, Interval = item.Interval, RepeatDelay = item.RepeatDelay };
                clip.SetFrames(item.Frames);
                clip.SetSize(item.Width, item.Height);
                return clip;
            default:
                Log.Warning($"'{item.URL}' is a sound; it cannot be shown.");
                return null;
        }
    }

    /// <summary>
    /// Empties the package and frees the JSON memory. A second call finds a null document and no
    /// items, and changes nothing.
    /// </summary>
    public void Dispose()
    {
        m_Document?.Dispose();
        m_Document = null;
        m_Items.Clear();
    }

    /// <summary>
    /// Reads the sections in a fixed order: images, sounds, movie clips, components. Pictures must
    /// come before clips, since frames are looked up by name among the items stored so far. A
    /// missing section, or one that is not an object, is skipped silently.
    /// </summary>
    private static UIPackage? Parse(string fallbackName, string resourcePath, string json, ResourceStore resources)
    {
        JsonDocument document;
        try
        {
            // Accepts comments and trailing commas, which the default options would reject with a
            // JsonException.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            Log.Error($"UI package '{resourcePath}' is damaged: {ex.Message}");
            return null;
        }

        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"UI package '{resourcePath}' is not a JSON object.");
            // No package owns the document yet, so it has to be released here.
            document.Dispose();
            return null;
        }

        // From here the package owns the document. It is created before its items because each
        // item builds its URL from the package name.
        var package = new UIPackage(Str(root, "name") ?? fallbackName, resourcePath) { m_Document = document };
        if (root.TryGetProperty("images", out var images) && images.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in images.EnumerateObject())
            {
                var item = new PackageItem(package, PackageItemType.Image, p.Name)
                {
                    File = Str(p.Value, "file") ?? "art/" + package.Name + "/" + p.Name,
                };
                item.Width = Num(p.Value, "width", 0);
                item.Height = Num(p.Value, "height", 0);
                // The SVG is opened only when the JSON lacks a usable size, and it fills only the
                // missing side: width 64 in the JSON with a 32 x 48 SVG gives 64 x 48.
                if (item.Width <= 0 || item.Height <= 0)
                {
                    var size = ReadSvgSize(resources, item.File);
                    item.Width = item.Width > 0 ? item.Width : size.Width;
                    item.Height = item.Height > 0 ? item.Height : size.Height;
                }

                package.m_Items[p.Name] = item;
            }
        }

        if (root.TryGetProperty("sounds", out var sounds) && sounds.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in sounds.EnumerateObject())
            {
                // A sound is either a plain string holding its path or an object with "file". With
                // neither, "click" falls back to "Sound/click".
                var file = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : Str(p.Value, "file");
                package.m_Items[p.Name] = new PackageItem(package, PackageItemType.Sound, p.Name) { File = file ?? "Sound/" + p.Name };
            }
        }

        if (root.TryGetProperty("movieclips", out var clips) && clips.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in clips.EnumerateObject())
            {
                var item = new PackageItem(package, PackageItemType.MovieClip, p.Name)
                {
                    Interval = Num(p.Value, "interval", 0.1f),
                    RepeatDelay = Num(p.Value, "repeatDelay", 0f),
                };
                if (p.Value.TryGetProperty("frames", out var frames) && frames.ValueKind == JsonValueKind.Array)
                {
                    foreach (var f in frames.EnumerateArray())
                    {
                        // A frame must name a picture of this same package; other names are logged
                        // and left out, and the clip keeps its remaining frames.
                        if (f.GetString() is { } frameName && package.GetItem(frameName) is { Type: PackageItemType.Image } frame)
                        {
                            item.Frames.Add(frame);
                            // The clip grows to hold its largest frame on each axis separately:
                            // frames of 40 x 20 and 30 x 50 give 40 x 50.
                            item.Width = MathF.Max(item.Width, frame.Width);
                            item.Height = MathF.Max(item.Height, frame.Height);
                        }
                        else
                        {
                            Log.Warning($"Movie clip '{p.Name}' of '{package.Name}': no picture '{f}'.");
                        }
                    }
                }

                package.m_Items[p.Name] = item;
            }
        }

        if (root.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in components.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"Component '{p.Name}' of '{package.Name}' is not an object; skipped.");
                    continue;
                }

                package.m_Items[p.Name] = new PackageItem(package, PackageItemType.Component, p.Name)
                {
                    Json = p.Value,
                    Extension = Str(p.Value, "extension") ?? "",
                    Width = Num(p.Value, "width", 0),
                    Height = Num(p.Value, "height", 0),
                };
            }
        }

        return package;
    }

    /// <summary>The size an SVG declares (width/height, else its view box); 0 x 0 when unreadable.</summary>
    internal static (float Width, float Height) ReadSvgSize(ResourceStore resources, string resourcePath)
    {
        var file = resources.ResolveFile(resourcePath, [".svg"]);
        if (file is null)
        {
            Log.Warning($"UI picture '{resourcePath}' not found.");
            return (0, 0);
        }

        try
        {
            // A DOCTYPE, which SVG files may carry, is skipped; the default setting would throw on
            // it. With no resolver, external resources are not fetched.
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            while (reader.Read())
            {
                // LocalName ignores a namespace prefix, so "svg:svg" matches too. The method
                // returns at the first such element without reading the drawing itself.
                if (reader.NodeType == XmlNodeType.Element && reader.LocalName == "svg")
                {
                    var w = ParseLength(reader.GetAttribute("width"));
                    var h = ParseLength(reader.GetAttribute("height"));
                    // The view box replaces only a side that is missing or not a plain number.
                    // Width "100%" parses to 0, so with viewBox "0 0 24 32" the width becomes 24.
                    if ((w <= 0 || h <= 0) && reader.GetAttribute("viewBox") is { } viewBox)
                    {
                        var parts = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                        // The four numbers are min-x, min-y, width and height, hence indexes 2 and
                        // 3 below.
                        if (parts.Length == 4)
                        {
                            w = w > 0 ? w : ParseLength(parts[2]);
                            h = h > 0 ? h : ParseLength(parts[3]);
                        }
                    }

                    return (w, h);
                }
            }
        }
        catch (Exception ex) when (ex is XmlException or IOException)
        {
            Log.Warning($"UI picture '{resourcePath}' could not be read: {ex.Message}");
        }

        // Reached when the file has no svg element or reading failed; Parse then leaves the
        // missing side at 0.
        return (0, 0);
    }

    /// <summary>
    /// Returns 0 for whatever it cannot read, which callers treat as "not given". "24px" gives 24,
    /// while "2em" and "50%" give 0.
    /// </summary>
    private static float ParseLength(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        text = text.Trim();
        if (text.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            text = text[..^2];
        }

        // The invariant culture keeps "1.5" meaning one and a half on systems that use a decimal
        // comma.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
