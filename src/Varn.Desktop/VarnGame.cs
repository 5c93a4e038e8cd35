using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Varn.Desktop.Diagnostics;
using Varn.Desktop.Platform;
using Varn.Desktop.Rendering;
using Varn.Engine;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Varn.Desktop;

/// <summary>
/// The game window: a portrait 9:16 window whose 1080 x 1920 design canvas is letterboxed into
/// whatever size the player gives it. Each frame feeds the pointer, runs one engine frame with
/// the real frame time (the engine keeps its own fixed steps), then draws the scene, the texts
/// and the overlays (the UI) into the viewport.
/// </summary>
public sealed class VarnGame : Game
{
    public const string Title = "Varn Drop";

    /// <summary>The time one frame of a scripted run advances the game, whatever the machine's real frame time.</summary>
    public const float ScriptedFrameSeconds = 1f / 60f;

    /// <summary>Frames after which start-up work (loading, first glyphs, first buffers) is done.</summary>
    private const int SteadyAfterFrames = 30;

    private readonly HostOptions m_Options;
    private readonly Runtime m_Runtime;
    private readonly Stopwatch m_SinceLaunch;
    private readonly GraphicsDeviceManager m_Graphics;
    private readonly List<IOverlayRenderer> m_Overlays = [];
    private PointerFeed? m_Pointer;
    private SceneRenderer? m_Scene;
    private ScreenTextRenderer? m_Text;
    private FontLibrary? m_Fonts;
    private SpriteBatch? m_SpriteBatch;
    private FramePerf? m_Perf;
    private KeyboardState m_LastKeys;
    private Point m_WindowedSize;
    private bool m_Minimized;
    private bool m_Resizing;
    private bool m_QuitSent;
    private bool m_KeyShotAsked;
    private long m_FramesDrawn;
    private long m_SceneCallsTotal;
    private long m_OverlayCallsTotal;
    private long m_OverlayCallsMost;
    private long m_OverlayFrames;
    private long? m_ScriptedClockStart;
    private long m_ScriptedFrames;
    private volatile bool m_CloseRequested;
    private bool m_Failed;
    private bool m_FocusLost;
    private bool m_InBackground;
    private bool m_ResumeFrame;
    private bool m_DrawableSized;
    private readonly string? m_PlacementFile;
    private readonly Task<SkiaSharp.SKBitmap?> m_Icon;
    private bool m_StartFullScreen;
    private TimeSpan m_LastBackgroundDraw;
    private static readonly TimeSpan BackgroundRedraw = TimeSpan.FromSeconds(0.5);
    private long m_SteadyFrameStart;
    private long m_SteadyBytesStart;
    private bool m_StatisticsLogged;

