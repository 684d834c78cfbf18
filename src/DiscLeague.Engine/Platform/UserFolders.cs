using System.Diagnostics.CodeAnalysis;

namespace DiscLeague.Engine;

/// <summary>The systems whose conventions decide where a player's files go.</summary>
public enum UserSystem
{
    /// <summary>Linux and the other Unix desktops: the XDG folders.</summary>
    Xdg,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps a player's files, as each system expects: the saved settings with the
/// user's application data and the log with the user's logs. On Linux that is the XDG data and
/// state folders, as it always was, so a player's existing settings are found where they are.
/// </summary>
public sealed record UserFolders(string SettingsFolder, string LogFolder)
{
    public const string AppFolder = "DiscLeague";

    public string SettingsFile => Path.Combine(SettingsFolder, "settings.json");

    public string LogFile => Path.Combine(LogFolder, "log.txt");

    /// <summary>This user's folders on this system.</summary>
    public static UserFolders Current() =>
        For(OperatingSystem.IsWindows() ? UserSystem.Windows : OperatingSystem.IsMacOS() ? UserSystem.MacOS : UserSystem.Xdg,
            Environment.GetEnvironmentVariable, folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// The folders on <paramref name="system"/>, from its environment and its special folders.
    /// Throws <see cref="IOException"/> when the system names no folder to put them in (no home).
    /// </summary>
    public static UserFolders For(UserSystem system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> special)
    {
        string Special(Environment.SpecialFolder folder, params string[] below)
        {
            string root = special(folder);
            // A relative folder would put the player's files wherever the game was started from.
            if (!Absolute(system, root))
                throw new IOException($"this system names no {folder} folder for the game's files");
            return Path.Combine([root, .. below, AppFolder]);
        }

        // The XDG rule: a variable that is unset, empty or not an absolute path is ignored.
        string Xdg(string variable, params string[] fallback)
        {
            string? set = environment(variable);
            return Absolute(system, set) ? Path.Combine(set, AppFolder)
                : Special(Environment.SpecialFolder.UserProfile, fallback);
        }

        return system switch
        {
            // Settings roam with a Windows account; a log belongs to the machine it was written on.
            UserSystem.Windows => new(Special(Environment.SpecialFolder.ApplicationData), Special(Environment.SpecialFolder.LocalApplicationData)),
            // From the home folder: .NET's name for Application Support has moved between versions.
            UserSystem.MacOS => new(Special(Environment.SpecialFolder.UserProfile, "Library", "Application Support"),
                Special(Environment.SpecialFolder.UserProfile, "Library", "Logs")),
            _ => new(Xdg("XDG_DATA_HOME", ".local", "share"), Xdg("XDG_STATE_HOME", ".local", "state")),
        };
    }

    /// <summary>A full path on that system, whichever system this is: "C:\..." or "\\server\..." on Windows, "/..." elsewhere.</summary>
    private static bool Absolute(UserSystem system, [NotNullWhen(true)] string? path) =>
        !string.IsNullOrEmpty(path) && (system == UserSystem.Windows
            ? path.StartsWith(@"\\", StringComparison.Ordinal) || (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
            : path.StartsWith('/'));
}
