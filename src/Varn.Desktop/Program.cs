using System.Diagnostics;
using System.Runtime.InteropServices;
using Sdk.imp;
using Varn.Desktop.Audio;
using Varn.Desktop.Demo;
using Varn.Desktop.Platform;
using Varn.Desktop.UI;
using Varn.Engine;

namespace Varn.Desktop;

/// <summary>
/// The desktop executable: reads the command line, opens the store and the audio device, runs
/// the window, and on the way out tells the game it quits and saves the store.
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadArguments = 2;

    /// <summary>Another copy of the game holds the data folder; this one touched nothing.</summary>
    public const int ExitAlreadyRunning = 3;

    /// <summary>A settings table failed to load or to check; the game did not start.</summary>
    public const int ExitBadTables = 4;

    /// <summary>The game ran, but its last save could not be written (the player was told why).</summary>
    public const int ExitNotSaved = 5;

    public static int Main(string[] args)
    {
        var sinceLaunch = Stopwatch.StartNew();
        var options = HostOptions.TryParse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return ExitBadArguments;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return ExitOk;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine($"{VarnGame.Title} {Application.Version}");
            return ExitOk;
        }

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error($"{VarnGame.Title} stopped: {Describe(e.ExceptionObject as Exception)}");
        var dataFolder = DataFolder.Resolve(args);
        CrashReporter.Folder = dataFolder;
        using var logFile = options.LogSwitch ? DebugLogFile.Start(DebugLogFile.ChooseFolder(options, dataFolder, Environment.GetEnvironmentVariable)) : null;
        CrashReporter.ShowMessage = CrashMessage.Show;

        if (options.GalleryFolder is { } gallery)
        {
            return UiPreview.RenderGallery(gallery) ? ExitOk : ExitFailed;
        }

        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.Message);
            return ExitFailed;
        }

        // One copy per data folder: a second one would write its own progress over the first's.
        if (!DataFolderLock.TryAcquire(dataFolder, out var folderLock))
        {
            CrashMessage.Show($"{VarnGame.Title} is already running with the saved data in {dataFolder}; this copy closes without touching it.");
            return ExitAlreadyRunning;
        }

        using var heldLock = folderLock;
        Runtime? runtime = null;
        try
        {
            WindowIdentity.SetClassBeforeWindow();
            var audio = MonoGameAudioOutput.Create();
            runtime = new Runtime(new RuntimeOptions
            {
                Store = CreateStore(dataFolder),
                Seed = options.Seed,
                Clock = ScriptedClock(options),
                DeterministicPhysics = options.IsScripted,
                Audio = audio,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
            });

            // The icon is drawn on a worker while the tables are checked and the window is made.
            var icon = WindowIdentity.PrepareIcon(runtime.Resources);
            if (!options.Demo && options.Preview is null && CheckTables() is { } tableError)
            {
                CrashMessage.Show($"{VarnGame.Title} cannot start: a settings table is damaged.\n{tableError}");
                (audio as IDisposable)?.Dispose();
                return ExitBadTables;
            }

            int exitCode;
            using (var game = new VarnGame(options, runtime, sinceLaunch, Path.Combine(dataFolder, WindowPlacement.FileName), icon))
            using (CloseOnTerminate(game, PosixSignal.SIGTERM))
            using (CloseOnTerminate(game, PosixSignal.SIGINT))
            using (CloseOnTerminate(game, PosixSignal.SIGHUP))
            using (CloseOnTerminate(game, PosixSignal.SIGQUIT))
            {
                if (DisplayCheck.IsOffScreen(DisplayCheck.CurrentVideoDriver(), Environment.GetEnvironmentVariable))
                {
                    Console.Error.WriteLine(DisplayCheck.Message);
                    return ExitFailed;
                }

                ComposeGame(game, options, dataFolder);
                game.Run();
                game.SendQuit();
                exitCode = game.ExitCode;
                if (X11Errors.WindowLost)
                {
                    // The window was destroyed from outside: tearing down the rest of it would only
                    // meet the window system's error and its exit code. Save, close, and end here.
                    (audio as IDisposable)?.Dispose();
                    var lostUnsaved = ShutDown(runtime);
                    heldLock?.Dispose();
                    Log.Info($"{VarnGame.Title}: closed after the window was lost.");
                    Environment.Exit(ExitCodeAfterSaving(exitCode, lostUnsaved));
                }

                // Sounds go before the window takes the audio system down with it.
                (audio as IDisposable)?.Dispose();
            }

            var unsaved = ShutDown(runtime);
            runtime = null;
            return ExitCodeAfterSaving(exitCode, unsaved);
        }
        catch (Exception ex)
        {
            Log.Error($"{VarnGame.Title} stopped: {Describe(ex)}");
            Log.Error(ex.ToString());
            CrashReporter.ReportFatal(ex);
            return ExitFailed;
        }
        finally
        {
            if (runtime is not null)
            {
                ShutDown(runtime);
            }
        }
    }

    /// <summary>
    /// A scripted run's clock moves with its frames only (the window advances it), so the run
    /// does not depend on how fast the machine is. With <c>--seed</c> it also starts at a fixed
    /// moment, so two runs write the same saved game; otherwise at the real time.
    /// </summary>
    private static ManualClock? ScriptedClock(HostOptions options)
    {
        if (!options.IsScripted)
        {
            return null;
        }

        return new ManualClock(options.Seed is null ? new SystemClock().UtcNowMilliseconds : ScriptedStartMilliseconds);
    }

    /// <summary>2026-03-02 10:00:00 UTC, a Monday morning away from any midnight: where a seeded scripted run's clock starts.</summary>
    public const long ScriptedStartMilliseconds = 1_772_445_600_000;

    /// <summary>
    /// The saved game: "save.db" in the data folder. Saves commit and sync on a writer thread, so a
    /// frame never waits for the disk; a folder that cannot be written gives a store that keeps its
    /// changes in memory and tries the file again at every flush (logged, and told to the player).
    /// </summary>
    internal static IKeyValueStore CreateStore(string dataFolder)
    {
        var store = SqliteKeyValueStore.Open(dataFolder);
        (store as SqliteKeyValueStore)?.StartBackgroundWriter();
        return store;
    }

    /// <summary>
    /// Loads and checks every settings table before the first window: a table that fails gives its
    /// message (file, line, column) here, instead of errors by the hundred, a half-built screen or
    /// a fault that waits for the first slot spin. Null when all is well.
    /// </summary>
    internal static string? CheckTables()
    {
        try
        {
            AppSettings.SettingsLoader.LoadAll();
            return null;
        }
        catch (AppSettings.SettingsLoadException e)
        {
            Log.Error($"Settings table check failed: {e.Message}");
            return e.Message;
        }
    }

    /// <summary>The game's composition root: the scenes it builds and what draws over them.</summary>
    private static void ComposeGame(VarnGame game, HostOptions options, string dataFolder)
    {
        Application.UrlOpener = BrowserLauncher.Open;
        UiPreview.RegisterFonts();
        game.Ready += g => g.AddOverlay(new UiRenderer(g.Runtime, g.Fonts, g.ScreenTexts));
        game.Ready += UiKeyboard.Install;
        if (options.Preview is { } preview)
        {
            game.Ready += g =>
            {
                if (!UiPreview.Show(g.Runtime, preview))
                {
                    g.Fail(ExitFailed);
                }
            };
            return;
        }

        if (options.Demo)
        {
            DemoScenes.Register(game.Runtime);
            game.Ready += g => g.Runtime.Scenes.Load(DemoScenes.StartScene);
            return;
        }

        var logSwitch = options.LogSwitch;
        var remoteConfig = options.RemoteConfigPath ?? Path.Combine(dataFolder, RemoteConfigFile.FileName);
        if (options.HostSdk is { } hostSdk && JavaHostSdk.Start(hostSdk, remoteConfig, game.Runtime.Resources))
        {
            StartUpHost.Use(SdkAndroidProxy.create);
        }
        else
        {
            StartUpHost.Use(() => SdkDesktopProxy.create(logSwitch, remoteConfig));
        }

        StartScene.Register(game.Runtime);
        BoardScene.Register(game.Runtime);
        if (options.Autoplay)
        {
            game.Ready += g => BoardAutoplay.Install(options.AutoplayBalls);
        }

        game.Ready += g => g.Runtime.Scenes.Load(StartScene.BuildIndex);
    }

    /// <summary>
    /// A terminate signal (Ctrl+C, a closed terminal, Ctrl+\, logging out, a service manager)
    /// closes the window the usual way, so the game saves; a second one ends the process at once.
    /// </summary>
    private static PosixSignalRegistration? CloseOnTerminate(VarnGame game, PosixSignal signal)
    {
        var received = 0;
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Increment(ref received) == 1)
                {
                    context.Cancel = true;
                    Log.Info($"{signal}: closing.");
                    game.RequestClose();
                }
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Quit callbacks (the game saves there), then the store is written and closed. Gives why the
    /// progress could not be written, or null when it was.
    /// </summary>
    private static string? ShutDown(Runtime runtime)
    {
        string? problem = null;
        try
        {
            runtime.SendApplicationQuit();
            // The quit save is on the disk before the run ends; a failure shows in Problem.
            (runtime.Store as SqliteKeyValueStore)?.StopBackgroundWriter();
            runtime.Store.Flush();
            problem = runtime.Store.Problem;
        }
        catch (Exception ex)
        {
            Log.Error($"Saving on exit failed: {Describe(ex)}");
            problem = ex.Message;
        }
        finally
        {
            runtime.Dispose();
        }

        return problem;
    }

    /// <summary>A run whose last save failed does not end as a success: the player hears why, and the exit code says so.</summary>
    private static int ExitCodeAfterSaving(int exitCode, string? unsaved)
    {
        if (unsaved is null)
        {
            return exitCode;
        }

        CrashMessage.Show($"{VarnGame.Title} could not save your progress: {unsaved}");
        return exitCode == ExitOk ? ExitNotSaved : exitCode;
    }

    private static string Describe(Exception? ex) => ex is null ? "unknown error" : $"{ex.GetType().Name}: {ex.Message}";
}
