namespace Varn;

/// <summary>
/// Keeps one live instance of each save record type, shared by reference by everyone who asks,
/// and writes them all back on <see cref="Save"/> (at start-up, on pause and on quit).
/// </summary>
public sealed class SaveGameManager : MonoSingletonAutoInstance<SaveGameManager>
{
    private readonly Dictionary<Type, ISaveGame> m_SaveGameDic = [];

    // Saving follows registration order; a dictionary does not promise one.
    private readonly List<ISaveGame> m_SaveOrder = [];

    protected override void Awake()
    {
        base.Awake();
        // The prize module's record is loaded and saved with the game's own, at the same moments.
        AddSaveGame<Varn.Reward.data.RewardSaveData>();
    }

    /// <summary>The live record of type <typeparamref name="T"/>, loaded and registered on the first request.</summary>
    public T GetSaveGame<T>() where T : SaveGame<T>, new()
    {
        if (m_SaveGameDic.TryGetValue(typeof(T), out var live))
        {
            return (T)live;
        }

        var record = SaveGame<T>.Load();
        Register(record);
        return record;
    }

    /// <summary>Loads and registers <typeparamref name="T"/>; a type already registered is logged and left as it is.</summary>
    public void AddSaveGame<T>() where T : SaveGame<T>, new()
    {
        if (m_SaveGameDic.ContainsKey(typeof(T)))
        {
            Log.Error("Save record is already registered, SaveGame: name=" + typeof(T).Name);
            return;
        }

        Register(SaveGame<T>.Load());
    }

    /// <summary>Writes every registered record, in registration order, and flushes the store at once.</summary>
    public void Save()
    {
        foreach (var record in m_SaveOrder)
        {
            record.Save();
        }
    }

    /// <summary>
    /// A save point during play: the records whose stored form changed since they were last
    /// stored go to the store, and the store is flushed once (which also retries what an
    /// earlier flush could not write). True when something was written or retried.
    /// </summary>
    public bool SaveChanged()
    {
        var changed = false;
        foreach (var record in m_SaveOrder)
        {
            changed |= record is IChangeTrackedSave tracked ? tracked.StoreIfChanged() : SaveUntracked(record);
        }

        var store = Engine.Runtime.Require().Store;
        var retry = store.Problem is not null;
        if (changed || retry)
        {
            store.Flush();
        }

        return changed || retry;
    }

    /// <summary>Why the progress cannot be saved right now (the store's fault, in the system's words), or null while it can.</summary>
    public static string? SaveProblem => Engine.Runtime.Current?.Store.Problem;

    private static bool SaveUntracked(ISaveGame record)
    {
        record.Save();
        return true;
    }

    private void Register<T>(T record) where T : SaveGame<T>, new()
    {
        m_SaveGameDic.Add(typeof(T), record);
        m_SaveOrder.Add(record);
    }
}
