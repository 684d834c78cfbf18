using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Match;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Match;

public class CpuOpponentTests
{
    private const string ShotLine = " shot the ball with a power of ";
    private static readonly Vector3 Ball = new(0, -0.75f, -0.5f);

    /// <summary>A match against the CPU with the kick-off glide over, so units stay where a test puts them.</summary>
    private static HeadlessHost Match(Dictionary<string, object>? settings = null)
    {
        settings ??= new Dictionary<string, object>();
        settings["GameMode"] = 0;
        var host = MatchHost.Start(settings);
        host.Run(1.2f);
        return host;
    }

    // Spots in front of the ball (not candidates) clear of the ball and of player 1's formation.
    private static readonly float[] SpareY = [7.5f, 5.5f, 3.5f, -6.5f, -8.5f];

    /// <summary>Puts the ball and the five CPU units down at rest; units not given stand in front of the ball.</summary>
    private static void Place(HeadlessHost host, Vector3 ball, params Vector2[] units)
    {
        Put(host.Object("Ball"), ball);
        for (int i = 0; i < 5; i++)
        {
            var at = i < units.Length ? units[i] : new Vector2(ball.X - 2f, SpareY[i]);
            Put(host.Object("Opponent-Player-" + (i + 1)), new Vector3(at, -0.5f));
        }
    }

    private static void Put(GameObject go, Vector3 at)
    {
        go.Transform.Position = at;
        go.GetComponent<Rigidbody>()!.Halt();
    }

    private static void HandTurnToCpu()
    {
        GlobalGameManager.round = 2;
        GlobalGameManager.instance!.roundTurnManager();
    }

    private static int Shots(HeadlessHost host) => host.Log.Lines.Count(l => l.Contains(ShotLine, StringComparison.Ordinal));

    /// <summary>Hands the CPU the turn and runs to the frame of its impulse; the shooter's velocity is then F ÷ mass.</summary>
    private static GameObject CpuShoots(HeadlessHost host)
    {
        int before = Shots(host);
        HandTurnToCpu();
        Assert.True(host.RunUntil(() => Shots(host) > before, 2f), "the CPU shot within its second");
        return host.Object("OpponentAI").GetComponent<OpponentAI>()!.bestShooter!;
    }

    private static Vector3 Impulse(GameObject unit) => unit.GetComponent<Rigidbody>()!.Velocity * MatchSceneKit.UnitMass;

    [Theory]
    // A unit exactly 1.5 behind the ball is no candidate, however near.
    [InlineData(1.5f, 0f, 5f, 0f, 2)]
    [InlineData(1.6f, 0f, 5f, 0f, 1)]
    // Equal distances: the later unit shoots.
    [InlineData(3f, 2f, 3f, -2f, 2)]
    public void The_nearest_unit_behind_the_ball_shoots(float x1, float dy1, float x2, float dy2, int expected)
    {
        var host = Match();
        Place(host, Ball, new Vector2(-1f, 6f), new Vector2(x1, Ball.Y + dy1), new Vector2(-1f, -6f), new Vector2(x2, Ball.Y + dy2));
        var shooter = CpuShoots(host);
        // Slots 2 and 4 hold the two units under test.
        Assert.Equal("Opponent-Player-" + (expected == 1 ? 2 : 4), shooter.Name);
    }

    [Fact]
    public void With_nobody_behind_the_ball_a_random_unit_shoots()
    {
        var host = Match();
        Place(host, Ball);
        host.Random.QueueInt(2);
        Assert.Equal("Opponent-Player-3", CpuShoots(host).Name);
    }

