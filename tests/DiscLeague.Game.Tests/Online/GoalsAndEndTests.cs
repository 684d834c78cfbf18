using System.Globalization;
using DiscLeague.Game.Online;
using DiscLeague.Net.Protocol;

namespace DiscLeague.Game.Tests.Online;

public class GoalsAndEndTests
{
    [Fact]
    public void A_goal_reported_by_both_phones_counts_once_and_the_side_that_conceded_kicks_off_after_the_celebration()
    {
        using var m = OnlineMatch.Start();
        m.Net.Until(() => m.OtherCopies.Count == 6 && m.Count("Player_1Turn") == 1, what: "start");
        m.CreateOtherSide();
        m.Send(m.Referee, "Player_1_Scored_goal");
        m.Send(m.Referee, "Player_1_Scored_goal");
        m.Net.Until(() => GlobalGameManager_MP.goalHappened, what: "goal");
        // The same goal on this phone's own pitch, heard of first from the other: not reported again.
        var ball = m.Phone.Runtime.Objects.FindWithTag("ball")!;
        ball.Transform.Position = new System.Numerics.Vector3(16.4f, DiscLeague.Game.Scenes.MatchSceneKit.PitchCentreY, -0.5f);
        ball.GetComponent<DiscLeague.Engine.Rigidbody>()!.Velocity = new System.Numerics.Vector3(8f, 0, 0);
        m.Net.For(1f);
        Assert.Equal(0, m.Count("Player_1_Scored_goal"));
        Assert.Equal(1, GlobalGameManager_MP.playerGoals);
        Assert.Equal(0, GlobalGameManager_MP.opponentGoals);
        // The re-formation: the ball is on the kick-off spot at once, the units glide back.
        m.Net.For(1.2f);
        Assert.Equal(ReFormation_MP.KickOffSpot, m.Phone.Runtime.Objects.FindWithTag("ball")!.Transform.Position);
        // Player 2's copies, whose owner never streamed its spots, go back where they were made.
        var copies = m.Phone.Runtime.Objects.FindAllWithTag("Player_2");
        for (int i = 0; i < 5; i++)
        {
            var p = DiscLeague.Game.Match.FormationManager.getPositionInFormation(0, i);
            Assert.True(System.Numerics.Vector3.Distance(p with { X = -p.X }, copies[i].Transform.Position) < 0.01f, $"copy {i} at {copies[i].Transform.Position}");
        }
        m.Net.Until(() => m.Count("Player_2Turn") == 1, seconds: 10, what: "kick-off turn");
        Assert.True(GlobalGameManager_MP.opponentsTurn);
        Assert.Equal("1", m.Label("PlayerGoalsText"));

        // A copy of that goal arriving after the celebration, late on a slow line: the ball has not
        // left the kick-off spot, so it is no new goal. After the kick-off shot a goal counts again.
        m.Send(m.Referee, "Player_1_Scored_goal");
        m.Net.For(1f);
        Assert.Equal((1, false), (GlobalGameManager_MP.playerGoals, GlobalGameManager_MP.goalHappened));
        m.Send(m.OtherUnits[0], "TestAddForceOther", RpcArg.Of(new System.Numerics.Vector3(-5, 0, 0)));
        m.Send(m.Referee, "PostShoot", RpcArg.Of("Player_2"));
        m.Send(m.Referee, "Player_2_Scored_goal");
        m.Net.Until(() => GlobalGameManager_MP.opponentGoals == 1, what: "the goal after the kick-off");
        Assert.Equal(1, GlobalGameManager_MP.playerGoals);
    }

