/*
 * Tests desktop behaviour without opening a window, in three classes. The first shows small fake
 * windows on a headless root to try Esc, and starts fake voices on a MasterBus to read back the
 * volume each one is given. The second checks how the first window's size is chosen, saved and
 * loaded, using a temporary folder. The third runs queued pointer events through a PointerFeed and
 * records the pointer's state frame by frame.
 */
using Varn.Desktop.Audio;
using Varn.Desktop.UI;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Desktop.Tests.UI;

/// <summary>Desktop conventions that need no window: Esc on pop-ups, the master bus.</summary>
[Collection(WorldCollection.Name)]
public sealed class DesktopConventionTests
{
    private sealed class TestPopUp : FWindow
    {
    }

    /// <summary>
    /// Its window type is what sets it apart from TestPopUp: Esc must pass it by even though it has
    /// a close button.
    /// </summary>
    private sealed class TestScreen : FWindow
    {
        public override FWindowType windowType => FWindowType.NotDestory;
    }

    /// <summary>
    /// Shows a window whose optional close button only records its click as "Type.button" in the
    /// caller's list. The window therefore stays open after the click, and several windows can
    /// share one list.
    /// </summary>
    private static (FWindow Window, List<string> Clicks) Show<T>(GRoot root, string? closeButton, List<string> clicks)
        where T : FWindow, new()
    {
        var window = new T { ContentPane = new GComponent() };
        if (closeButton is not null)
        {
            var button = new GButton { Name = closeButton };
            button.OnClick.Add(() => clicks.Add(typeof(T).Name + "." + closeButton));
            window.contentPane.AddChild(button);
        }

        root.ShowWindow(window);
        return (window, clicks);
    }

    [Fact]
    public void Escape_clicks_the_close_button_of_the_top_pop_up_only()
    {
        using var host = new HeadlessHost();
        var root = host.Runtime.UI;
        var clicks = new List<string>();
        Show<TestScreen>(root, "btnClose", clicks);
        Assert.False(PopUpKeys.CloseTopPopUp(root));

        Show<TestPopUp>(root, "m_btnClose", clicks);
        Assert.True(PopUpKeys.CloseTopPopUp(root));
        Assert.Equal(["TestPopUp.m_btnClose"], clicks);

        // A pop-up without a close button asks for a choice: Esc leaves it, and the one below too.
        var (choice, _) = Show<TestPopUp>(root, null, clicks);
        // The first pop-up is still showing underneath, so an unchanged click list proves that the
        // search stops at the top one.
        Assert.False(PopUpKeys.CloseTopPopUp(root));
        Assert.True(choice.IsShowing);
        Assert.Single(clicks);
    }

    private sealed class FakeVoice(float requested, float peak) : BusVoice
    {
        /// <summary>
        /// Starts at -1, a volume the bus does not hand out, so a voice that was never given one
        /// cannot pass for a muted one.
        /// </summary>
        public float Played { get; private set; } = -1;

        public bool Alive { get; set; } = true;

        public override bool IsAlive => Alive;

        public override void Apply(float volume) => Played = volume;

        public FakeVoice Start(MasterBus bus)
        {
            // Both values are set before the bus sees the voice, because it works out the volume
            // from them as the voice starts.
            Requested = requested;
            Peak = peak;
            bus.Start(this);
            return this;
        }
    }

    [Fact]
    public void The_master_bus_keeps_headroom_limits_a_crowd_below_full_scale_lets_go_slowly_and_mutes()
    {
        var bus = new MasterBus();
        var music = new FakeVoice(0.6f, 0.9f).Start(bus);
        // With nothing else playing the gain is 1, and the headroom alone halves 0.6 to 0.3.
        Assert.Equal(0.3f, music.Played, 4);
        Assert.Equal(1f, bus.Gain);

        // A board full of coins and bonus balls: every voice is turned down before it sounds.
        var crowd = Enumerable.Range(0, 30).Select(_ => new FakeVoice(1f, 1f).Start(bus)).ToList();
        Assert.True(bus.WorstCaseSum() <= MasterBus.Ceiling + 1e-4f, $"worst case {bus.WorstCaseSum()}");
        Assert.True(bus.Gain < 0.1f);
        // One gain applies to all voices, so their balance survives: music asked for 0.6 against 1
        // and still plays at that ratio.
        Assert.Equal(crowd[0].Played * 0.6f, music.Played, 4);

        // The crowd ends: the gain comes back over a second or two, not at once.
        crowd.ForEach(v => v.Alive = false);
        bus.Update(0.1f);
        Assert.InRange(bus.Gain, 0.05f, 0.2f);
        // Forty steps of 0.1 s give the gain 4 s to recover fully, and the ended voices have left
        // the count by then.
        for (var i = 0; i < 40; i++)
        {
            bus.Update(0.1f);
        }

        Assert.Equal(1f, bus.Gain);
        Assert.Equal(1, bus.VoiceCount);
        Assert.Equal(0.3f, music.Played, 4);

        // Muting reaches the playing voices at once, with no Update in between.
        bus.SetMuted(true);
        Assert.Equal(0f, music.Played);
        bus.SetMuted(false);
        Assert.Equal(0.3f, music.Played, 4);
    }

