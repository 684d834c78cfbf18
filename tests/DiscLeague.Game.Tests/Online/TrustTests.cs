using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Network;
using DiscLeague.Game.Online;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;
using DiscLeague.Net.Service;

namespace DiscLeague.Game.Tests.Online;

/// <summary>
/// What the other player may not do to this one, and how a match that cannot go on ends: a shot
/// report out of turn, twice or with no shot, units from the other side's template, words in the
/// other side's bubble, an opponent who never plays, a lost line or server, each paid at most once.
/// </summary>
public class TrustTests
{
    private static readonly Vector3 Push = new(-6f, 0, 0);

    /// <summary>
    /// The player is player 1; player 2 (the test) pushes one of its units and reports a shot.
    /// "early": on player 1's turn; "bare": on its own turn, with no push before the report;
    /// "twice": on its own turn, a second push and report after its shot was taken.
    /// </summary>
    [Theory]
    [InlineData("early", "it is not that side's turn")]
    [InlineData("bare", "no shot of that side's came before it")]
    [InlineData("twice", "that side has already shot this turn")]
    public void A_shot_report_is_taken_only_from_the_side_on_turn_once_and_after_its_own_push(string when, string why)
    {
        using var m = OnlineMatch.Start();
        m.UntilKickOff();
        m.CreateOtherSide();
        var unit = m.OtherUnits[0];
        if (when != "early")
        {
            m.Player.Flick("PlayerUnit-5", new Vector2(-3, 0));
            m.Net.Until(() => m.Count("Player_2Turn") == 1, what: "player 2's turn");
            m.Net.Until(() => GlobalGameManager_MP.opponentsTurn && !GlobalGameManager_MP.shootHappened, what: "player 2's turn here");
        }
        if (when == "twice")
        {
            m.Send(unit, "TestAddForceOther", RpcArg.Of(Push));
            m.Send(m.Referee, "PostShoot", RpcArg.Of("Player_2"));
            m.Net.Until(() => GlobalGameManager_MP.shootHappened, what: "player 2's shot taken");
        }
        int tern = m.Referee_.tern;
        bool shooting = GlobalGameManager_MP.shootHappened;
        if (when != "bare") m.Send(unit, "TestAddForceOther", RpcArg.Of(Push));
        m.Send(m.Referee, "PostShoot", RpcArg.Of("Player_2"));
        m.Net.Until(() => m.Player.Log.Lines.Any(l => l.Contains("PostShoot from player 2 refused")), what: "the refusal");

        // Nothing changed: the alternation, the running shot (or none), the side on turn.
        Assert.Equal(tern, m.Referee_.tern);
        Assert.Equal(shooting, GlobalGameManager_MP.shootHappened);
        Assert.Equal(when == "early", GlobalGameManager_MP.playersTurn);
        Assert.Single(m.Player.Log.Lines, l => l.Contains("PostShoot from player 2 refused"));
        Assert.Contains(m.Player.Log.Lines, l => l.EndsWith(why, StringComparison.Ordinal));
        if (when == "early")
        {
            // Player 1 keeps its shot, and the turn goes on to player 2 after it.
            m.Player.Flick("PlayerUnit-5", new Vector2(-3, 0));
            Assert.True(GlobalGameManager_MP.shootHappened);
            m.Net.Until(() => m.Count("Player_2Turn") == 1, what: "player 2's turn after player 1's shot");
        }
    }

    [Fact]
    public void A_shot_that_comes_in_the_same_poll_as_its_units_creation_moves_the_unit_and_its_report_is_taken()
    {
        using var m = OnlineMatch.Start(playerIsMaster: false);
        m.Send(m.Referee, "Player_1Turn");
        m.Net.Until(() => GlobalGameManager_MP.playersTurn, what: "player 1's turn");
        // The master's side comes with its first shot hard behind it, before the copies' start steps.
        m.Other.Instantiate("BallTemplate", ReFormation_MP.KickOffSpot, Vector3.Zero);
        var unit = m.Other.Instantiate("PlayerTemplate", new Vector3(-6, -1, -0.5f), Vector3.Zero);
        m.Send(unit, "TestAddForceOther", RpcArg.Of(new Vector3(8, 0, 0)));
        m.Send(m.Referee, "PostShoot", RpcArg.Of("Player"));
        m.Net.Until(() => GlobalGameManager_MP.shootHappened, what: "the master's shot taken");
        m.Net.For(0.2f);
        var copy = m.Player.Runtime.Objects.FindAllWithTag("Player")[0];
        Assert.True(copy.Transform.Position.X > -5.9f, $"the copy stayed at {copy.Transform.Position}");
        Assert.DoesNotContain(m.Player.Log.Lines, l => l.Contains("PostShoot from player 1 refused"));
    }

