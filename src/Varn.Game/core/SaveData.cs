/*
 * Holds the player's whole progress as plain fields, together with the table and converters that
 * turn it into JSON and back. The base class does the storing: it asks RecordFormat for the shared
 * Format table, whose entries take each field out of a record on saving and put it back on
 * loading. Board holes, redeem requests and the share state are small structs whose own Write and
 * Read pairs are handed to that table. Loading fills a newly constructed record, so the field
 * initialisers serve both as a new player's state and as the values of fields an older save lacks.
 * Rules such as the day rollover live in the callers, not here.
 */
using System.Text.Json;

namespace Varn;

/// <summary>
/// The player's saved progress. The fields and their order are the stored form: add new fields
/// at the end, never rename or reorder (see <see cref="SaveGame{T}"/>). Timestamps are network
/// time in milliseconds since 1970 UTC. Most reads and writes go through <see cref="GameData"/>.
/// </summary>
public sealed class SaveData : SaveGame<SaveData>
{
    /// <summary>
    /// An initialiser here also decides what an existing player gets when the stored record has no
    /// such key. Changing one leaves saves that already hold the key untouched, because the stored
    /// value overwrites it.
    /// </summary>
    public int gold = 0;
    public float dollar = 0;

    /// <summary>Next whole-dollar milestone to report: one more than the highest floor of <see cref="dollar"/> so far.</summary>
    public int recordDollar = 0;

    /// <summary>The next refill cool-down starts at the current server time.</summary>
    public bool needUpdateBallCd = true;
    /// <summary>
    /// A new save starts with 100 balls, and so does a record stored without this key. When the
    /// count reaches 0, the ball-count listener in GameStart asks for a reward ad to be loaded.
    /// </summary>
    public int remainBallCount = 100;
    public long ballCdStartTimeStamp = 0;
    public int todayDropBallCount = 0;
    public int historyDropBallCount = 0;

    /// <summary>Multiplier and type of every hole, in board order.</summary>
    public List<JackpotData> jackpotDataList = [];

    /// <summary>Language column, 0 or 1.</summary>
    public int Localization = 0;
    /// <summary>
    /// 0 means no login has been recorded. Try2ResetData then marks the player as new and skips the
    /// day reset, since there is no earlier day to compare with. It compares the old value first
    /// and overwrites it with the current server time last; the other order would make every start
    /// look like the same day.
    /// </summary>
    public long lastLoginTimeStamp = 0;
    /// <summary>
    /// Reference time of the once-a-second day check, kept apart from the login time. At 0 the
    /// first check with a server time only records it and resets nothing. The start-up reset sets
    /// this to the current time as well; otherwise the first check after it would still see
    /// yesterday's value and reset the day a second time.
    /// </summary>
    public long lastRecordTimeStamp = 0;
    /// <summary>
    /// Worked out again at each start from whether a login time is recorded, even when no server
    /// time is available, so the stored value holds only until the next start-up check.
    /// </summary>
    public bool isNewPlayer = true;
    public bool isFirstLogin = true;
    public int remainSlotTime = 0;
    public int todayTriggerSlotTime = 0;
    public int slotTrriggerTime = 0;

    /// <summary>Doll id to count held.</summary>
    public Dictionary<int, int> dollDic = [];

    /// <summary>Dinosaur id to count held.</summary>
    public Dictionary<int, int> dinosaurDic = [];
    public int AmazonCount = 0;
    public int phoneChip = 0;
    public int seven = 0;

    /// <summary>The doll the slot prize draw never awards; chosen once for the life of the save.</summary>
    public int dollId = 0;

    /// <summary>The dinosaur the slot prize draw never awards; chosen once for the life of the save.</summary>
    public int dinosaurId = 0;
    public int curFeverProgress = 0;
    public float feverRemainTime = 0;
    public float addFeverRemianTime = 0;
    public int todayFeverTime = 0;

    /// <summary>How the current fever meter was filled: 0 not yet, 1 by fever holes, 3 by the Fill booster, 2 by both.</summary>
    public int triggerFeverWay = 0;
    public int dollarGetBallTime = 0;
    public int usedGetBallTime = 0;
    public bool isfillSystemOpen = false;
    public float remainUseFillCD = 0;
    public int usedFillTime = 0;
    public int goldFillTime = 0;
    public bool isFirstFill = true;
    public bool isFirstMystery = true;
    public int usedAddTime = 0;
    public int goldAddTime = 0;
    public bool isFirstAdd = true;
    public int usedEnlargeTime = 0;
    public int goldEnlargeTime = 0;
    public bool isFirstEnlarge = true;
    public float enlargeRemainTime = 0;

