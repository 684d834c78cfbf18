/*
 * Plays online matches in which one side is a whole game, reached through m.Player, and the other
 * is the test itself, sending raw calls and creating objects through OnlineMatch. Each test starts
 * its own match, usually waits for kick-off, and creates the other side before using its units.
 * Checks look at both ends: m.Heard and m.Count hold the calls that reached the other player,
 * while GlobalGameManager_MP and the scene objects show what the player's game made of them.
 * Because calls travel over a connection, the tests wait for a result with Net.Until, and use a
 * fixed Net.For mostly where nothing further should happen.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;
using DiscLeague.Game.Network;
using DiscLeague.Game.Online;
using DiscLeague.Game.Tests.Match;
using DiscLeague.Net.Protocol;

namespace DiscLeague.Game.Tests.Online;

public class TurnAndShotTests
{
    [Fact]
    public void The_master_creates_its_side_and_the_ball_gives_itself_the_first_turn_and_its_shot_reaches_the_other_player()
    {
        using var m = OnlineMatch.Start(settings: new() { ["Selected_Formation"] = 3 });
        m.Net.Until(() => m.OtherCopies.Count == 6, what: "ball and five units created");
        Assert.Equal(1, m.OtherCopies.Count(v => v.Template == "BallTemplate"));
        var units = m.OtherCopies.Where(v => v.Template == "PlayerTemplate").ToList();
        Assert.Equal(5, units.Count);
        var playerUnits = m.Player.Runtime.Objects.FindAllWithTag("Player");
        // The order of the tagged units matters here: unit i must stand on spot i of the saved
        // formation, 3.
        for (int i = 0; i < 5; i++)
            Assert.Equal(DiscLeague.Game.Match.FormationManager.getPositionInFormation(3, i), playerUnits[i].Transform.Position);
        m.Net.Until(() => m.Count("Player_1Turn") == 1, what: "first turn");
        Assert.True(GlobalGameManager_MP.playersTurn);

        m.CreateOtherSide();
        m.Net.For(1.6f);
        // Player 2's copies are not this player's to aim, even on their side's turn.
        var ball = m.Player.Runtime.Objects.FindWithTag("ball")!;
        // Taken before the flick and compared at the end, so the copy must have stayed put through
        // the whole of player 1's shot as well.
        var before = m.Player.Pos("Player2Unit-1");
        m.Player.Flick("Player2Unit-1", new Vector2(-2, 0));
        Assert.Equal(0, m.Count("TestAddForceOther"));

        m.Player.Flick("PlayerUnit-5", new Vector2(-3, 0));
        // The wait is for the report, yet the push is checked straight after it without another
        // wait, so the push must have reached the other player by then.
        m.Net.Until(() => m.Count("PostShoot") == 1, what: "shot relayed");
        Assert.Contains(m.Heard, h => h.StartsWith("TestAddForceOther", StringComparison.Ordinal) && h.Contains("from 1"));
        Assert.Contains("PostShoot(\"Player\") on GameController from 1", m.Heard);
        Assert.True(GlobalGameManager_MP.shootHappened);
        // No second shot in the same turn.
        m.Player.Flick("PlayerUnit-4", new Vector2(-3, 0));
        Assert.Equal(1, m.Count("TestAddForceOther"));

        // The turn passes only some time after the shot, hence the longer limit of ten seconds.
        m.Net.Until(() => m.Count("Player_2Turn") == 1, seconds: 10, what: "turn handed on");
        Assert.True(GlobalGameManager_MP.opponentsTurn);
        Assert.Equal("Player_2", GlobalGameManager_MP.whosTurn);
        Assert.NotNull(ball);
        Assert.Equal(before, m.Player.Pos("Player2Unit-1"));
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    [InlineData(false, 3)]
    public void Each_player_creates_its_own_side_on_the_spots_of_the_formation_it_saved_and_only_the_master_a_ball(bool playerIsMaster, int formation)
    {
        using var m = OnlineMatch.Start(playerIsMaster, new() { ["Selected_Formation"] = formation });
        string template = playerIsMaster ? "PlayerTemplate" : "Playe_2Template";
        m.Net.Until(() => m.OtherCopies.Count(v => v.Template == template) == 5, what: "this player's side in the other player's game");
        // A ball is counted next, and for player 2 the right count is zero. The pause gives a
        // wrongly created one time to show up.
        m.Net.For(0.3f);
        Assert.Equal(playerIsMaster ? 1 : 0, m.OtherCopies.Count(v => v.Template == "BallTemplate"));
        var units = m.Player.Runtime.Objects.FindAllWithTag(playerIsMaster ? "Player" : "Player_2");
        Assert.Equal(5, units.Length);
        for (int i = 0; i < 5; i++)
        {
            // Player 2 lines up on the other half, the mirror of player 1's spots.
            var spot = DiscLeague.Game.Match.FormationManager.getPositionInFormation(formation, i);
            // Only X changes sign: a spot at X -6 is expected at X 6 for player 2, with the same Y
            // and Z.
            Assert.Equal(playerIsMaster ? spot : spot with { X = -spot.X }, units[i].Transform.Position);
        }
    }

    [Fact]
    public void The_other_player_may_push_only_its_own_units_and_may_not_take_a_turn_that_has_not_run_out()
    {
        using var m = OnlineMatch.Start();
        m.UntilKickOff();
        m.CreateOtherSide();
        var mine = m.OtherCopies.First(v => v.Template == "PlayerTemplate");
        var mineHere = m.Player.Runtime.Objects.FindAllWithTag("Player")[0];
        var at = mineHere.Transform.Position;
        // First of four calls sent in a row: a push on a unit the sender does not own, a push that
        // is not a number, a turn taken too early, and last a proper push. The visible effect of
        // the last one tells the test that the earlier ones have had their chance.
        m.Send(mine, "TestAddForceOther", RpcArg.Of(new Vector3(30, 0, 0)));
        m.Send(m.OtherUnits[0], "TestAddForceOther", RpcArg.Of(new Vector3(float.NaN, 0, 0)));
        // Player 1's bar is full: player 2 cannot give itself the turn.
        m.Send(m.Referee, "Player_2Turn");
        m.Send(m.OtherUnits[1], "TestAddForceOther", RpcArg.Of(new Vector3(-20, 0, 0)));
        var theirs = m.Player.Runtime.Objects.FindAllWithTag("Player_2")[1];
        var theirsAt = theirs.Transform.Position;
        m.Net.Until(() => theirs.Transform.Position.X < theirsAt.X - 1f, what: "the owner's push applied");
        m.Net.For(0.5f);
        Assert.Equal(at, mineHere.Transform.Position);
        // One NaN in a velocity would spread to the position and stay there, so a finite X shows
        // that the push was dropped before it reached the body.
        Assert.True(float.IsFinite(m.Player.Runtime.Objects.FindAllWithTag("Player_2")[0].Transform.Position.X));
        Assert.True(GlobalGameManager_MP.playersTurn);
        // Both refusals must leave a line in the log, one for the turn and one for the push on a
        // unit owned by someone else.
        Assert.Contains(m.Player.Log.Lines, l => l.Contains("refused: player 1's time has not run out"));
        Assert.Contains(m.Player.Log.Lines, l => l.Contains("TestAddForceOther") && l.Contains("Owner only"));

        // Handing its own turn away (its bar ran out) it may: here it gives player 1 the turn it already has.
        var traffic = Multiplayer.Of(m.Player.Runtime).Traffic;
        m.Send(m.Referee, "Player_1Turn");
        // Four calls were sent above and this is the fifth. Refused calls count as received,
        // otherwise the number would stop short of 5.
        m.Net.Until(() => traffic.CallsReceived >= 5, what: "the other player's fifth call in the player's game");
        m.Net.For(0.3f);
        Assert.True(GlobalGameManager_MP.playersTurn);

        // The platform's counts agree with what the other player heard and sent, refused calls included.
        m.Net.Until(() => m.Heard.Count(h => h.EndsWith($" from {m.PlayerActor}", StringComparison.Ordinal)) == traffic.CallsSent, what: "every call of the player heard");
        Assert.Equal(5, traffic.CallsReceived);
        // Streams go out ten times a second of real time, and the frames above may all fit in less.
        m.Net.Until(() => traffic.StreamsSent >= 6, what: "a stream update of each of the player's six objects");
        // The test gave none of the other side's wires anything to write, so calls are all that
        // came from it.
        Assert.Equal(0, traffic.StreamsReceived);
    }

    [Fact]
    public void A_time_out_passes_the_turn_once_and_the_alternation_then_names_the_other_side_as_the_shooter()
    {
        using var m = OnlineMatch.Start();
        m.UntilKickOff();
        m.CreateOtherSide();
        m.Player.Flick("PlayerUnit-5", new Vector2(-2, 0));
        m.Net.Until(() => m.Count("Player_2Turn") == 1, what: "turn to player 2");
        // Player 2 lets its bar run out in both games: the master passes the turn, the other player's copy changes nothing.
        m.Net.Until(() => GlobalGameManager_MP.playersTurn, seconds: 15, what: "time-out");
        m.Send(m.Referee, "Player_1Turn");
        m.Net.For(0.5f);
        // Kick-off gave the first and the time-out the second. A third would mean that the other
        // player's own call had made the master pass the turn again.
        Assert.Equal(2, m.Count("Player_1Turn"));
        Assert.True(GlobalGameManager_MP.playersTurn);

        // The alternation counts this shot as player 2's, so player 1 is on turn again after it.
        m.Player.Flick("PlayerUnit-4", new Vector2(-2, 0));
        // The alternation goes by shots, not by who took them: the first shot led to player 2, so
        // the second leads back to player 1, although player 1 took both.
        m.Net.Until(() => m.Count("Player_1Turn") == 3, seconds: 6, what: "next turn");
        Assert.True(GlobalGameManager_MP.playersTurn);
        // Still the one from the first shot.
        Assert.Equal(1, m.Count("Player_2Turn"));

        // Player 1 now times out twice with no time-out of player 2 between: the turn passes both times.
        m.Net.Until(() => GlobalGameManager_MP.opponentsTurn, seconds: 15, what: "first time-out of player 1");
        m.Net.Until(() => m.Count("Player_2Turn") == 2, what: "the time-out heard");
        // The alternation carries on from the two earlier shots: player 2's first shot here leads
        // to player 2 again, and its second to player 1.
        for (int shot = 0; shot < 2; shot++)
        {
            // Counts the turn calls of both sides together, because the two shots do not hand the
            // turn to the same side.
            int turns = m.Count("Player_");
            m.Send(m.OtherUnits[shot], "TestAddForceOther", RpcArg.Of(new Vector3(-5, 0, 0)));
            // The push has to go before the report, since a report with no push from that side
            // ahead of it is refused.
            m.Send(m.Referee, "PostShoot", RpcArg.Of("Player_2"));
            m.Net.Until(() => m.Count("Player_") > turns, seconds: 6, what: "turn after player 2's shot");
        }
        Assert.True(GlobalGameManager_MP.playersTurn);
        m.Net.Until(() => GlobalGameManager_MP.opponentsTurn, seconds: 15, what: "second time-out of player 1");
        // The four are the first shot, the first time-out, player 2's first shot in the loop and
        // this time-out.
        m.Net.Until(() => m.Count("Player_2Turn") == 4, what: "the second time-out heard");
    }

    [Fact]
    public void Discs_knock_on_each_other_and_the_ball_on_the_boards_as_on_one_device()
    {
        using var m = OnlineMatch.Start();
        m.UntilKickOff();
        m.CreateOtherSide();
        m.Net.For(1.6f);
        var player = m.Player;
        // Counts how often a clip was played from the object of that name over the whole match so
        // far.
        int Heard(AudioClip clip, string by) => player.Runtime.Audio.History.Count(e => e.Clip == clip && e.Source.GameObject.Name == by);

        // The ball, sent from the kick-off spot straight at the near touch line, knocks once on the boards.
        var ball = player.Runtime.Objects.FindWithTag("ball")!;
        var ballBody = ball.GetComponent<Rigidbody>()!;
        // Setting the velocity directly moves the ball without a shot, so no turn or report gets
        // mixed into the sounds.
        ballBody.Velocity = new Vector3(0, -15f, 0);
        m.Net.Until(() => ballBody.Velocity.Y > 0f, seconds: 3, what: "the ball came back off the boards");
        // Leaves time for a second knock, which would make the single-entry check below fail.
        m.Net.For(0.2f);
        var boards = player.Runtime.Audio.History.Where(e => e.Clip == MatchSounds.WallHit).ToList();
        Assert.Equal(ball.Name, Assert.Single(boards).Source.GameObject.Name);
        Assert.InRange(boards[0].Volume, 0.1f, 0.7f);

        // Player 1's unit flicked into its neighbour: one knock for the pair.
        foreach (var (name, x) in new[] { ("PlayerUnit-2", -8f), ("PlayerUnit-3", -4f) })
        {
            // The two discs are set 4 apart on one line and stopped, so that a straight flick must
            // bring them together.
            player.Object(name).Transform.Position = new Vector3(x, 3f, -0.5f);
            player.Object(name).GetComponent<Rigidbody>()!.Halt();
        }
        player.Step();
        // The unit leaves against the drag: a pull towards negative X sends it from -8 towards its
        // neighbour at -4.
        player.Flick("PlayerUnit-2", new Vector2(-2.5f, 0));
        m.Net.For(0.6f);
        // Either disc of the pair may be the one that sounds, so their counts are added. The total
        // over all sources must also be 1, which rules out a knock from any other object.
        Assert.Equal(1, Heard(MatchSounds.Knock, "PlayerUnit-2") + Heard(MatchSounds.Knock, "PlayerUnit-3"));
        Assert.Equal(1, player.Runtime.Audio.History.Count(e => e.Clip == MatchSounds.Knock));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_turn_line_says_whose_turn_it_is_as_this_player_sees_it_and_shows_how_to_shoot_until_its_first_shot(bool playerIsMaster)
    {
        using var m = OnlineMatch.Start(playerIsMaster, otherNick: "Bo");
        if (playerIsMaster) m.UntilKickOff();
        m.CreateOtherSide();
        // As player 2 the tested game waits for the master's word, and here the test is the
        // master.
        if (!playerIsMaster) m.Send(m.Referee, "Player_1Turn");
        m.Net.Until(() => GlobalGameManager_MP.playersTurn, what: "player 1's turn");
        m.Player.Step(2);
        var text = m.Player.Object("TurnText").GetComponent<TextMesh>()!;
        static bool Hint(OnlineMatch m) => m.Player.Runtime.Objects.FindObjectOfType<TurnIndicator>()!.hint!.ActiveSelf;
        // The opponent is named by its nick in capitals: "Bo" becomes "BO'S TURN".
        Assert.Equal(playerIsMaster ? "YOUR TURN" : "BO'S TURN", text.Text);
        // The hint belongs to this player's own turn, so player 2 must not see it while player 1
        // is on.
        Assert.Equal(playerIsMaster, Hint(m));
        if (!playerIsMaster)
        {
            m.Send(m.Referee, "Player_2Turn");
            m.Net.Until(() => GlobalGameManager_MP.opponentsTurn, what: "player 2's turn");
            m.Player.Step(2);
            Assert.Equal("YOUR TURN", text.Text);
            Assert.True(Hint(m));
        }
        // The first shot of this player's side: the hint goes for good.
        m.Player.Flick(playerIsMaster ? "PlayerUnit-5" : "Player2Unit-5", new Vector2(playerIsMaster ? -3 : 3, 0));
        Assert.True(GlobalGameManager_MP.shootHappened);
        m.Net.For(4f);
        // Allowed in both cases: as player 2 the test hands its own turn away, as master it gives
        // player 2 the turn.
        m.Send(m.Referee, playerIsMaster ? "Player_1Turn" : "Player_2Turn");
        // The turn flag alone is not enough; the shot must be over too, or the wait could end on
        // the turn in which it was taken.
        m.Net.Until(() => !GlobalGameManager_MP.shootHappened && (playerIsMaster ? GlobalGameManager_MP.playersTurn : GlobalGameManager_MP.opponentsTurn), what: "this player's turn again");
        m.Player.Step(2);
        Assert.Equal("YOUR TURN", text.Text);
        // The same turn showed the hint before the first shot, so its absence now comes from that
        // shot and not from whose turn it is.
        Assert.False(Hint(m));
    }
}
