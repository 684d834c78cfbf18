/*
 * Checks the panel on which a side picks its formation during a match: opening it, tapping a
 * formation, closing it, and how it behaves under the pause panel. Tests tap buttons by name, then
 * read the saved key, the tick's position and the log. A choice is stored at the tap, but the
 * units keep their places until the goal sequence lines them up again, so the tests look at the
 * store first and at unit positions after a goal.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Tests.Match;

public class FormationPanelTests
{
    private static Vector3 Tick(HeadlessHost host) => host.Object("FormationTick").Transform.Position;

    private static Vector3 Button(HeadlessHost host, int n) => host.Object("BtnFormation-0" + n).Transform.Position;

    private static string RequestBy(HeadlessHost host) => host.Object("FormationRequestBy").GetComponent<TextMesh>()!.Text;

    [Theory]
    [InlineData("P1-newFormationButton", 2, "(Player 1)")]
    [InlineData("P2-newFormationButton", 4, "(Player 2)")]
    public void Opening_the_panel_ticks_the_sides_saved_formation_and_says_whose_it_is(string opener, int ticked, string label)
    {
        // Saved formations count from 0 and buttons from 1, so a saved 1 ticks button 2 and a
        // saved 3 ticks button 4.
        var host = MatchHost.Start(new() { ["GameMode"] = 1, ["PlayerFormation"] = 1, ["Player2Formation"] = 3 });
        host.Tap(opener);
        // The tick sits exactly on its button, one unit nearer in z.
        Assert.Equal(Button(host, ticked) + new Vector3(0, 0, -1), Tick(host));
        Assert.True(host.Object("FormationTick").GetComponent<Renderer>()!.Enabled);
        Assert.Equal(label, RequestBy(host));
        // The press that opened the panel saved nothing.
        Assert.Equal(1, host.Store.GetInt("PlayerFormation"));
        Assert.Equal(3, host.Store.GetInt("Player2Formation"));
    }

    // The side's button, its saved key, its units, and the half they stand on (−1: mirrored).
    [Theory]
    [InlineData("P1-newFormationButton", "PlayerFormation", "Player2Formation", "PlayerUnit-", 1)]
    [InlineData("P2-newFormationButton", "Player2Formation", "PlayerFormation", "Player2Unit-", -1)]
    public void A_formation_tapped_is_saved_at_once_and_the_side_takes_it_at_the_next_kick_off_after_a_goal(
        string opener, string key, string otherKey, string units, int dir)
    {
        // Both sides start from 3, so the tapped formation 0 is a real change and a write to the
        // wrong side's key would show.
        var host = MatchHost.Start(new() { ["GameMode"] = 1, ["PlayerFormation"] = 3, ["Player2Formation"] = 3 });
        host.Run(1.5f);
        var standing = host.Pos(units + "2");
        host.Tap(opener);
        host.Tap("BtnFormation-01");
        Assert.Equal(0, host.Store.GetInt(key));
        Assert.Equal(3, host.Store.GetInt(otherKey));
        Assert.Equal(Button(host, 1) + new Vector3(0, 0, -1), Tick(host));
        // Twice: saved twice, the tick stays.
        host.Tap("BtnFormation-01");
        string side = dir > 0 ? "1" : "2";
        // The log is counted because the stored value looks the same after one save or two.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Contains("New formation setting has been saved for Player " + side + " | Formation ID: 0", StringComparison.Ordinal)));
        Assert.Equal(Button(host, 1) + new Vector3(0, 0, -1), Tick(host));
        host.Tap("BtnDone");
        Assert.Null(host.Runtime.Objects.Find("FormationPlane"));

        // Nothing moves now.
        host.Run(1f);
        Assert.Equal(standing, host.Pos(units + "2"));

        GoalTests.RollBallInto(host, 1);
        Assert.True(host.RunUntil(() => GlobalGameManager.goalHappened, 1f));
        // The lines are checked 5 s after the goal, while the sequence is still running but the
        // units have already taken their new places.
        host.Run(5f);
        for (int slot = 0; slot < 5; slot++)
        {
            // Slots count from 0 and unit names from 1. Multiplying x by −1 mirrors the spot onto
            // player 2's half.
            var spot = FormationManager.getPositionInFormation(0, slot);
            MatchHost.Near(spot with { X = dir * spot.X }, host.Pos(units + (slot + 1)));
        }
    }

    [Fact]
    public void Pausing_covers_the_formation_panel_and_resuming_closes_it()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Tap("P1-newFormationButton");
        host.PressKey(Key.P);
        // The pause panel covers the formation panel: a press there is the pause panel's.
        host.Tap("BtnFormation-03");
        // A tap that got through to the formation panel would have saved 2 here.
        Assert.Equal(0, host.Store.GetInt("PlayerFormation"));
        host.PressKey(Key.P);
        Assert.Null(host.Runtime.Objects.Find("FormationPlane"));
    }
}