    [Theory]
    // Player 2's game makes a unit of player 1's template, a sixth of its own, or a ball.
    [InlineData(true, "PlayerTemplate", 1, "Player", 5)]
    [InlineData(true, "Playe_2Template", 6, "Player_2", 5)]
    [InlineData(true, "BallTemplate", 1, "ball", 1)]
    // Player 1's game makes a unit of player 2's template, or a second ball.
    [InlineData(false, "Playe_2Template", 1, "Player_2", 5)]
    [InlineData(false, "BallTemplate", 2, "ball", 1)]
    public void The_other_player_creates_only_from_its_own_templates_and_no_more_than_its_side_holds(bool playerIsMaster, string template, int made, string tag, int onPitch)
    {
        using var m = OnlineMatch.Start(playerIsMaster);
        string own = playerIsMaster ? "PlayerTemplate" : "Playe_2Template";
        m.Net.Until(() => m.OtherCopies.Count(v => v.Template == own) == 5, what: "the player's own side");
        m.Net.For(0.3f);
        var madeHere = new List<NetView>();
        for (int i = 0; i < made; i++) madeHere.Add(m.Other.Instantiate(template, new Vector3(0, -1 - i, -0.5f), Vector3.Zero));
        m.Net.For(1f);
        Assert.Equal(onPitch, m.Player.Runtime.Objects.FindAllWithTag(tag).Length);
        Assert.Contains(m.Player.Log.Lines, l => l.Contains($"refused \"{template}\" from actor {m.Other.LocalPeer.ActorNumber}"));
        // The one refused has nothing behind it here: a push on it moves nothing.
        var refused = madeHere[^1];
        m.Send(refused, "TestAddForceOther", RpcArg.Of(Push));
        m.Net.For(0.3f);
        Assert.All(m.Player.Runtime.Objects.FindAllWithTag(tag), o => Assert.True(o.GetComponent<Rigidbody>()!.Velocity.Length() < 1f));
    }

