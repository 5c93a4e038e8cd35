namespace Varn.Engine;

/// <summary>Wall-clock time for the game. Tests use <see cref="ManualClock"/> to move across days.</summary>
public interface IClock
{
    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    long UtcNowMilliseconds { get; }
}

public sealed class SystemClock : IClock
{
    public long UtcNowMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}

/// <summary>A clock that moves only when told to (or with the frames of a headless host).</summary>
public sealed class ManualClock(long utcMilliseconds) : IClock
{
    public ManualClock(DateTimeOffset start)
        : this(start.ToUnixTimeMilliseconds())
    {
    }

    public long UtcNowMilliseconds { get; set; } = utcMilliseconds;

    public void Advance(TimeSpan span) => UtcNowMilliseconds += (long)span.TotalMilliseconds;

    public void Advance(double seconds) => UtcNowMilliseconds += (long)Math.Round(seconds * 1000.0);
}

/// <summary>The current runtime's clock. Local dates use the process time zone.</summary>
public static class GameClock
{
    public static long NowMilliseconds => Runtime.Require().Clock.UtcNowMilliseconds;

    public static DateTime UtcNow => DateTimeOffset.FromUnixTimeMilliseconds(NowMilliseconds).UtcDateTime;

    public static DateTime Now => DateTimeOffset.FromUnixTimeMilliseconds(NowMilliseconds).ToLocalTime().DateTime;
}
