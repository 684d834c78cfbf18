namespace DiscLeague.Engine.Tests;

/// <summary>Where each system keeps a player's settings and log, found from its environment and its special folders.</summary>
public sealed class UserFoldersTests
{
    private const string WindowsRoaming = @"C:\Users\sam\AppData\Roaming";
    private const string WindowsLocal = @"C:\Users\sam\AppData\Local";

    private static string Special(UserSystem system, Environment.SpecialFolder folder) => (system, folder) switch
    {
        (UserSystem.Windows, Environment.SpecialFolder.ApplicationData) => WindowsRoaming,
        (UserSystem.Windows, Environment.SpecialFolder.LocalApplicationData) => WindowsLocal,
        (UserSystem.Windows, Environment.SpecialFolder.UserProfile) => @"C:\Users\sam",
        (UserSystem.MacOS, Environment.SpecialFolder.UserProfile) => "/Users/sam",
        // What .NET answers on a Mac for these; the game must not take them for the Mac's own folders.
        (UserSystem.MacOS, Environment.SpecialFolder.ApplicationData) => "/Users/sam/.config",
        (UserSystem.MacOS, Environment.SpecialFolder.LocalApplicationData) => "/Users/sam/.local/share",
        (UserSystem.Xdg, Environment.SpecialFolder.UserProfile) => "/home/sam",
        (UserSystem.Xdg, Environment.SpecialFolder.ApplicationData) => "/home/sam/.config",
        (UserSystem.Xdg, Environment.SpecialFolder.LocalApplicationData) => "/home/sam/.local/share",
        _ => "",
    };

    public static TheoryData<UserSystem, string?, string?, string, string> Systems => new()
    {
        // The XDG variables win on Linux, as they always did, so existing settings are found.
        { UserSystem.Xdg, "/data", "/state", "/data/DiscLeague/settings.json", "/state/DiscLeague/log.txt" },
        { UserSystem.Xdg, null, null, "/home/sam/.local/share/DiscLeague/settings.json", "/home/sam/.local/state/DiscLeague/log.txt" },
        // Each variable is judged alone.
        { UserSystem.Xdg, null, "/state", "/home/sam/.local/share/DiscLeague/settings.json", "/state/DiscLeague/log.txt" },
        // Empty or relative: not an XDG folder, the defaults hold.
        { UserSystem.Xdg, "", "state", "/home/sam/.local/share/DiscLeague/settings.json", "/home/sam/.local/state/DiscLeague/log.txt" },
        { UserSystem.Xdg, "data", "", "/home/sam/.local/share/DiscLeague/settings.json", "/home/sam/.local/state/DiscLeague/log.txt" },
        // Elsewhere the system's own folders, whatever XDG variable happens to be set.
        { UserSystem.Windows, "/data", "/state", WindowsRoaming + "/DiscLeague/settings.json", WindowsLocal + "/DiscLeague/log.txt" },
        { UserSystem.MacOS, "/data", "/state", "/Users/sam/Library/Application Support/DiscLeague/settings.json", "/Users/sam/Library/Logs/DiscLeague/log.txt" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void Settings_and_log_go_where_the_system_keeps_them(UserSystem system, string? dataHome, string? stateHome, string settings, string log)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["XDG_STATE_HOME"] = stateHome };
        var folders = UserFolders.For(system, name => env.GetValueOrDefault(name), f => Special(system, f));
        // Joined the way this machine joins paths: only the folders named above are the system's.
        Assert.Equal(settings.Replace('/', Path.DirectorySeparatorChar), folders.SettingsFile.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(log.Replace('/', Path.DirectorySeparatorChar), folders.LogFile.Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData(UserSystem.Xdg, "")]
    [InlineData(UserSystem.MacOS, "")]
    [InlineData(UserSystem.Windows, "")]
    [InlineData(UserSystem.Xdg, "sam")]
    public void With_no_home_to_put_them_in_the_game_is_told_rather_than_writing_beside_itself(UserSystem system, string home)
    {
        var e = Assert.Throws<IOException>(() => UserFolders.For(system, _ => null, _ => home));
        Assert.Contains("names no", e.Message);
    }
}
