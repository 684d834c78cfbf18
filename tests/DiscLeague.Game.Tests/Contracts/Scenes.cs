using DiscLeague.Engine.Testing;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Network;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Tests.Contracts;

/// <summary>A registered scene after its first frame, as the contract tests see it.</summary>
internal sealed record BuiltScene(
    string Name,
    IReadOnlySet<string> ObjectNames,
    IReadOnlySet<Type> Components,
    IReadOnlyDictionary<Type, IReadOnlyCollection<string>> ButtonTables,
    IReadOnlySet<Type> Networked);

/// <summary>Every registered scene, built in a host of its own as a returning player opens it, once for all the contract tests.</summary>
internal static class BuiltScenes
{
    private static readonly Lazy<IReadOnlyList<BuiltScene>> all = new(() => [.. Registered().Select(Open)]);

    public static IReadOnlyList<BuiltScene> All => all.Value;

    public static IReadOnlyList<string> Registered()
    {
        var probe = new HeadlessHost(SceneOrder.Register);
        return probe.Runtime.Scenes.SceneOrder;
    }

    private static BuiltScene Open(string scene)
    {
        // A player with a name, coins and a stake chosen, so every screen stays up; the consent
        // question not yet answered, so it is asked, with its privacy link. No server answers: the
        // online screens only try.
        var platform = PlatformSettings.Current;
        PlatformSettings.Current = new PlatformSettings { ServerAddress = "127.0.0.1:9", HostLocalServer = false, PrivacyPolicyUrl = "https://privacy.example/discleague" };
        try
        {
            var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions
            {
                Settings = new Dictionary<string, object>
                {
                    [SavedKeys.Player_Nick] = "Ann",
                    [SavedKeys.PlayerMoney] = 5000,
                    [SavedKeys.Sected_Room] = 1,
                    [SavedKeys.GameCost] = 500,
                    [SavedKeys.GameReward] = 500,
                },
            });
            host.LoadScene(scene);
            host.Step();
            var rt = host.Runtime;
            if (rt.Scenes.ActiveSceneName != scene)
                throw new InvalidOperationException($"\"{scene}\" moved on to \"{rt.Scenes.ActiveSceneName}\" at once");
            var objects = rt.Objects.All.Where(o => !o.IsDestroyed).ToList();
            var tables = objects.SelectMany(o => o.GetComponents<ScreenController>())
                .GroupBy(c => c.GetType())
                .ToDictionary(g => g.Key, g => (IReadOnlyCollection<string>)g.SelectMany(c => c.ButtonNames).ToHashSet(StringComparer.Ordinal));
            // What sits beside a networked identity, here or on a template the scene lets a player create.
            var network = Multiplayer.Of(rt);
            var networked = objects.Concat(network.RegisteredTemplates.Select(t => rt.Objects.Instantiate(t, default, default)))
                .Where(o => o.GetComponent<NetIdentity>() is not null)
                .SelectMany(o => o.Components).Select(c => c.GetType()).ToHashSet();
            network.Disconnect();
            return new BuiltScene(scene,
                objects.Select(o => o.Name).ToHashSet(StringComparer.Ordinal),
                objects.SelectMany(o => o.Components).Select(c => c.GetType()).ToHashSet(),
                tables,
                networked);
        }
        finally
        {
            PlatformSettings.Current = platform;
        }
    }
}