    /// <summary>Daily task id (1 to 4) to state: absent or 0 not reached, 1 reached and unclaimed, 2 claimed.</summary>
    public Dictionary<int, int> dailyTaskDic = [];
    public bool isFirstDayDailyTask = true;

    /// <summary>A day rolled over during play; the daily tasks reset when their window next opens.</summary>
    public bool needResetDailyTask = false;

    /// <summary>Redeem requests submitted, oldest first.</summary>
    public List<RedeemRecord> redeemRecordList = [];
    /// <summary>
    /// A struct, so it is never null, and its default is simply the unclicked state. Code that
    /// copies it to a local must assign the copy back for a change to be saved.
    /// </summary>
    public ShareInviteData shareInviteData = new();
    public bool hasShowGuide = false;
    public bool needShowEvaluateGuide = true;
    public bool mysteryShowEvaluate = false;
    public int mysteryShowEvaluateTime = 0;
    public bool tenDallorShowEvaluate = false;
    public bool isVibrate = true;

    /// <summary>Configuration version: 0 until first decided, then 100 or 300.</summary>
    public int version = 0;

    /// <summary>
    /// One table shared by all records, so its lambdas work only on the record passed in. Each
    /// entry pairs a key with a getter for saving and a setter for loading. A field without an
    /// entry compiles and works during play but is back at its default after a restart, so a new
    /// field needs both its declaration and an entry at the end. Keys come from nameof, which makes
    /// the spelling and capitals of a field name part of the save: after a rename the old key is
    /// skipped as unknown and the field falls back to its initialiser.
    /// </summary>
    internal static readonly SaveRecordFormat<SaveData> Format = new SaveRecordFormat<SaveData>()
        .Count(nameof(gold), d => d.gold, (d, v) => d.gold = v)
        .Amount(nameof(dollar), d => d.dollar, (d, v) => d.dollar = v)
        .Count(nameof(recordDollar), d => d.recordDollar, (d, v) => d.recordDollar = v)
        .Bool(nameof(needUpdateBallCd), d => d.needUpdateBallCd, (d, v) => d.needUpdateBallCd = v)
        .Count(nameof(remainBallCount), d => d.remainBallCount, (d, v) => d.remainBallCount = v)
        .Long(nameof(ballCdStartTimeStamp), d => d.ballCdStartTimeStamp, (d, v) => d.ballCdStartTimeStamp = v)
        .Count(nameof(todayDropBallCount), d => d.todayDropBallCount, (d, v) => d.todayDropBallCount = v)
        .Count(nameof(historyDropBallCount), d => d.historyDropBallCount, (d, v) => d.historyDropBallCount = v)
        .ListOf(nameof(jackpotDataList), d => d.jackpotDataList, (d, v) => d.jackpotDataList = v, JackpotData.Write, JackpotData.Read)
        .Int(nameof(Localization), d => d.Localization, (d, v) => d.Localization = v)
        .Long(nameof(lastLoginTimeStamp), d => d.lastLoginTimeStamp, (d, v) => d.lastLoginTimeStamp = v)
        .Long(nameof(lastRecordTimeStamp), d => d.lastRecordTimeStamp, (d, v) => d.lastRecordTimeStamp = v)
        .Bool(nameof(isNewPlayer), d => d.isNewPlayer, (d, v) => d.isNewPlayer = v)
        .Bool(nameof(isFirstLogin), d => d.isFirstLogin, (d, v) => d.isFirstLogin = v)
        .Count(nameof(remainSlotTime), d => d.remainSlotTime, (d, v) => d.remainSlotTime = v)
        .Count(nameof(todayTriggerSlotTime), d => d.todayTriggerSlotTime, (d, v) => d.todayTriggerSlotTime = v)
        .Count(nameof(slotTrriggerTime), d => d.slotTrriggerTime, (d, v) => d.slotTrriggerTime = v)
        .IntMap(nameof(dollDic), d => d.dollDic, (d, v) => d.dollDic = v)
        .IntMap(nameof(dinosaurDic), d => d.dinosaurDic, (d, v) => d.dinosaurDic = v)
        .Count(nameof(AmazonCount), d => d.AmazonCount, (d, v) => d.AmazonCount = v)
        .Count(nameof(phoneChip), d => d.phoneChip, (d, v) => d.phoneChip = v)
        .Count(nameof(seven), d => d.seven, (d, v) => d.seven = v)
        .Int(nameof(dollId), d => d.dollId, (d, v) => d.dollId = v)
        .Int(nameof(dinosaurId), d => d.dinosaurId, (d, v) => d.dinosaurId = v)
        .Count(nameof(curFeverProgress), d => d.curFeverProgress, (d, v) => d.curFeverProgress = v)
        .Float(nameof(feverRemainTime), d => d.feverRemainTime, (d, v) => d.feverRemainTime = v)
        .Float(nameof(addFeverRemianTime), d => d.addFeverRemianTime, (d, v) => d.addFeverRemianTime = v)
        .Count(nameof(todayFeverTime), d => d.todayFeverTime, (d, v) => d.todayFeverTime = v)
        .Int(nameof(triggerFeverWay), d => d.triggerFeverWay, (d, v) => d.triggerFeverWay = v)
        .Count(nameof(dollarGetBallTime), d => d.dollarGetBallTime, (d, v) => d.dollarGetBallTime = v)
        .Count(nameof(usedGetBallTime), d => d.usedGetBallTime, (d, v) => d.usedGetBallTime = v)
        .Bool(nameof(isfillSystemOpen), d => d.isfillSystemOpen, (d, v) => d.isfillSystemOpen = v)
        .Float(nameof(remainUseFillCD), d => d.remainUseFillCD, (d, v) => d.remainUseFillCD = v)
        .Count(nameof(usedFillTime), d => d.usedFillTime, (d, v) => d.usedFillTime = v)
        .Count(nameof(goldFillTime), d => d.goldFillTime, (d, v) => d.goldFillTime = v)
        .Bool(nameof(isFirstFill), d => d.isFirstFill, (d, v) => d.isFirstFill = v)
        .Bool(nameof(isFirstMystery), d => d.isFirstMystery, (d, v) => d.isFirstMystery = v)
        .Count(nameof(usedAddTime), d => d.usedAddTime, (d, v) => d.usedAddTime = v)
        .Count(nameof(goldAddTime), d => d.goldAddTime, (d, v) => d.goldAddTime = v)
        .Bool(nameof(isFirstAdd), d => d.isFirstAdd, (d, v) => d.isFirstAdd = v)
        .Count(nameof(usedEnlargeTime), d => d.usedEnlargeTime, (d, v) => d.usedEnlargeTime = v)
        .Count(nameof(goldEnlargeTime), d => d.goldEnlargeTime, (d, v) => d.goldEnlargeTime = v)
        .Bool(nameof(isFirstEnlarge), d => d.isFirstEnlarge, (d, v) => d.isFirstEnlarge = v)
        .Float(nameof(enlargeRemainTime), d => d.enlargeRemainTime, (d, v) => d.enlargeRemainTime = v)
        .IntMap(nameof(dailyTaskDic), d => d.dailyTaskDic, (d, v) => d.dailyTaskDic = v)
        .Bool(nameof(isFirstDayDailyTask), d => d.isFirstDayDailyTask, (d, v) => d.isFirstDayDailyTask = v)
        .Bool(nameof(needResetDailyTask), d => d.needResetDailyTask, (d, v) => d.needResetDailyTask = v)
        .ListOf(nameof(redeemRecordList), d => d.redeemRecordList, (d, v) => d.redeemRecordList = v, RedeemRecord.Write, RedeemRecord.Read)
        .Value(nameof(shareInviteData), d => d.shareInviteData, (d, v) => d.shareInviteData = v, ShareInviteData.Write, ShareInviteData.Read)
        .Bool(nameof(hasShowGuide), d => d.hasShowGuide, (d, v) => d.hasShowGuide = v)
        .Bool(nameof(needShowEvaluateGuide), d => d.needShowEvaluateGuide, (d, v) => d.needShowEvaluateGuide = v)
        .Bool(nameof(mysteryShowEvaluate), d => d.mysteryShowEvaluate, (d, v) => d.mysteryShowEvaluate = v)
        .Count(nameof(mysteryShowEvaluateTime), d => d.mysteryShowEvaluateTime, (d, v) => d.mysteryShowEvaluateTime = v)
        .Bool(nameof(tenDallorShowEvaluate), d => d.tenDallorShowEvaluate, (d, v) => d.tenDallorShowEvaluate = v)
        .Bool(nameof(isVibrate), d => d.isVibrate, (d, v) => d.isVibrate = v)
        .Int(nameof(version), d => d.version, (d, v) => d.version = v);

