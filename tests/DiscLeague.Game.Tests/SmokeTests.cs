/*
 * Runs a match for eleven seconds of game time with one shot on the way and fails if anything
 * threw.
 */
namespace DiscLeague.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void Scene_runs()
    {
        var host = MatchHost.Start();
        host.Run(3f);
        host.Shoot("PlayerUnit-4", new System.Numerics.Vector2(-3, 0));
        host.Run(8f);
        Assert.True(host.NothingThrew(out var first), first);
        foreach (var l in host.Log.Lines.Take(40)) Console.WriteLine(l);
    }
}
