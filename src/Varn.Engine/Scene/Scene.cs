/*
 * Builds scenes step by step, tracks the loaded ones and searches them for objects by name. A
 * builder must be registered under an index before LoadAsync can start it; StepLoads then advances
 * each running build by one step, and Load simply repeats StepLoads until its own scene is done.
 * CreationScene ties this to GameObject, whose constructor reads it to place an object that has no
 * parent, so StepLoads points it at the scene being built for the length of a step.
 */
namespace Varn.Engine;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_Roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The registered index, or -1 for the persistent scene.</summary>
    public int BuildIndex { get; }

    /// <summary>
    /// False from the start of a load until its builder has run out, although the scene is already
    /// listed in LoadedScenes by then.
    /// </summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => m_Roots;

    /// <summary>
    /// Changes the list only; the caller keeps the object's own Scene property in step with it.
    /// </summary>
    internal void AddRoot(GameObject obj) => m_Roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => m_Roots.Remove(obj);

    public override string ToString() => $"Scene({Name})";
}

/// <summary>Progress of a scene loaded over several frames; a routine can yield it to wait.</summary>
public sealed class SceneLoad : IWait
{
    internal SceneLoad(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>0 to 1; 1 once the scene is fully built.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public event Action<SceneLoad>? Completed;

    bool IWait.KeepWaiting => !IsDone;

    /// <summary>
    /// Sets the state before raising the event, so handlers already see IsDone as true and Progress
    /// as 1.
    /// </summary>
    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// The default depends on the method: Load uses Single, LoadAsync uses Additive.
/// </summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>
/// Scenes are built by code. A builder is an iterator that creates the scene's objects and
/// yields its progress (0..1) once per frame while it works, so a large scene loads in the
/// background over several frames.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, (string Name, Func<IEnumerable<float>> Build)> m_Builders = [];
    private readonly List<Scene> m_Loaded = [];
    private readonly List<(SceneLoad Load, IEnumerator<float> Steps)> m_Loading = [];

    internal SceneManager()
    {
        // Kept out of m_Loaded, so a Single load does not unload it and AllScenes has to add it
        // separately.
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", -2) { IsLoaded = true };
        m_Loaded.Add(ActiveScene);
        CreationScene = ActiveScene;
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> LoadedScenes => m_Loaded;

    /// <summary>Where new objects go: the scene being built while a builder runs, otherwise the active scene.</summary>
    internal Scene CreationScene { get; private set; }

    public bool IsLoading => m_Loading.Count > 0;

    /// <summary>
    /// Registering an index again replaces its builder; a load already started keeps the iterator
    /// it has.
    /// </summary>
    public void Register(int buildIndex, string name, Func<IEnumerable<float>> builder) =>
        m_Builders[buildIndex] = (name, builder);

    public bool IsRegistered(int buildIndex) => m_Builders.ContainsKey(buildIndex);

    /// <summary>The build index registered under <paramref name="name"/>, or -1.</summary>
    public int GetBuildIndex(string name)
    {
        foreach (var (index, entry) in m_Builders)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                return index;
            }
        }

        return -1;
    }

    public Scene? GetScene(int buildIndex) => m_Loaded.Find(s => s.BuildIndex == buildIndex);

    /// <summary>Builds the whole scene now.</summary>
    public Scene Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var load = LoadAsync(buildIndex, mode);
        while (!load.IsDone)
        {
            // Steps the other running loads too, so background loads move on during a blocking
            // one. A builder that yields three times needs four passes, since only the fourth
            // MoveNext returns false.
            StepLoads();
        }

