using System.Globalization;

namespace Varn.Desktop;

/// <summary>The desktop host's command line.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 120;

    public const string Usage =
        """
        Usage: Varn.Desktop [options]
          --data-dir <path>          where the saved game lives (overrides the usual data folder)
          --size <W>x<H>             window size in pixels (default 540x960)
          --seed <N>                 seed of the game's random source (a run repeats)
          --screenshot <file.png>    render some frames, save the window as PNG and exit
          --frames <N>               frames to render before the screenshot or exit (default 120)
          --preview <Package/Item>   show one UI component (or picture) on its own instead of the game
          --gallery <folder>         render every item of every UI package to PNG files and exit
          --demo                     show the engine's peg-field demo instead of the board
          --autoplay                 the board drops balls by itself (a showcase; window tests use it)
          --help                     show this text
        """;

    /// <summary>The arguments as given, for the parts of the game that read their own flags.</summary>
    public IReadOnlyList<string> Arguments { get; private init; } = [];

    public string? DataDir { get; private set; }

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public int? Seed { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames to run before the screenshot or exit; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>"Package/Component" to show on its own, or null.</summary>
    public string? Preview { get; private set; }

    /// <summary>Folder to render the UI packages into (no window opens), or null.</summary>
    public string? GalleryFolder { get; private set; }

    /// <summary>Run the engine's peg-field demo instead of the game's board.</summary>
    public bool Demo { get; private set; }

    /// <summary>The board drops balls by itself.</summary>
    public bool Autoplay { get; private set; }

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
                    case "--size":
                        (options.Width, options.Height) = ParseSize(Value());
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
                    case "--demo":
                        options.Demo = true;
                        break;
                    case "--autoplay":
                        options.Autoplay = true;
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

        if (options.ScreenshotPath is not null)
        {
            options.Frames ??= DefaultScreenshotFrames;
        }

        return options;
    }

    private static string ParsePreview(string text)
    {
        var parts = text.Split('/');
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0)
        {
            throw new FormatException($"--preview wants <Package>/<Component>, such as Common/CmmTip (got '{text}').");
        }

        return text;
    }

    private static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2)
        {
            throw new FormatException($"--size wants <W>x<H>, such as 540x960 (got '{text}').");
        }

        return (ParseInt("--size", parts[0], 64, 16384), ParseInt("--size", parts[1], 64, 16384));
    }

    private static int ParseInt(string option, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new FormatException($"{option} wants a whole number from {min} to {max} (got '{text}').");
        }

        return value;
    }
}