    [Theory]
    [InlineData(2, 1, 1000 + 1000)]   // player 1 (this phone) wins: twice the stake
    [InlineData(1, 1, 1000)]          // a draw pays nothing
    [InlineData(0, 1, 1000)]          // player 2 wins: its phone is paid, not this one
    public void The_end_pays_twice_the_stake_to_the_winners_phone_once(int player1Goals, int player2Goals, int money)
    {
        using var m = OnlineMatch.Start();
        m.Net.Until(() => m.OtherCopies.Count == 6 && m.Count("Player_1Turn") == 1, what: "start");
        GlobalGameManager_MP.gameTimer = 25f;
        for (int i = 0; i < player1Goals + player2Goals; i++)
        {
            // Each goal after the first comes of a shot after the kick-off.
            if (i > 0) m.Send(m.Referee, "PostShoot", RpcArg.Of("Player_2"));
            m.Send(m.Referee, i < player1Goals ? "Player_1_Scored_goal" : "Player_2_Scored_goal");
            m.Net.Until(() => GlobalGameManager_MP.playerGoals + GlobalGameManager_MP.opponentGoals == i + 1, what: "goal " + i);
            m.Net.Until(() => !GlobalGameManager_MP.goalHappened, what: "celebration over");
        }
        m.Net.Until(() => GlobalGameManager_MP.gameIsFinished, seconds: 30, what: "final whistle");
        Assert.True(m.Referee_.gameStatusPlane.ActiveSelf);
        Assert.Equal(money, m.Phone.Store.GetInt("PlayerMoney"));
        Assert.Equal(money > 1000, m.Referee_.GameRewarsText!.ActiveSelf);
        if (money > 1000) Assert.Equal("+1000", m.Label("GameRewarsText"));
        m.Net.For(0.5f);
        int clockMessages = m.Count("manageGameStatus");
        // Nothing after the whistle pays again: the other phone's clock, a late goal, its leaving.
        m.Send(m.Referee, "manageGameStatus");
        m.Send(m.Referee, "Player_1_Scored_goal");
        m.Net.For(5f);
        m.Other.Disconnect();
        m.Net.For(4f);
        Assert.Equal(money, m.Phone.Store.GetInt("PlayerMoney"));
        Assert.Equal((player1Goals, player2Goals), (GlobalGameManager_MP.playerGoals, GlobalGameManager_MP.opponentGoals));
        Assert.False(m.Referee_.PlayerLeftPanel.ActiveSelf);
        Assert.Equal("Game-MP", m.Phone.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(clockMessages, m.Count("manageGameStatus"));
    }

    [Fact]
    public void The_opponent_leaving_mid_match_is_a_win_paid_once_and_the_menu_comes_three_seconds_later()
    {
        using var m = OnlineMatch.Start(otherNick: "Bo\u0007b");
        m.Net.Until(() => m.OtherCopies.Count == 6 && m.Count("Player_1Turn") == 1, what: "start");
        m.CreateOtherSide();
        // It leaves in the middle of its own goal.
        m.Send(m.Referee, "Player_2_Scored_goal");
        m.Net.Until(() => GlobalGameManager_MP.goalHappened, what: "goal");
        m.Other.Disconnect();
        m.Net.Until(() => m.Referee_.PlayerLeftPanel.ActiveSelf, what: "left panel");
        Assert.Equal("Bob Left The Game \n You Win \nReward : 1000", m.Label("PlayerLeftText"));
        Assert.Equal(2000, m.Phone.Store.GetInt("PlayerMoney"));
        GlobalGameManager_MP.gameTimer = 0f;
        m.Net.For(2.5f);
        Assert.Equal("Game-MP", m.Phone.Runtime.Scenes.ActiveSceneName);
        m.Net.For(0.7f);
        Assert.Equal("Menu", m.Phone.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(2000, m.Phone.Store.GetInt("PlayerMoney"));
    }

    [Theory]
    [InlineData(true, 2, 480)]
    [InlineData(false, 1, 300)]
    public void Both_phones_play_the_room_creators_length_and_the_clock_goes_out_once_a_second(bool phoneIsMaster, int roomLength, int seconds)
    {
        // This phone saved the short match; the room's creator chose another.
        using var m = OnlineMatch.Start(phoneIsMaster, new() { ["GameTime"] = phoneIsMaster ? roomLength : 0 }, roomGameTime: roomLength);
        m.Phone.Step();
        Assert.Equal(seconds, GlobalGameManager_MP.gameTimer);
        var shown = new List<string>();
        for (int frame = 0; frame < 300; frame++)
        {
            // The other phone's clock arrives at any moment; it never changes what this one shows.
            if (frame % 7 == 0) m.Send(m.Referee, "manageGameStatus");
            m.Net.Frame();
            int r = (int)Math.Ceiling(GlobalGameManager_MP.gameTimer - m.Phone.Runtime.Time.SceneSeconds);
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
