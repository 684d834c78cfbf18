/*
 * Checks that a Rotator takes its angle from the game clock rather than adding up its own frames:
 * three of them, made at different times, are compared after one shared step.
 */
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
        // At 40 degrees a second, about two seconds of game time give roughly 80 degrees. The
        // object made a second later must show the same angle, which a turn counted from its own
        // creation would not.
        float expected = (float)(seconds * 40 % 360);
        var a = early.Transform.EulerAngles;
        Assert.Equal(180f, a.Y, 2);
        Assert.Equal(expected, a.Z, 1);
        Assert.Equal(a.Z, late.Transform.EulerAngles.Z, 3);
        // The same rate the other way.
        Assert.Equal(-a.Z, back.Transform.EulerAngles.Z, 3);
    }
}