    [Theory]
    [InlineData(true, "Player_2_Message_RPC", "Player_1_Message_RPC")]
    [InlineData(false, "Player_1_Message_RPC", "Player_2_Message_RPC")]
    public void Each_bubble_shows_only_its_own_sides_messages_both_ways(bool playerIsMaster, string othersOwn, string playersOwn)
    {
        using var m = OnlineMatch.Start(playerIsMaster);
        m.Player.Step(3);
        var chat = m.Player.Runtime.Objects.FindObjectOfType<Chating>()!;
        var (mine, theirs) = playerIsMaster ? (chat.messagePanel_P1, chat.messagePanel_P2) : (chat.messagePanel_P2, chat.messagePanel_P1);
        // The other player writes in this player's bubble: refused.
        m.Send(m.ChatView, playersOwn, RpcArg.Of("Not yours"));
        m.Net.For(0.5f);
        Assert.False(mine.GameObject.ActiveInHierarchy);
        // This player cannot speak for the other side either.
        if (playerIsMaster) chat.P2_Message("Not mine");
        else chat.P1_Message("Not mine");
        m.Net.For(0.5f);
        Assert.False(theirs.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(m.Heard, h => h.Contains("Not mine"));
        // In its own bubble it speaks.
        m.Send(m.ChatView, othersOwn, RpcArg.Of("GG"));
        m.Net.Until(() => theirs.GameObject.ActiveInHierarchy, what: "the other side's bubble");
        Assert.False(mine.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_opponent_that_leaves_before_its_side_came_hands_no_win_the_stake_comes_back_and_the_search_goes_on()
    {
        using var m = OnlineMatch.Start(settings: new() { ["GameCost"] = 500 });
        m.UntilKickOff();
        m.Other.Disconnect();
        var panel = m.Referee_.ConnectionLostPanel!;
        m.Net.Until(() => panel.ActiveSelf, what: "the no-match panel");
        Assert.False(m.Referee_.PlayerLeftPanel.ActiveSelf);
        Assert.Equal(1500, m.Player.Store.GetInt("PlayerMoney"));
        m.Net.Until(() => m.Player.Runtime.Scenes.ActiveSceneName == "FindingPlayer", what: "searching again");
        Assert.Equal(1500, m.Player.Store.GetInt("PlayerMoney"));
    }

    /// <summary>The other player enters the match but never creates its side (or does, after "arrives" seconds).</summary>
    [Theory]
    [InlineData(true, -1, 1500)]    // the creator's stake comes back
    [InlineData(false, -1, 1000)]   // the joiner paid none
    [InlineData(true, 8, 1000)]     // it came in time: the match is on
    public void An_opponent_that_never_creates_its_side_within_ten_seconds_is_taken_as_gone_the_stake_comes_back_and_the_search_goes_on(bool playerIsMaster, float arrives, int money)
    {
        using var m = OnlineMatch.Start(playerIsMaster, new() { ["GameCost"] = 500 });
        if (arrives > 0)
        {
            m.Net.Until(() => m.Player.Runtime.Time.SceneSeconds >= arrives, what: "the late arrival");
            m.CreateOtherSide();
        }
        m.Net.Until(() => m.Player.Runtime.Time.SceneSeconds >= 12, seconds: 20, what: "twelve seconds of the match");
        bool gone = arrives < 0;
        Assert.Equal(gone, m.Referee_.ConnectionLostPanel!.ActiveSelf);
        Assert.Equal(gone, GlobalGameManager_MP.gameIsFinished);
        Assert.Equal(money, m.Player.Store.GetInt("PlayerMoney"));
        if (!gone)
        {
            Assert.True(GlobalGameManager_MP.playersTurn || GlobalGameManager_MP.opponentsTurn);
            return;
        }
        Assert.StartsWith("Your opponent did not start the match", m.Label("ConnectionLostText"));
        // Its leaving now changes nothing: it never played.
        m.Other.Disconnect();
        m.Net.Until(() => m.Player.Runtime.Scenes.ActiveSceneName == "FindingPlayer", what: "searching again");
        Assert.Equal(money, m.Player.Store.GetInt("PlayerMoney"));
    }

    /// <summary>
    /// This player (player 1, 1–0 up) stops being able to play, and later its clock runs out or a
    /// goal comes: the coins move once at most. "left": the opponent leaves (a win); "cut": this
    /// player's line goes dead (nothing); "server": the server stops (the stake back); "server-after":
    /// the server stops just after telling this player that the other left, as a stopping server may;
    /// "crash": the server dies without a word and another starts on its port (the stake back).
    /// </summary>
    [Theory]
    [InlineData("left", 1000 + 1000, "PlayerLeftPanel")]
    [InlineData("cut", 1000, "ConnectionLostPanel")]
    [InlineData("server", 1000 + 500, "ConnectionLostPanel")]
    [InlineData("server-after", 1000 + 500, "ConnectionLostPanel")]
    [InlineData("crash", 1000 + 500, "ConnectionLostPanel")]
    public void A_match_that_cannot_go_on_moves_the_coins_once_and_the_player_is_back_on_the_menu(string how, int money, string panel)
    {
        using var m = OnlineMatch.Start(settings: new() { ["GameCost"] = 500 }, cuttable: true);
        using var restarted = new Later<RoomService>();
        m.UntilKickOff();
        m.CreateOtherSide();
        m.RollBallIntoGoal(byPlayer1: true);
        m.Net.Until(() => GlobalGameManager_MP.playerGoals == 1, what: "the lead");
        m.Net.Until(() => !GlobalGameManager_MP.goalHappened, what: "celebration over");
        switch (how)
        {
            case "left": m.Other.Disconnect(); break;
            case "cut": m.Line!.Blackhole = true; break;
            case "server": m.Net.Server!.Stop(); break;
            case "crash":
                // Its goodbye never reaches this player; the new server is up before the player looks again.
                m.Line!.Blackhole = true;
                m.Net.Server!.Stop();
                restarted.Value = new RoomService(new RoomServiceOptions { Port = m.Net.Port, Log = _ => { } });
                restarted.Value.Start();
                m.Line.Blackhole = false;
                break;
            default:
                m.Other.Disconnect();
                m.Net.Until(() => Multiplayer.Of(m.Player.Runtime).OtherPeers.Count == 0, what: "the other gone");
                // Within the moment this player gives a stopping server to drop it as well.
                m.Net.For(0.3f);
                m.Net.Server!.Stop();
                break;
        }
        var shown = panel == "PlayerLeftPanel" ? m.Referee_.PlayerLeftPanel : m.Referee_.ConnectionLostPanel!;
        Assert.Equal(panel, shown.Name);
        // A lost line first says it is checking the server again; the result follows.
        m.Net.Until(() => shown.ActiveSelf && (panel == "PlayerLeftPanel" || !m.Label("ConnectionLostText").Contains("Checking", StringComparison.Ordinal)), seconds: 20, what: panel);
        // Play has stopped, or (opponent gone) goes on alone until the menu; the clock then runs out here.
        Assert.Equal(how != "left", GlobalGameManager_MP.gameIsFinished);
        GlobalGameManager_MP.gameTimer = 0f;
        m.Net.For(1f);
        Assert.Equal(money, m.Player.Store.GetInt("PlayerMoney"));
        m.Net.Until(() => m.Player.Runtime.Scenes.ActiveSceneName == "Menu", seconds: 10, what: "the menu");
        Assert.Equal(money, m.Player.Store.GetInt("PlayerMoney"));
    }

    /// <summary>Something a test makes part-way through and that must go with it.</summary>
    private sealed class Later<T> : IDisposable where T : class, IDisposable
    {
        public T? Value { get; set; }

        public void Dispose() => Value?.Dispose();
    }
}
