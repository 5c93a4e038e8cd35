using System.Diagnostics;
using Varn.Desktop.Audio;
using Varn.Desktop.Demo;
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

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error($"{VarnGame.Title} stopped: {Describe(e.ExceptionObject as Exception)}");

        Runtime? runtime = null;
        try
        {
            var audio = MonoGameAudioOutput.Create();
            runtime = new Runtime(new RuntimeOptions
            {
                Store = CreateStore(args),
                Seed = options.Seed,
                Audio = audio,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
            });

            int exitCode;
            using (var game = new VarnGame(options, runtime, sinceLaunch))
            {
                ComposeGame(game);
                game.Run();
                game.SendQuit();
                exitCode = game.ExitCode;
                // Sounds go before the window takes the audio system down with it.
                (audio as IDisposable)?.Dispose();
            }

            return exitCode;
        }
        catch (Exception ex)
        {
            Log.Error($"{VarnGame.Title} stopped: {Describe(ex)}");
            Log.Error(ex.ToString());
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
    /// Where the saved game is opened. For now the store lives in memory for the run;
    /// the SQLite store in the user's data folder (or <c>--data-dir</c>) replaces it here.
    /// </summary>
    internal static IKeyValueStore CreateStore(string[] args)
    {
        _ = args;
        Log.Info("Saved game: kept in memory for this run.");
        return new MemoryKeyValueStore();
    }

    /// <summary>The game's composition root: the scenes it builds and what draws over them.</summary>
    private static void ComposeGame(VarnGame game)
    {
        DemoScenes.Register(game.Runtime);
        game.Ready += g => g.Runtime.Scenes.Load(DemoScenes.StartScene);
    }

    /// <summary>Quit callbacks (the game saves there), then the store is written and closed.</summary>
    private static void ShutDown(Runtime runtime)
    {
        try
        {
            runtime.SendApplicationQuit();
            runtime.Store.Flush();
        }
        catch (Exception ex)
        {
            Log.Error($"Saving on exit failed: {Describe(ex)}");
        }
        finally
        {
            runtime.Dispose();
        }
    }

    private static string Describe(Exception? ex) => ex is null ? "unknown error" : $"{ex.GetType().Name}: {ex.Message}";
}
