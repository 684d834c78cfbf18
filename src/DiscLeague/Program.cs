using System.CommandLine;
using DiscLeague.Engine;
using DiscLeague.Engine.Desktop;
using DiscLeague.Game.Art;
using DiscLeague.Game.Network;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Shared;

// A player's plain start (and the start-up benchmark's) skips the full parser, so the window opens sooner.
if (DesktopCommandLine.TryQuick(args, out var quick))
{
    PlatformSettings.Current = PlatformSettings.FromEnvironment();
    return new DesktopHost(quick) { Icon = FrontendArt.AppIcon }.Run(SceneOrder.Register, SceneOrder.StartScene);
}

var commandLine = new DesktopCommandLine();
// For tests and benchmarks that need a screen other than the splash, such as a match straight away.
var scene = new Option<string?>("--scene")
{
    Description = "Open on this scene instead of the splash (for tests and benchmarks)",
    HelpName = "NAME",
};
scene.Validators.Add(result =>
{
    var names = SceneNames();
    string? name = result.GetValueOrDefault<string?>();
    if (name is null || !names.Contains(name, StringComparer.Ordinal))
        result.AddError($"--scene needs the name of one of the game's scenes ({string.Join(", ", names)}), not '{name}'");
});
commandLine.Add(scene);
var server = new Option<string?>("--server")
{
    Description = "The room server for online play (default: this machine, or DISCLEAGUE_SERVER when set)",
    HelpName = "HOST[:PORT]",
};
server.Validators.Add(result =>
{
    if (!ServerEndpoint.TryParse(result.GetValueOrDefault<string?>(), out _, out string error))
        result.AddError($"--server needs HOST or HOST:PORT: {error}");
});
commandLine.Add(server);

return commandLine.Run(args, (options, parsed) =>
{
    // The command line over the environment over the default.
    var settings = PlatformSettings.FromEnvironment();
    if (parsed.GetValue(server) is { } address)
        settings = settings with { ServerAddress = address.Trim() };
    PlatformSettings.Current = settings;
    return new DesktopHost(options) { Icon = FrontendArt.AppIcon }.Run(SceneOrder.Register, store => parsed.GetValue(scene) ?? SceneOrder.StartScene(store));
});

static IReadOnlyList<string> SceneNames()
{
    var probe = new Runtime();
    SceneOrder.Register(probe.Scenes);
    return probe.Scenes.SceneOrder;
}
