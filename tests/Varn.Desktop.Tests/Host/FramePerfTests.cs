/*
 * Checks the frame-time figures, their CSV file and toggle key, and the options that choose edge
 * smoothing and lighting. The statistics tests feed FrameStats invented times, so their results do
 * not depend on the machine. The allocation test instead runs FramePerf against the real clock and
 * takes about two and a half seconds.
 */
using Varn.Desktop.Diagnostics;
using Varn.Desktop.Rendering;

namespace Varn.Desktop.Tests.Host;

public sealed class FramePerfTests
{
    [Fact]
    public void The_figures_cover_the_last_seconds_with_nearest_rank_percentiles()
    {
        var stats = new FrameStats();
        var t = 0.0;
        stats.AddFrame(t, 10, 0);
        // 5 s of 10 ms frames then 100 frames: 97 of 10 ms, 3 of 50 ms, within the window.
        for (var i = 0; i < 500; i++)
        {
            t += 0.010;
            stats.AddFrame(t, 10, 100);
        }

        for (var i = 0; i < 100; i++)
        {
            // The slow frames are i = 39, 79 and 99, so this loop lasts 97 × 0.01 + 3 × 0.05 =
            // 1.12 s.
            t += i % 40 == 39 || i == 99 ? 0.050 : 0.010;
            stats.AddFrame(t, 14, 0);
        }

        stats.Refresh(t);

        // The window holds the last 3 s: the 100 frames above (1.12 s) and the 10 ms frames before them.
        Assert.InRange(stats.Frames, 280, 300);
        // About 188 earlier frames fill the other 1.88 s, making some 288 in all. Rank 274 (95%)
        // is still a 10 ms frame, while rank 286 (99%) is the first of the three slow ones.
        Assert.Equal(10.0, stats.P50Ms, 3);
        Assert.Equal(10.0, stats.P95Ms, 3);
        Assert.Equal(50.0, stats.P99Ms, 3);
        Assert.InRange(stats.FramesPerSecond, 90, 100);
        Assert.Equal(14, stats.LastDrawCalls);
        // Only the earlier frames carry 100 bytes: 188 × 100 / 288 is about 65 a frame.
        Assert.InRange(stats.BytesPerFrame, 50, 70);
    }

    [Fact]
    public void A_clock_that_goes_back_or_no_frames_give_zeros_not_garbage()
    {
        var stats = new FrameStats();
        stats.Refresh(1.0);
        Assert.Equal(0, stats.FramesPerSecond);

        // Time drops from 5 to 4, and neither call may be counted as a frame.
        stats.AddFrame(5.0, 1, 0);
        stats.AddFrame(4.0, 1, 0);
        stats.Refresh(4.0);
        Assert.Equal(0, stats.Frames);
        Assert.Equal(0, stats.P99Ms);
    }

    [Fact]
    public void Keeping_the_figures_and_their_csv_allocates_nothing_in_the_steady_state()
    {
        var path = Path.Combine(Path.GetTempPath(), $"varn-perf-{Guid.NewGuid():N}.csv");
        try
        {
            using (var perf = new FramePerf(null, path))
            {
                // Past the first CSV line, so that the file's own first write is behind us.
                var warmUp = System.Diagnostics.Stopwatch.StartNew();
                while (warmUp.Elapsed.TotalSeconds < 1.2)
                {
                    perf.EndFrame(12);
                    _ = perf.Text;
                    Thread.Sleep(2);
                }

                // The counter covers this thread alone, so tests running in parallel do not
                // disturb it. It must be read after the warm-up, or one-time allocations would
                // count.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var clock = System.Diagnostics.Stopwatch.StartNew();
                var frames = 0;
                // Lasting longer than a second, the loop takes in at least one CSV write.
                while (clock.Elapsed.TotalSeconds < 1.3)
                {
                    perf.EndFrame(12);
                    _ = perf.Text;
                    frames++;
                    Thread.Sleep(2);
                }

                Assert.True(frames > 10);
                // The frames and the text allocate nothing; the file's write of a line (once a second) a few dozen bytes.
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // The limit is an average of under one byte a frame, so even the smallest object
                // allocated on every frame would break it.
                Assert.True(allocated < frames, $"{allocated} bytes over {frames} frames");
            }

            // Read only after the using block has disposed the writer, when its lines are in the
            // file.
            var lines = File.ReadAllLines(path);
            Assert.Equal(FramePerf.CsvHeader, lines[0]);
            Assert.True(lines.Length >= 3, "a line a second");
            Assert.Equal(7, lines[1].Split(',').Length);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void F3_switches_the_display_on_a_fresh_press_only()
    {
        using var perf = new FramePerf(null, null);
        var up = new Microsoft.Xna.Framework.Input.KeyboardState();
        var down = new Microsoft.Xna.Framework.Input.KeyboardState(FramePerf.ToggleKey);

        perf.ReadKeys(down);
        // The key is still held here; if this read toggled too, the display would be hidden again.
        perf.ReadKeys(down);
        Assert.True(perf.Visible);
        perf.ReadKeys(up);
        perf.ReadKeys(down);
        Assert.False(perf.Visible);
    }

    /// <summary>
    /// The AMD row mentions LLVM and still counts as hardware, so that word alone must not decide.
    /// An empty name is treated as hardware too.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("softpipe", 0)]
    [InlineData("Google SwiftShader", 0)]
    [InlineData("Microsoft Basic Render Driver", 0)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 4)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6)", 4)]
    [InlineData("", 4)]
    public void Edge_smoothing_is_off_on_software_rasterisers_and_on_for_hardware(string adapter, int samples)
    {
        Assert.Equal(samples, SceneRenderer.DefaultMultiSampleCount(adapter));
    }

    /// <summary>
    /// Null means that the device's own default applies, which differs from 0, where smoothing is
    /// explicitly off.
    /// </summary>
    [Theory]
    [InlineData("auto", null)]
    [InlineData("off", 0)]
    [InlineData("0", 0)]
    [InlineData("2", 2)]
    [InlineData("8", 8)]
    public void The_msaa_setting_overrides_the_device(string value, int? samples)
    {
        var options = HostOptions.TryParse(["--msaa", value, "--perf=/tmp/f.csv"], out var error);

        Assert.Null(error);
        Assert.Equal(samples, options!.MultiSampling);
        Assert.Equal("/tmp/f.csv", options.PerfPath);
    }

    [Fact]
    public void A_bad_msaa_setting_is_refused()
    {
        Assert.Null(HostOptions.TryParse(["--msaa", "3"], out var error));
        Assert.Contains("--msaa wants", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("auto", null)]
    [InlineData("pixel", true)]
    [InlineData("Vertex", false)]
    public void The_lighting_setting_overrides_the_device_and_a_bad_one_is_refused(string value, bool? pixel)
    {
        var options = HostOptions.TryParse(["--lighting", value], out var error);

        Assert.Null(error);
        Assert.Equal(pixel, options!.PixelLighting);
        // The same error variable goes in again, so the refused call has to replace the null left
        // by the accepted one.
        Assert.Null(HostOptions.TryParse(["--lighting", "flat"], out error));
        Assert.Contains("--lighting wants", error, StringComparison.Ordinal);
    }
}