    public VarnGame(HostOptions options, Runtime runtime, Stopwatch sinceLaunch, string? placementFile = null, Task<SkiaSharp.SKBitmap?>? icon = null)
    {
        m_Icon = icon ?? WindowIdentity.PrepareIcon(runtime.Resources);
        m_Options = options;
        m_Runtime = runtime;
        m_SinceLaunch = sinceLaunch;
        m_PlacementFile = options.SizeGiven ? null : placementFile;
        var remembered = m_PlacementFile is null ? null : WindowPlacement.Load(m_PlacementFile);
        // A size asked for on the command line is bounded by the device and the display; a remembered or chosen one already fits.
        var (width, height) = options.SizeGiven ? BoundedSize(options) : (options.Width, options.Height);
        if (!options.SizeGiven && WindowPlacement.UsableBounds(Window.Handle) is { } usable)
        {
            (width, height) = WindowPlacement.Choose(remembered, usable.Width, usable.Height);
        }

        m_StartFullScreen = remembered?.FullScreen ?? false;
        m_WindowedSize = new Point(width, height);
        m_Graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            // Edges are smoothed in the scene's own target: many displays (a virtual one) offer no multisampled window.
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
        };

        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += (_, e) => TextInput?.Invoke(e.Character);
        Window.KeyDown += (_, e) => m_KeyShotAsked |= e.Key == Microsoft.Xna.Framework.Input.Keys.F12 && m_Options.KeyShotPath is not null;
        Activated += (_, _) =>
        {
            m_FocusLost = false;
            m_Runtime.SendApplicationFocus(true);
        };
        Deactivated += (_, _) =>
        {
            m_FocusLost = true;
            m_Runtime.SendApplicationFocus(false);
        };
        Exiting += (_, _) => SendQuit();
    }

    /// <summary>Raised once the graphics device and fonts are ready, before the first frame: add overlays here.</summary>
    public event Action<VarnGame>? Ready;

    /// <summary>Characters typed into the window (backspace and enter arrive as control characters).</summary>
    public event Action<char>? TextInput;

    public Runtime Runtime => m_Runtime;

    /// <summary>The shipped fonts, for overlays that draw text.</summary>
    public FontLibrary Fonts => m_Fonts ?? throw new InvalidOperationException("The fonts load with the graphics device.");

    /// <summary>The texts over the board; an overlay may draw them in its own batch.</summary>
    public ScreenTextRenderer ScreenTexts => m_Text ?? throw new InvalidOperationException("The texts load with the graphics device.");

    /// <summary>The frame figures (F3 shows them).</summary>
    public FramePerf? Perf => m_Perf;

    /// <summary>Textures of image resources, for overlays that draw art.</summary>
    public TextureCache Textures => m_Scene?.Textures ?? throw new InvalidOperationException("Textures load with the graphics device.");

    /// <summary>The process exit code: non-zero when the screenshot could not be saved.</summary>
    public int ExitCode { get; private set; }

    public long FramesDrawn => m_FramesDrawn;

    /// <summary>
    /// Something the command line asked for cannot be done (a preview of an unknown item): the
    /// window closes before it draws, with <paramref name="exitCode"/> and no screenshot.
    /// </summary>
    public void Fail(int exitCode)
    {
        ExitCode = exitCode;
        m_Failed = true;
        m_CloseRequested = true;
    }

    /// <summary>Asks the window to close after the current frame, as its close button does. Safe from any thread.</summary>
    public void RequestClose() => m_CloseRequested = true;

    public void AddOverlay(IOverlayRenderer overlay) => m_Overlays.Add(overlay);

    public bool RemoveOverlay(IOverlayRenderer overlay) => m_Overlays.Remove(overlay);

    /// <summary>Switches between the window and borderless full screen (F11, Alt+Enter).</summary>
    public void ToggleFullScreen()
    {
        if (m_Graphics.IsFullScreen)
        {
            m_Graphics.IsFullScreen = false;
            m_Graphics.PreferredBackBufferWidth = m_WindowedSize.X;
            m_Graphics.PreferredBackBufferHeight = m_WindowedSize.Y;
        }
        else
        {
            m_WindowedSize = new Point(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            m_Graphics.PreferredBackBufferWidth = mode.Width;
            m_Graphics.PreferredBackBufferHeight = mode.Height;
            m_Graphics.IsFullScreen = true;
        }

        m_Graphics.ApplyChanges();
        Log.Info(m_Graphics.IsFullScreen ? "Full screen." : "Windowed.");
    }

    protected override void LoadContent()
    {
        m_SpriteBatch = new SpriteBatch(GraphicsDevice);
        m_Scene = new SceneRenderer(GraphicsDevice, m_Options.MultiSampling, m_Options.PixelLighting);
        m_Fonts = FontLibrary.LoadShipped(m_Runtime.Resources);
        m_Fonts.UseAtlas(new UiAtlas(GraphicsDevice));
        m_Text = new ScreenTextRenderer(m_Fonts);
        m_Perf = new FramePerf(m_Fonts, m_Options.PerfPath);
        m_Pointer = new PointerFeed(Window);
        // MonoGame makes the real window when the game starts running, after the constructor.
        WindowPlacement.SetMinimumSize(Window.Handle);
        WindowIdentity.SetIcon(Window.Handle, m_Icon);
        UpdateScreenSize();

        // A window destroyed by another program closes the game the usual way, so it saves.
        X11Errors.Install(RequestClose, SaveBeforeTheEnd);
        Ready?.Invoke(this);
        base.LoadContent();
    }

    protected override void UnloadContent()
    {
        SdlEvents.Uninstall();
        m_Scene?.Dispose();
        m_Fonts?.Dispose();
        m_SpriteBatch?.Dispose();
        m_Perf?.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        if (m_Failed)
        {
            Exit();
            return;
        }

        if (m_StartFullScreen)
        {
            // As it was left; the window must be up before it can go full screen.
            m_StartFullScreen = false;
            ToggleFullScreen();
        }

        HandleShortcuts();
        TrackMinimized();
        if (UpdateBackground())
        {
            // Like a phone in the background: board time, timers and sound stand still; minimised, nothing is drawn.
            m_Pointer!.Feed(Window, m_Runtime.Pointer);
            // Visible but without the focus, the still picture is drawn twice a second (it may be uncovered).
            if (m_Minimized || gameTime.TotalGameTime - m_LastBackgroundDraw < BackgroundRedraw)
            {
                SuppressDraw();
            }
            else
            {
                m_LastBackgroundDraw = gameTime.TotalGameTime;
            }

            if (m_Runtime.QuitRequested || m_CloseRequested)
            {
                Exit();
            }

            base.Update(gameTime);
            return;
        }

        UpdateScreenSize();
        m_Pointer!.Feed(Window, m_Runtime.Pointer);
        FeedScriptedTaps();
        var frameSeconds = FrameSeconds(gameTime);
        m_Runtime.Tick(frameSeconds);
        (m_Runtime.Audio as Audio.IAudioFrame)?.Update(frameSeconds);
        if (m_Runtime.QuitRequested || m_CloseRequested)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    /// <summary>
    /// The window opens at MonoGame's default size and is resized to ours before the first frame;
    /// some drivers (Mesa) take the new size in only at a buffer swap, so the first frame was drawn
    /// into the old, shorter surface and its top half stayed black. One black swap (what a new
    /// window shows anyway) before the first frame lets the driver catch up.
    /// </summary>
    protected override bool BeginDraw()
    {
        if (!m_DrawableSized)
        {
            m_DrawableSized = true;
            GraphicsDevice.Clear(Color.Black);
            GraphicsDevice.Present();
        }

        return base.BeginDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (m_Failed)
        {
            return;
        }

        var device = GraphicsDevice;
        var viewport = m_Runtime.Screen.Viewport.ToViewport();
        DrawFrame(device, viewport);

        var backBuffer = new Viewport(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
        device.Viewport = backBuffer;
        var drawCalls = (int)device.Metrics.DrawCount;
        m_Perf!.Draw(device, m_SpriteBatch!, backBuffer);
        m_Perf.EndFrame(drawCalls);
        m_FramesDrawn++;
        if (m_FramesDrawn == SteadyAfterFrames)
        {
            m_SteadyFrameStart = m_FramesDrawn;
            m_SteadyBytesStart = GC.GetAllocatedBytesForCurrentThread();
        }

        if (m_FramesDrawn == 1)
        {
            Log.Info($"{Title}: first frame {m_SinceLaunch.ElapsedMilliseconds} ms after launch ({backBuffer.Width}x{backBuffer.Height}, {m_Scene!.MultiSampleCount}x MSAA, {(m_Scene.PixelLighting ? "pixel" : "vertex")} lighting, {device.Adapter.Description}).");
        }

        if (m_KeyShotAsked && m_Options.KeyShotPath is { } keyShot)
        {
            // Key events arrive in order: what was typed before F12 is in this frame.
            m_KeyShotAsked = false;
            Screenshot.TrySave(device, keyShot);
        }

        // By index: a foreach over the read-only list would box its enumerator every frame.
        var shots = m_Options.Shots;
        for (var i = 0; i < shots.Count; i++)
        {
            var (frame, path) = shots[i];
            if (frame == m_FramesDrawn && !Screenshot.TrySave(device, path))
            {
                ExitCode = 1;
            }
        }

        if (m_Options.Frames is { } frames && m_FramesDrawn >= frames)
        {
            // Before the screenshot, whose pixel copies are no part of the frame loop.
            LogFrameStatistics();
            if (m_Options.ScreenshotPath is { } path)
            {
                ExitCode = Screenshot.TrySave(device, path) ? 0 : 1;
            }

            Exit();
        }

        base.Draw(gameTime);
    }

    /// <summary>
    /// The real frame time when a person plays; a fixed step in a scripted run, whose clock (if
    /// the program gave it one that moves by hand) moves with it.
    /// </summary>
    private float FrameSeconds(GameTime gameTime)
    {
        if (!m_Options.IsScripted)
        {
            // Back from the background: one ordinary frame, not the time spent away (the refill catches up from timestamps).
            var seconds = m_ResumeFrame ? ScriptedFrameSeconds : (float)gameTime.ElapsedGameTime.TotalSeconds;
            m_ResumeFrame = false;
            return seconds;
        }

        if (m_Runtime.Clock is ManualClock clock)
        {
            // From the start, so whole milliseconds do not drift away from the frames.
            m_ScriptedClockStart ??= clock.UtcNowMilliseconds;
            m_ScriptedFrames++;
            clock.UtcNowMilliseconds = m_ScriptedClockStart.Value + (long)(m_ScriptedFrames * 1000.0 / 60.0);
        }

        return ScriptedFrameSeconds;
    }

    /// <summary>The scene, its texts, then the overlays (the UI) into the viewport.</summary>
    private void DrawFrame(GraphicsDevice device, Viewport viewport)
    {
        m_Fonts!.Atlas?.BeginFrame(viewport.Width / (float)ScreenInfo.DesignWidth);
        foreach (var overlay in m_Overlays)
        {
            overlay.Prepare(device, viewport);
        }

        var backBuffer = new Viewport(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
        var batch = m_SpriteBatch!;
        if (m_Scene!.DrawsDirect)
        {
            device.Viewport = backBuffer;
            device.Clear(Color.Black);
            m_Scene.RenderInto(m_Runtime, viewport);
        }
        else
        {
            var scene = m_Scene.Render(m_Runtime, viewport.Width, viewport.Height);
            device.Viewport = backBuffer;
            device.Clear(Color.Black);
            batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(scene, new Vector2(viewport.X, viewport.Y), Color.White);
            batch.End();
        }

        device.Viewport = viewport;
        var before = device.Metrics.DrawCount;
        m_Text!.Draw(m_Runtime, batch, viewport);
        foreach (var overlay in m_Overlays)
        {
            device.Viewport = viewport;
            overlay.Draw(device, batch, viewport);
        }

        device.Viewport = backBuffer;
        CountDrawCalls(device.Metrics.DrawCount - before);
    }

    /// <summary>Keeps the draw calls of the scene and of the texts and the UI over it, for the frame log.</summary>
    private void CountDrawCalls(long calls)
    {
        if (m_FramesDrawn < SteadyAfterFrames)
        {
            return;
        }

        m_SceneCallsTotal += m_Scene!.DrawCalls;
        m_OverlayCallsTotal += calls;
        m_OverlayCallsMost = Math.Max(m_OverlayCallsMost, calls);
        m_OverlayFrames++;
    }

    /// <summary>A scripted tap holds the pointer for two frames from its frame on, then lets go.</summary>
    private void FeedScriptedTaps()
    {
        var next = m_FramesDrawn + 1;
        var taps = m_Options.Taps;
        for (var i = 0; i < taps.Count; i++)
        {
            var (frame, x, y) = taps[i];
            var at = m_Runtime.Screen.CanvasToScreen(new System.Numerics.Vector2(x, y));
            if (next == frame)
            {
                m_Runtime.Pointer.Feed(true, at, true, false);
            }
            else if (next == frame + 1)
            {
                m_Runtime.Pointer.Feed(true, at, false, false);
            }
            else if (next == frame + 2)
            {
                m_Runtime.Pointer.Feed(false, at, false, true);
            }
        }
    }

    /// <summary>The process is about to end without closing the window (the window system is gone): the quit save, now.</summary>
    private void SaveBeforeTheEnd()
    {
        SendQuit();
        m_Runtime.Store.Flush();
    }

    /// <summary>The asked size, shrunk to what the device and (for a window the player sees) the display can take.</summary>
    private static (int Width, int Height) BoundedSize(HostOptions options)
    {
        (int, int)? display = null;
        if (options.Interactive)
        {
            try
            {
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                display = (mode.Width, mode.Height);
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException or DllNotFoundException)
            {
                Log.Warning($"The display's size is unknown ({e.Message}).");
            }
        }

        var (width, height, message) = WindowSize.Fit(options.Width, options.Height, display);
        if (message is not null)
        {
            Console.Error.WriteLine(message);
            Log.Warning(message);
        }

        return (width, height);
    }

    /// <summary>Tells the behaviours the game quits (once), whichever way it closes.</summary>
    internal void SendQuit()
    {
        if (m_QuitSent)
        {
            return;
        }

        m_QuitSent = true;
        KeepPlacement();
        LogFrameStatistics();
        m_Runtime.SendApplicationQuit();
    }

    /// <summary>The window's size and full-screen state for the next launch (not for a size given with --size).</summary>
    private void KeepPlacement()
    {
        if (m_PlacementFile is not null)
        {
            new WindowPlacement(m_WindowedSize.X, m_WindowedSize.Y, m_Graphics.IsFullScreen).Save(m_PlacementFile);
        }
    }

    /// <summary>
    /// Frames and the memory the steady frame loop allocated: it should be close to nothing,
    /// since garbage in the loop turns into collection pauses.
    /// </summary>
    private void LogFrameStatistics()
    {
        if (m_StatisticsLogged)
        {
            return;
        }

        m_StatisticsLogged = true;
        var frames = m_FramesDrawn - m_SteadyFrameStart;
        if (m_SteadyFrameStart == 0 || frames <= 0)
        {
            Log.Info($"{Title}: {m_FramesDrawn} frames.");
            return;
        }

        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - m_SteadyBytesStart) / (double)frames;
        Log.Info($"{Title}: {m_FramesDrawn} frames; {perFrame:0} bytes allocated per frame after the first {SteadyAfterFrames}.");
        if (m_OverlayFrames > 0)
        {
            Log.Info($"{Title}: draw calls per frame after the first {SteadyAfterFrames}: the scene {m_SceneCallsTotal / (double)m_OverlayFrames:0.0}, the texts and the UI over it {m_OverlayCallsTotal / (double)m_OverlayFrames:0.0} (at most {m_OverlayCallsMost}).");
        }
    }

    private void UpdateScreenSize()
    {
        var parameters = GraphicsDevice.PresentationParameters;
        var screen = m_Runtime.Screen;
        if (screen.Width != parameters.BackBufferWidth || screen.Height != parameters.BackBufferHeight)
        {
            screen.Resize(parameters.BackBufferWidth, parameters.BackBufferHeight);
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (m_Resizing || m_Graphics.IsFullScreen)
        {
            return;
        }

        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        m_Resizing = true;
        try
        {
            if (bounds.Width != GraphicsDevice.PresentationParameters.BackBufferWidth || bounds.Height != GraphicsDevice.PresentationParameters.BackBufferHeight)
            {
                m_Graphics.PreferredBackBufferWidth = bounds.Width;
                m_Graphics.PreferredBackBufferHeight = bounds.Height;
                m_Graphics.ApplyChanges();
            }

            m_WindowedSize = new Point(bounds.Width, bounds.Height);
            UpdateScreenSize();
        }
        finally
        {
            m_Resizing = false;
        }
    }

    private void HandleShortcuts()
    {
        var keys = Keyboard.GetState();
        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        var f11 = keys.IsKeyDown(Keys.F11) && !m_LastKeys.IsKeyDown(Keys.F11);
        var altEnter = alt && keys.IsKeyDown(Keys.Enter) && !m_LastKeys.IsKeyDown(Keys.Enter);
        var escape = keys.IsKeyDown(Keys.Escape) && !m_LastKeys.IsKeyDown(Keys.Escape);
        var mute = keys.IsKeyDown(Keys.M) && !m_LastKeys.IsKeyDown(Keys.M) && !alt;
        m_LastKeys = keys;
        m_Perf?.ReadKeys(keys);
        if (f11 || altEnter)
        {
            ToggleFullScreen();
        }

        if (escape && m_Runtime.UIIfCreated is { } root)
        {
            UI.PopUpKeys.CloseTopPopUp(root);
        }

        // Not while the player types into a text field (an e-mail address has m's).
        if (mute && m_Runtime.UIIfCreated is not { FocusedInput: not null } && m_Runtime.Audio is Audio.IAudioFrame audio)
        {
            audio.SetMuted(!audio.Muted);
            Log.Info(audio.Muted ? "Sound muted (M)." : "Sound on (M).");
        }
    }

    private void TrackMinimized()
    {
        if (SdlEvents.IsMinimized(Window.Handle) is { } now)
        {
            m_Minimized = now;
        }
    }

    /// <summary>
    /// Minimised (or hidden) or without the focus, the game goes to the background as on a phone:
    /// the application-pause path runs (the game saves there), sound pauses and board time stops;
    /// on return the pause ends, sound resumes, and the focus callback lets the ball refill catch
    /// up with the time spent away. True while in the background.
    /// </summary>
    private bool UpdateBackground()
    {
        // The window is shown (and may be reported hidden) while it opens: the background starts after the first frame.
        // A scripted run plays on whatever holds the focus of its display (without a window manager the
        // focus follows the pointer), so only minimising sends it to the background.
        var background = m_FramesDrawn > 0 && (m_Minimized || (m_FocusLost && !m_Options.IsScripted));
        if (background == m_InBackground)
        {
            return background;
        }

        m_InBackground = background;
        var audio = m_Runtime.Audio as Audio.IAudioFrame;
        audio?.SetPaused(background);
        // Little CPU while nothing moves: the loop sleeps between frames when the window is inactive.
        InactiveSleepTime = TimeSpan.FromMilliseconds(background ? 100 : 20);
        if (background)
        {
            Log.Info($"{Title}: in the background ({(m_Minimized ? "minimised" : "focus lost")}): paused and saved.");
            m_Runtime.SendApplicationPause(true);
        }
        else
        {
            Log.Info($"{Title}: back from the background: resumed.");
            m_ResumeFrame = true;
            m_Runtime.SendApplicationPause(false);
            m_Runtime.SendApplicationFocus(true);
        }

        return background;
    }
}
