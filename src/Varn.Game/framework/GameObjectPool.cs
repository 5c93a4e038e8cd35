namespace Varn;

/// <summary>
/// Idle scene objects by name (effects that are shown again and again), kept inactive under the
/// persistent root object "GameObjectPool".
/// </summary>
public sealed class GameObjectPool : Singleton<GameObjectPool>
{
    public const string RootName = "GameObjectPool";

    private readonly Dictionary<string, List<GameObject>> poolDic = new(StringComparer.Ordinal);
    private GameObject? root;

    /// <summary>The persistent parent of the idle objects, created on first need.</summary>
    public GameObject Root
    {
        get
        {
            if (root is null || root.IsDestroyed)
            {
                root = new GameObject(RootName);
                GameObject.DontDestroyOnLoad(root);
            }

            return root;
        }
    }

    /// <summary>
    /// Keeps <paramref name="gameObject"/> for reuse under its name, inactive; when
    /// <paramref name="maxCount"/> are already kept it is destroyed instead.
    /// </summary>
    public void Add(GameObject? gameObject, int maxCount)
    {
        if (gameObject is null || gameObject.IsDestroyed)
        {
            return;
        }

        if (!poolDic.TryGetValue(gameObject.Name, out var idle))
        {
            idle = [];
            poolDic.Add(gameObject.Name, idle);
        }

        // Returning an object twice would hand it to two users later.
        if (idle.Contains(gameObject))
        {
            return;
        }

        if (idle.Count >= maxCount)
        {
            GameObject.Destroy(gameObject);
            return;
        }

        gameObject.Transform.SetParent(Root.Transform);
        gameObject.SetActive(false);
        idle.Add(gameObject);
    }

    /// <summary>The object kept last under <paramref name="name"/> (still inactive, under the root), or null.</summary>
    public GameObject? Get(string name)
    {
        if (!poolDic.TryGetValue(name, out var idle))
        {
            return null;
        }

        while (idle.Count > 0)
        {
            var last = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            if (!last.IsDestroyed)
            {
                return last;
            }
        }

        return null;
    }

    /// <summary>Idle objects kept under <paramref name="name"/>.</summary>
    public int Count(string name) => poolDic.TryGetValue(name, out var idle) ? idle.Count : 0;
}
