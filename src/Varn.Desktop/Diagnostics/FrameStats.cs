using System.Diagnostics;

namespace Varn.Desktop.Diagnostics;

/// <summary>
/// Frame figures over the last few seconds: frames per second, the frame interval's median, 95th
/// and 99th percentile, draw calls and bytes allocated per frame. Each frame adds one sample;
/// the figures are worked out again at most <see cref="RefreshesPerSecond"/> times a second, in
/// place, so keeping them allocates nothing.
/// </summary>
public sealed class FrameStats
{
    /// <summary>The window the figures cover.</summary>
    public const double WindowSeconds = 3.0;

    public const int RefreshesPerSecond = 4;

    /// <summary>Room for the window at well over 300 frames a second; older frames drop out first.</summary>
    private const int Capacity = 1024;

    private readonly double[] m_At = new double[Capacity];
    private readonly double[] m_Interval = new double[Capacity];
    private readonly int[] m_DrawCalls = new int[Capacity];
    private readonly long[] m_Bytes = new long[Capacity];
    private readonly double[] m_Sorted = new double[Capacity];
    private int m_Head;
    private int m_Count;
    private double m_LastAt = double.NaN;
    private double m_LastRefresh = double.NegativeInfinity;

    public FrameStats()
    {
        // The first sort makes the runtime's sorter for doubles: at start-up, not in a measured frame.
        Array.Sort(m_Sorted, 0, 2);
    }

    /// <summary>Frames per second over the window.</summary>
    public double FramesPerSecond { get; private set; }

    /// <summary>Frame interval percentiles over the window, in milliseconds.</summary>
    public double P50Ms { get; private set; }

    public double P95Ms { get; private set; }

    public double P99Ms { get; private set; }

    /// <summary>Draw calls of the last frame, and their mean over the window.</summary>
    public int LastDrawCalls { get; private set; }

    public double DrawCallsPerFrame { get; private set; }

    /// <summary>Mean bytes allocated per frame over the window (on the main thread).</summary>
    public double BytesPerFrame { get; private set; }

    /// <summary>Frames in the window.</summary>
    public int Frames { get; private set; }

    /// <summary>Counts one refresh of the figures; the display redraws its text only when this changes.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// One frame ended at <paramref name="seconds"/> (any steady clock) with its draw calls and
    /// the bytes the frame allocated. The first frame only starts the clock.
    /// </summary>
    public void AddFrame(double seconds, int drawCalls, long bytes)
    {
        LastDrawCalls = drawCalls;
        if (double.IsNaN(m_LastAt))
        {
            m_LastAt = seconds;
            return;
        }

        var interval = seconds - m_LastAt;
        m_LastAt = seconds;
        if (!(interval >= 0) || !double.IsFinite(interval))
        {
            return;
        }

        m_At[m_Head] = seconds;
        m_Interval[m_Head] = interval;
        m_DrawCalls[m_Head] = drawCalls;
        m_Bytes[m_Head] = Math.Max(0, bytes);
        m_Head = (m_Head + 1) % Capacity;
        m_Count = Math.Min(m_Count + 1, Capacity);
        if (seconds - m_LastRefresh >= 1.0 / RefreshesPerSecond)
        {
            Refresh(seconds);
        }
    }

    /// <summary>Works the figures out now over the frames that ended within the window before <paramref name="now"/>.</summary>
    public void Refresh(double now)
    {
        m_LastRefresh = now;
        var n = 0;
        var total = 0.0;
        long drawCalls = 0;
        long bytes = 0;
        for (var k = 0; k < m_Count; k++)
        {
            var i = (m_Head - 1 - k + Capacity) % Capacity;
            if (now - m_At[i] > WindowSeconds)
            {
                break;
            }

            m_Sorted[n++] = m_Interval[i];
            total += m_Interval[i];
            drawCalls += m_DrawCalls[i];
            bytes += m_Bytes[i];
        }

        Frames = n;
        Version++;
        if (n == 0)
        {
            FramesPerSecond = P50Ms = P95Ms = P99Ms = DrawCallsPerFrame = BytesPerFrame = 0;
            return;
        }

        Array.Sort(m_Sorted, 0, n);
        FramesPerSecond = total > 0 ? n / total : 0;
        P50Ms = Percentile(m_Sorted, n, 0.50) * 1000.0;
        P95Ms = Percentile(m_Sorted, n, 0.95) * 1000.0;
        P99Ms = Percentile(m_Sorted, n, 0.99) * 1000.0;
        DrawCallsPerFrame = drawCalls / (double)n;
        BytesPerFrame = bytes / (double)n;
    }

    /// <summary>The nearest-rank percentile of the first <paramref name="count"/> sorted values.</summary>
    internal static double Percentile(double[] sorted, int count, double fraction)
    {
        Debug.Assert(count > 0);
        var rank = (int)Math.Ceiling(fraction * count) - 1;
        return sorted[Math.Clamp(rank, 0, count - 1)];
    }
}
