/*
 * Checks the asset bundle manager and the reference-counted asset cache above it, using real zip
 * bundles written to a temporary folder. BundleFolder writes the archives and an index of their
 * dependencies, and its Use method points the shared manager at that folder and reads the index,
 * so bundles are added before Use is called. Loads then go through ResourceManager, ObjectManager
 * or the bundle manager itself, and the tests read back two levels of counts: cached assets, and
 * the bundles those assets hold. Log lines captured by GameWorld show how failures are reported.
 * One test needs none of this and compares the committed bundles with their source folders.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Varn.Engine;

namespace Varn.Game.Tests.Framework;

/// <summary>A folder of bundle files made for one test, with its index.</summary>
internal sealed class BundleFolder : IDisposable
{
    /// <summary>
    /// Maps each bundle name to its direct dependencies. The whole map is written out again after
    /// every change, so the index on disk matches the bundles added so far.
    /// </summary>
    private readonly Dictionary<string, string[]> m_Index = [];

    public BundleFolder()
    {
        // The GUID gives each instance its own directory, so bundles from one test cannot turn up
        // in another.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "varn-bundles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Writes a bundle whose assets are text files named as the assets, or the given entries.</summary>
    public void Add(string name, string[] dependencies, params (string Asset, string Kind, string Text)[] assets)
    {
        // ZipArchiveMode.Create refuses a file that already exists, while deleting a missing file
        // does nothing. Deleting first lets a test add the same bundle name twice, as the "wrong
        // kind" case does.
        File.Delete(System.IO.Path.Combine(Path, name));
        // The block closes the archive before the index is written. A zip gets its central
        // directory on disposal, so until then the file cannot be read as an archive.
        using (var zip = ZipFile.Open(System.IO.Path.Combine(Path, name), ZipArchiveMode.Create))
        {
            // An asset ("notice", "text", "hello") is listed as name "notice", kind "text", file
            // "notice.txt". The file name must match the entry written in the loop below.
            var manifest = new
            {
                name,
                assets = assets.Select(a => new { name = a.Asset, kind = a.Kind, file = a.Asset + ".txt" }).ToArray(),
                dependencies,
            };
            Write(zip, "bundle.json", JsonSerializer.Serialize(manifest));
            foreach (var asset in assets)
            {
                Write(zip, asset.Asset + ".txt", asset.Text);
            }
        }

        m_Index[name] = dependencies;
        WriteIndex();
    }

    /// <summary>
    /// Stores the bytes unchecked but indexes them like any other bundle, so a damaged archive is
    /// found only when it is loaded. An existing file and index entry of that name are replaced.
    /// </summary>
    public void AddRaw(string name, byte[] bytes, params string[] dependencies)
    {
        File.WriteAllBytes(System.IO.Path.Combine(Path, name), bytes);
        m_Index[name] = dependencies;
        WriteIndex();
    }

    public byte[] Read(string name) => File.ReadAllBytes(System.IO.Path.Combine(Path, name));

    /// <summary>The manager pointed at this folder, with its index read.</summary>
    public AssetBundleManager Use()
    {
        var manager = AssetBundleManager.Instance;
        manager.BundleFolder = Path;
        // A bad index fails here, rather than later as a puzzling null from a load.
        Assert.True(manager.Initialize());
        return manager;
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);

    /// <summary>
    /// Produces, for example, {"bundles":{"notice.ab":["art.ab"]}}.
    /// </summary>
    private void WriteIndex() =>
        File.WriteAllText(System.IO.Path.Combine(Path, AssetBundleManifest.FileName), JsonSerializer.Serialize(new { bundles = m_Index }));

    private static void Write(ZipArchive zip, string entryName, string text)
    {
        // An archive in Create mode allows one open entry at a time, so this stream has to be
        // closed before the next entry is created. The using declaration does that on return.
        using var stream = zip.CreateEntry(entryName).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests need that because they
/// share singletons such as ResourceManager.Instance.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ResourceCacheTests
{
    [Fact]
    public void OneAssetLoadedInTwoCasesIsOneItemWithTwoReferencesAndGivesItsBundlesBackWhenTheLastIsReleased()
    {
        using var world = new GameWorld();
        using var folder = new BundleFolder();
        folder.Add("art.ab", [], ("art", "text", "shared art"));
        folder.Add("notice.ab", ["art.ab"], ("notice", "text", "hello"));
        var bundles = folder.Use();
        var cache = ResourceManager.Instance;

        // Both spellings differ in case from the stored name "notice", so getting one object back
        // shows that the lookup ignores case.
        var first = cache.LoadAsset<TextAsset>("Notice");
        var second = cache.LoadAsset<TextAsset>("NOTICE");

        Assert.Equal("hello", first!.Text);
        Assert.Same(first, second);
        Assert.Single(cache.m_UsingResourceItems);
        Assert.Equal(2, cache.RefCountOf("notice"));
        // The cached item holds a single reference on its bundle however often the asset is
        // loaded: two loads give an asset count of 2 and a bundle count of 1.
        Assert.Equal(1, bundles.RefCountOf("notice.ab"));
        Assert.Equal(1, bundles.RefCountOf("art.ab"));

        // A destroying release frees the item only at zero references.
        cache.UnloadAsset("notice", true);
        Assert.Equal(1, cache.RefCountOf("notice"));
        Assert.Equal(1, bundles.RefCountOf("notice.ab"));
        // Releases by object where the release before used the name. The count goes from 1 to 0,
        // which drops the item, then notice.ab, then its dependency art.ab.
        cache.UnloadAsset(first, true);

        Assert.Empty(cache.m_UsingResourceItems);
        Assert.Empty(bundles.m_LoadedAssetBundles);
        // An empty prefix matches every error line, so this asserts that no error was logged at
        // all.
        Assert.Equal([], world.Lines(LogLevel.Error, ""));
    }

    [Fact]
    public void DependenciesLoadFirstAreSharedAndLeaveWithTheirLastUser()
    {
        using var world = new GameWorld();
        using var folder = new BundleFolder();
        folder.Add("base.ab", [], ("base", "text", "b"));
        folder.Add("middle.ab", ["base.ab"], ("middle", "text", "m"));
        folder.Add("top.ab", ["middle.ab"], ("top", "text", "t"));
        folder.Add("other.ab", ["base.ab"], ("other", "text", "o"));
        var bundles = folder.Use();

        Assert.NotNull(bundles.LoadAssetBundle("TOP.ab"));
        Assert.NotNull(bundles.LoadAssetBundle("other.ab"));

        // Each bundle was registered after the bundles it needs.
        Assert.Equal(["base.ab", "middle.ab", "top.ab", "other.ab"], bundles.m_LoadedAssetBundles.Keys);
        // One reference comes through the chain from top.ab and one from other.ab. The chain
        // counts once, although both top.ab and middle.ab rest on base.ab.
        Assert.Equal(2, bundles.RefCountOf("base.ab"));

        // middle.ab was loaded only for top.ab and leaves with it, while base.ab drops from 2 to 1
        // and stays for other.ab.
        bundles.UnloadAssetBundle("top.ab");
        Assert.Equal(["base.ab", "other.ab"], bundles.m_LoadedAssetBundles.Keys);
        Assert.Equal(1, bundles.RefCountOf("base.ab"));

        bundles.UnloadAssetBundle("other.ab");
        Assert.Empty(bundles.m_LoadedAssetBundles);

        // Releasing a bundle that is no longer loaded gives a warning and changes nothing.
        bundles.UnloadAssetBundle("other.ab");
        Assert.Single(world.Lines(LogLevel.Warning, "Asset bundle other.ab is unloaded but is not loaded"));
    }

    /// <summary>
    /// Each string selects a case in the switch of the test below, so a name added here needs a
    /// matching case there; otherwise the bundle stays sound and the test fails.
    /// </summary>
    public static TheoryData<string> BadBundles => ["not a zip", "truncated", "missing file", "no manifest", "wrong kind"];

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void ABadBundleLoadsNothingSaysWhyAndLeavesNoBundleHeld(string fault)
    {
        using var world = new GameWorld();
        using var folder = new BundleFolder();
        folder.Add("art.ab", [], ("art", "text", "a"));
        folder.Add("notice.ab", ["art.ab"], ("notice", "text", "hello"));
        // Each case overwrites the sound notice.ab and leaves art.ab intact. The dependency can
        // therefore load, and the test can show that it is given back after the failure.
        switch (fault)
        {
            case "not a zip":
                folder.AddRaw("notice.ab", Encoding.UTF8.GetBytes("this is not an archive"), "art.ab");
                break;
            case "truncated":
                var whole = folder.Read("notice.ab");
                // A zip keeps its central directory at the end, so cutting the file in half
                // removes it.
                folder.AddRaw("notice.ab", whole[..(whole.Length / 2)], "art.ab");
                break;
            case "missing file":
                // The archive opens and its manifest parses, but the manifest points to gone.txt,
                // which is not in the archive.
                folder.AddRaw("notice.ab", ZipWith(("bundle.json", """{"name":"notice.ab","assets":[{"name":"notice","kind":"text","file":"gone.txt"}]}""")), "art.ab");
                break;
            case "no manifest":
                folder.AddRaw("notice.ab", ZipWith(("notice.txt", "hello")), "art.ab");
                break;
            case "wrong kind":
                // The archive and manifest are well formed. The asset is declared as a prefab,
                // though, while its text is no template and the caller asks for a TextAsset.
                folder.Add("notice.ab", ["art.ab"], ("notice", "prefab", "hello"));
                break;
        }

        var bundles = folder.Use();

        Assert.Null(ResourceManager.Instance.LoadAsset<TextAsset>("notice"));

        Assert.NotEmpty(world.Lines(LogLevel.Error, ""));
        Assert.Empty(ResourceManager.Instance.m_UsingResourceItems);
        // Also covers art.ab, which must not stay loaded on behalf of a bundle that failed.
        Assert.Empty(bundles.m_LoadedAssetBundles);
    }

    [Fact]
    public void BundlesThatNeedEachOtherAreNamedAsACycleAndStillBalanceTheirCounts()
    {
        using var world = new GameWorld();
        using var folder = new BundleFolder();
        folder.Add("a.ab", ["b.ab"], ("a", "text", "a"));
        folder.Add("b.ab", ["a.ab"], ("b", "text", "b"));
        var bundles = folder.Use();

        // The cycle is reported but does not stop the load. Following a.ab to b.ab leads back to
        // a.ab, and that path is what the message prints.
        Assert.Equal("a", ResourceManager.Instance.LoadAsset<TextAsset>("a")!.Text);
        Assert.Single(world.Lines(LogLevel.Error, "Asset bundles depend on each other in a cycle: a.ab -> b.ab -> a.ab"));

        ResourceManager.Instance.UnloadAsset("a", true);
        // Releasing the one asset must free both bundles, even though each names the other as a
        // dependency.
        Assert.Empty(bundles.m_LoadedAssetBundles);
    }

    [Fact]
    public void WithoutAnIndexNoBundleLoadsAndTheLogSaysHowToMendIt()
    {
        using var world = new GameWorld();
        using var folder = new BundleFolder();
        folder.Add("notice.ab", [], ("notice", "text", "hello"));
        // Has to come after Add, which writes the index again each time.
        File.Delete(Path.Combine(folder.Path, AssetBundleManifest.FileName));
        // The folder is set directly because Use asserts that Initialize succeeds, and here it
        // must return false.
        AssetBundleManager.Instance.BundleFolder = folder.Path;

        Assert.False(AssetBundleManager.Instance.Initialize());
        Assert.Null(ResourceManager.Instance.LoadAsset<TextAsset>("notice"));
        Assert.Single(world.Lines(LogLevel.Error, "Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()"));
    }

    [Fact]
    public void ReleasingMoreOftenThanTakenIsLoggedAndNeverCountsBelowZero()
    {
        using var world = new GameWorld();
        using var folder = new BundleFolder();
        folder.Add("notice.ab", [], ("notice", "text", "hello"));
        folder.Use();
        var cache = ResourceManager.Instance;
        var asset = cache.LoadAsset<TextAsset>("notice")!;

        // This asset never came from the cache, so its release is logged and the count of "notice"
        // stays at 1.
        cache.UnloadAsset(new TextAsset("stranger", []), true);
        Assert.Single(world.Lines(LogLevel.Error, "m_UsingResourceItems：stranger  可能释放了多次"));
        Assert.Equal(1, cache.RefCountOf("notice"));

        // With false the item stays cached at zero references. The first call takes the count from
        // 1 to 0; the second would make it -1, which is logged, and the count is held at 0.
        cache.UnloadAsset(asset, false);
        cache.UnloadAsset(asset, false);
        Assert.Equal(0, cache.RefCountOf("notice"));
        Assert.Single(world.Lines(LogLevel.Error, "refCount < 0  refCount:-1 , notice.ab/notice"));

        // The count is already zero, and a destroying release still removes the item. The next
        // call then finds nothing and logs the same error as the stranger did, making two.
        cache.UnloadAsset(asset, true);
        Assert.Empty(cache.m_UsingResourceItems);
        cache.UnloadAsset(asset, true);
        Assert.Equal(2, world.Lines(LogLevel.Error, "m_UsingResourceItems：").Length);
    }

    [Fact]
    public void AnAsyncLoadArrivesOnALaterFrameAndShareTheCachedItemAfterwards()
    {
        using var world = new GameWorld();
        using var folder = new BundleFolder();
        folder.Add("art.ab", [], ("art", "text", "a"));
        folder.Add("notice.ab", ["art.ab"], ("notice", "text", "hello"));
        var bundles = folder.Use();
        var cache = ResourceManager.Instance;
        TextAsset? loaded = null;
        var calls = 0;

        cache.LoadAssetAsync<TextAsset>("Notice", asset => { loaded = asset; calls++; });
        // The callback must not run inside the call when the asset is not cached yet.
        Assert.Equal(0, calls);
        Assert.True(world.Host.RunUntil(() => calls > 0, maxFrames: 600));

        Assert.Equal("hello", loaded!.Text);
        Assert.Equal(1, cache.RefCountOf("notice"));
        // The asset is cached now, so the callback runs before the call returns and no frame is
        // needed. The asset count rises to 2 while the bundle count stays at 1.
        cache.LoadAssetAsync<TextAsset>("notice", asset => calls++);
        Assert.Equal(2, calls);
        Assert.Equal(2, cache.RefCountOf("notice"));
        Assert.Equal(1, bundles.RefCountOf("notice.ab"));

        // Starts as a real object so that the later null can only have come from the callback. A
        // failed load still calls back, with null.
        TextAsset? missing = new("placeholder", []);
        cache.LoadAssetAsync<TextAsset>("nowhere", asset => { missing = asset; calls++; });
        Assert.True(world.Host.RunUntil(() => calls > 2, maxFrames: 600));
        Assert.Null(missing);
        Assert.NotEmpty(world.Lines(LogLevel.Error, "assetbundle加载失败， 加载路径："));
        Assert.Equal(["art.ab", "notice.ab"], bundles.m_LoadedAssetBundles.Keys.Order());
    }

    [Fact]
    public void InstancesAreParkedForReuseAndTheirTemplateIsGivenBackWhenDestroyed()
    {
        using var world = new GameWorld();
        using var folder = new BundleFolder();
        // Asset and bundle names carry ".prefab", yet the calls below ask for plain "coin", so the
        // cache must add the suffix itself.
        folder.Add("coin.prefab.ab", [], ("coin.prefab", "prefab", """{"name":"Coin","children":[{"name":"Shine"}]}"""));
        folder.Use();
        var objects = ObjectManager.Instance;

        var first = objects.GetInstantiateObject("coin")!;
        var second = objects.GetInstantiateObject("coin")!;
        Assert.Equal("Coin", first.Name);
        Assert.Equal("Shine", first.Transform.GetChild(0)!.GameObject.Name);
        // Each live instance holds one reference on its template, so two instances make 2.
        Assert.Equal(2, ResourceManager.Instance.RefCountOf("coin.prefab"));

        // By default a release parks the object: it is switched off and moved under the pool's
        // root, ready for the next request. Releasing it again while parked is only logged.
        objects.ReleaseObject(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(GameObjectPool.RootName, first.Transform.Parent!.GameObject.Name);
        objects.ReleaseObject(first);
        Assert.Single(world.Lines(LogLevel.Error, "ObjectManager: Coin is released again while it is parked."));
        Assert.Same(first, objects.GetInstantiateObject("coin"));

        objects.ReleaseObject(second, isDestroy: true);
        // With room for zero parked objects the instance is destroyed instead of kept, the same
        // outcome as isDestroy on the line above.
        objects.ReleaseObject(first, isDestroy: false, maxCacheCount: 0);
        world.Host.Frame();
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.Empty(ResourceManager.Instance.m_UsingResourceItems);
        Assert.Empty(AssetBundleManager.Instance.m_LoadedAssetBundles);

        // Objects the cache did not create are refused with an error.
        objects.ReleaseObject(new GameObject("Stranger"));
        Assert.Single(world.Lines(LogLevel.Error, "ObjectManager: Stranger was not made by the cache"));
    }

    [Fact]
    public void ATemplateMayOnlyCarryComponentTypesTheGameRegistered()
    {
        using var world = new GameWorld();
        using var folder = new BundleFolder();
        // The first type is not registered and must be skipped with an error. The second shows
        // that the rest of the template is still built, and that the text setting "0.5" is
        // converted to a number.
        folder.Add("probe.prefab.ab", [], ("probe.prefab", "prefab", """{"name":"Probe","components":[{"type":"System.IO.File"},{"type":"CanvasScaler","settings":{"match":"0.5"}}]}"""));
        folder.Use();

        var probe = ResourceManager.Instance.LoadPrefab("probe")!.Instantiate();

        Assert.Single(probe.Components);
        Assert.Equal(0.5f, probe.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
        Assert.Single(world.Lines(LogLevel.Error, "Asset bundle probe.prefab.ab: the template Probe names the component type 'System.IO.File'"));
    }

    [Fact]
    public void TheCommittedBundlesHoldExactlyTheirSourceFiles()
    {
        var repo = FindRepo();
        var source = Path.Combine(repo, "tools", "BundleGen", "Source");
        var output = Path.Combine(repo, "assets", "AssetBundles");
        var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(output, AssetBundleManifest.FileName))).RootElement.GetProperty("bundles");
        var folders = Directory.GetDirectories(source);
        Assert.NotEmpty(folders);
        // Equal counts, together with the lookup of each folder's bundle below, expose index
        // entries that have no source folder.
        Assert.Equal(folders.Length, index.EnumerateObject().Count());

        foreach (var folder in folders)
        {
            var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "bundle.json"))).RootElement;
            var name = manifest.GetProperty("name").GetString()!;
            using var zip = ZipFile.OpenRead(Path.Combine(output, name));
            // The manifest is packed beside the assets it lists, so it is added to the expected
            // names. Sorting both sides ordinally makes the order inside the archive irrelevant.
            var expected = manifest.GetProperty("assets").EnumerateArray().Select(a => a.GetProperty("file").GetString()!).Append("bundle.json").Order(StringComparer.Ordinal);
            Assert.Equal(expected, zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
            foreach (var entry in zip.Entries)
            {
                using var stream = entry.Open();
                using var bytes = new MemoryStream();
                stream.CopyTo(bytes);
                // Compares unpacked bytes, so compression settings do not matter but a changed
                // line ending does.
                Assert.True(File.ReadAllBytes(Path.Combine(folder, entry.FullName)).AsSpan().SequenceEqual(bytes.ToArray()), $"{name}/{entry.FullName} differs from its source: run tools/BundleGen");
            }

            // A source manifest may leave out its dependencies, which then count as none. The
            // index must list them in the same order.
            var dependencies = manifest.TryGetProperty("dependencies", out var list) ? list.EnumerateArray().Select(d => d.GetString()!).ToArray() : [];
            Assert.Equal(dependencies, index.GetProperty(name).EnumerateArray().Select(d => d.GetString()!));
        }
    }

    internal static byte[] ZipWith(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its directory when disposed, so the bytes are taken only after this
        // block. leaveOpen keeps the memory stream usable until then.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }

        return memory.ToArray();
    }

    internal static string FindRepo()
    {
        // Climbs from the test output directory until a folder holds the solution file. Parent is
        // null above the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "VarnDrop.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository was not found.");
    }
}
