using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Frontend;

/// <summary>The game's real scenes in a headless host, opened on a screen, with the scenes later issues bring stood in for.</summary>
internal static class ScreenHost
{
    /// <summary>Scenes this build does not have yet; empty stand-ins, so a test can see them being loaded.</summary>
    public static readonly string[] LaterScenes = ["Config-room-MP"];

    public static HeadlessHost Open(string scene, Dictionary<string, object>? settings = null, bool withLaterScenes = false, ISettingsStore? store = null, bool named = true, int seed = 1)
    {
        // A player who has given a name: the first-run name panel would cover the menu.
        if (named && store is null)
        {
            settings ??= new();
            settings.TryAdd("Player_Nick", "Ann");
        }
        // The menu's guard is one flag for the whole program: every test starts as a fresh program does.
        MenuController.canTap = false;
        var host = new HeadlessHost(scenes =>
        {
            SceneOrder.Register(scenes);
            if (!withLaterScenes) return;
            foreach (var name in LaterScenes)
                if (!scenes.IsRegistered(name)) scenes.Register(name, rt => rt.CreateObject(name + "StandIn"));
        }, new HeadlessOptions { Settings = settings, Store = store, Seed = seed });
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    public static string Scene(this HeadlessHost host) => host.Runtime.Scenes.ActiveSceneName;

    public static string Text(this HeadlessHost host, string name) =>
        host.Object(name).GetComponent<TextMesh>()?.Text ?? host.Object(name).GetComponent<UiLabel>()!.Text;

    public static Texture2D? Shows(this HeadlessHost host, string name) => host.Object(name).GetComponent<Renderer>()!.Material.MainTexture;

    public static Vector3 Scale(this HeadlessHost host, string name) => host.Object(name).Transform.LocalScale;

    /// <summary>A finger landing on the named object.</summary>
    public static void TouchOn(this HeadlessHost host, int finger, string name) => host.TouchDown(finger, host.Object(name).Transform.Position);

    /// <summary>Counts the scene loads from now on, by name.</summary>
    public static List<string> RecordLoads(this HeadlessHost host)
    {
        var loads = new List<string>();
        host.Runtime.Scenes.SceneLoaded += loads.Add;
        return loads;
    }

    /// <summary>
    /// Waits out the painting ahead a start button began, lets its press play out, and checks that
    /// the match opened on pictures all painted and handed to the GPU ahead of it.
    /// </summary>
    public static async Task<HashSet<Texture2D>> OpensMatchOnPicturesPaintedAhead(this HeadlessHost host, Task? painting, string scene = "Game", float press = 0.6f)
    {
        Assert.NotNull(painting);
        await painting.WaitAsync(TimeSpan.FromSeconds(60));
        var handed = host.TakeAhead();

        host.Run(press);
        Assert.Equal(scene, host.Scene());
        Assert.Empty(host.ShownBut(handed));
        return handed;
    }

    /// <summary>The pictures handed to the GPU ahead of their screen since the last call.</summary>
    public static HashSet<Texture2D> TakeAhead(this HeadlessHost host)
    {
        var handed = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        while (host.Runtime.Render.TryTakeAhead(out var t)) handed.Add(t);
        return handed;
    }

    /// <summary>Each picture on screen now that is not among <paramref name="ready"/>, with the object showing it.</summary>
    public static List<string> ShownBut(this HeadlessHost host, IReadOnlySet<Texture2D> ready) =>
        host.Runtime.Render.All.OfType<Renderer>()
            .Where(r => r.IsVisible && r.Material.MainTexture is { } t && !ready.Contains(t))
            .Select(r => $"{r.GameObject.Name}: {r.Material.MainTexture!.Name}").ToList();

    public static bool PlayedTap(this HeadlessHost host) => host.Runtime.Audio.History.Any(e => e.Clip?.Name == "tap");
}
