using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Varn.Desktop.Rendering;
using Varn.Engine;

namespace Varn.Desktop.Diagnostics;

/// <summary>
/// The frame-time display: F3 shows frames per second, the frame interval's p50/p95/p99 over the
/// last seconds, draw calls and bytes allocated per frame in the top-left corner; with a CSV file
/// given (<c>--perf</c>) the same figures are written to it once a second. Neither allocates in
/// the steady state: the text is rebuilt in one kept buffer when the figures change, and numbers
/// are formatted into spans.
/// </summary>
public sealed class FramePerf : IDisposable
{
    public const Keys ToggleKey = Keys.F3;

    public const string CsvHeader = "seconds,fps,frame_p50_ms,frame_p95_ms,frame_p99_ms,draw_calls_per_frame,bytes_per_frame";

    private readonly FrameStats m_Stats = new();
    private readonly StringBuilder m_Text = new(256);
    private readonly LineWriter m_Line = new();
    private readonly FontLibrary? m_Fonts;
    private readonly long m_Start = Stopwatch.GetTimestamp();
    private StreamWriter? m_Csv;
    private Texture2D? m_Pixel;
    private long m_LastBytes = GC.GetAllocatedBytesForCurrentThread();
    private double m_NextCsvAt = 1.0;
    private int m_TextVersion = -1;
    private bool m_KeyWasDown;

    public FramePerf(FontLibrary? fonts, string? csvPath)
    {
        m_Fonts = fonts;
        if (csvPath is not null)
        {
            m_Csv = OpenCsv(csvPath);
        }
    }

    public FrameStats Stats => m_Stats;

    /// <summary>Whether the display shows (F3 switches it).</summary>
    public bool Visible { get; set; }

    /// <summary>The figures' text as the display shows it (refreshed with the figures).</summary>
    public StringBuilder Text
    {
        get
        {
            RefreshText();
            return m_Text;
        }
    }

    /// <summary>Switches the display on a fresh press of F3.</summary>
    public void ReadKeys(in KeyboardState keys)
    {
        var down = keys.IsKeyDown(ToggleKey);
        if (down && !m_KeyWasDown)
        {
            Visible = !Visible;
        }

        m_KeyWasDown = down;
    }

    /// <summary>Ends a frame: its interval since the last, the draw calls it made and what it allocated.</summary>
    public void EndFrame(int drawCalls)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var now = Stopwatch.GetElapsedTime(m_Start).TotalSeconds;
        m_Stats.AddFrame(now, drawCalls, bytes - m_LastBytes);
        if (m_Csv is not null && now >= m_NextCsvAt)
        {
            m_NextCsvAt = Math.Max(m_NextCsvAt + 1.0, now);
            m_Stats.Refresh(now);
            WriteCsvLine(now);
        }

        // What this method itself allocates (nothing in the steady state) is not the next frame's.
        m_LastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Draws the figures over everything else when shown.</summary>
    public void Draw(GraphicsDevice device, SpriteBatch batch, Viewport viewport)
    {
        if (!Visible || m_Fonts?.Get(FontLibrary.Regular) is not { } system)
        {
            return;
        }

        RefreshText();
        var (rasterSize, scale) = FontLibrary.SnapSize(Math.Clamp(viewport.Height / 60f, 10f, 32f));
        var font = system.GetFont(rasterSize);
        var scaleVector = new Vector2(scale);
        var size = font.MeasureString(m_Text, scaleVector);
        m_Pixel ??= MakePixel(device);
        var pad = MathF.Round(rasterSize * scale * 0.4f);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(m_Pixel, new Rectangle(0, 0, (int)(size.X + (pad * 2)), (int)(size.Y + (pad * 2))), new Color(0, 0, 0, 170));
        font.DrawText(batch, m_Text, new Vector2(pad, pad), Color.White, 0f, Vector2.Zero, scaleVector);
        batch.End();
    }

    public void Dispose()
    {
        m_Pixel?.Dispose();
        m_Pixel = null;
        CloseCsv();
    }

    private void RefreshText()
    {
        if (m_TextVersion == m_Stats.Version)
        {
            return;
        }

        m_TextVersion = m_Stats.Version;
        var s = m_Stats;
        var line = m_Line.Start();
        line.Number(s.FramesPerSecond, "F1").Text(" fps\nframe p50 ").Number(s.P50Ms, "F1").Text("  p95 ").Number(s.P95Ms, "F1")
            .Text("  p99 ").Number(s.P99Ms, "F1").Text(" ms\ndraw calls ").Number(s.DrawCallsPerFrame, "F0")
            .Text("\nalloc ").Number(s.BytesPerFrame, "F0").Text(" B/frame");
        m_Text.Clear();
        m_Text.Append(line.Written);
    }

    private void WriteCsvLine(double now)
    {
        var s = m_Stats;
        var line = m_Line.Start();
        line.Number(now, "F1").Text(",").Number(s.FramesPerSecond, "F1").Text(",").Number(s.P50Ms, "F2").Text(",").Number(s.P95Ms, "F2")
            .Text(",").Number(s.P99Ms, "F2").Text(",").Number(s.DrawCallsPerFrame, "F1").Text(",").Number(s.BytesPerFrame, "F0").Text("\n");
        try
        {
            m_Csv!.Write(line.Written);
            m_Csv.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Log.Error($"Frame figures: writing the CSV file failed ({ex.Message}); no more lines are written.");
            CloseCsv();
        }
    }

    private static StreamWriter? OpenCsv(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var writer = new StreamWriter(path, append: false, new UTF8Encoding(false), bufferSize: 4096);
            writer.Write(CsvHeader);
            writer.Write('\n');
            writer.Flush();
            return writer;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Frame figures: cannot write '{path}' ({ex.Message}); the run goes on without them.");
            return null;
        }
    }

    private void CloseCsv()
    {
        try
        {
            m_Csv?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Frame figures: closing the CSV file failed ({ex.Message}).");
        }

        m_Csv = null;
    }

    private static Texture2D MakePixel(GraphicsDevice device)
    {
        var pixel = new Texture2D(device, 1, 1);
        pixel.SetData([Color.White]);
        return pixel;
    }

    /// <summary>
    /// Writes text and numbers into a kept buffer. Numbers are formatted by a direct call on the
    /// value: an interpolated string formats through an interface, which boxes the number in an
    /// unoptimised build.
    /// </summary>
    private sealed class LineWriter
    {
        private readonly char[] m_Buffer = new char[256];
        private int m_Length;

        public ReadOnlySpan<char> Written => m_Buffer.AsSpan(0, m_Length);

        public LineWriter Start()
        {
            m_Length = 0;
            return this;
        }

        public LineWriter Text(ReadOnlySpan<char> text)
        {
            if (text.TryCopyTo(m_Buffer.AsSpan(m_Length)))
            {
                m_Length += text.Length;
            }

            return this;
        }

        public LineWriter Number(double value, ReadOnlySpan<char> format)
        {
            if (value.TryFormat(m_Buffer.AsSpan(m_Length), out var written, format, CultureInfo.InvariantCulture))
            {
                m_Length += written;
            }

            return this;
        }
    }
}
