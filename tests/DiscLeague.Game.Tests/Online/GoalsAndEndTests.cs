using System.Globalization;
using System.Numerics;
using DiscLeague.Game.Match;
using DiscLeague.Game.Network;
using DiscLeague.Game.Online;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Online;

public class GoalsAndEndTests
{
    [Fact]
    public void The_masters_ball_reports_its_goal_once_a_goal_claimed_by_the_other_player_counts_nothing_and_the_side_that_conceded_kicks_off()
    {
        using var m = OnlineMatch.Start();
        m.UntilKickOff();
        m.CreateOtherSide();
        // Player 2's game claims a goal the master's ball never scored.
        m.Send(m.Referee, "Player_2_Scored_goal");
        m.Net.For(0.5f);
        Assert.Equal((0, false), (GlobalGameManager_MP.opponentGoals, GlobalGameManager_MP.goalHappened));
        Assert.Contains(m.Player.Log.Lines, l => l.Contains("Player_2_Scored_goal") && l.Contains("Master only"));

        m.RollBallIntoGoal(byPlayer1: true);
        m.Net.Until(() => GlobalGameManager_MP.goalHappened, what: "goal");
        // The ball back in the net during the celebration reports nothing more.
        m.RollBallIntoGoal(byPlayer1: true);
        m.Net.For(1f);
        Assert.Equal(1, m.Count("Player_1_Scored_goal"));
        Assert.Equal((1, 0), (GlobalGameManager_MP.playerGoals, GlobalGameManager_MP.opponentGoals));
        // The re-formation: the ball comes to rest on the kick-off spot at once, the units glide back.
        m.Net.For(1.2f);
        Assert.Equal(ReFormation_MP.KickOffSpot, m.Player.Runtime.Objects.FindWithTag("ball")!.Transform.Position);
        // Player 2's copies, whose owner never streamed its spots, go back where they were made.
        var copies = m.Player.Runtime.Objects.FindAllWithTag("Player_2");
        for (int i = 0; i < 5; i++)
        {
            var p = DiscLeague.Game.Match.FormationManager.getPositionInFormation(0, i);
            Assert.True(Vector3.Distance(p with { X = -p.X }, copies[i].Transform.Position) < 0.01f, $"copy {i} at {copies[i].Transform.Position}");
        }
        m.Net.Until(() => m.Count("Player_2Turn") == 1, seconds: 10, what: "kick-off turn");
        Assert.True(GlobalGameManager_MP.opponentsTurn);
        Assert.Equal("1", m.Label("PlayerGoalsText"));
        Assert.Equal(ReFormation_MP.KickOffSpot, m.Player.Runtime.Objects.FindWithTag("ball")!.Transform.Position);
    }

    [Fact]
    public void On_the_other_player_the_masters_goal_counts_once_and_its_own_copy_of_the_ball_reports_none()
    {
        using var m = OnlineMatch.Start(playerIsMaster: false);
        // The master's ball, as its player creates it.
        m.Other.Instantiate("BallTemplate", ReFormation_MP.KickOffSpot, Vector3.Zero);
        m.Net.Until(() => m.Player.Runtime.Objects.FindWithTag("ball") is not null, what: "the master's ball here");
        m.Net.For(0.5f);
        // On this player's pitch the copy goes in: not this player's goal to report.
        m.RollBallIntoGoal(byPlayer1: true);
        m.Net.For(1f);
        Assert.Equal((0, false), (m.Count("Player_1_Scored_goal"), GlobalGameManager_MP.goalHappened));

        m.Send(m.Referee, "Player_2_Scored_goal");
        m.Net.Until(() => GlobalGameManager_MP.goalHappened, what: "the master's goal");
        m.Net.For(1f);
        Assert.Equal((0, 1), (GlobalGameManager_MP.playerGoals, GlobalGameManager_MP.opponentGoals));
        Assert.Equal("1", m.Label("OpponentGoalsText"));
        // Celebrated here too, at player 1's goal, which player 2 scored into.
        var party = m.Player.Runtime.Objects.FindObjectOfType<GoalParty>()!;
        Assert.True(party.Playing);
        Assert.Equal(-MatchSceneKit.Pitch.HalfLength, party.glow!.Transform.Position.X);
    }

