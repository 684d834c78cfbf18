using System.Diagnostics;
using DiscLeague.Engine.Testing;

namespace DiscLeague.Game.Tests.Ads;

internal static class AdWaits
{
    /// <summary>
    /// Runs frames until the condition holds. Advert pictures are painted on other threads, so a
    /// headless host that runs frames faster than real time may have to wait for them in wall time.
    /// </summary>
    public static bool RunUntilReady(this HeadlessHost host, Func<bool> condition, float wallSeconds = 60f)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds) return false;
            host.Step();
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }
}