    /// <summary>
    /// Gives the base class access to the table without its knowing the fields: it calls Write on
    /// it for a save and Read on it to fill a new record.
    /// </summary>
    protected internal override SaveRecordFormat<SaveData> RecordFormat => Format;
}

/// <summary>
/// Saved as its number, not its name, so members can be renamed freely, but a changed number would
/// alter the meaning of holes already stored.
/// </summary>
public enum JackpotType
{
    Normal = 0,
    Fever = 1,
}

/// <summary>One hole of the board as saved: its multiplier and type.</summary>
public record struct JackpotData
{
    /// <summary>
    /// Being a field of a struct kept in a list, it cannot be changed through the list's indexer:
    /// copy the entry, change the copy and store it back at the same index, or the save keeps the
    /// old value.
    /// </summary>
    public int multiple;
    public JackpotType jackpotType;

    public JackpotData(int multiple, JackpotType jackpotType)
    {
        this.multiple = multiple;
        this.jackpotType = jackpotType;
    }

    /// <summary>
    /// Writes one hole as a compact object, for example {"multiple":5,"jackpotType":1} for a fever
    /// hole of multiple 5. The fixed property order matters to the change check in StoreIfChanged,
    /// which compares bytes: equal data has to give equal text.
    /// </summary>
    internal static void Write(Utf8JsonWriter writer, JackpotData data)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(multiple), data.multiple);
        writer.WriteNumber(nameof(jackpotType), (int)data.jackpotType);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Builds one hole from its object, matching properties by name, so their order in the text is
    /// irrelevant. The reader is a struct and is passed by ref; with a copy, the caller would not
    /// move past this object and would read the same tokens again.
    /// </summary>
    internal static JackpotData Read(ref Utf8JsonReader reader)
    {
        // Names the owning list in the paths given to the SaveJson helpers, such as
        // "jackpotDataList.multiple".
        const string field = nameof(SaveData.jackpotDataList);
        SaveJson.ExpectObject(ref reader, field);
        // Starts at multiple 0 and type Normal, which is what a property missing from the text
        // leaves behind.
        var data = new JackpotData();
        while (SaveJson.NextProperty(ref reader, out var name))
        {
            switch (name)
            {
                case nameof(multiple):
                    data.multiple = SaveJson.ReadInt(ref reader, field + "." + name);
                    break;
                case nameof(jackpotType):
                    data.jackpotType = (JackpotType)SaveJson.ReadInt(ref reader, field + "." + name);
                    break;
                default:
                    // Passes over the whole value of an unknown key, nested objects and arrays
                    // included, so that its inner properties are not taken for those of the hole.
                    reader.Skip();
                    break;
            }
        }

        return data;
    }
}

