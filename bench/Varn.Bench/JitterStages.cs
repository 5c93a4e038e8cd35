using System.Globalization;
using System.Text;
using Jitter2;

namespace Varn.Bench;

/// <summary>Where the time inside Jitter's steps went, as a line for a benchmark's output.</summary>
internal static class JitterStages
{
    /// <summary>Milliseconds per frame of each stage between two readings, the largest first, with their shares.</summary>
    public static string Describe(double[] now, double[] atStart, long frames)
    {
        var count = Math.Min(now.Length, (int)World.Timings.Last);
        var perFrame = new (World.Timings Stage, double Ms)[count];
        var total = 0.0;
        for (var i = 0; i < count; i++)
        {
            var ms = (now[i] - (i < atStart.Length ? atStart[i] : 0)) / Math.Max(1, frames);
            perFrame[i] = ((World.Timings)i, ms);
            total += ms;
        }

        Array.Sort(perFrame, static (a, b) => b.Ms.CompareTo(a.Ms));
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{total:F3} ms in all");
        foreach (var (stage, ms) in perFrame)
        {
            if (ms > 0.0005)
            {
                text.Append(CultureInfo.InvariantCulture, $"; {stage} {ms:F3} ({100 * ms / Math.Max(1e-9, total):F0} %)");
            }
        }

        return text.ToString();
    }
}
