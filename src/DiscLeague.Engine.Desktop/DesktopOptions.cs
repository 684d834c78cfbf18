using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace DiscLeague.Engine.Desktop;

/// <summary>What the desktop's own options asked for: a frame limit and a screenshot (for tests and benchmarks), and a talkative console.</summary>
public sealed record DesktopOptions(int? FrameLimit = null, string? ScreenshotPath = null, bool Verbose = false);

/// <summary>
/// The game's command line: the desktop's options, and any the app adds beside them with
/// <see cref="Add"/>. Help goes to standard output; a malformed line gets its errors and a pointer to
/// --help on standard error, and exit code 2.
/// </summary>
public sealed class DesktopCommandLine
{
    public const int UsageError = 2;

    private readonly Option<int?> frames = new("--frames")
    {
        Description = "Quit after N drawn frames (for tests and benchmarks)",
        HelpName = "N",
        CustomParser = ParseFrames,
    };

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "Save the last drawn frame as a PNG file before quitting",
        HelpName = "FILE.png",
    };

    private readonly Option<bool> verbose = new("--verbose")
    {
        Description = "Show every log line on the console, not only warnings and errors",
    };

    public DesktopCommandLine(string description = "DiscLeague: turn-based table football, played by flicking discs.")
    {
        Root = new RootCommand(description) { frames, screenshot, verbose };
        screenshot.Validators.Add(CheckScreenshot);
    }

    public RootCommand Root { get; }

    /// <summary>Adds one of the app's own options; read it from the parse result handed to the run.</summary>
    public void Add(Option option) => Root.Options.Add(option);

    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args);

    public DesktopOptions Read(ParseResult parsed) =>
        new(parsed.GetValue(frames), parsed.GetValue(screenshot), parsed.GetValue(verbose));

    /// <summary>Parses, then shows help, refuses a malformed line, or runs; the exit code for the process.</summary>
    public int Run(IReadOnlyList<string> args, Func<DesktopOptions, ParseResult, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var parsed = Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine(e.Message);
            error.WriteLine($"Run '{Root.Name} --help' to see the options.");
            return UsageError;
        }
        Root.SetAction(p => run(Read(p), p));
        // No termination handling of its own: the game saves every frame, and a signal ends it as usual.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null });
    }

    /// <summary>
    /// Reads a plain command line without the full parser: none at all, as a player starts the game,
    /// or only the desktop's own options in the spaced form ("--frames 1 --verbose"), each once and
    /// each value one the full parser takes. Anything else (help, another option, an error to
    /// explain) gives false and is left to <see cref="Run"/>. Loading the full parser is a noticeable
    /// part of the time before the window opens.
    /// </summary>
    public static bool TryQuick(IReadOnlyList<string> args, out DesktopOptions options)
    {
        options = new DesktopOptions();
        int? frames = null;
        string? shot = null;
        bool verbose = false;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--verbose" when !verbose:
                    verbose = true;
                    break;
                case "--frames" when frames is null && i + 1 < args.Count:
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return false;
                    frames = n;
                    break;
                case "--screenshot" when shot is null && i + 1 < args.Count:
                    string path = args[++i];
                    if (string.IsNullOrWhiteSpace(path) || path.StartsWith('-') || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return false;
                    shot = path;
                    break;
                default:
                    return false;
            }
        }
        options = new DesktopOptions(frames, shot, verbose);
        return true;
    }

    private static int? ParseFrames(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) return n;
        result.AddError($"--frames needs a whole number of frames, at least 1, not '{text}'");
        return null;
    }

    private void CheckScreenshot(OptionResult result)
    {
        string? path = result.GetValueOrDefault<string?>();
        if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            result.AddError($"--screenshot needs the path of a PNG file (ending in .png), not '{path}'");
    }
}
