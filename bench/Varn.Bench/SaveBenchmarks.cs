using BenchmarkDotNet.Attributes;
using Varn.Engine;

namespace Varn.Bench;

/// <summary>
/// The player's save record at its largest (every hole, doll, dinosaur and daily task held, a long
/// redeem history): writing it as the game does on pause and quit (JSON, the two Base64 passes,
/// the store write and its flush), and reading it back at start-up, on the in-memory store and on
/// the real SQLite file. The file's flush waits for the disk, so its time depends on the machine.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private Runtime? m_Runtime;
    private MemoryKeyValueStore? m_Memory;
    private IKeyValueStore? m_Sqlite;
    private SqliteKeyValueStore? m_Written;
    private string m_Root = "";
    private string m_StartUpFolder = "";
    private SaveData m_Record = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_Root = Path.Combine(Path.GetTempPath(), "varn-bench-save-" + Guid.NewGuid().ToString("N"));
        m_StartUpFolder = Path.Combine(m_Root, "start-up");
        m_Memory = new MemoryKeyValueStore();
        m_Sqlite = SqliteKeyValueStore.Open(Path.Combine(m_Root, "save"));
        m_Written = (SqliteKeyValueStore)SqliteKeyValueStore.Open(Path.Combine(m_Root, "written"));
        m_Written.StartBackgroundWriter();
        m_Runtime = new Runtime(new RuntimeOptions { Store = m_Memory });
        m_Record = FullRecord();

        // Each store starts with the record in it, so the loads read a real one.
        m_Record.Save();
        m_Runtime.Store = m_Sqlite;
        m_Record.Save();
        // The live record of the save points, loaded as the game loads it.
        SaveGameManager.Instance.GetSaveGame<SaveData>().Save();
        using var startUp = SqliteKeyValueStore.Open(m_StartUpFolder);
        m_Runtime.Store = startUp;
        m_Record.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Runtime!.Store = new MemoryKeyValueStore();
        m_Sqlite?.Dispose();
        m_Written?.Dispose();
        m_Runtime.Dispose();
        Directory.Delete(m_Root, recursive: true);
    }

    [Benchmark]
    public void SaveToMemoryStore()
    {
        m_Runtime!.Store = m_Memory!;
        Save();
    }

    [Benchmark]
    public void SaveToSqliteStore()
    {
        m_Runtime!.Store = m_Sqlite!;
        Save();
    }

    /// <summary>A save point during play after a change: the record compared, stored and flushed to the file.</summary>
    [Benchmark]
    public bool SavePointAfterAChange()
    {
        m_Runtime!.Store = m_Sqlite!;
        SaveGameManager.Instance.GetSaveGame<SaveData>().gold++;
        return SaveGameManager.Instance.SaveChanged();
    }

    /// <summary>
    /// The same save point on the store the desktop game uses, whose writer thread commits and
    /// syncs: what the main thread pays (the record compared, stored, handed over). The commits of
    /// the rounds before may still be running on the writer; flushes meanwhile are gathered.
    /// </summary>
    [Benchmark]
    public bool SavePointAfterAChangeWithWriter()
    {
        m_Runtime!.Store = m_Written!;
        SaveGameManager.Instance.GetSaveGame<SaveData>().gold++;
        return SaveGameManager.Instance.SaveChanged();
    }

    /// <summary>The same, waiting until the writer has it on the disk: the writer thread's commit and sync.</summary>
    [Benchmark]
    public bool SavePointWithWriterUntilOnDisk()
    {
        m_Runtime!.Store = m_Written!;
        SaveGameManager.Instance.GetSaveGame<SaveData>().gold++;
        var changed = SaveGameManager.Instance.SaveChanged();
        m_Written!.WaitForWrites();
        return changed;
    }

    /// <summary>A save point with nothing changed: the record is written to JSON and compared, nothing reaches the file.</summary>
    [Benchmark]
    public bool SavePointWithoutAChange()
    {
        m_Runtime!.Store = m_Sqlite!;
        return SaveGameManager.Instance.SaveChanged();
    }

    [Benchmark]
    public SaveData LoadFromMemoryStore()
    {
        m_Runtime!.Store = m_Memory!;
        return SaveData.Load();
    }

    [Benchmark]
    public SaveData LoadFromSqliteStore()
    {
        m_Runtime!.Store = m_Sqlite!;
        return SaveData.Load();
    }

    /// <summary>What a start-up does: open the store file and load the record from it.</summary>
    [Benchmark]
    public SaveData OpenSqliteStoreAndLoad()
    {
        using var store = SqliteKeyValueStore.Open(m_StartUpFolder);
        m_Runtime!.Store = store;
        var record = SaveData.Load();
        m_Runtime.Store = m_Memory!;
        return record;
    }

    // A changed value every round, so the file's row is really rewritten.
    private void Save()
    {
        m_Record.gold++;
        m_Record.Save();
    }

    private static SaveData FullRecord()
    {
        var record = new SaveData
        {
            gold = 5_432_100,
            dollar = 287.65f,
            recordDollar = 288,
            remainBallCount = 50,
            ballCdStartTimeStamp = 1_749_895_200_000,
            todayDropBallCount = 850,
            historyDropBallCount = 123_456,
            lastLoginTimeStamp = 1_749_890_000_000,
            lastRecordTimeStamp = 1_749_895_100_000,
            remainSlotTime = 12,
            slotTrriggerTime = 4_321,
            AmazonCount = 3,
            phoneChip = 42,
            seven = 9,
            dollId = 9,
            dinosaurId = 20,
            feverRemainTime = 12.5f,
            addFeverRemianTime = 33.25f,
            enlargeRemainTime = 41.75f,
            remainUseFillCD = 4.5f,
            version = 300,
        };
        for (var hole = 0; hole < 18; hole++)
        {
            record.jackpotDataList.Add(new JackpotData(1 + (hole % 10), hole % 4 == 0 ? JackpotType.Fever : JackpotType.Normal));
        }

        for (var doll = 1; doll <= GameData.MaxDollId; doll++)
        {
            record.dollDic[doll] = doll % 3 + 1;
        }

        for (var dinosaur = 1; dinosaur <= GameData.MaxDinosaurId; dinosaur++)
        {
            record.dinosaurDic[dinosaur] = dinosaur % 2 + 1;
        }

        for (var task = 1; task <= 4; task++)
        {
            record.dailyTaskDic[task] = 2;
        }

        for (var redeem = 0; redeem < 20; redeem++)
        {
            record.redeemRecordList.Add(new RedeemRecord(1 + (redeem % 7), $"player.{redeem}@example.com"));
        }

        return record;
    }
}