        return load.Scene;
    }

    /// <summary>Starts building a scene; one builder step runs each frame.</summary>
    public SceneLoad LoadAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!m_Builders.TryGetValue(buildIndex, out var entry))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered under index {buildIndex}.");
        }

        var scene = new Scene(entry.Name, buildIndex);
        if (mode == LoadSceneMode.Single)
        {
            // Loops over a copy because Unload changes m_Loaded.
            foreach (var old in m_Loaded.ToArray())
            {
                Unload(old);
            }

            ActiveScene = scene;
            CreationScene = scene;
        }

        m_Loaded.Add(scene);
        var load = new SceneLoad(scene);
        m_Loading.Add((load, entry.Build().GetEnumerator()));
        return load;
    }

    public void Unload(Scene scene)
    {
        // The removal doubles as the check: a scene already unloaded, or the persistent one, is
        // left alone.
        if (!m_Loaded.Remove(scene))
        {
            return;
        }

        foreach (var root in scene.RootObjects.ToArray())
        {
            root.Runtime.Lifecycle.DestroyNow(root);
        }

        scene.IsLoaded = false;
        if (ReferenceEquals(ActiveScene, scene))
        {
            // The active scene has to be in m_Loaded, so the first remaining scene takes over, or
            // a new empty one when none is left.
            ActiveScene = m_Loaded.Count > 0 ? m_Loaded[0] : new Scene("Untitled", -2) { IsLoaded = true };
            if (m_Loaded.Count == 0)
            {
                m_Loaded.Add(ActiveScene);
            }

            CreationScene = ActiveScene;
        }
    }

    public void SetActiveScene(Scene scene)
    {
        if (m_Loaded.Contains(scene))
        {
            ActiveScene = scene;
            CreationScene = scene;
        }
    }

    /// <summary>Runs one step of every scene being built (called once per frame).</summary>
    internal void StepLoads()
    {
        // An index loop, because a Completed handler may start another load and so append to this
        // list; that load then gets its first step in the same pass.
        for (var i = 0; i < m_Loading.Count; i++)
        {
            var (load, steps) = m_Loading[i];
            var previous = CreationScene;
            CreationScene = load.Scene;
            bool more;
            try
            {
                more = steps.MoveNext();
                if (more)
                {
                    // Capped below 1 so that only Complete can report 1: a builder that yields 1
                    // shows 0.99 until it ends.
                    load.Progress = Math.Clamp(steps.Current, 0f, 0.99f);
                }
            }
            finally
            {
                // Restored even when the builder throws; otherwise later objects would land in the
                // half-built scene.
                CreationScene = previous;
            }

            if (!more)
            {
                // Stepping the index back keeps the next load from being skipped: removing entry 0
                // moves entry 1 to 0, and the loop's increment returns there.
                m_Loading.RemoveAt(i--);
                load.Scene.IsLoaded = true;
                load.Complete();
            }
        }
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (ReferenceEquals(root.Scene, Persistent))
        {
            return;
        }

        // Must come before the scene is reassigned, since root.Scene is how the old list is found.
        root.Scene.RemoveRoot(root);
        root.Transform.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var scene in m_Loaded)
        {
            yield return scene;
        }

        yield return Persistent;
    }

    internal GameObject? FindObject(string nameOrPath)
    {
        // With a slash, "Rig/Arm/Hand" looks for roots named "Rig" and asks each one's transform
        // for "Arm/Hand". Without one, the whole tree under each root is searched.
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (slash >= 0)
                {
                    if (root.Name == rootName && root.ActiveInHierarchy)
                    {
                        var found = root.Transform.Find(nameOrPath[(slash + 1)..]);
                        if (found is not null && found.GameObject.ActiveInHierarchy)
                        {
                            return found.GameObject;
                        }
                    }
                }
                else
                {
                    var found = FindByName(root.Transform, nameOrPath);
                    if (found is not null)
                    {
                        return found.GameObject;
                    }
                }
            }
        }

        return null;
    }

    private static Transform? FindByName(Transform t, string name)
    {
        // Prunes the whole subtree. As the search starts at a root and stops at inactive objects,
        // checking ActiveSelf here covers the parents as well.
        if (!t.GameObject.ActiveSelf)
        {
            return null;
        }

        if (t.Name == name)
        {
            return t;
        }

        // Depth first: a match deep under the first child is returned before the second child is
        // looked at.
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