    /// <summary>
    /// The master's next goal, scored straight from the kick-off, can reach player 2 while it still
    /// celebrates the last one, whose report came late: it is counted after, not dropped, so both
    /// players end on one score.
    /// </summary>
    [Fact]
    public void On_the_other_player_a_goal_reported_during_the_last_ones_celebration_counts_when_it_is_over()
    {
        using var m = OnlineMatch.Start(playerIsMaster: false);
        m.Other.Instantiate("BallTemplate", ReFormation_MP.KickOffSpot, Vector3.Zero);
        m.Net.Until(() => m.Player.Runtime.Objects.FindWithTag("ball") is not null, what: "the master's ball here");
        m.Send(m.Referee, "Player_2_Scored_goal");
        m.Net.Until(() => GlobalGameManager_MP.goalHappened, what: "the first goal");
        m.Net.For(0.5f);
        m.Send(m.Referee, "Player_1_Scored_goal");
        m.Net.For(1f);
        // Still the first goal's celebration.
        Assert.Equal((0, 1), (GlobalGameManager_MP.playerGoals, GlobalGameManager_MP.opponentGoals));
        m.Net.Until(() => GlobalGameManager_MP.playerGoals == 1, seconds: 10, what: "the second goal counted");
        Assert.Equal(1, GlobalGameManager_MP.opponentGoals);
        Assert.True(GlobalGameManager_MP.goalHappened);
        Assert.Contains(m.Player.Log.Lines, l => l.Contains("Player 1 scored: 1 - 1"));
        m.Net.Until(() => m.Label("PlayerGoalsText") == "1", seconds: 10, what: "the scoreboard");
    }