/// <summary>A submitted redeem request: the offer id and the e-mail address as the player typed it.</summary>
public record struct RedeemRecord
{
    public int id;
    public string email;

    public RedeemRecord(int id, string email)
    {
        this.id = id;
        this.email = email;
    }

    /// <summary>
    /// Writes the offer id and the address as one object, under the field names as keys; renaming
    /// either field would leave requests already saved without that value.
    /// </summary>
    internal static void Write(Utf8JsonWriter writer, RedeemRecord record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(id), record.id);
        // A default-constructed record has a null address despite the non-nullable type. The
        // fallback stores an empty string where the writer would otherwise put a JSON null.
        writer.WriteString(nameof(email), record.email ?? "");
        writer.WriteEndObject();
    }

    /// <summary>
    /// Follows the same pattern as JackpotData.Read: properties are matched by name in whatever
    /// order they come, and unknown ones are skipped.
    /// </summary>
    internal static RedeemRecord Read(ref Utf8JsonReader reader)
    {
        const string field = nameof(SaveData.redeemRecordList);
        SaveJson.ExpectObject(ref reader, field);
        // Built through the constructor so that a request stored without an address loads with an
        // empty string; the struct's plain default would leave null there.
        var record = new RedeemRecord(0, "");
        while (SaveJson.NextProperty(ref reader, out var name))
        {
            switch (name)
            {
                case nameof(id):
                    record.id = SaveJson.ReadInt(ref reader, field + "." + name);
                    break;
                case nameof(email):
                    record.email = SaveJson.ReadString(ref reader, field + "." + name);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        return record;
    }
}

/// <summary>Share-invite state.</summary>
public record struct ShareInviteData
{
    public bool hasClickIcon;

    /// <summary>
    /// Wraps the single flag in an object instead of storing a bare boolean, which leaves room for
    /// further properties under the same key.
    /// </summary>
    internal static void Write(Utf8JsonWriter writer, ShareInviteData data)
    {
        writer.WriteStartObject();
        writer.WriteBoolean(nameof(hasClickIcon), data.hasClickIcon);
        writer.WriteEndObject();
    }

    /// <summary>
    /// An object without the flag, such as {}, loads as not clicked, and properties other than the
    /// flag are skipped with their whole value.
    /// </summary>
    internal static ShareInviteData Read(ref Utf8JsonReader reader)
    {
        const string field = nameof(SaveData.shareInviteData);
        SaveJson.ExpectObject(ref reader, field);
        var data = new ShareInviteData();
        while (SaveJson.NextProperty(ref reader, out var name))
        {
            if (name == nameof(hasClickIcon))
            {
                data.hasClickIcon = SaveJson.ReadBool(ref reader, field + "." + name);
            }
            else
            {
                reader.Skip();
            }
        }

        return data;
    }
}
