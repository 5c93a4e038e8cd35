namespace Varn;

/// <summary>A plain object created with its parameterless constructor on first access of <see cref="Instance"/>.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? s_Instance;
    private static int s_Generation;

    public static T Instance
    {
        get
        {
            if (s_Instance is null || s_Generation != InstanceRegistry.Generation)
            {
                s_Instance = InstanceRegistry.Get<T>();
                if (s_Instance is null)
                {
                    s_Instance = new T();
                    InstanceRegistry.Set(s_Instance);
                }

                s_Generation = InstanceRegistry.Generation;
            }

            return s_Instance;
        }
    }

    /// <summary>True when the instance exists (reading it does not create it).</summary>
    public static bool HasInstance => InstanceRegistry.Get<T>() is not null;
}

/// <summary>
/// A component placed in a scene that registers itself when it wakes; it is never created on
/// demand, so <see cref="Instance"/> is null until the scene has built it.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    public static T? Instance => InstanceRegistry.Get<T>();

    protected override void Awake()
    {
        InstanceRegistry.Set((T)this);
    }

    protected override void OnDestroy()
    {
        InstanceRegistry.Clear((T)this);
    }
}

/// <summary>
/// A component added on first access of <see cref="Instance"/> to the persistent host object
/// "XFramework", which is created on first need and kept across scene loads.
/// </summary>
public abstract class MonoSingletonAutoInstance<T> : Component where T : MonoSingletonAutoInstance<T>, new()
{
    public const string HostName = "XFramework";

    public static T Instance
    {
        get
        {
            var existing = InstanceRegistry.Get<T>();
            if (existing is not null && !existing.IsDestroyed)
            {
                return existing;
            }

            var instance = FrameworkHost().AddComponent<T>();
            InstanceRegistry.Set(instance);
            return instance;
        }
    }

    public static bool HasInstance => InstanceRegistry.Get<T>() is { IsDestroyed: false };

    /// <summary>The persistent "XFramework" object, created when first needed.</summary>
    public static GameObject FrameworkHost()
    {
        var runtime = Runtime.Require();
        foreach (var root in runtime.Scenes.Persistent.RootObjects)
        {
            if (root.Name == HostName && !root.IsDestroyed)
            {
                return root;
            }
        }

        var host = new GameObject(HostName);
        GameObject.DontDestroyOnLoad(host);
        return host;
    }

    protected override void Awake()
    {
        InstanceRegistry.Set((T)this);
    }

    protected override void OnDestroy()
    {
        InstanceRegistry.Clear((T)this);
    }
}
