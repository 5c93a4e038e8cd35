/*
 * Hands out instances of named templates and takes them back for reuse. Each instance has one
 * record, found by its AssetIds number for as long as the instance is managed, whether in use or
 * parked. A second index by template name lists the parked records, from which a request is served
 * before a new instance is made. Release either parks the instance or destroys it, gives back its
 * template reference and recycles the record.
 */
using System.Diagnostics.CodeAnalysis;

namespace Varn;

/// <summary>An instance made from a cached template, and whether it is parked for reuse.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The cache's established field names.")]
public sealed class ResourceGbj
{
    public string name = "";
    public GameObject? gameObject;
    public uint guid;
    /// <summary>
    /// True exactly while the record is in its template's parked list, which is how a second
    /// release is detected.
    /// </summary>
    public bool isAlready;

    public void Clear()
    {
        name = "";
        gameObject = null;
        guid = 0;
        isAlready = false;
    }
}

/// <summary>
/// Instances of the cache's templates: handed out, parked inactive under "GameObjectPool" for
/// reuse, or destroyed with their template reference given back.
/// </summary>
public sealed class ObjectManager : Singleton<ObjectManager>
{
    public GameObject? m_PoolRoot;
    public readonly Dictionary<int, ResourceGbj> m_ResourceGbjDic = [];
    public readonly Dictionary<string, List<ResourceGbj>> m_ResourceGbjListDic = new(StringComparer.Ordinal);
    public readonly ClassObjectPool<ResourceGbj> m_ResourceGbjPool = new(10);

    public GameObject PoolRoot
    {
        get
        {
            // A destroyed root is replaced on next use, so the reference alone is not enough to
            // test.
            if (m_PoolRoot is null || m_PoolRoot.IsDestroyed)
            {
                m_PoolRoot = new GameObject(GameObjectPool.RootName);
                GameObject.DontDestroyOnLoad(m_PoolRoot);
            }

            return m_PoolRoot;
        }
    }

    public int ParkedCount(string name) => m_ResourceGbjListDic.GetValueOrDefault(name)?.Count ?? 0;

    /// <summary>A parked instance of the template, or a new one; null when the template cannot be loaded.</summary>
    public GameObject? GetInstantiateObject(string name)
    {
        if (m_ResourceGbjListDic.TryGetValue(name, out var parked) && parked.Count > 0)
        {
            // Taking the last entry avoids shifting the list. The instance comes back as it was
            // parked, still inactive, so the caller must activate and place it.
            var reused = parked[^1];
            parked.RemoveAt(parked.Count - 1);
            reused.isAlready = false;
            return reused.gameObject;
        }

        var prefab = ResourceManager.Instance.LoadPrefab(name);
        if (prefab is null)
        {
            Log.Error($"ObjectManager: the template {name} could not be loaded.");
            return null;
        }

        var instance = prefab.Instantiate();
        var entry = m_ResourceGbjPool.Get();
        entry.name = name;
        entry.gameObject = instance;
        entry.guid = (uint)AssetIds.Of(instance);
        entry.isAlready = false;
        m_ResourceGbjDic[(int)entry.guid] = entry;
        return instance;
    }

    /// <summary>
    /// A maxCacheCount of -1 sets no limit and 0 destroys every time. With 3, an instance is parked
    /// while two are waiting and destroyed when three are.
    /// </summary>
    public void ReleaseObject(GameObject? gameObject, bool isDestroy = false, bool recycleParent = true, int maxCacheCount = -1)
    {
        if (gameObject is null)
        {
            return;
        }

        if (!m_ResourceGbjDic.TryGetValue(AssetIds.Of(gameObject), out var entry))
        {
            Log.Error($"ObjectManager: {gameObject.Name} was not made by the cache and is not released.");
            return;
        }

        if (entry.isAlready)
        {
            Log.Error($"ObjectManager: {gameObject.Name} is released again while it is parked.");
            return;
        }

        if (!m_ResourceGbjListDic.TryGetValue(entry.name, out var parked))
        {
            parked = [];
            m_ResourceGbjListDic[entry.name] = parked;
        }

        if (!isDestroy && (maxCacheCount == -1 || parked.Count < maxCacheCount))
        {
            gameObject.SetActive(false);
            if (recycleParent)
            {
                gameObject.Transform.SetParent(PoolRoot.Transform);
            }

            // The record stays in the id dictionary and the template reference is kept, so reuse
            // needs no new LoadPrefab call.
            entry.isAlready = true;
            parked.Add(entry);
            return;
        }

        // The name and id are read from the record here, so Clear must come after both uses.
        ResourceManager.Instance.UnloadPrefab(entry.name, true);
        m_ResourceGbjDic.Remove((int)entry.guid);
        GameObject.Destroy(gameObject);
        entry.Clear();
        m_ResourceGbjPool.Add(entry);
    }
}
