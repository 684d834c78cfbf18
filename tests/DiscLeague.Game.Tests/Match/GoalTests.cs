/*
 * Checks what follows when the ball enters a goal, by playing the real match scene frame by frame
 * in a headless host. The tests start a match, let the opening line-up finish, roll the ball into
 * a goal mouth, then step through the celebration and read score, turn, banner, confetti and unit
 * positions. Score and turn live in static members of GlobalGameManager, which the first frame of
 * a new match resets, so each test starts its own host. GameStartingHit decides whether a goal
 * counts: it is true after a goal's reset, and a test that wants another goal must first get it
 * back to false.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Match;

public class GoalTests
{
    /// <summary>Rolls the ball from just in front of a goal mouth into it: +1 the goal at positive x.</summary>
    internal static void RollBallInto(HeadlessHost host, int side)
    {
        // Overwrites position and velocity, so whatever the ball was doing before is lost. For
        // side −1 it starts at x −16.4 moving at −8, outward through the left goal. The goal still
        // counts only while GameStartingHit is false.
        var ball = host.Object("Ball");
        ball.Transform.Position = new Vector3(side * 16.4f, MatchSceneKit.PitchCentreY, -0.5f);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(side * 8f, 0, 0);
    }

    // +1: player 1 scores in the goal at positive x; −1: the other side scores in player 1's goal.
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_goal_is_counted_celebrated_and_the_conceding_side_kicks_off_from_the_centre(int side)
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1, ["Player2Formation"] = 3 });
        host.Run(1.5f);
        var ggm = GlobalGameManager.instance!;
        // The shot takes unit 2 off its spot, so the line-up check at the end has something to put
        // back.
        host.Flick("PlayerUnit-2", new Vector2(0, 1f));
        // Changed after the match has started, so the final check on formation 2 fails if the
        // formation was read at scene start instead of at the goal.
        host.Store.SetInt("PlayerFormation", 2);
        RollBallInto(host, side);
        Assert.True(host.RunUntil(() => GlobalGameManager.goalHappened, 1f));
        double scoredAt = host.Runtime.Time.SceneSeconds;
        // Read at the goal and compared exactly later: player 1's clock must not run down during
        // the celebration.
        float bar = ggm.p1TimeBarCurrentScale;
        host.Step();
        bool byPlayer1 = side > 0;
        Assert.Equal(byPlayer1 ? (1, 0) : (0, 1), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
        // The round goes to the side that conceded: 2 after a goal by player 1, 1 after a goal
        // against it.
        Assert.Equal(byPlayer1 ? 2 : 1, GlobalGameManager.round);
        Assert.Equal("1", TurnCycleTests.Label(host, byPlayer1 ? "PlayerGoalsText" : "OpponentGoalsText"));
        Assert.True(host.Runtime.Audio.Played(MatchSounds.GoalCheer.Name));
        Assert.False(TurnCycleTests.Ring(host, "PlayerUnit-1").Enabled);

        // The banner slides in from the right, rests at the centre, then leaves to the left. One
        // frame after the goal it is on its way in, at about 0.5 s it rests, at about 1.5 s it is
        // on its way out, and by 1.85 s it stands at −30.
        var banner = host.Object("GoalBanner");
        float x = banner.Transform.Position.X;
        Assert.InRange(x, 0.1f, 29.9f);
        host.Run(0.5f);
        Assert.Equal(new Vector3(0, 0, -2), banner.Transform.Position);
        host.Run(0.75f + 0.25f);
        Assert.InRange(banner.Transform.Position.X, -29.9f, -0.1f);
        host.Run(0.35f);
        Assert.Equal(-30f, banner.Transform.Position.X);

        // The ball waits on the kick-off spot with the goals shut.
        var ballAt = host.Pos("Ball");
        Assert.Equal(new Vector3(0, -0.81f, -0.5f), ballAt);
        Assert.True(ggm.GameStartingHit);
        Assert.Equal(bar, ggm.p1TimeBarCurrentScale);
        Assert.Equal(1f, ggm.p2TimeBarCurrentScale);
        host.Run(1.6f);
        Assert.True(banner.IsDestroyed);

        // Counted after the celebration has begun, so the later + 1 stands for the kick-off
        // whistle alone.
        int whistles = Whistles(host);
        // Brackets the length of the sequence from both sides: goalHappened is still set at 5.65 s
        // and must clear by 5.85 s.
        host.RunUntil(() => host.Runtime.Time.SceneSeconds >= scoredAt + 5.65, 10f);
        Assert.True(GlobalGameManager.goalHappened);
        Assert.True(host.RunUntil(() => !GlobalGameManager.goalHappened, 0.3f));
        Assert.InRange(host.Runtime.Time.SceneSeconds - scoredAt, 5.65, 5.85);
        Assert.Equal(!byPlayer1, GlobalGameManager.playersTurn);
        Assert.Equal(byPlayer1, GlobalGameManager.opponentsTurn);
        Assert.Equal(whistles + 1, Whistles(host));

        // Both sides stand in their saved formations again, read at the moment of the goal.
        for (int j = 0; j < 5; j++)
        {
            MatchHost.Near(FormationManager.getPositionInFormation(2, j), host.Pos("PlayerUnit-" + (j + 1)));
            // Formations are stored for the left side, so the right side's spot has its x negated:
            // −5 would be expected at 5.
            var mirrored = FormationManager.getPositionInFormation(3, j);
            MatchHost.Near(mirrored with { X = -mirrored.X }, host.Pos("Player2Unit-" + (j + 1)));
        }
    }

    /// <summary>
    /// Beyond the banner: the goal scored into lights up in the scorer's colour, the scorer's mark on
    /// the scoreboard flashes, confetti in the scorer's colour flies up over its end and comes down,
    /// all held by a pause, and all gone again before play resumes.
    /// </summary>
    [Theory]
    [InlineData(1, 0xF07A1A)]
    [InlineData(-1, 0x1B8A3A)]
    public void A_goal_lights_the_scorers_goal_flashes_its_mark_and_throws_confetti_in_its_colour(int side, int scorerColour)
    {
        // Player 1 in orange (team 3), player 2 in green (team 2).
        var host = MatchHost.Start(new() { ["GameMode"] = 1, ["PlayerFlag"] = 3, ["Player2Flag"] = 2 });
        host.Run(1.5f);
        var party = host.Runtime.Objects.FindObjectOfType<GoalParty>()!;
        var mark = host.Object(side > 0 ? "P1SideMark" : "P2SideMark").GetComponent<Renderer>()!;
        // Kept from before the goal, to show both that the mark changes while flashing and that it
        // returns to exactly this colour.
        var markColour = mark.Material.Color;
        var pieces = party.confetti;
        Assert.All(pieces, p => Assert.False(p.IsVisible));
        Assert.False(party.glow!.IsVisible);

        RollBallInto(host, side);
        Assert.True(host.RunUntil(() => GlobalGameManager.goalHappened, 1f));
        host.Run(0.5f);
        Assert.True(party.Playing);
        Assert.True(party.glow.IsVisible && party.glow.Material.Color.A > 0.3f);
        Assert.Equal(side * MatchSceneKit.Pitch.HalfLength, party.glow.Transform.Position.X);
        Assert.InRange(TurnCycleTests.HueGap(party.glow.Material.Color, scorerColour), 0f, 6f);
        Assert.NotEqual(markColour, mark.Material.Color);
        var shown = pieces.Where(p => p.IsVisible).ToList();
        // Whole-number arithmetic: were there 40 pieces, more than 30 would have to be visible.
        Assert.True(shown.Count > GoalParty.Pieces * 3 / 4, $"{shown.Count} pieces in the air");
        Assert.Contains(shown, p => TurnCycleTests.HueGap(p.Material.Color, scorerColour) < 6f);
        // Most are over the scorer's end, the end of the goal scored into.
        Assert.True(shown.Count(p => p.Transform.Position.X * side > 0) > shown.Count * 2 / 3);

        // A pause holds everything where it is.
        var held = pieces[0].Transform.Position;
        // With the time scale at 0 the host still runs frames, but scene time stands still, so
        // pieces that move here would be ignoring the pause.
        host.Runtime.Time.TimeScale = 0f;
        host.Run(0.5f);
        Assert.Equal(held, pieces[0].Transform.Position);
        host.Runtime.Time.TimeScale = 1f;

        host.Run(0.5f);
        // Thrown up, they come down.
        Assert.True(pieces.Where(p => p.IsVisible).Average(p => p.Transform.Position.Y) < shown.Average(p => p.Transform.Position.Y) + 2f);
        // About 4 s of scene time since the goal, the pause not counted. That is short of the 5.65
        // s or more the sequence lasts, so goalHappened below is still set.
        host.Run(3f);
        Assert.False(party.Playing);
        Assert.All(pieces, p => Assert.False(p.IsVisible));
        Assert.False(party.glow.IsVisible);
        Assert.Equal(markColour, mark.Material.Color);
        Assert.True(GlobalGameManager.goalHappened);
    }

    [Fact]
    public void After_a_reset_no_goal_counts_until_a_side_aims_or_the_ball_hits_a_post()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Run(1.5f);
        RollBallInto(host, 1);
        // Longer than the goal sequence, so the reset is done and the side that conceded is on
        // turn.
        host.Run(6f);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.True(GlobalGameManager.instance!.GameStartingHit);

        RollBallInto(host, -1);
        host.Run(1f);
        Assert.False(GlobalGameManager.goalHappened);
        Assert.Equal(0, GlobalGameManager.opponentGoals);

        // A post hit opens the goals again.
        var ball = host.Object("Ball");
        // Level with the upper end of the goal mouth, so the ball runs into the post and not
        // between the posts.
        ball.Transform.Position = new Vector3(14f, MatchSceneKit.PitchCentreY + MatchSceneKit.Pitch.GoalHalfWidth, -0.5f);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(10f, 0, 0);
        host.Run(0.5f);
        Assert.False(GlobalGameManager.instance.GameStartingHit);
        Assert.True(host.Runtime.Audio.Played(MatchSounds.PostHit.Name));

        // And so does the first aim of the side on turn, even one it lets go of too soon.
        host.Run(8f);
        // Shut again by hand, because the post hit has opened the goals and the aim has to be what
        // opens them this time.
        GlobalGameManager.instance.GameStartingHit = true;
        host.Step();
        host.Flick("Player2Unit-3", new Vector2(0.3f, 0));
        Assert.False(GlobalGameManager.instance.GameStartingHit);
        RollBallInto(host, -1);
        Assert.True(host.RunUntil(() => GlobalGameManager.goalHappened, 1f));
        // One and not two: the ball rolled in while the goals were shut was not added late.
        Assert.Equal(1, GlobalGameManager.opponentGoals);
    }

    [Fact]
    public void A_goal_during_a_shot_leaves_the_next_turn_to_the_goal_sequence()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Run(1.5f);
        // Player 1 shoots and then concedes while that shot is still being played out. The shot's
        // end would pass the turn to player 2, but the goal gives player 1 the kick-off, and the
        // goal must win.
        host.Flick("PlayerUnit-2", new Vector2(0, 1f));
        host.Run(1f);
        RollBallInto(host, -1);
        host.Run(7f);
        Assert.Equal(1, GlobalGameManager.opponentGoals);
        Assert.Equal(1, GlobalGameManager.round);
        Assert.True(GlobalGameManager.playersTurn);
        // Waits past the kick-off, so a turn change left over from the shot would show up here.
        host.Run(3f);
        Assert.True(GlobalGameManager.playersTurn);
    }

    [Fact]
    public void After_a_goal_the_cpu_lines_up_in_a_drawn_formation_and_player_one_in_the_saved_one()
    {
        // The fixed seed makes the drawn formations the same on each run, so the check for more
        // than one cannot fail by chance.
        var host = MatchHost.Start(new() { ["PlayerFormation"] = 4 }, seed: 5);
        host.Run(1.5f);
        var seen = new HashSet<int>();
        for (int goal = 0; goal < 4; goal++)
        {
            RollBallInto(host, -1);
            host.Run(6f);
            for (int j = 0; j < 5; j++) MatchHost.Near(FormationManager.getPositionInFormation(4, j), host.Pos("PlayerUnit-" + (j + 1)));
            seen.Add(CpuFormation(host));
            // Nobody aims between these goals, so the goals are opened by hand; otherwise the next
            // ball would not count.
            GlobalGameManager.instance!.GameStartingHit = false;
        }
        Assert.DoesNotContain(-1, seen);
        Assert.True(seen.Count > 1, "the CPU's formation is drawn again after every goal");
    }

    /// <summary>
    /// Finds which formation the CPU stands in by comparing its five units, slot by slot, with each
    /// formation mirrored to the right side. Gives the first that fits within 0.01, or −1 if none
    /// does, which the caller treats as a failure.
    /// </summary>
    private static int CpuFormation(HeadlessHost host)
    {
        for (int f = 0; f < FormationManager.formations; f++)
        {
            bool all = true;
            for (int j = 0; j < 5; j++)
            {
                var p = FormationManager.getPositionInFormation(f, j);
                if (Vector3.Distance(p with { X = -p.X }, host.Pos("Opponent-Player-" + (j + 1))) > 0.01f) all = false;
            }
            if (all) return f;
        }
        return -1;
    }

    /// <summary>
    /// Counts over the whole audio history, so callers take the difference between two readings.
    /// Events without a clip simply do not match.
    /// </summary>
    private static int Whistles(HeadlessHost host) =>
        host.Runtime.Audio.History.Count(e => e.Kind == AudioEventKind.Play && e.Clip?.Name == MatchSounds.Whistle.Name);
}
