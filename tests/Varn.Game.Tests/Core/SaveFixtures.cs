/*
 * Supplies the save tests with a populated SaveData, paths to the fixture files and reflection
 * helpers that copy or compare two records. CopyInto and AssertSameRecord both walk
 * DeclaredFields, so a public instance field added to SaveData is covered by them without an edit
 * here. KnownRecord and the fixture files do not follow on their own: they have to be extended by
 * hand, and together, because the tests compare one with the other.
 */
using System.Collections;
using System.Reflection;

namespace Varn.Game.Tests.Core;

/// <summary>The records the save tests compare against and the fixture files beside them.</summary>
internal static class SaveFixtures
{
    /// <summary>
    /// Built from the folder of the running test assembly, not the working directory, so the
    /// fixtures must be copied to the build output under Core/Fixtures.
    /// </summary>
    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Core", "Fixtures", name);

    /// <summary>A record with every field away from its default, including text that needs escaping.</summary>
    public static SaveData KnownRecord() => new()
    {
        gold = 123456,
        dollar = 12.34f,
        recordDollar = 13,
        needUpdateBallCd = false,
        remainBallCount = 47,
        ballCdStartTimeStamp = 1_749_895_200_000,
        todayDropBallCount = 25,
        historyDropBallCount = 1234,
        jackpotDataList = [new(2, JackpotType.Normal), new(5, JackpotType.Fever), new(10, JackpotType.Normal)],
        Localization = 1,
        lastLoginTimeStamp = 1_749_890_000_000,
        lastRecordTimeStamp = 1_749_895_100_000,
        isNewPlayer = false,
        isFirstLogin = false,
        remainSlotTime = 3,
        todayTriggerSlotTime = 6,
        slotTrriggerTime = 42,
        dollDic = new() { [7] = 2, [1] = 1 },
        dinosaurDic = new() { [12] = 1 },
        AmazonCount = 2,
        phoneChip = 15,
        seven = 4,
        dollId = 9,
        dinosaurId = 20,
        curFeverProgress = 8,
        feverRemainTime = 12.5f,
        addFeverRemianTime = 0.25f,
        todayFeverTime = 2,
        triggerFeverWay = 2,
        dollarGetBallTime = 1,
        usedGetBallTime = 3,
        isfillSystemOpen = true,
        remainUseFillCD = 4.75f,
        usedFillTime = 2,
        goldFillTime = 1,
        isFirstFill = false,
        isFirstMystery = false,
        usedAddTime = 1,
        goldAddTime = 0,
        isFirstAdd = false,
        usedEnlargeTime = 1,
        goldEnlargeTime = 1,
        isFirstEnlarge = false,
        enlargeRemainTime = 33.3f,
        dailyTaskDic = new() { [1] = 2, [2] = 1 },
        isFirstDayDailyTask = false,
        needResetDailyTask = true,
        redeemRecordList = [new(3, "player+1@example.com"), new(6, "Zoë \"Z\" <z@example.org>")],
        shareInviteData = new() { hasClickIcon = true },
        hasShowGuide = true,
        needShowEvaluateGuide = false,
        mysteryShowEvaluate = true,
        mysteryShowEvaluateTime = 2,
        tenDallorShowEvaluate = true,
        isVibrate = false,
        version = 300,
    };

    /// <summary>The record's public fields in declaration order (metadata order is declaration order).</summary>
    public static FieldInfo[] DeclaredFields() =>
        [.. typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken)];

    /// <summary>
    /// Overwrites the fields of an existing record, which lets a test fill the instance that
    /// SaveGameManager already holds. The copy is shallow: afterwards both records share the same
    /// maps and lists.
    /// </summary>
    public static void CopyInto(SaveData from, SaveData to)
    {
        foreach (var field in DeclaredFields())
        {
            field.SetValue(to, field.GetValue(from));
        }
    }

    /// <summary>Field by field; maps as sets of entries, lists in order.</summary>
    public static void AssertSameRecord(SaveData expected, SaveData actual)
    {
        foreach (var field in DeclaredFields())
        {
            var want = field.GetValue(expected);
            var got = field.GetValue(actual);
            // The type of the expected value picks the comparison, so an expected null falls
            // through to the plain Equals case.
            switch (want)
            {
                case Dictionary<int, int> map:
                    // Sorting by key removes insertion order from the comparison: {7:2, 1:1} and
                    // {1:1, 7:2} both become 1, 7.
                    Assert.Equal(map.OrderBy(e => e.Key), ((Dictionary<int, int>)got!).OrderBy(e => e.Key));
                    break;
                case IList list:
                    // Entries are compared by equality, so their types need value equality for two
                    // separately built lists to match.
                    Assert.Equal(list.Cast<object>(), ((IList)got!).Cast<object>());
                    break;
                default:
                    // Floats are compared exactly here, and shareInviteData also lands here, so
                    // its type needs value equality too. The message names the field, which a bare
                    // Equals failure would not.
                    Assert.True(Equals(want, got), $"{field.Name}: expected {want}, got {got}");
                    break;
            }
        }
    }
}