    /// <summary>
    /// A silent clip reports 1/1024 instead of 0, so a peak is never zero.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00, 0x80 }, 1f)]
    [InlineData(new byte[] { 0x00, 0x40, 0x00, 0xC0 }, 0.5f)]
    [InlineData(new byte[] { 0x00, 0x00 }, 1f / 1024f)]
    public void A_clips_peak_is_its_loudest_sample(byte[] pcm16, float expected) =>
        Assert.Equal(expected, MasterBus.PeakOf(pcm16), 4);
}

/// <summary>The first window's size and the one remembered in the data folder.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each has its own folder, removed in
    /// Dispose.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("varn-placement-").FullName;

    /// <summary>
    /// 85% of 728 is 619, and 9/16 of that is 348. At 400 wide the width decides instead: 95% gives
    /// 380, and 16/9 of that 676. The last row stops at 270 by 480, even though that is taller than
    /// the usable 400.
    /// </summary>
    [Theory]
    [InlineData(1366, 728, 348, 619)]
    [InlineData(1920, 1040, 497, 884)]
    [InlineData(400, 1000, 380, 676)]
    [InlineData(320, 400, 270, 480)]
    public void The_first_window_is_nine_by_sixteen_at_about_85_percent_of_the_usable_height(int usableWidth, int usableHeight, int width, int height) =>
        Assert.Equal((width, height), Varn.Desktop.Platform.WindowPlacement.Fit(usableWidth, usableHeight));

    [Fact]
    public void A_remembered_size_comes_back_while_it_fits_and_a_damaged_file_is_ignored()
    {
        var path = Path.Combine(m_Folder, Varn.Desktop.Platform.WindowPlacement.FileName);
        new Varn.Desktop.Platform.WindowPlacement(600, 1000, true).Save(path);
        var remembered = Varn.Desktop.Platform.WindowPlacement.Load(path);

        Assert.Equal(new Varn.Desktop.Platform.WindowPlacement(600, 1000, true), remembered);
        Assert.Equal((600, 1000), Varn.Desktop.Platform.WindowPlacement.Choose(remembered, 1920, 1040));
        // A height of 1000 does not fit into 728, so the choice falls back to the first window's
        // size.
        Assert.Equal((348, 619), Varn.Desktop.Platform.WindowPlacement.Choose(remembered, 1366, 728));
        Assert.Equal((348, 619), Varn.Desktop.Platform.WindowPlacement.Choose(remembered! with { Width = 100 }, 1366, 728));

        // The text is cut off and has a word for a number; loading must return null, not throw.
        File.WriteAllText(path, "{ \"width\": \"wide\" ");
        Assert.Null(Varn.Desktop.Platform.WindowPlacement.Load(path));
    }

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);
}

/// <summary>The window's pointer events become frames: one press or release a frame, in order.</summary>
public sealed class PointerFeedTests
{
    private static List<(bool Down, bool Held, bool Up, float X, float Wheel)> Run(int frames, params Varn.Desktop.Platform.PointerEvent[] events)
    {
        var queue = new Queue<Varn.Desktop.Platform.PointerEvent>(events);
        var feed = new Varn.Desktop.Platform.PointerFeed();
        var pointer = new PointerInput();
        var seen = new List<(bool, bool, bool, float, float)>();
        for (var i = 0; i < frames; i++)
        {
            // TryDequeue removes what it returns, so an event read too early for this frame has to
            // wait inside the feed. That is why one feed and one pointer serve the whole run.
            feed.Feed(pointer, (out Varn.Desktop.Platform.PointerEvent e) => queue.TryDequeue(out e));
            seen.Add((pointer.Down, pointer.Held, pointer.Up, pointer.Position.X, pointer.Wheel));
        }

        return seen;
    }

    private static Varn.Desktop.Platform.PointerEvent Press(float x) => new(Varn.Desktop.Platform.PointerEventKind.Press, x, 0);

    private static Varn.Desktop.Platform.PointerEvent Release(float x) => new(Varn.Desktop.Platform.PointerEventKind.Release, x, 0);

    private static Varn.Desktop.Platform.PointerEvent Move(float x) => new(Varn.Desktop.Platform.PointerEventKind.Move, x, 0);

    [Fact]
    public void A_click_inside_one_frame_is_a_press_then_a_release_and_a_double_click_two_taps()
    {
        // Frame 0 ends before Release(10). Frame 1 takes that release and Move(20), then ends
        // before Press(30), so no tap is lost.
        var frames = Run(5, Press(10), Release(10), Move(20), Press(30), Release(31));

        Assert.Equal((true, true, false, 10f, 0f), frames[0]);
        Assert.Equal((false, false, true, 20f, 0f), frames[1]);
        Assert.Equal((true, true, false, 30f, 0f), frames[2]);
        Assert.Equal((false, false, true, 31f, 0f), frames[3]);
        Assert.Equal((false, false, false, 31f, 0f), frames[4]);
    }

    [Fact]
    public void A_held_press_follows_the_moves_and_a_release_without_a_place_keeps_the_last_one()
    {
        // Moves and the wheel join the press in frame 0, and the wheel is back to 0 in frame 1.
        // The NaN release leaves X at 7.
        var frames = Run(3, Press(5), Move(6), Move(7), new Varn.Desktop.Platform.PointerEvent(Varn.Desktop.Platform.PointerEventKind.Wheel, 0, 0, 2), Release(float.NaN));

        Assert.Equal((true, true, false, 7f, 2f), frames[0]);
        Assert.Equal((false, false, true, 7f, 0f), frames[1]);
        Assert.Equal((false, false, false, 7f, 0f), frames[2]);
    }
}
