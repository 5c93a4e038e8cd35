using System.Globalization;
using System.Text.Json;

namespace Varn.Reward.data;

/// <summary>
/// The prize module's saved progress, stored beside the game's own record and written at the same
/// moments. The fields and their order are the stored form: add new fields at the end, never rename
/// or reorder. Times are Unix seconds.
/// </summary>
public sealed class RewardSaveData : SaveGame<RewardSaveData>
{
    /// <summary>Last value read from the remote switch; 1 = module on.</summary>
    public int fun_switch = 0;

    /// <summary>Start condition 1..3 from remote configuration; -1 = not received yet.</summary>
    public int saveCondition = -1;
    public int roundCount = 0;
    public bool isInActivity = false;

    /// <summary>Local midnight of the day the round was reset.</summary>
    public long startTime = 0;

    /// <summary>Local midnight 999 days after the reset day.</summary>
    public long endTime = 0;

    /// <summary>The first prize whose owned progress reached 40 %; -1 = none yet. Never reset.</summary>
    public int specialPrizeId = -1;

    /// <summary>Chips owned per prize id; a missing key means 0.</summary>
    public Dictionary<int, float> rewardDatas = [];

    /// <summary>The pending prize of each bubble (1..6).</summary>
    public Dictionary<int, PrizeData> bubbleDatas = [];

    /// <summary>The six cells of the current spin board.</summary>
    public List<PrizeData> spinList = [];

    /// <summary>Spin boards from which at least one cell was claimed. Never reset.</summary>
    public int spinRoundCount = 0;
    public bool isSpinNewDay = false;
    public bool allowClickRefresh = false;
    public bool hasObtainedSpinReward = false;

    /// <summary>Network time at which the refresh button becomes usable again.</summary>
    public long spinRefreshTime = 0;

    /// <summary>Seconds left until the next lucky package may appear.</summary>
    public long luckyPackageCd = 180;
    public int luckyPackageRewardCount = 0;

    internal static readonly SaveRecordFormat<RewardSaveData> Format = new SaveRecordFormat<RewardSaveData>()
        .Int(nameof(fun_switch), d => d.fun_switch, (d, v) => d.fun_switch = v)
        .Int(nameof(saveCondition), d => d.saveCondition, (d, v) => d.saveCondition = v)
        .Int(nameof(roundCount), d => d.roundCount, (d, v) => d.roundCount = v)
        .Bool(nameof(isInActivity), d => d.isInActivity, (d, v) => d.isInActivity = v)
        .Long(nameof(startTime), d => d.startTime, (d, v) => d.startTime = v)
        .Long(nameof(endTime), d => d.endTime, (d, v) => d.endTime = v)
        .Int(nameof(specialPrizeId), d => d.specialPrizeId, (d, v) => d.specialPrizeId = v)
        .Value(nameof(rewardDatas), d => d.rewardDatas, (d, v) => d.rewardDatas = v, WriteChips, ReadChips)
        .Value(nameof(bubbleDatas), d => d.bubbleDatas, (d, v) => d.bubbleDatas = v, WriteBubbles, ReadBubbles)
        .ListOf(nameof(spinList), d => d.spinList, (d, v) => d.spinList = v, PrizeData.Write, static (ref Utf8JsonReader r) => PrizeData.Read(ref r, nameof(spinList)))
        .Int(nameof(spinRoundCount), d => d.spinRoundCount, (d, v) => d.spinRoundCount = v)
        .Bool(nameof(isSpinNewDay), d => d.isSpinNewDay, (d, v) => d.isSpinNewDay = v)
        .Bool(nameof(allowClickRefresh), d => d.allowClickRefresh, (d, v) => d.allowClickRefresh = v)
        .Bool(nameof(hasObtainedSpinReward), d => d.hasObtainedSpinReward, (d, v) => d.hasObtainedSpinReward = v)
        .Long(nameof(spinRefreshTime), d => d.spinRefreshTime, (d, v) => d.spinRefreshTime = v)
        .Long(nameof(luckyPackageCd), d => d.luckyPackageCd, (d, v) => d.luckyPackageCd = v)
        .Int(nameof(luckyPackageRewardCount), d => d.luckyPackageRewardCount, (d, v) => d.luckyPackageRewardCount = v);

    protected internal override SaveRecordFormat<RewardSaveData> RecordFormat => Format;

