/*
 * Keeps loaded assets in one dictionary keyed by lower-cased name, so repeated loads share a
 * pooled ResourceItem and a single bundle use. A synchronous or asynchronous load first looks in
 * the dictionary; on a miss it takes a use of the bundle, reads the asset from it and registers an
 * item with count 1. Unloading lowers the count and passes the item to DestroyResourceItem, which
 * alone decides whether the entry is dropped, its bundle use returned and the item recycled.
 * Callers must pair each successful load with one unload.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Varn;

/// <summary>A cached asset: where it came from, the object and how many users hold it.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The cache's established field names.")]
public sealed class ResourceItem
{
    public string assetBundleName = "";
    public string assetName = "";
    public object? obj;
    /// <summary>
    /// Set from AssetIds.Of(obj) when the item is cached; UnloadAsset(object) finds the item by it.
    /// </summary>
    public int guid;
    public int m_RefCount;

    /// <summary>Never below 0: a count that would go negative stays at 0 and is logged.</summary>
    public int RefCount
    {
        get => m_RefCount;
        set
        {
            if (value < 0)
            {
                Log.Error("refCount < 0  refCount:" + value + " , " + (obj is null ? "obj is null" : NameOf(obj)));
                value = 0;
            }

            m_RefCount = value;
        }
    }

    /// <summary>
    /// Writes m_RefCount directly, so resetting never passes through the checking setter. It has to
    /// leave the count at 0, because CacheResourceItem adds to the count of a recycled item instead
    /// of overwriting it.
    /// </summary>
    public void Clear()
    {
        assetBundleName = "";
        assetName = "";
        obj = null;
        guid = 0;
        m_RefCount = 0;
    }

    internal static string NameOf(object obj) => obj switch
    {
        Prefab prefab => prefab.Path,
        TextAsset text => text.Path,
        ImageAsset image => image.Path,
        AudioClip clip => clip.Name,
        GameObject go => go.Name,
        _ => obj.ToString() ?? "?",
    };
}

/// <summary>
/// The reference-counted cache over the bundles: an asset called "name" lives in the bundle
/// "name.ab"; names are compared in lower case. Each load adds a reference, each unload drops one,
/// and an asset whose count reaches 0 under a destroying unload gives its bundle back.
/// </summary>
public sealed class ResourceManager : MonoSingletonAutoInstance<ResourceManager>
{
    public const string PrefabEx = ".prefab";

    /// <summary>
    /// The comparer is ordinal, so case-insensitivity rests on callers lower-casing the name before
    /// they look up or add: "Foo.prefab" is stored as "foo.prefab".
    /// </summary>
    public readonly Dictionary<string, ResourceItem> m_UsingResourceItems = new(StringComparer.Ordinal);
    public readonly ClassObjectPool<ResourceItem> m_ResourceItemPool = PoolManager.Instance.GetClassObjectPool<ResourceItem>(50);

    public T? LoadAsset<T>(string assetName) where T : class
    {
        var name = assetName.ToLowerInvariant();
        if (m_UsingResourceItems.TryGetValue(name, out var cached))
        {
            // A hit raises only the item's count. The bundle was taken once, when the item was
            // created, and is given back once, when the item is destroyed.
            cached.RefCount++;
            return cached.obj as T;
        }

        var bundleName = name + Utility.AssetBundleEx;
        var bundle = AssetBundleManager.Instance.LoadAssetBundle(bundleName);
        if (bundle is null)
        {
            return null;
        }

        var obj = bundle.LoadAsset<T>(name);
        if (obj is null)
        {
            // Nothing is cached, so nothing would ever give the bundle back.
            AssetBundleManager.Instance.UnloadAssetBundle(bundleName);
            return null;
        }

        CacheResourceItem(m_ResourceItemPool.Get(), obj, name, 1);
        return obj;
    }

    public void LoadAssetAsync<T>(string assetName, Action<T?> onLoadedCompleted) where T : class
    {
        var name = assetName.ToLowerInvariant();
        if (m_UsingResourceItems.TryGetValue(name, out var cached))
        {
            cached.RefCount++;
            onLoadedCompleted?.Invoke(cached.obj as T);
            return;
        }

        // The name passed on is already lower-cased. The callback runs later from the coroutine,
        // whereas a cache hit above calls it before this method returns.
        StartCoroutine(LoadAssetRoutine(name, onLoadedCompleted));
    }

    private IEnumerator LoadAssetRoutine<T>(string name, Action<T?> onLoadedCompleted) where T : class
    {
        var bundleName = name + Utility.AssetBundleEx;
        var operation = AssetBundleManager.Instance.LoadAssetAsync(bundleName, name, typeof(T));
        yield return operation;
        var obj = operation.GetAsset<T>();
        if (obj is null)
        {
            // Null can mean that the asset was missing from a loaded bundle or that the bundle
            // itself did not load. Only a bundle that still has a count is given a use back.
            if (AssetBundleManager.Instance.RefCountOf(bundleName) > 0)
            {
                AssetBundleManager.Instance.UnloadAssetBundle(bundleName);
            }
        }
        else if (m_UsingResourceItems.TryGetValue(name, out var cached))
        {
            // Another load of the same asset finished first: share its item, give back our bundle use.
            cached.RefCount++;
            AssetBundleManager.Instance.UnloadAssetBundle(bundleName);
            obj = cached.obj as T;
        }
        else
        {
            CacheResourceItem(m_ResourceItemPool.Get(), obj, name, 1);
        }

        onLoadedCompleted?.Invoke(obj);
    }

    public void UnloadAsset(string assetName, bool isDestroy)
    {
        if (m_UsingResourceItems.TryGetValue(assetName.ToLowerInvariant(), out var item))
        {
            item.RefCount--;
            DestroyResourceItem(item, isDestroy);
        }
    }

    public void UnloadAsset(object? obj, bool isDestroy)
    {
        if (obj is null)
        {
            return;
        }

        var guid = AssetIds.Of(obj);
        foreach (var item in m_UsingResourceItems.Values)
        {
            // Searches linearly by id, since the caller has the object and not its name. The
            // return ends the enumeration right after DestroyResourceItem may have removed an
            // entry from this dictionary.
            if (item.guid == guid)
            {
                item.RefCount--;
                DestroyResourceItem(item, isDestroy);
                return;
            }
        }

        Log.Error("m_UsingResourceItems：" + ResourceItem.NameOf(obj) + "  可能释放了多次");
    }

    public Prefab? LoadPrefab(string name) => LoadAsset<Prefab>(name + PrefabEx);

    public void UnloadPrefab(string name, bool isDestroy) => UnloadAsset(name + PrefabEx, isDestroy);

    /// <summary>
    /// Scenes bypass the item cache: no count is kept here and the name keeps its case, so "Main"
    /// asks for the bundle "Main.scene" plus the bundle extension.
    /// </summary>
    public AssetBundleLoadOperation LoadSceneAsync(string sceneName, bool isActive) =>
        AssetBundleManager.Instance.LoadSceneAsync(sceneName + ".scene" + Utility.AssetBundleEx, sceneName, isActive);

    /// <summary>
    /// Returns 0 both for an asset that is not cached and for one still cached with no users.
    /// </summary>
    public int RefCountOf(string assetName) => m_UsingResourceItems.GetValueOrDefault(assetName.ToLowerInvariant())?.RefCount ?? 0;

    public void CacheResourceItem(ResourceItem? item, object? obj, string assetName, int refCount)
    {
        if (item is null)
        {
            Log.Error("ResoucreItem is null");
            return;
        }

        if (obj is null)
        {
            Log.Error("obj is null");
            return;
        }

        item.assetName = assetName;
        item.assetBundleName = assetName + Utility.AssetBundleEx;
        item.obj = obj;
        item.RefCount += refCount;
        item.guid = AssetIds.Of(obj);
        m_UsingResourceItems.TryAdd(assetName, item);
    }

    public void DestroyResourceItem(ResourceItem item, bool isDetroyCache)
    {
        // The order matters: Remove runs only once the count is 0 and destruction was asked for.
        // With isDetroyCache false, an unused item stays cached with its bundle use, and the next
        // load takes it from 0 to 1 without touching the bundle.
        if (item.RefCount > 0 || !isDetroyCache || !m_UsingResourceItems.Remove(item.assetName))
        {
            return;
        }

        // The bundle name must be read before Clear empties it, and the item must be cleared
        // before the pool can hand it out again.
        AssetBundleManager.Instance.UnloadAssetBundle(item.assetBundleName);
        item.Clear();
        m_ResourceItemPool.Add(item);
    }
}
