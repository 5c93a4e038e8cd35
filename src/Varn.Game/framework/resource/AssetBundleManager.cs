/*
 * Loads bundles on demand and holds them under lower-case names with a count of uses. The folder
 * index read by Initialize must be in place before a new bundle can load. A direct load reads the
 * file at once, while an asynchronous request starts a background read and queues an operation.
 * Once a frame, Update turns completed reads into bundles through the same loading routine, then
 * advances the queued operations, which look their bundle up by name. The collections have no
 * locks, so calls belong on the main thread; background work is limited to reading bytes.
 */
using System.Text.Json;

namespace Varn;

/// <summary>A loaded bundle and how many loads share it.</summary>
public sealed class LoadedAssetBundle
{
    public AssetBundle? assetBundle;
    public int refCount;

    /// <summary>
    /// Drops the bundle reference before the record returns to the pool, so that a pooled record
    /// does not keep an unloaded bundle alive.
    /// </summary>
    public void Clear()
    {
        assetBundle = null;
        refCount = 0;
    }
}

/// <summary>The bundle folder's index: which bundles each bundle needs.</summary>
public sealed class AssetBundleManifest(Dictionary<string, string[]> dependencies)
{
    public const string FileName = "AssetBundles.manifest.json";

    public IReadOnlyCollection<string> AllAssetBundles => dependencies.Keys;

    /// <summary>The bundles <paramref name="bundleName"/> needs directly (each of them names its own).</summary>
    public string[] GetAllDependencies(string bundleName) => dependencies.GetValueOrDefault(bundleName.ToLowerInvariant()) ?? [];
}

/// <summary>
/// Loads bundle files from the bundle folder, shares a loaded bundle between its users by a count,
/// loads a bundle's dependencies before the bundle and unloads them with it.
/// </summary>
public sealed class AssetBundleManager : MonoSingletonAutoInstance<AssetBundleManager>
{
    public AssetBundleManifest? m_AssetBundleManifest;
    public readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds, per loaded bundle, just the dependencies that really loaded, which are the ones whose
    /// counts must be given back on unload.
    /// </summary>
    public readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AssetBundleDownloadOperation> m_DownloadingBundles = new(StringComparer.Ordinal);
    public readonly List<AssetBundleLoadOperation> m_InProgressOperations = [];

    /// <summary>
    /// A reason stays here until a later load of the same name succeeds, so it can outlive the
    /// request that caused it.
    /// </summary>
    private readonly Dictionary<string, string> m_DownloadErrors = new(StringComparer.Ordinal);
    private readonly ClassObjectPool<LoadedAssetBundle> m_LoadedPool = PoolManager.Instance.GetClassObjectPool<LoadedAssetBundle>(20);
    private readonly ClassObjectPool<AssetBundleDownloadOperation> m_DownloadPool = PoolManager.Instance.GetClassObjectPool<AssetBundleDownloadOperation>(10);
    /// <summary>
    /// Names whose loads are under way on the current call stack, outermost first; meeting one of
    /// them again means a cycle.
    /// </summary>
    private readonly List<string> m_LoadChain = [];
    private readonly List<AssetBundleLoadOperation> m_Finished = [];
    private readonly List<string> m_FinishedDownloads = [];
    private string? m_BundleFolder;

    /// <summary>
    /// Where the bundle files are: the application's packed assets on the phone, the assets
    /// folder's "AssetBundles" elsewhere; tests point it at a folder of their own.
    /// </summary>
    public string BundleFolder
    {
        // The folder is worked out on first use and then kept. Off Android that needs a running
        // Runtime, unless a folder was set beforehand.
        get => m_BundleFolder ??= OperatingSystem.IsAndroid()
            ? Utility.AssetBundleOutPutPath
            : Path.Combine(Runtime.Require().Resources.AssetsRoot, Utility.AssetBundleDir);
        set => m_BundleFolder = value;
    }

