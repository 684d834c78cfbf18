/*
 * Reads the command line of a windowless player into one immutable record. Parse starts from the
 * defaults and walks the arguments from left to right, replacing the record with a changed copy at
 * each option, so a repeated option keeps its last value. Unknown names, missing values and values
 * out of range all end in an ArgumentException whose message names the option.
 */
using System.Globalization;

namespace HeadlessPhone;

internal sealed record PhoneOptions
{
    /// <summary>
    /// Option names and ranges are typed out here by hand and again in Parse, so a change to one
    /// needs the same change in the other.
    /// </summary>
    public const string Usage =
        "usage: HeadlessPhone --server HOST:PORT [--nick NAME] [--money N] [--stake 1|2|3] [--team N] [--formation 0-4]\n" +
        "                     [--game-time 0|1|2] [--speed X] [--frame-time S] [--seed N] [--think S] [--quiet-end S]\n" +
        "                     [--linger S] [--timeout S] [--verbose] [--chat N] [--quit-at S] [--silent]\n" +
        "                     [--cheat post-shoot]\n" +
        "Plays one phone of an online match with no window, from the stake screen to the final whistle, and prints\n" +
        "\"room\", \"match\", \"result\" and \"traffic\" lines. --speed is game seconds per wall second; --think and\n" +
        "--quiet-end are game seconds (the pause before each shot, and the end of the match it does not shoot in);\n" +
        "--linger and --timeout are wall seconds. --chat N picks ready-made message N five game seconds into the\n" +
        "match; --quit-at S closes the game S game seconds into it; --silent never creates its side; --cheat\n" +
        "post-shoot reports a shot whenever the other side's turn begins, as a modified game would. Exit 0 after a\n" +
        "match ended by the clock, 3 when the opponent left, 4 when the match stopped with no result here (the line\n" +
        "lost, or no opponent came), 1 when a step timed out, 2 for a bad command line.";

    public string Server { get; init; } = "";
    public string Nick { get; init; } = "Phone";
    public int Money { get; init; } = 5000;
    public int Stake { get; init; } = 1;
    public int Team { get; init; }
    public int Formation { get; init; }
    public int GameTime { get; init; }
    public double Speed { get; init; } = 1;
    public float FrameTime { get; init; } = 1f / 60f;
    public int Seed { get; init; } = 1;
    public double Think { get; init; } = 2;
    public double QuietEnd { get; init; } = 15;
    public double Linger { get; init; } = 3;
    public double Timeout { get; init; } = 600;
    public bool Verbose { get; init; }
    /// <summary>
    /// Parse accepts only 0 to 99, so -1 can only mean that the option was not given.
    /// </summary>
    public int Chat { get; init; } = -1;
    /// <summary>
    /// Negative means not given, since 0 is a value the option accepts.
    /// </summary>
    public double QuitAt { get; init; } = -1;
    public bool Silent { get; init; }
    public string Cheat { get; init; } = "";
    public bool Help { get; init; }

    public static PhoneOptions Parse(string[] args)
    {
        var o = new PhoneOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // Moves i onto the value, and the loop's own step then passes it, so an option may
            // call this only once per value it takes. The next argument is taken whatever it looks
            // like: "--nick --silent" sets the nick to "--silent".
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{name} needs a value");
            // Text that is no number or overflows an int fails the parse and gets the same message
            // as a number out of range, such as 4 for --stake.
            int Int(int min, int max) =>
                int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max
                    ? v : throw new ArgumentException($"{name} needs a whole number from {min} to {max}");
            // The invariant culture keeps the point as decimal sign on every machine. NaN fails
            // because its comparison with min is false, and IsFinite turns away infinity, which
            // the parser accepts.
            double Number(double min) =>
                double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= min && double.IsFinite(v)
                    ? v : throw new ArgumentException($"{name} needs a number of at least {min.ToString(CultureInfo.InvariantCulture)}");
            // Only the matching arm runs, so only that option consumes a value. For --frame-time
            // the lower limit refuses but the upper one clamps: 0.0005 throws, while 5 becomes
            // 0.1.
            o = name switch
            {
                "--server" => o with { Server = Value() },
                "--nick" => o with { Nick = Value() },
                "--money" => o with { Money = Int(0, int.MaxValue) },
                "--stake" => o with { Stake = Int(1, 3) },
                "--team" => o with { Team = Int(0, 99) },
                "--formation" => o with { Formation = Int(0, 4) },
                "--game-time" => o with { GameTime = Int(0, 2) },
                "--speed" => o with { Speed = Math.Max(Number(0.1), 0.1) },
                "--frame-time" => o with { FrameTime = (float)Math.Clamp(Number(0.001), 0.001, 0.1) },
                "--seed" => o with { Seed = Int(0, int.MaxValue) },
                "--think" => o with { Think = Number(0) },
                "--quiet-end" => o with { QuietEnd = Number(0) },
                "--linger" => o with { Linger = Number(0) },
                "--timeout" => o with { Timeout = Number(1) },
                "--verbose" => o with { Verbose = true },
                "--chat" => o with { Chat = Int(0, 99) },
                "--quit-at" => o with { QuitAt = Number(0) },
                "--silent" => o with { Silent = true },
                "--cheat" => o with { Cheat = Value() is "post-shoot" ? "post-shoot" : throw new ArgumentException("--cheat knows only post-shoot") },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"unknown option '{name}'"),
            };
        }
        // Checked after the loop so that --server may stand anywhere and --help needs no server. A
        // bad option beside --help still throws, as the loop reads the whole line first.
        if (!o.Help && o.Server.Length == 0) throw new ArgumentException("--server is required");
        return o;
    }
}
