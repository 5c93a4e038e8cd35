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

    /// <summary>Writes every registered record, in registration order.</summary>
    public void Save()
    {
        foreach (var record in m_SaveOrder)
        {
            record.Save();
        }
    }

    private void Register<T>(T record) where T : SaveGame<T>, new()
    {
        m_SaveGameDic.Add(typeof(T), record);
        m_SaveOrder.Add(record);
    }
}
