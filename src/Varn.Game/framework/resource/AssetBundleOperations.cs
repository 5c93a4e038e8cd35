using System.Collections;

namespace Varn;

/// <summary>
/// A step-by-step bundle job that a routine can yield: it reports more steps exactly while it is
/// not done. The bundle manager advances it once a frame through <see cref="Update"/>.
/// </summary>
public abstract class AssetBundleLoadOperation : IEnumerator
{
    public object? Current => null;

    public virtual float Progress => 0f;

    public bool MoveNext() => !IsDone();

    public void Reset()
    {
    }

    /// <summary>One frame of work; false once nothing is left to do.</summary>
    public abstract bool Update();

    public abstract bool IsDone();
}

public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadOperation
{
    public abstract T? GetAsset<T>() where T : class;
}

/// <summary>An asset that is already at hand.</summary>
public sealed class AssetBundleLoadAssetOperationSimulation(object? simulatedObject) : AssetBundleLoadAssetOperation
{
    public override T? GetAsset<T>() where T : class => simulatedObject as T;

    public override bool Update() => false;

    public override bool IsDone() => true;
}

/// <summary>
/// Waits until its bundle has been read and loaded, then takes the asset from it. A bundle that
/// fails to load finishes the operation with no asset.
/// </summary>
public sealed class AssetBundleLoadAssetOperationFull(string bundleName, string assetName, Type type) : AssetBundleLoadAssetOperation
{
    private object? m_Asset;
    private bool m_Done;

    public string BundleName { get; } = bundleName;

    public string AssetName { get; } = assetName;

    public override float Progress => m_Done ? 1f : 0f;

    public override T? GetAsset<T>() where T : class => m_Asset as T;

    public override bool Update()
    {
        if (m_Done)
        {
            return false;
        }

        var manager = AssetBundleManager.Instance;
        if (manager.IsDownloading(BundleName))
        {
            return true;
        }

        var bundle = manager.GetLoadedAssetBundle(BundleName, out var error);
        if (bundle is not null)
        {
            m_Asset = bundle.LoadAsset(AssetName, type);
        }
        else if (error is not null)
        {
            Log.Error($"Asset {AssetName}: its bundle {BundleName} did not load ({error}).");
        }

        m_Done = true;
        return false;
    }

    public override bool IsDone() => m_Done;
}

/// <summary>Loads a scene of a scene bundle once the bundle is in, then waits for the scene.</summary>
public sealed class AssetBundleLoadLevelOperation(string bundleName, string sceneName, bool isActive) : AssetBundleLoadOperation
{
    private SceneLoad? m_Load;
    private bool m_Done;

    public Scene? Scene => m_Load?.Scene;

    public override float Progress => m_Load?.Progress ?? 0f;

    public override bool Update()
    {
        if (m_Done)
        {
            return false;
        }

        if (m_Load is null)
        {
            var manager = AssetBundleManager.Instance;
            var bundle = manager.GetLoadedAssetBundle(bundleName, out var error);
            if (bundle is null)
            {
                Log.Error($"Scene {sceneName}: its bundle {bundleName} did not load ({error ?? "unknown"}).");
                m_Done = true;
                return false;
            }

            var scenes = Runtime.Require().Scenes;
            var index = scenes.GetBuildIndex(sceneName);
            if (!bundle.Contains(sceneName) || index < 0)
            {
                Log.Error($"Scene {sceneName} is not in bundle {bundleName} or not known to the game.");
                m_Done = true;
                return false;
            }

            m_Load = scenes.LoadAsync(index, LoadSceneMode.Additive);
        }

        if (!m_Load.IsDone)
        {
            return true;
        }

        if (isActive)
        {
            Runtime.Require().Scenes.SetActiveScene(m_Load.Scene);
        }

        m_Done = true;
        return false;
    }

    public override bool IsDone() => m_Done;
}

/// <summary>Reads one bundle file off the main thread; the bundle manager turns the bytes into the bundle.</summary>
public sealed class AssetBundleDownloadOperation
{
    public bool done;
    public string assetBundleName = "";
    public Task<byte[]>? request;

    /// <summary>True while the read runs; marks <see cref="done"/> when it has finished or when there is none.</summary>
    public bool Update()
    {
        if (request is { IsCompleted: false })
        {
            return true;
        }

        done = true;
        return false;
    }

    public void Clear()
    {
        done = false;
        assetBundleName = "";
        request = null;
    }
}
