using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Network;
using DiscLeague.Game.Online;

namespace DiscLeague.Game.Tests.Online;

/// <summary>The teams online: each unit wears its owner's team in both games, and the end panel shows both.</summary>
public class TeamFlagTests
{
    private static Texture2D? Look(GameObject unit) => unit.GetComponent<Renderer>()!.Material.MainTexture;

    private static (string Mine, string Theirs, string MyTemplate) Sides(bool playerIsMaster) =>
        playerIsMaster ? ("Player", "Player_2", "PlayerTemplate") : ("Player_2", "Player", "Playe_2Template");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_sides_units_wear_their_owners_team_on_both_players_and_a_copy_wears_flag_0_until_the_team_arrives(bool playerIsMaster)
    {
        using var m = OnlineMatch.Start(playerIsMaster, playerTeam: 5, otherTeam: 9);
        var (mine, theirs, myTemplate) = Sides(playerIsMaster);
        m.Net.Until(() => m.OtherCopies.Count(v => v.Template == myTemplate) == 5, what: "the player's units in the other player's game");
        m.CreateOtherSide();
        m.Net.For(0.5f);
        var own = m.Player.Runtime.Objects.FindAllWithTag(mine);
        var copies = m.Player.Runtime.Objects.FindAllWithTag(theirs);
        Assert.Equal(5, own.Length);
        Assert.All(own, u => Assert.Same(MatchArt.UnitDisc(5), Look(u)));
        // The other player has not streamed its team yet.
        Assert.All(copies, u => Assert.Same(MatchArt.UnitDisc(0), Look(u)));

        // The other player hears this player's team after the unit's position and its formation spot.
        foreach (var view in m.OtherCopies.Where(v => v.Template == myTemplate))
            m.Net.Until(() => m.Wires[view.Id].LastRead.Count == 3, what: "the stream of a unit of this player");
        Assert.All(m.OtherCopies.Where(v => v.Template == myTemplate), v =>
        {
            var read = m.Wires[v.Id].LastRead;
            Assert.IsType<Vector3>(read[0]);
            Assert.IsType<Vector3>(read[1]);
            Assert.Equal(5, read[2]);
        });

        foreach (var view in m.OtherUnits) m.Wires[view.Id].Write = [Vector3.Zero, Vector3.Zero, 9];
        m.Net.Until(() => copies.All(u => Look(u) == MatchArt.UnitDisc(9)), what: "the other player's team on its units");
        Assert.All(own, u => Assert.Same(MatchArt.UnitDisc(5), Look(u)));
    }

    [Fact]
    public void A_team_the_lists_do_not_hold_or_a_value_that_is_no_team_leaves_the_copy_in_the_flag_it_wore()
    {
        using var m = OnlineMatch.Start(playerTeam: 5);
        m.Net.Until(() => m.OtherCopies.Count == 6, what: "the player's side");
        m.CreateOtherSide();
        var wire = m.Wires[m.OtherUnits[0].Id];
        var copy = m.Player.Runtime.Objects.FindAllWithTag("Player_2")[0];
        var heard = copy.GetComponent<OnlineNetworkController>()!;
        // Each write carries its own position, so the test sees it was read before it looks at the flag.
        (object Team, int Shown)[] writes =
        [
            (MatchArt.FlagCount + 18, 0),
            (9, 9),
            (MatchArt.FlagCount, 9),
            (-1, 9),
            (int.MaxValue, 9),
            (2.5f, 9),
            (true, 9),
            (new Vector3(3, 3, 3), 9),
            (3, 3),
        ];
        for (int i = 0; i < writes.Length; i++)
        {
            var at = new Vector3(i + 1, 0, -0.5f);
            wire.Write = [at, Vector3.Zero, writes[i].Team];
            m.Net.Until(() => heard.Position == at, what: $"write {i} read");
            m.Net.For(0.1f);
            Assert.Same(MatchArt.UnitDisc(writes[i].Shown), Look(copy));
        }
        Assert.Empty(m.Player.Log.At(LogLevel.Error));
        // The player's own units never took the other player's word.
        Assert.All(m.Player.Runtime.Objects.FindAllWithTag("Player"), u => Assert.Same(MatchArt.UnitDisc(5), Look(u)));
    }

    [Theory]
    [InlineData(true, 8, 8)]
    [InlineData(false, 8, 8)]
    [InlineData(true, 99, 0)]    // a team the panel's list does not hold shows the first flag
    [InlineData(false, -3, 0)]
    public void The_end_panel_shows_player_1s_team_and_goals_on_the_left_on_both_players(bool playerIsMaster, int otherTeam, int otherFlagShown)
    {
        using var m = OnlineMatch.Start(playerIsMaster, playerTeam: 5, otherTeam: otherTeam);
        if (playerIsMaster) m.UntilKickOff();
        m.CreateOtherSide();
        // Player 1 scores twice and player 2 once; the master's ball reports them.
        bool[] byPlayer1 = [true, false, true];
        for (int i = 0; i < byPlayer1.Length; i++)
        {
            if (playerIsMaster) m.RollBallIntoGoal(byPlayer1[i]);
            else m.Send(m.Referee, byPlayer1[i] ? "Player_1_Scored_goal" : "Player_2_Scored_goal");
            m.Net.Until(() => GlobalGameManager_MP.playerGoals + GlobalGameManager_MP.opponentGoals == i + 1, what: "goal " + i);
            m.Net.Until(() => !GlobalGameManager_MP.goalHappened, seconds: 15, what: "celebration over");
        }
        GlobalGameManager_MP.gameTimer = (float)m.Player.Runtime.Time.SceneSeconds + 1f;
        // Player 2's game, which hears no whistle from this master, ends a couple of seconds after its own clock.
        m.Net.Until(() => m.Referee_.gameStatusPlane.ActiveSelf, what: "final whistle");
        m.Player.Step();

        var panel = m.Referee_.gameStatusPlane;
        var flags = panel.GetComponent<GameStatusFlagsSetup>()!;
        int player1Team = playerIsMaster ? 5 : otherFlagShown, player2Team = playerIsMaster ? otherFlagShown : 5;
        Assert.True(panel.ActiveSelf);
        Assert.Equal((true, true), (flags.Player1Flag!.Enabled, flags.Player2_Flag!.Enabled));
        Assert.Same(MatchArt.Flag(player1Team), flags.Player1Flag.Material.MainTexture);
        Assert.Same(MatchArt.Flag(player2Team), flags.Player2_Flag.Material.MainTexture);
        Assert.Equal(("2", "1"), (m.Label("P1Goals"), m.Label("P2Goals")));

        // Shown again after the opponent has gone: its flag is gone too, the goals stay as first written.
        panel.SetActive(false);
        GlobalGameManager_MP.playerGoals = 7;
        m.Other.Disconnect();
        m.Net.Until(() => Multiplayer.Of(m.Player.Runtime).OtherPeers.Count == 0, what: "the opponent gone");
        panel.SetActive(true);
        var own = playerIsMaster ? flags.Player1Flag : flags.Player2_Flag;
        var opponents = playerIsMaster ? flags.Player2_Flag : flags.Player1Flag;
        Assert.Equal((true, false), (own.Enabled, opponents.Enabled));
        Assert.Same(MatchArt.Flag(5), own.Material.MainTexture);
        Assert.Equal(("2", "1"), (m.Label("P1Goals"), m.Label("P2Goals")));
    }
}