    [Theory]
    // Shooter at (x, y) with the ball at height ballY; the aim point lies this many unit sizes beside the ball.
    [InlineData(2f, -0.35f, -0.75f, 0f)]      // |dy| 0.4: the ball's centre
    [InlineData(2f, -0.25f, -0.75f, 0f)]      // |dy| 0.5: still the centre
    [InlineData(2f, 0.0f, -0.75f, -0.4f)]     // 0.75
    [InlineData(2f, 0.25f, -0.75f, -0.4f)]    // exactly 1
    [InlineData(2f, 0.75f, -0.75f, -0.5f)]    // 1.5
    [InlineData(2f, 1.25f, -0.75f, -0.5f)]    // exactly 2
    [InlineData(2f, 1.75f, -0.75f, -0.625f)]  // 2.5
    [InlineData(2f, 2.25f, -0.75f, -0.625f)]  // exactly 3
    [InlineData(2f, 2.75f, -0.75f, -0.8f)]    // 3.5
    [InlineData(2f, -1.75f, -0.75f, 0.4f)]    // below the ball: aim above it
    [InlineData(2f, -3.75f, -0.75f, 0.625f)]
    [InlineData(8.5f, 5.5f, 3.25f, 0f)]       // dy 2.25 but in line with the goal (about 1°): the centre
    public void The_cpu_aims_beside_the_ball_by_how_far_off_line_it_stands(float sx, float sy, float ballY, float sizesBeside)
    {
        var host = Match();
        var ball = Ball with { Y = ballY };
        Place(host, ball, new Vector2(sx, sy));
        var shooter = CpuShoots(host);
        Assert.Equal("Opponent-Player-1", shooter.Name);

        var from = new Vector3(sx, sy, -0.5f);
        var aim = ball + new Vector3(0, sizesBeside * MatchSceneKit.UnitDiameter, 0);
        var expected = Vector3.Normalize(aim - from);
        var actual = Vector3.Normalize(Impulse(shooter));
        Assert.True(Mathx.Angle(expected, actual) < 0.05f, $"aimed {Mathx.Angle(expected, actual)}° off");
    }

    [Theory]
    [InlineData(3, 34.77f)]  // power 3: 40 × 1.06 × 0.82
    [InlineData(4, 38.70f)]  // power 9: 40 × 1.18 × 0.82
    public void The_cpu_shot_strength_follows_its_team(int player2Flag, float strength)
    {
        var host = Match(new Dictionary<string, object> { ["Player2Flag"] = player2Flag });
        Place(host, Ball, new Vector2(3f, Ball.Y));
        var shooter = CpuShoots(host);
        Assert.Equal(strength, Impulse(shooter).Length(), 0.01f);
    }

    [Fact]
    public void One_turn_gives_one_shot_counted_as_a_shot_and_the_turn_comes_back()
    {
        var host = Match();
        Place(host, Ball, new Vector2(3f, Ball.Y + 1f));
        HandTurnToCpu();
        host.Run(0.9f);
        Assert.Equal(0, Shots(host));
        host.Run(3.5f);
        Assert.Equal(1, Shots(host));
        Assert.Equal(1, GlobalGameManager.opponentShoots);
        Assert.Equal(0, GlobalGameManager.opponentPasses);
        // 1 s of waiting and the 3.5 s after the impulse.
        host.Run(0.2f);
        Assert.True(GlobalGameManager.playersTurn);
        Assert.False(OpponentAI.opponentCanShoot);
        Assert.Equal(1, Shots(host));
        Assert.True(host.NothingThrew(out var first), first);
    }

    [Fact]
    public void The_development_overlay_draws_one_set_of_lines_however_many_shots()
    {
        var host = Match();
        for (int turn = 0; turn < 3; turn++)
        {
            Place(host, Ball, new Vector2(3f, Ball.Y + 1f));
            CpuShoots(host);
            host.Run(3.7f);
        }
        Assert.Equal(3, Shots(host));
#if DEBUG
        // Six segments to the ball and its edges, two to the goal.
        Assert.Equal(8, host.Runtime.Render.DebugLines.Count);
#else
        Assert.Empty(host.Runtime.Render.DebugLines);
#endif
    }

    [Fact]
    public void A_pause_holds_a_pending_cpu_shot()
    {
        var host = Match();
        Place(host, Ball, new Vector2(3f, Ball.Y));
        HandTurnToCpu();
        host.Run(0.5f);
        host.Runtime.Time.TimeScale = 0f;
        host.Run(5f);
        Assert.Equal(0, Shots(host));
        host.Runtime.Time.TimeScale = 1f;
        host.Run(0.45f);
        Assert.Equal(0, Shots(host));
        host.Run(0.1f);
        Assert.Equal(1, Shots(host));
    }

    [Fact]
    public void A_cpu_side_without_units_passes_its_turn()
    {
        // Broken scene data: the CPU's units lost their tag before the scene's creation steps.
        var host = new HeadlessHost(scenes => scenes.Register("Game", rt =>
        {
            GameScene.Build(rt);
            foreach (var go in rt.Objects.FindAllWithTag("Opponent")) go.Tag = "Untagged";
        }), new HeadlessOptions { Settings = new Dictionary<string, object> { ["GameMode"] = 0 } });
        host.LoadScene("Game");
        host.Run(1.2f);
        HandTurnToCpu();
        host.Run(4.6f);
        Assert.True(host.Log.Contains("no unit to shoot with"));
        Assert.True(GlobalGameManager.playersTurn);
        Assert.True(host.NothingThrew(out var first), first);
    }
}
