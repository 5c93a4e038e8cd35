using System.Globalization;
using System.Text;
using Sdk;
using Varn;
using Varn.Engine;
using Varn.Engine.UI;

namespace Reward;

/// <summary>The prize module's small helpers: logging, network time in seconds, local days, time texts, sounds and its weighted pick.</summary>
public static class RealUtil
{
    /// <summary>The SDK's debug-log switch: callers test it before building a line, so logging costs nothing when it is off.</summary>
    public static bool NeedLog => Runtime.Current is not null && GameTagHelper.NeedLog();

    /// <summary>"tag: a, b, c" on the debug log while the switch is on; a null argument reads "null".</summary>
    public static void Log(string tag, params object?[]? args)
    {
        if (!NeedLog)
        {
            return;
        }

        var line = new StringBuilder(tag).Append(": ");
        if (args is not null)
        {
            for (var i = 0; i < args.Length; i++)
            {
                if (i > 0)
                {
                    line.Append(", ");
                }

                line.Append(args[i] switch
                {
                    null => "null",
                    IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                    var other => other.ToString(),
                });
            }
        }

        Varn.Engine.Log.Info(line.ToString());
    }

    /// <summary>The SDK's network time in whole seconds; 0 while it is unknown.</summary>
    public static long GetCurrentNtpTimeSecond() => SdkMgr.Instance.GetCurrentNtpTime() / 1000;

    /// <summary>The Unix time in seconds of a local date-time.</summary>
    public static long GetTimeStamp(DateTime dateTime) => FloorDiv(DateTool.GetTimeStamp(dateTime), 1000);

    public static long GetTimeStampStartOfToday() => GetTimeStamp(Today());

    /// <summary>Local midnight <paramref name="day"/> days after today.</summary>
    public static long GetTimeStampEndOfDays(int day) => GetTimeStamp(Today().AddDays(day));

    /// <summary>The local date-time of a timestamp in milliseconds (13 digits) or seconds (10 digits); any other length gives the minimum date.</summary>
    public static DateTime GetDateTime(long timeStamp)
    {
        var digits = timeStamp <= 0 ? 0 : (int)Math.Floor(Math.Log10(timeStamp)) + 1;
        return digits switch
        {
            13 => DateTool.GetDateTime(timeStamp),
            10 => DateTool.GetDateTime(timeStamp * 1000),
            _ => DateTime.MinValue,
        };
    }

    /// <summary>For debug lines only.</summary>
    public static string FrmatDate(long time) => GetDateTime(time).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public static string int_string_2(int v) =>
        v > 9 ? v.ToString(CultureInfo.InvariantCulture) : "0" + v.ToString(CultureInfo.InvariantCulture);

    /// <summary>"{m}" and "{s}" become two-digit minutes (not wrapped at 60) and seconds; a format without "{m}" gives the plain number.</summary>
    public static string FormatSeconds(int second, string format)
    {
        if (!format.Contains("{m}", StringComparison.Ordinal))
        {
            return second.ToString(CultureInfo.InvariantCulture);
        }

        return format
            .Replace("{m}", int_string_2(second / 60), StringComparison.Ordinal)
            .Replace("{s}", int_string_2(second % 60), StringComparison.Ordinal);
    }

    /// <summary>"D", "H", "M" and "S" become days, hours, two-digit minutes and seconds; other letters stay ("Dd:Hh:Mm" reads 2d:7h:33m).</summary>
    public static string FormatTime(int second, string format)
    {
        var days = second / 86400;
        var hours = second % 86400 / 3600;
        var minutes = second % 3600 / 60;
        var seconds = second % 60;
        var text = new StringBuilder(format.Length + 8);
        foreach (var c in format)
        {
            switch (c)
            {
                case 'D':
                    text.Append(days.ToString(CultureInfo.InvariantCulture));
                    break;
                case 'H':
                    text.Append(hours.ToString(CultureInfo.InvariantCulture));
                    break;
                case 'M':
                    text.Append(int_string_2(minutes));
                    break;
                case 'S':
                    text.Append(int_string_2(seconds));
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// The module's weighted pick: r uniform in [1, sum], the first index whose running total
    /// reaches r. Zero weights are never chosen; an empty or all-zero list gives -1 (logged).
    /// </summary>
    public static int GetRandomWeightIndex(ReadOnlySpan<int> weights, string logTag)
    {
        long sum = 0;
        foreach (var w in weights)
        {
            if (w > 0)
            {
                sum += w;
            }
        }

        if (sum <= 0)
        {
            if (NeedLog)
            {
                Log(logTag, "Error totalKey = " + sum.ToString(CultureInfo.InvariantCulture));
            }

            return -1;
        }

        var r = GameRandom.Range(1, (int)Math.Min(sum, int.MaxValue - 1) + 1);
        long total = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            if (weights[i] <= 0)
            {
                continue;
            }

            total += weights[i];
            if (total >= r)
            {
                return i;
            }
        }

        return -1;
    }

    public static int GetRandomWeightIndex(int[] weights, string logTag) => GetRandomWeightIndex(weights.AsSpan(), logTag);

    /// <summary>Plays a sound of a UI package once when effect sounds are allowed; a missing sound is skipped.</summary>
    public static void PlayFGuiSound(string pkgName, string resName)
    {
        if (Runtime.Current is null || !SoundManager.Instance.CanPlayEffectSound())
        {
            return;
        }

        var package = UIPackage.GetByName(pkgName);
        var item = package?.GetItem(resName);
        if (item is null || item.Type != PackageItemType.Sound)
        {
            return;
        }

        GRoot.Instance.PlaySound(item.URL, 1f);
    }

    private static DateTime Today() => DateTool.GetDateTime(GameClock.NowMilliseconds).Date;

    private static long FloorDiv(long value, long divisor) => value >= 0 ? value / divisor : -((-value + divisor - 1) / divisor);
}
