using System.Globalization;
using AppSettings;

namespace Varn;

/// <summary>The numbers of the four daily tasks, from the DailyTask table.</summary>
public static class DailyCfg
{
    private const int FirstDayTask = 4;

    /// <summary>In audit mode every daily task pays this much gold.</summary>
    public const int AuditReward = 10;

    /// <summary>Balls to drop today for task <paramref name="id"/>; a task the table lacks can never be reached.</summary>
    public static int GetTarget(int id)
    {
        var row = DailyTaskSettings.Get(id);
        if (row is null)
        {
            Varn.Engine.Log.Warning("Daily task " + id.ToString(CultureInfo.InvariantCulture) + " is not in the table; it cannot be reached");
            return int.MaxValue;
        }

        return row.target;
    }

    /// <summary>
    /// What task <paramref name="id"/> pays: 10 gold in audit mode; the first-day amount for the
    /// last task on the player's first day; otherwise the table's reward. A task the table lacks pays 0.
    /// </summary>
    public static int GetReward(int id)
    {
        if (GameCfg.isAuditModeOpen)
        {
            GameCfg.Log("[AuditMode]  DailyReward :All Gold 10");
            return AuditReward;
        }

        var row = DailyTaskSettings.Get(id);
        if (row is null)
        {
            Varn.Engine.Log.Warning("Daily task " + id.ToString(CultureInfo.InvariantCulture) + " is not in the table; it pays nothing");
            return 0;
        }

        return id == FirstDayTask && GameData.Instance.IsFirstDayDailyTask ? row.firstDay : row.reward;
    }
}
