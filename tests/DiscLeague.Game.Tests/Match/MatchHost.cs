using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Match;

/// <summary>The real "Game" scene in a headless host, and what tests read from it.</summary>
internal static class MatchHost
{
    public static HeadlessHost Start(Dictionary<string, object>? settings = null, int seed = 1, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions { Settings = settings, Seed = seed, FrameTime = frameTime });
        host.LoadScene("Game");
        // The first frame runs the scene start, which resets the class-wide match state.
        host.Step();
        return host;
    }

    public static bool NothingThrew(this HeadlessHost host, out string first)
    {
        first = host.Log.Lines.FirstOrDefault(l => l.Contains("threw", StringComparison.Ordinal)) ?? "";
        return first.Length == 0;
    }

    /// <summary>Units settle where they were put, give or take what a brush with the ball leaves them.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float within = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, was {actual}");

    public static Vector3 Pos(this HeadlessHost host, string name) => host.Object(name).Transform.Position;

    public static GameObject Ball(this HeadlessHost host) => host.Object("Ball");

    /// <summary>Every active unit of either side.</summary>
    public static IEnumerable<GameObject> Units(this HeadlessHost host) =>
        new[] { "Player", "Player_2", "Opponent" }.SelectMany(host.Runtime.Objects.FindAllWithTag);
}