    [Theory]
    [InlineData(2, 1, 1000 + 1000)]   // player 1 (this player) wins: twice the stake
    [InlineData(1, 1, 1000)]          // a draw pays nothing
    [InlineData(0, 1, 1000)]          // player 2 wins: its player is paid, not this one
    public void The_end_pays_twice_the_stake_to_the_winners_player_once(int player1Goals, int player2Goals, int money)
    {
        using var m = OnlineMatch.Start();
        m.UntilKickOff();
        m.CreateOtherSide();
        GlobalGameManager_MP.gameTimer = 25f;
        for (int i = 0; i < player1Goals + player2Goals; i++)
        {
            m.RollBallIntoGoal(byPlayer1: i < player1Goals);
            m.Net.Until(() => GlobalGameManager_MP.playerGoals + GlobalGameManager_MP.opponentGoals == i + 1, what: "goal " + i);
            m.Net.Until(() => !GlobalGameManager_MP.goalHappened, what: "celebration over");
        }
        m.Net.Until(() => GlobalGameManager_MP.gameIsFinished, seconds: 30, what: "final whistle");
        Assert.True(m.Referee_.gameStatusPlane.ActiveSelf);
        Assert.Equal(money, m.Player.Store.GetInt("PlayerMoney"));
        Assert.Equal(money > 1000, m.Referee_.GameRewarsText!.ActiveSelf);
        if (money > 1000) Assert.Equal("+1000", m.Label("GameRewarsText"));
        m.Net.For(0.5f);
        int clockMessages = m.Count("manageGameStatus");
        // Nothing after the whistle pays again: the other player's clock, a late goal, its leaving.
        m.Send(m.Referee, "manageGameStatus");
        m.RollBallIntoGoal(byPlayer1: true);
        m.Net.For(5f);
        m.Other.Disconnect();
        m.Net.For(4f);
        Assert.Equal(money, m.Player.Store.GetInt("PlayerMoney"));
        Assert.Equal((player1Goals, player2Goals), (GlobalGameManager_MP.playerGoals, GlobalGameManager_MP.opponentGoals));
        Assert.False(m.Referee_.PlayerLeftPanel.ActiveSelf);
        Assert.Equal("Game-MP", m.Player.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(clockMessages, m.Count("manageGameStatus"));
    }

    /// <summary>
    /// Player 2's game, whose clock runs out apart from the master's, played step by step: "clock"
    /// is the master's clock messages down to 1, "whistle" its last one (0), "goal1"/"goal2" its
    /// goal reports, "leave" its leaving; "zero" runs this player's clock out, "wait" a second;
    /// "held" and "shown" check that the result is waiting or on the end panel. "patient" puts the
    /// wait for the master's whistle out of reach, so that only the master's word can end it.
    /// </summary>
    [Theory]
    // A goal the master scored before its whistle counts here too, though it comes after this player's own.
    [InlineData("patient clock zero held goal2 held whistle shown", 0, 1, 2000)]
    [InlineData("patient clock zero goal1 held whistle shown", 1, 0, 1000)]
    // After the master's whistle a goal changes nothing.
    [InlineData("patient clock zero held whistle shown goal2", 0, 0, 1000)]
    // The master's whistle came first: this player ends with its own clock.
    [InlineData("patient clock goal2 whistle zero shown", 0, 1, 2000)]
    // No whistle comes: a couple of seconds, then the score as it stands.
    [InlineData("clock zero goal2 wait held wait wait shown", 0, 1, 2000)]
    // The master leaves while this player waits: the end at once on the score, not a win by its leaving.
    [InlineData("patient clock zero goal2 leave shown", 0, 1, 2000)]
    [InlineData("patient clock zero goal1 leave shown", 1, 0, 1000)]
    // It leaves after its own whistle, before this player's: its match was over, and so is this one.
    [InlineData("patient clock goal1 whistle leave shown", 1, 0, 1000)]
    public void Player_2s_player_ends_on_the_score_of_the_masters_whistle(string steps, int player1Goals, int player2Goals, int money)
    {
        using var m = OnlineMatch.Start(playerIsMaster: false);
        m.Net.For(0.5f);
        var referee = m.Referee_;
        int length = (int)Math.Ceiling(m.Player.Runtime.Time.SceneSeconds) + 2;
        GlobalGameManager_MP.gameTimer = length;
        int player1 = 0, player2 = 0;
        var traffic = Multiplayer.Of(m.Player.Runtime).Traffic;
        long received = traffic.CallsReceived;
        // A leaving client drops what it has not sent yet: the master's calls are in before it goes.
        void Arrived(int calls)
        {
            received += calls;
            m.Net.Until(() => traffic.CallsReceived >= received, what: "the master's calls here");
        }

        foreach (string step in steps.Split(' '))
        {
            switch (step)
            {
                case "patient":
                    referee.masterWhistleWait = 600f;
                    break;
                case "clock":
                    for (int s = length; s >= 1; s--) m.Send(m.Referee, "manageGameStatus");
                    Arrived(length);
                    break;
                case "whistle":
                    m.Send(m.Referee, "manageGameStatus");
                    Arrived(1);
                    break;
                case "goal1" or "goal2":
                    m.Send(m.Referee, step == "goal1" ? "Player_1_Scored_goal" : "Player_2_Scored_goal");
                    Arrived(1);
                    if (!GlobalGameManager_MP.gameIsFinished || referee.matchResult < 0)
                    {
                        if (step == "goal1") player1++;
                        else player2++;
                        m.Net.Until(() => GlobalGameManager_MP.playerGoals + GlobalGameManager_MP.opponentGoals == player1 + player2, what: step);
                    }
                    break;
                case "leave":
                    m.Other.Disconnect();
                    m.Net.Until(() => Multiplayer.Of(m.Player.Runtime).OtherPeers.Count == 0, what: "the master gone");
                    break;
                case "zero":
                    m.Net.Until(() => GlobalGameManager_MP.gameIsFinished, what: "this player's clock at zero");
                    Assert.Equal("00 : 00", m.Label("TimeText"));
                    break;
                case "wait":
                    m.Net.For(1f);
                    break;
                case "held":
                    Assert.Equal((true, false, -1, 1000), (GlobalGameManager_MP.gameIsFinished, referee.gameStatusPlane.ActiveSelf, referee.matchResult, m.Player.Store.GetInt("PlayerMoney")));
                    Assert.Equal((player1, player2), (GlobalGameManager_MP.playerGoals, GlobalGameManager_MP.opponentGoals));
                    break;
                case "shown":
                    m.Net.Until(() => referee.gameStatusPlane.ActiveSelf, what: "the end panel");
                    Assert.Equal(player1Goals > player2Goals ? 1 : player1Goals == player2Goals ? 0 : 2, referee.matchResult);
                    break;
                default:
                    throw new ArgumentException("no step " + step);
            }
        }
        m.Net.For(1f);
        Assert.Equal((player1Goals, player2Goals), (GlobalGameManager_MP.playerGoals, GlobalGameManager_MP.opponentGoals));
        Assert.Equal((player1Goals.ToString(CultureInfo.InvariantCulture), player2Goals.ToString(CultureInfo.InvariantCulture)), (m.Label("P1Goals"), m.Label("P2Goals")));
        Assert.Equal(money, m.Player.Store.GetInt("PlayerMoney"));
        Assert.False(referee.PlayerLeftPanel.ActiveSelf);
        Assert.Equal("Game-MP", m.Player.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_opponent_leaving_mid_match_is_a_win_paid_once_and_the_menu_comes_three_seconds_later()
    {
        using var m = OnlineMatch.Start(otherNick: "Bo\u0007b");
        m.UntilKickOff();
        m.CreateOtherSide();
        // It leaves in the middle of its own goal.
        m.RollBallIntoGoal(byPlayer1: false);
        m.Net.Until(() => GlobalGameManager_MP.goalHappened, what: "goal");
        m.Other.Disconnect();
        m.Net.Until(() => m.Referee_.PlayerLeftPanel.ActiveSelf, what: "left panel");
        Assert.Equal("Bob Left The Game \n You Win \nReward : 1000", m.Label("PlayerLeftText"));
        Assert.Equal(2000, m.Player.Store.GetInt("PlayerMoney"));
        GlobalGameManager_MP.gameTimer = 0f;
        m.Net.For(2.5f);
        Assert.Equal("Game-MP", m.Player.Runtime.Scenes.ActiveSceneName);
        m.Net.For(0.7f);
        Assert.Equal("Menu", m.Player.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(2000, m.Player.Store.GetInt("PlayerMoney"));
    }

    [Theory]
    [InlineData(true, 2, 480)]
    [InlineData(false, 1, 300)]
    public void Both_players_play_the_room_creators_length_and_the_clock_goes_out_once_a_second(bool playerIsMaster, int roomLength, int seconds)
    {
        // This player saved the short match; the room's creator chose another.
        using var m = OnlineMatch.Start(playerIsMaster, new() { ["GameTime"] = playerIsMaster ? roomLength : 0 }, roomGameTime: roomLength);
        m.Player.Step();
        Assert.Equal(seconds, GlobalGameManager_MP.gameTimer);
        var shown = new List<string>();
        for (int frame = 0; frame < 300; frame++)
        {
            // The other player's clock arrives at any moment; it never changes what this one shows.
            if (frame % 7 == 0) m.Send(m.Referee, "manageGameStatus");
            m.Net.Frame();
            int r = (int)Math.Ceiling(GlobalGameManager_MP.gameTimer - m.Player.Runtime.Time.SceneSeconds);
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", r / 60, r % 60), m.Label("TimeText"));
            shown.Add(m.Label("TimeText"));
        }
        m.Net.For(0.3f);
        // One message per shown second, not one per frame.
        int distinct = shown.Distinct().Count();
        Assert.InRange(m.Referee_.ClockMessagesSent, distinct, distinct + 1);
        Assert.InRange(m.Count("manageGameStatus"), distinct - 1, distinct + 1);
    }
}
