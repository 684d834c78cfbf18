using System.Numerics;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Frontend;

namespace DiscLeague.Game.Tests.Frontend;

public class EffectsTests
{
    private static HeadlessHost Empty()
    {
        var host = new HeadlessHost(scenes => scenes.Register("Empty", _ => { }));
        host.LoadScene("Empty");
        return host;
    }

    [Fact]
    public void A_rotator_turns_by_the_game_clock_either_way_whenever_it_was_made()
    {
        var host = Empty();
        host.Run(1f);
        var early = host.Runtime.CreateObject("Early").AddComponent<Rotator>();
        host.Run(1f);
        var late = host.Runtime.CreateObject("Late").AddComponent<Rotator>();
        var back = host.Runtime.CreateObject("Back").AddComponent<Rotator>();
        back.dir = -1;
        host.Step();

        double seconds = host.Runtime.Time.GameSeconds;
        float expected = (float)(seconds * 40 % 360);
        var a = early.Transform.EulerAngles;
        Assert.Equal(180f, a.Y, 2);
        Assert.Equal(expected, a.Z, 1);
        Assert.Equal(a.Z, late.Transform.EulerAngles.Z, 3);
        // The same rate the other way.
        Assert.Equal(-a.Z, back.Transform.EulerAngles.Z, 3);
    }

    // Effect, then how long its swell and its fall take at animSpeed 1 (1 / rate).
    [Theory]
    [InlineData(false, 0.667f, 0.667f)]
    [InlineData(true, 0.182f, 0.5f)]
    public void A_pulse_swells_by_its_intensity_settles_back_and_beats_again(bool heartbeat, float grow, float shrink)
    {
        var host = Empty();
        var go = host.Runtime.CreateObject("Badge");
        go.Transform.LocalScale = new Vector3(2f, 1f, 3f);
        PulseEffect pulse = heartbeat ? go.AddComponent<HeartBeatAnimationEffect>() : go.AddComponent<ScaleAnimator>();
        var seen = new List<(double t, Vector3 s)>();
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            seen.Add((host.Runtime.Time.SceneSeconds, go.Transform.LocalScale));
        }

        var peak = seen.MaxBy(p => p.s.X);
        Assert.Equal(2.4f, peak.s.X, 3);
        Assert.Equal(1.2f, peak.s.Y, 3);
        Assert.All(seen, p => Assert.Equal(3f, p.s.Z));
        // The first peak comes after the lead-in and the swell; it is back at rest after the fall.
        var firstPeak = seen.First(p => p.s.X >= 2.4f - 1e-4f);
        float leadIn = heartbeat ? 0.1f : 0.01f;
        Assert.InRange(firstPeak.t, leadIn + grow - 0.04, leadIn + grow + 0.04);
        var rest = seen.First(p => p.t > firstPeak.t && p.s.X <= 2f + 1e-4f);
        Assert.InRange(rest.t - firstPeak.t, shrink - 0.04, shrink + 0.04);
        // And it beats again: another peak within the four seconds.
        Assert.Contains(seen, p => p.t > rest.t + 0.1 && p.s.X >= 2.4f - 1e-4f);
        Assert.True(pulse.animationFlag || seen[^1].s.X >= 2f);
    }
}
