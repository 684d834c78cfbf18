using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Match;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Match;

public class PenaltyTests
{
    private const string Player = "PlayerUnit-1";
    private const string Cpu = "Opponent-Player-1";
    private const string ShotLine = " shot the ball with a power of ";

    private static HeadlessHost Shootout(Dictionary<string, object>? settings = null)
    {
        settings ??= new Dictionary<string, object>();
        settings["GameMode"] = 0;
        settings["IsPenalty"] = 1;
        var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions { Settings = settings });
        host.LoadScene(PenaltyScene.Name);
        host.Step();
        return host;
    }

    private static int CpuShots(HeadlessHost host) => host.Log.Lines.Count(l => l.Contains(ShotLine, StringComparison.Ordinal));

    private static bool Collider(HeadlessHost host, string name) => host.Object(name).GetComponent<Collider>()!.Enabled;

    private static Material Light(HeadlessHost host, string name) => host.Object(name).GetComponent<Renderer>()!.Material;

    private static PenaltyController Board(HeadlessHost host) => host.Object("GameController").GetComponent<PenaltyController>()!;

    /// <summary>
    /// One kick taken for real (player 1 flicks its unit at the ball; the CPU shoots on its own), then
    /// its outcome fixed by hand so the test does not hang on the keeper's random swings: a goal puts the
    /// ball inside the goal, a miss parks it out of play until the kick is over.
    /// </summary>
    private static void Kick(HeadlessHost host, bool scored)
    {
        bool playerKicks = PenaltyController.penaltyRound % 2 == 1;
        string kicker = playerKicks ? Player : Cpu, keeper = playerKicks ? Cpu : Player;
        var board = Board(host);
        if (playerKicks)
        {
            Assert.True(host.RunUntil(() => GlobalGameManager.playersTurn && Collider(host, Player), 8f), "player 1 gets the kick");
            MatchHost.Near(GlobalGameManager.penaltyKickStartPosition, host.Pos(kicker));
            host.Flick(Player, new Vector2(-2.5f, 0));
        }
        else
        {
            int before = CpuShots(host);
            Assert.True(host.RunUntil(() => GlobalGameManager.opponentsTurn && Collider(host, Cpu), 8f), "the CPU gets the kick");
            MatchHost.Near(GlobalGameManager.penaltyKickStartPosition, host.Pos(kicker));
            double turnAt = host.Runtime.Time.SceneSeconds;
            Assert.True(host.RunUntil(() => CpuShots(host) > before, 7f));
            // 1 s, then 2.5 to 5 s more, at the fixed penalty strength.
            Assert.InRange(host.Runtime.Time.SceneSeconds - turnAt, 3.5, 6.05);
            var line = host.Log.Lines.Last(l => l.Contains(ShotLine, StringComparison.Ordinal));
            Assert.Equal(38f, float.Parse(line[(line.IndexOf(ShotLine, StringComparison.Ordinal) + ShotLine.Length)..], System.Globalization.CultureInfo.InvariantCulture), 0.001f);
        }
        // The other side keeps goal on the keeper's line, and only the kicker's goal trigger is live.
        Assert.Equal(GlobalGameManager.penaltyKickGKPosition.X, host.Pos(keeper).X);
        Assert.Equal(playerKicks, board.opponentGoalTrigger!.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(!playerKicks, board.playerGoalTrigger!.GetComponent<BoxCollider>()!.Enabled);

        host.Run(0.2f);
        var ball = host.Object("Ball");
        ball.Transform.Position = scored ? new Vector3(18.3f, MatchSceneKit.PitchCentreY, -0.5f) : new Vector3(9f, 7f, -0.5f);
        ball.GetComponent<Rigidbody>()!.Halt();
        int goals = GlobalGameManager.playerGoals + GlobalGameManager.opponentGoals;
        host.Run(0.1f);
        Assert.Equal(goals + (scored ? 1 : 0), GlobalGameManager.playerGoals + GlobalGameManager.opponentGoals);
        // Whoever scores, the one goal of the shoot-out is the one that lights up.
        if (scored) Assert.Equal(MatchSceneKit.Pitch.HalfLength, host.Runtime.Objects.FindObjectOfType<GoalParty>()!.glow!.Transform.Position.X);
    }

    private static void AssertRow(HeadlessHost host, string prefix, string results)
    {
        var board = Board(host);
        for (int i = 0; i < 5; i++)
        {
            int material = i >= results.Length ? 0 : results[i] == 'S' ? 1 : 2;
            Assert.Same(board.resultMat[material], Light(host, prefix + (i + 1)));
        }
    }

    [Fact]
    public void Player_one_scores_every_kick_and_the_cpu_misses_every_one()
    {
        var host = Shootout(new() { ["PlayerMoney"] = 250, ["PlayerWins"] = 2 });
        AssertRow(host, "P1Light-", "");
        AssertRow(host, "P2Light-", "");
        string p1 = "", p2 = "";
        for (int kick = 1; kick <= 10; kick++)
        {
            Assert.Equal(kick, PenaltyController.penaltyRound);
            // No clock in a shoot-out: the kick to come of the ten, and how many are left.
            Assert.Equal($"{kick}/10", TurnCycleTests.Label(host, "TimeText"));
            Assert.Equal(kick == 10 ? "LAST KICK" : $"{11 - kick} KICKS LEFT", TurnCycleTests.Label(host, "KicksLeftText"));
            bool playerKicks = kick % 2 == 1;
            Kick(host, scored: playerKicks);
            if (playerKicks) p1 += "S";
            else
            {
                // The kick is over only after 3 s; the miss is then recorded and the ball put back.
                host.Run(2.8f);
                p2 += "M";
            }
            Assert.True(host.RunUntil(() => PenaltyController.penaltyRound == kick + 1, 1f));
            AssertRow(host, "P1Light-", p1);
            AssertRow(host, "P2Light-", p2);
        }

        Assert.Equal(("10/10", "NO KICKS LEFT"), (TurnCycleTests.Label(host, "TimeText"), TurnCycleTests.Label(host, "KicksLeftText")));
        host.Run(0.3f);
        Assert.True(GlobalGameManager.gameIsFinished);
        Assert.Equal((5, 0), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, PenaltyController.p1ResultArray);
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, PenaltyController.p2ResultArray);
        Assert.True(host.Log.Contains("Player 1 is the winner!!"));
        Assert.Equal(3, host.Store.GetInt("PlayerWins"));
        Assert.Equal(350, host.Store.GetInt("PlayerMoney"));
        Assert.True(GlobalGameManager.instance!.gameStatusPlane.ActiveInHierarchy);
        Assert.True(host.NothingThrew(out var first), first);
    }

    [Fact]
    public void Three_all_after_ten_kicks_is_a_draw_and_a_ball_arriving_after_three_seconds_does_not_count()
    {
        var host = Shootout(new() { ["PlayerMoney"] = 250 });
        // Kicks in order, player 1 first: 3–3.
        bool[] scored = [true, true, true, true, true, false, false, true, false, false];
        for (int kick = 1; kick <= 10; kick++)
        {
            int p1 = GlobalGameManager.playerGoals, cpu = GlobalGameManager.opponentGoals;
            Kick(host, scored[kick - 1]);
            if (scored[kick - 1])
            {
                // A CPU goal counts for the CPU even though both triggers stand in the same goal.
                Assert.Equal(kick % 2 == 1 ? (p1 + 1, cpu) : (p1, cpu + 1), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
            }
            else if (kick == 7)
            {
                // Rolling in slowly: it would cross the line about 0.4 s after the kick is over.
                host.Run(2.45f);
                var ball = host.Object("Ball");
                ball.Transform.Position = new Vector3(15.5f, MatchSceneKit.PitchCentreY, -0.5f);
                ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(6f, 0, 0);
                Assert.True(host.RunUntil(() => PenaltyController.penaltyRound == 8, 0.5f));
                Assert.Equal(GlobalGameManager.penaltyKickBallPosition, host.Pos("Ball"));
                Assert.False(host.Object("Ball").GetComponent<TrailRenderer>()!.Enabled);
                host.Run(1f);
                Assert.Equal((p1, cpu), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
                Assert.True(host.Object("Ball").GetComponent<TrailRenderer>()!.Enabled);
            }
            Assert.True(host.RunUntil(() => PenaltyController.penaltyRound == kick + 1, 4f));
        }
        AssertRow(host, "P1Light-", "SSSMM");
        AssertRow(host, "P2Light-", "SSMSM");

        int shots = CpuShots(host);
        host.Run(15f);
        Assert.True(GlobalGameManager.gameIsFinished);
        Assert.Equal((3, 3), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
        Assert.True(host.Log.Contains("(Single Player) We have a Draw!"));
        Assert.Equal(250, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(0, host.Store.GetInt("PlayerWins"));
        // No eleventh kick.
        Assert.Equal(11, PenaltyController.penaltyRound);
        Assert.Equal(shots, CpuShots(host));
        Assert.True(host.NothingThrew(out var first), first);
    }

    [Fact]
    public void The_keeper_waits_three_seconds_then_swings_across_the_middle_of_the_goal()
    {
        var host = Shootout();
        // Player 1 kicks first, so the CPU keeps goal. Its first three swings: to 0, then to −2, then to 3.
        host.Random.QueueFloat(0f, 2f, -3f);
        host.Run(2.9f);
        Assert.Equal(GlobalGameManager.penaltyKickGKPosition, host.Pos(Cpu));
        MatchHost.Near(GlobalGameManager.penaltyKickStartPosition, host.Pos(Player));

        var keeper = host.Object(Cpu).GetComponent<GoalKeeperController>()!;
        Assert.False(keeper.canMove);
        Assert.True(host.RunUntil(() => host.Pos(Cpu).Y != GlobalGameManager.penaltyKickGKPosition.Y, 0.2f));
        // From below the middle to y = 0, which counts as the upper half, so the next swing goes below.
        Assert.True(host.RunUntil(() => host.Pos(Cpu).Y == 0f, 1f));
        Assert.True(host.RunUntil(() => host.Pos(Cpu).Y == -2f, 1f));
        Assert.True(host.RunUntil(() => host.Pos(Cpu).Y == 3f, 1f));
        Assert.Equal(13f, host.Pos(Cpu).X);
        // Player 1's unit is the kicker and never swings.
        MatchHost.Near(GlobalGameManager.penaltyKickStartPosition, host.Pos(Player));

        // A pause freezes the keeper.
        host.Runtime.Time.TimeScale = 0f;
        var frozen = host.Pos(Cpu);
        host.Run(1f);
        Assert.Equal(frozen, host.Pos(Cpu));
    }

    [Fact]
    public void No_keeper_swings_while_a_goal_is_celebrated()
    {
        var host = Shootout();
        Kick(host, scored: true);
        Assert.True(GlobalGameManager.goalHappened);
        // Player 1 now keeps goal; it is sent to the keeper's spot after the banner and waits there.
        host.Run(4f);
        Assert.Equal(GlobalGameManager.penaltyKickGKPosition, host.Pos(Player));
        host.Run(1f);
        Assert.True(GlobalGameManager.goalHappened);
        Assert.Equal(GlobalGameManager.penaltyKickGKPosition, host.Pos(Player));
        Assert.True(host.RunUntil(() => !GlobalGameManager.goalHappened, 1.5f));
        host.Run(0.3f);
        Assert.Equal(13f, host.Pos(Player).X);
        Assert.NotEqual(GlobalGameManager.penaltyKickGKPosition.Y, host.Pos(Player).Y);
    }
}
