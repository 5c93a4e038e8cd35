using System.Globalization;

namespace Varn.Desktop;

/// <summary>The desktop host's command line.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Window size when --size is absent. Usage repeats both numbers as plain text, so a change
    /// here must be made there too.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 120;

    /// <summary>The smallest window side <c>--size</c> takes.</summary>
    public const int MinWindowSide = 64;

    public const string Usage =
        """
        Usage: Varn.Desktop [options]
          --data-dir <path>          where the saved game lives (overrides the usual data folder)
          --size <W>x<H>             window size in pixels (default: as last time, or 85% of the screen's height, 9:16)
          --seed <N>                 seed of the game's random source (a run repeats)
          --screenshot <file.png>    render some frames, save the window as PNG and exit
          --frames <N>               frames to render before the screenshot or exit (default 120)
          --preview <Package/Item>   show one UI component (or picture) on its own instead of the game;
                                     Model/<name> shows a prize figure (Model/cat3, Model/Dino12, Model/card)
          --gallery <folder>         render every item of every UI package, and every prize figure, to PNG files and exit
          --shot <N>:<file.png>      also save the window as PNG after frame N (repeatable; the game goes on)
          --tap <N>:<X>,<Y>          tap the design canvas (1080x1920) at X,Y at frame N (repeatable; scripted runs)
          --key-shot <file.png>      F12 saves the window as PNG (a test types first, then asks for the picture)
          --remote-config <file>     A/B content to play with instead of the shipped one (default: remote-config.json in the data folder, if there)
          --debug                    switch the game's debug log on: the DEBUG button, the debug lines, a log file (also VARN_LOG=1)
          --no-log                   keep the debug log off, as it is for players (also VARN_LOG=0)
          --demo                     run the engine's demo board instead of the game
          --autoplay                 the board drops balls by itself (a showcase; window tests use it)
          --autoplay-balls <N>       the autoplay keeps N balls in play instead, closing the windows that open (frame figures of a busy board)
          --host-sdk <folder|jar>    run against a Java host SDK through the Java bridge ("shipped": the one built with the game)
          --version                  print the game's version and exit
          --perf <file.csv>          write frame figures (fps, frame time p50/p95/p99, draw calls, bytes per frame) once a second; F3 shows them
          --msaa <auto|off|2|4|8>    edge smoothing of the 3D scene (auto: off on software renderers, 4x on graphics hardware)
          --lighting <auto|pixel|vertex>  the 3D scene's lighting (auto: per vertex on software renderers, per pixel on graphics hardware)
          --help                     show this text
        """;

    /// <summary>The arguments as given, for the parts of the game that read their own flags.</summary>
    public IReadOnlyList<string> Arguments { get; private init; } = [];

    /// <summary>
    /// Program passes the raw arguments, not this value, to DataFolder.Resolve. Handling the option
    /// here also keeps TryParse from rejecting it as unknown.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>The remote-configuration file given on the command line, or null for the data folder's.</summary>
    public string? RemoteConfigPath { get; private set; }

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>The size came from <c>--size</c>: the window neither fits the screen nor is remembered.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>
    /// Null when no seed was given; Program hands it to the runtime options unchanged. Zero and
    /// negative numbers count as given seeds.
    /// </summary>
    public int? Seed { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>Where F12 saves the window, or null when the key does nothing.</summary>
    public string? KeyShotPath { get; private set; }

    /// <summary>A window the player looks at, not a scripted run that renders its frames and exits.</summary>
    public bool Interactive => Frames is null && ScreenshotPath is null;

    /// <summary>Frames to run before the screenshot or exit; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Program checks this before it opens the store, audio or window. A bad argument elsewhere on
    /// the line still wins, because TryParse then returns no options at all.
    /// </summary>
    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>A Java host SDK (a folder of classes or a jar) to run against through the Java bridge, or null.</summary>
    public string? HostSdk { get; private set; }

    /// <summary>The environment variable that switches the debug log on (1, "on", "true", "yes") or off (0, "off", "false", "no").</summary>
    public const string LogEnvironmentVariable = "VARN_LOG";

    /// <summary>The SDK's log switch: off for players; on with <c>--debug</c> or <c>VARN_LOG=1</c> (the command line wins).</summary>
    public bool LogSwitch { get; private set; }

    private bool? m_LogFlag;

    /// <summary>Screenshots taken on the way, by frame.</summary>
    public IReadOnlyList<(int Frame, string Path)> Shots => m_Shots;

    /// <summary>Scripted taps on the design canvas, by frame.</summary>
    public IReadOnlyList<(int Frame, float X, float Y)> Taps => m_Taps;

    /// <summary>
    /// Entries stay in command-line order, not sorted by frame, and several may name the same
    /// frame.
    /// </summary>
    private readonly List<(int Frame, string Path)> m_Shots = [];
    private readonly List<(int Frame, float X, float Y)> m_Taps = [];

    /// <summary>Reads <see cref="LogEnvironmentVariable"/>: true or false for a plain yes or no, null (no say) for anything else.</summary>
    public static bool? LogSwitchFromEnvironment(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "1" or "on" or "true" or "yes" => true,
        "0" or "off" or "false" or "no" => false,
        _ => null,
    };

    /// <summary>"Package/Component" to show on its own, or null.</summary>
    public string? Preview { get; private set; }

    /// <summary>Folder to render the UI packages into (no window opens), or null.</summary>
    public string? GalleryFolder { get; private set; }

    /// <summary>
    /// A scripted run (<c>--frames</c>, <c>--screenshot</c>, <c>--tap</c>, <c>--shot</c>,
    /// <c>--autoplay</c>): each frame advances the game by a fixed time, so the run does the same
    /// on a fast machine and on a loaded one.
    /// </summary>
    public bool IsScripted => Frames is not null || Autoplay || m_Taps.Count > 0 || m_Shots.Count > 0;

    /// <summary>Run the engine's peg-field demo instead of the game's board.</summary>
    public bool Demo { get; private set; }

    /// <summary>The board drops balls by itself.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Balls the autoplay keeps in play (relaunching each one that ends), or 0 for its usual drops.</summary>
    public int AutoplayBalls { get; private set; }

    /// <summary>A CSV file the frame figures are written to once a second, or null.</summary>
    public string? PerfPath { get; private set; }

    /// <summary>Samples per pixel for the scene's edge smoothing (0 is off), or null to let the device decide.</summary>
    public int? MultiSampling { get; private set; }

    /// <summary>Whether the scene is lit per pixel (true) or per vertex (false), or null to let the device decide.</summary>
    public bool? PixelLighting { get; private set; }

    /// <summary>Reads the arguments; a bad one gives a message and no options.</summary>
    public static HostOptions? TryParse(string[] args, out string? error)
    {
        var options = new HostOptions { Arguments = args };
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Both "--option value" and "--option=value".
            var arg = args[i];
            string? inline = null;
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                inline = arg[(equals + 1)..];
                arg = arg[..equals];
            }

            string Value()
            {
                if (inline is not null)
                {
                    return inline.Length > 0 ? inline : throw new FormatException($"{arg} needs a value.");
                }

                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value.");
                }

                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    case "--data-dir":
                        options.DataDir = Value();
                        break;
                    case "--remote-config":
                        options.RemoteConfigPath = Value();
                        break;
                    case "--size":
                        (options.Width, options.Height) = ParseSize(Value());
                        options.SizeGiven = true;
                        break;
                    case "--seed":
                        options.Seed = ParseInt(arg, Value(), int.MinValue, int.MaxValue);
                        break;
                    case "--screenshot":
                        options.ScreenshotPath = Value();
                        break;
                    case "--frames":
                        options.Frames = ParseInt(arg, Value(), 1, 1_000_000);
                        break;
                    case "--preview":
                        options.Preview = ParsePreview(Value());
                        break;
                    case "--gallery":
                        options.GalleryFolder = Value();
                        break;
                    case "--shot":
                        options.m_Shots.Add(ParseShot(Value()));
                        break;
                    case "--key-shot":
                        options.KeyShotPath = Value();
                        break;
                    case "--tap":
                        options.m_Taps.Add(ParseTap(Value()));
                        break;
                    case "--no-log":
                        options.m_LogFlag = false;
                        break;
                    case "--debug":
                        options.m_LogFlag = true;
                        break;
                    case "--host-sdk":
                        options.HostSdk = Value();
                        break;
                    case "--demo":
                        options.Demo = true;
                        break;
                    case "--autoplay":
                        options.Autoplay = true;
                        break;
                    case "--autoplay-balls":
                        options.Autoplay = true;
                        options.AutoplayBalls = ParseInt(arg, Value(), 1, 2_000);
                        break;
                    case "--version":
                        options.ShowVersion = true;
                        break;
                    case "--perf":
                        options.PerfPath = Value();
                        break;
                    case "--msaa":
                        options.MultiSampling = ParseMultiSampling(Value());
                        break;
                    case "--lighting":
                        options.PixelLighting = ParseLighting(Value());
                        break;
                    case "--help" or "-h":
                        options.ShowHelp = true;
                        break;
                    default:
                        throw new FormatException($"Unknown option '{arg}'.");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }

        options.LogSwitch = options.m_LogFlag ?? LogSwitchFromEnvironment(Environment.GetEnvironmentVariable(LogEnvironmentVariable)) ?? false;

        if (options.ScreenshotPath is not null)
        {
            options.Frames ??= DefaultScreenshotFrames;
        }

        if (options.Frames is { } frames && options.m_Shots.Find(s => s.Frame > frames) is { Path: not null } late)
        {
            error = $"--shot {late.Frame}:{late.Path} comes after the last frame (--frames {frames}), so it would never be taken.";
            return null;
        }

        return options;
    }

    private static int? ParseMultiSampling(string text) => text.Trim().ToLowerInvariant() switch
    {
        "auto" => null,
        "off" or "0" or "1" => 0,
        "2" => 2,
        "4" => 4,
        "8" => 8,
        _ => throw new FormatException($"--msaa wants auto, off, 2, 4 or 8 (got '{text}')."),
    };

    private static bool? ParseLighting(string text) => text.Trim().ToLowerInvariant() switch
    {
        "auto" => null,
        "pixel" => true,
        "vertex" => false,
        _ => throw new FormatException($"--lighting wants auto, pixel or vertex (got '{text}')."),
    };

    private static string ParsePreview(string text)
    {
        // The split only validates: "A/B" passes, while "A", "/B" and "A/B/C" fail. The text is
        // returned whole.
        var parts = text.Split('/');
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0)
        {
            throw new FormatException($"--preview wants <Package>/<Component>, such as Common/CmmTip (got '{text}').");
        }

        return text;
    }

    private static (int Frame, string Path) ParseShot(string text)
    {
        // Only the first colon separates, so a Windows path survives: "60:C:\out.png" gives frame
        // 60 and "C:\out.png". The check below rejects a missing colon (-1), an empty frame and an
        // empty path.
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1)
        {
            throw new FormatException($"--shot wants <frame>:<file.png> (got '{text}').");
        }

        return (ParseInt("--shot", text[..colon], 1, 1_000_000), text[(colon + 1)..]);
    }

    private static (int Frame, float X, float Y) ParseTap(string text)
    {
        var parts = text.Split(':', ',');
        if (parts.Length != 3)
        {
            throw new FormatException($"--tap wants <frame>:<x>,<y> on the 1080x1920 canvas (got '{text}').");
        }

        // Coordinates are whole numbers on the design canvas, not window pixels, with both edges
        // allowed: "10:540,960" taps the centre at frame 10.
        return (ParseInt("--tap", parts[0], 1, 1_000_000), ParseInt("--tap", parts[1], 0, 1080), ParseInt("--tap", parts[2], 0, 1920));
    }

    private static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2)
        {
            throw new FormatException($"--size wants <W>x<H>, such as 540x960 (got '{text}').");
        }

        return (ParseInt("--size", parts[0], MinWindowSide, 16384), ParseInt("--size", parts[1], MinWindowSide, 16384));
    }

    private static int ParseInt(string option, string text, int min, int max)
    {
        // Invariant culture makes parsing independent of the machine's locale. A number too large
        // for int fails like any other bad text, and min and max are themselves allowed.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new FormatException($"{option} wants a whole number from {min} to {max} (got '{text}').");
        }

        return value;
    }
}