    private static void WriteChips(Utf8JsonWriter writer, Dictionary<int, float>? map)
    {
        writer.WriteStartObject();
        if (map is not null)
        {
            foreach (var (id, count) in map)
            {
                writer.WritePropertyName(id.ToString(CultureInfo.InvariantCulture));
                SaveJson.WriteFloat(writer, count, nameof(rewardDatas));
            }
        }

        writer.WriteEndObject();
    }

    private static Dictionary<int, float> ReadChips(ref Utf8JsonReader reader)
    {
        SaveJson.ExpectObject(ref reader, nameof(rewardDatas));
        var map = new Dictionary<int, float>();
        while (SaveJson.NextProperty(ref reader, out var key))
        {
            map[ReadKey(key, nameof(rewardDatas))] = SaveJson.ReadFloat(ref reader, nameof(rewardDatas));
        }

        return map;
    }

    private static void WriteBubbles(Utf8JsonWriter writer, Dictionary<int, PrizeData>? map)
    {
        writer.WriteStartObject();
        if (map is not null)
        {
            foreach (var (index, data) in map)
            {
                writer.WritePropertyName(index.ToString(CultureInfo.InvariantCulture));
                PrizeData.Write(writer, data);
            }
        }

        writer.WriteEndObject();
    }

    private static Dictionary<int, PrizeData> ReadBubbles(ref Utf8JsonReader reader)
    {
        SaveJson.ExpectObject(ref reader, nameof(bubbleDatas));
        var map = new Dictionary<int, PrizeData>();
        while (SaveJson.NextProperty(ref reader, out var key))
        {
            map[ReadKey(key, nameof(bubbleDatas))] = PrizeData.Read(ref reader, nameof(bubbleDatas));
        }

        return map;
    }

    private static int ReadKey(string key, string field) =>
        int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
            ? id
            : throw new JsonException($"The key \"{key}\" of '{field}' is not a 32-bit integer.");
}

/// <summary>
/// A pending prize: a spin cell (with its claimed flag and type) or a bubble's prize (type null).
/// <see cref="prizeId"/> -1 means the prize is drawn only when it is claimed.
/// </summary>
public sealed class PrizeData
{
    public int prizeId;
    public bool isClaimed;
    public string? type;

    public PrizeData()
    {
    }

    public PrizeData(int prizeId, string? type)
    {
        this.prizeId = prizeId;
        this.type = type;
    }

    public override string ToString() =>
        "{" + prizeId.ToString(CultureInfo.InvariantCulture) + "," + (isClaimed ? "claimed" : "open") + "," + (type ?? "null") + "}";

    internal static void Write(Utf8JsonWriter writer, PrizeData? data)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(prizeId), data?.prizeId ?? -1);
        writer.WriteBoolean(nameof(isClaimed), data?.isClaimed ?? false);
        if (data?.type is { } type)
        {
            writer.WriteString(nameof(type), type);
        }
        else
        {
            writer.WriteNull(nameof(type));
        }

        writer.WriteEndObject();
    }

    internal static PrizeData Read(ref Utf8JsonReader reader, string field)
    {
        SaveJson.ExpectObject(ref reader, field);
        var data = new PrizeData();
        while (SaveJson.NextProperty(ref reader, out var name))
        {
            switch (name)
            {
                case nameof(prizeId):
                    data.prizeId = SaveJson.ReadInt(ref reader, field + "." + name);
                    break;
                case nameof(isClaimed):
                    data.isClaimed = SaveJson.ReadBool(ref reader, field + "." + name);
                    break;
                case nameof(type):
                    data.type = reader.TokenType == JsonTokenType.Null ? null : SaveJson.ReadString(ref reader, field + "." + name);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        return data;
    }
}

/// <summary>An award as it is announced: the prize and the chips just added.</summary>
public readonly record struct PrizeRewardBean(int prizeId, float rewardCount);

/// <summary>What a prize shows: its names and pictures, and its chips as counts and percent.</summary>
public sealed class PrizeInfoBean
{
    public int id;
    public string name = "";
    public string iconUrl = "";
    public string iconUrl2 = "";
    public string chipIconUrl = "";
    public float curCount;
    public string curCountStr = "";
    public int targetCount;
    public float curProgress;
    public string curProgressStr = "";
    public int iconCount;
}