    /// <summary>Reads the folder's index; without it no bundle with dependencies can load.</summary>
    public bool Initialize()
    {
        var path = Path.Combine(BundleFolder, AssetBundleManifest.FileName);
        try
        {
            var index = JsonSerializer.Deserialize(File.ReadAllBytes(path), BundleJson.Default.BundleIndex);
            var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
            // An index without "bundles" gives an empty map and still counts as a success. Names
            // that differ only in case fall together, and the last one wins.
            foreach (var (name, dependencies) in index?.bundles ?? [])
            {
                map[name.ToLowerInvariant()] = dependencies.Select(d => d.ToLowerInvariant()).ToArray();
            }

            m_AssetBundleManifest = new AssetBundleManifest(map);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"The bundle index {path} could not be read: {ex.Message}");
            m_AssetBundleManifest = null;
            return false;
        }
    }

    public int RefCountOf(string bundleName) => m_LoadedAssetBundles.GetValueOrDefault(bundleName.ToLowerInvariant())?.refCount ?? 0;

    /// <summary>
    /// Stays true after the read itself has ended, until FinishDownloads has taken the entry out on
    /// the main thread.
    /// </summary>
    public bool IsDownloading(string bundleName) => m_DownloadingBundles.ContainsKey(bundleName.ToLowerInvariant());

    /// <summary>A bundle that is loaded, or null with the reason its load failed (none while it is still loading).</summary>
    public AssetBundle? GetLoadedAssetBundle(string bundleName, out string? error)
    {
        var name = bundleName.ToLowerInvariant();
        error = m_DownloadErrors.GetValueOrDefault(name);
        return m_LoadedAssetBundles.GetValueOrDefault(name)?.assetBundle;
    }

    /// <summary>Loads a bundle and, first, the bundles it needs; a loaded bundle is shared.</summary>
    public AssetBundle? LoadAssetBundle(string assetBundleName) => LoadAssetBundle(assetBundleName, null);

    /// <summary>
    /// Serves both paths: with null bytes the file is read here, otherwise the bytes of a finished
    /// background read are used. Dependencies are read from file in either case.
    /// </summary>
    private AssetBundle? LoadAssetBundle(string assetBundleName, byte[]? downloaded)
    {
        var name = assetBundleName.ToLowerInvariant();
        if (m_LoadedAssetBundles.TryGetValue(name, out var shared))
        {
            // Only this bundle's count rises, not those of its dependencies, which are counted
            // once per loaded dependent. If A and B both need C, C stands at 2, however often A is
            // loaded. Bytes passed in for a bundle that is already loaded are ignored.
            shared.refCount++;
            return shared.assetBundle;
        }

        // With A needing B and B needing A, loading A reaches A again through B. The inner call
        // returns null, B loads without that dependency, and A then completes.
        if (m_LoadChain.Contains(name))
        {
            Log.Error($"Asset bundles depend on each other in a cycle: {string.Join(" -> ", m_LoadChain)} -> {name}; that dependency is not loaded.");
            return null;
        }

        // Without an index no new bundle loads, even one that has no dependencies, since the index
        // is what tells. A bundle missing from a loaded index is taken to have none.
        if (m_AssetBundleManifest is null)
        {
            Log.Error("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
            return null;
        }

        m_LoadChain.Add(name);
        try
        {
            var loadedDependencies = new List<string>();
            foreach (var dependency in m_AssetBundleManifest.GetAllDependencies(name))
            {
                // A dependency that fails does not stop the bundle; it is left off the list so
                // that unloading never drops a count that was not taken here.
                if (LoadAssetBundle(dependency, null) is not null)
                {
                    loadedDependencies.Add(dependency);
                }
            }

            // The file is looked up by its lower-case name, which matters where the file system
            // distinguishes case.
            var path = Path.Combine(BundleFolder, name);
            string? error;
            var bundle = downloaded is null ? AssetBundle.LoadFromFile(path, out error) : AssetBundle.LoadFromMemory(downloaded, path, out error);
            if (bundle is null)
            {
                Log.Error("assetbundle加载失败， 加载路径：" + path + " (" + error + ")");
                m_DownloadErrors[name] = error ?? "unreadable";
                foreach (var dependency in loadedDependencies)
                {
                    // The failed bundle gets no record, so nothing would release these uses later;
                    // they must be given back now.
                    UnloadAssetBundle(dependency);
                }

                return null;
            }

            if (!string.Equals(bundle.Name, name, StringComparison.Ordinal))
            {
                Log.Warning($"Asset bundle file {name} calls itself {bundle.Name}; it is kept under its file name.");
            }

            m_DownloadErrors.Remove(name);
            var loaded = m_LoadedPool.Get();
            loaded.assetBundle = bundle;
            loaded.refCount = 1;
            m_LoadedAssetBundles[name] = loaded;
            m_Dependencies[name] = [.. loadedDependencies];
            return bundle;
        }
        finally
        {
            // Runs on failure as well; a name left in the chain would make the next load of it
            // look like a cycle.
            m_LoadChain.Remove(name);
        }
    }

    /// <summary>Drops one use of a bundle; the last one unloads it and then drops one use of each dependency.</summary>
    public void UnloadAssetBundle(string assetBundleName)
    {
        var name = assetBundleName.ToLowerInvariant();
        if (!m_LoadedAssetBundles.TryGetValue(name, out var loaded))
        {
            Log.Warning($"Asset bundle {name} is unloaded but is not loaded.");
            return;
        }

        // A count of 2 falls to 1 and the bundle stays; a count of 1 falls to 0 and the code below
        // unloads it.
        if (--loaded.refCount > 0)
        {
            return;
        }

        loaded.assetBundle?.Unload();
        m_LoadedAssetBundles.Remove(name);
        loaded.Clear();
        m_LoadedPool.Add(loaded);
        // The bundle's own record is already gone when its dependencies are released, and each of
        // them may release its own in turn.
        if (m_Dependencies.Remove(name, out var dependencies))
        {
            foreach (var dependency in dependencies)
            {
                UnloadAssetBundle(dependency);
            }
        }
    }

    /// <summary>Starts loading an asset; the bundle file is read off the main thread.</summary>
    public AssetBundleLoadAssetOperation LoadAssetAsync(string assetBundleName, string assetName, Type type)
    {
        var name = assetBundleName.ToLowerInvariant();
        StartDownload(name);
        var operation = new AssetBundleLoadAssetOperationFull(name, assetName, type);
        // The operation does not lower the bundle's count when it finishes, so the bundle stays
        // loaded until UnloadAssetBundle is called.
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Starts loading a scene of a scene bundle.</summary>
    public AssetBundleLoadOperation LoadSceneAsync(string assetBundleName, string sceneName, bool isActive)
    {
        var name = assetBundleName.ToLowerInvariant();
        StartDownload(name);
        var operation = new AssetBundleLoadLevelOperation(name, sceneName, isActive);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    private void StartDownload(string name)
    {
        if (m_LoadedAssetBundles.TryGetValue(name, out var shared))
        {
            // The use is counted at the time of the request, so another user's unload cannot
            // remove the bundle before the operation runs.
            shared.refCount++;
            return;
        }

        if (m_DownloadingBundles.ContainsKey(name))
        {
            return;
        }

        // The path is built on the calling thread, so the worker touches nothing but the file. An
        // exception from the read stays in the task until FinishDownloads looks at it.
        var path = Path.Combine(BundleFolder, name);
        var download = m_DownloadPool.Get();
        download.assetBundleName = name;
        download.request = Task.Run(() => File.ReadAllBytes(path));
        m_DownloadingBundles[name] = download;
    }

    protected override void Update()
    {
        // Reads are finished first so that an operation can find its bundle in the same frame.
        FinishDownloads();
        for (var i = 0; i < m_InProgressOperations.Count; i++)
        {
            var operation = m_InProgressOperations[i];
            if (!operation.Update())
            {
                m_Finished.Add(operation);
            }
        }

        // Removing inside the loop above would shift the next operation into the current index and
        // skip it for this frame.
        foreach (var operation in m_Finished)
        {
            m_InProgressOperations.Remove(operation);
        }

        m_Finished.Clear();
    }

    /// <summary>Turns finished reads into bundles, on the main thread.</summary>
    private void FinishDownloads()
    {
        foreach (var (name, download) in m_DownloadingBundles)
        {
            if (!download.Update())
            {
                m_FinishedDownloads.Add(name);
            }
        }

        foreach (var name in m_FinishedDownloads)
        {
            var download = m_DownloadingBundles[name];
            // The entry goes before the bundle is loaded, so waiting operations stop seeing a
            // download and look for the bundle or its error.
            m_DownloadingBundles.Remove(name);
            var request = download.request!;
            if (request.IsCompletedSuccessfully)
            {
                if (LoadAssetBundle(name, request.Result) is null)
                {
                    // Some failures, such as a missing index, return null without recording a
                    // reason. Operations need one to report, so a general text fills the gap and a
                    // specific one is kept.
                    m_DownloadErrors[name] = m_DownloadErrors.GetValueOrDefault(name) ?? "unreadable";
                }
            }
            else
            {
                // The task wraps its failure, and the base exception carries the useful message. A
                // cancelled task has no exception at all.
                var reason = request.Exception?.GetBaseException().Message ?? "cancelled";
                Log.Error("assetbundle加载失败， 加载路径：" + Path.Combine(BundleFolder, name) + " (" + reason + ")");
                m_DownloadErrors[name] = reason;
            }

            // Clearing lets go of the task and the file bytes it holds before the object waits in
            // the pool.
            download.Clear();
            m_DownloadPool.Add(download);
        }

        m_FinishedDownloads.Clear();
    }
}
