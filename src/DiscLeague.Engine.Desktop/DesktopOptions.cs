namespace DiscLeague.Engine.Desktop;

/// <summary>
/// The two developer options, for tests and benchmarks only: stop after a number of drawn frames,
/// and save the last drawn frame as a PNG. The game itself takes no other configuration.
/// </summary>
public sealed record DesktopOptions(int? FrameLimit = null, string? ScreenshotPath = null)
{
    public const string Usage = "usage: DiscLeague [--frames N] [--screenshot FILE.png]";

    /// <summary>Reads the command line; a malformed one gives null and the reason.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        int? frames = null;
        string? screenshot = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (arg)
            {
                case "--frames":
                    if (value is null || !int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = "--frames needs a whole number of frames, at least 1";
                        return null;
                    }
                    frames = n;
                    i++;
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot needs the path of a PNG file";
                        return null;
                    }
                    screenshot = value;
                    i++;
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        return new DesktopOptions(frames, screenshot);
    }
}
