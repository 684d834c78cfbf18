/*
 * Drives the headless match through real input and checks what it shows and plays: the turn label,
 * the first-shot hint, the sounds of blows, and the flags on the summary. Turn and Hint read the
 * screen as it stands after a frame, while Count reads an audio history that only grows, so sound
 * checks compare against a count taken earlier. Turn state comes from static fields of
 * GlobalGameManager, which a newly started match resets.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Tests.Match;

/// <summary>What a match tells and plays a newcomer: whose turn, how to shoot, and a sound for every blow.</summary>
public class MatchScreensTests
{
    /// <summary>
    /// A label that is not visible and a visible one with no text both come back as "", so the
    /// check during a goal accepts either.
    /// </summary>
    private static string Turn(HeadlessHost host) => host.Runtime.Render.VisibleOn<TextMesh>("TurnText")?.Text ?? "";

    private static bool Hint(HeadlessHost host) => host.Runtime.Objects.Find("FirstShotHint") is not null;

    [Theory]
    [InlineData(0, "YOUR TURN", "CPU'S TURN")]
    [InlineData(1, "PLAYER 1'S TURN", "PLAYER 2'S TURN")]
    public void Whose_turn_it_is_is_said_in_words_and_how_to_shoot_until_each_person_has_shot(int mode, string first, string second)
    {
        var host = MatchHost.Start(new() { ["GameMode"] = mode });
        host.Step();
        Assert.Equal(first, Turn(host));
        Assert.True(Hint(host));

        // PlayerUnit-4 is flicked only after the match has run a while, and the 3.6 s that follow
        // just outlast the 3.5 s wait between turns.
        host.Run(1.5f);
        host.Flick("PlayerUnit-4", new Vector2(-2.5f, 0));
        Assert.False(Hint(host));
        host.Run(3.6f);
        Assert.Equal(second, Turn(host));
        // Player 2 is shown how too; the CPU needs no telling.
        Assert.Equal(mode == 1, Hint(host));
        if (mode == 1) host.Flick("Player2Unit-4", new Vector2(2.5f, 0));
        // The CPU takes a moment before its shot.
        Assert.True(host.RunUntil(() => GlobalGameManager.playersTurn, 8f));
        host.Step();
        Assert.Equal(first, Turn(host));
        Assert.False(Hint(host));

        // During a goal's celebration nobody is on turn.
        GoalTests.RollBallInto(host, 1);
        Assert.True(host.RunUntil(() => GlobalGameManager.goalHappened, 1f));
        host.Step();
        Assert.Equal("", Turn(host));
    }

    [Fact]
    public void Discs_knock_on_each_other_once_a_blow_and_on_the_boards_and_the_crowd_murmurs_under_it_all()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        // The list is taken right after the first frame, so the murmur must already have started,
        // once, as a looping source.
        var bed = host.Runtime.Audio.History.Where(e => e.Clip == MatchSounds.CrowdBed).ToList();
        var played = Assert.Single(bed);
        Assert.True(played.Source.Loop);
        Assert.InRange(played.Volume, 0.1f, 0.5f);

        host.Run(1.5f);
        // Player 1's unit is flicked straight into its neighbour, level with it.
        host.Object("PlayerUnit-2").Transform.Position = new Vector3(-8f, 3f, -0.5f);
        host.Object("PlayerUnit-3").Transform.Position = new Vector3(-4f, 3f, -0.5f);
        host.Step();
        // Both counts are taken after the units have been moved by hand, so contacts caused by the
        // placing are not held against the shots.
        int knocks = Count(host, MatchSounds.Knock), boards = Count(host, MatchSounds.WallHit);
        host.Flick("PlayerUnit-2", new Vector2(-2.5f, 0));
        host.Run(0.6f);
        Assert.Equal(knocks + 1, Count(host, MatchSounds.Knock));

        // Player 2's, from near the far touch line, straight into the boards.
        Assert.True(host.RunUntil(() => GlobalGameManager.opponentsTurn, 5f));
        // A unit travels against the drag: pulled towards negative Y from y = 6, it runs up into
        // the boards.
        host.Object("Player2Unit-1").Transform.Position = new Vector3(8f, 6f, -0.5f);
        host.Step();
        host.Flick("Player2Unit-1", new Vector2(0, -2.5f));
        host.Run(0.6f);
        // The count being skipped predates player 1's shot as well, so one hit in total means that
        // shot never reached the boards.
        var hit = host.Runtime.Audio.History.Where(e => e.Clip == MatchSounds.WallHit).Skip(boards).ToList();
        var first = Assert.Single(hit);
        Assert.Equal("Player2Unit-1", first.Source.Name);
        Assert.InRange(first.Volume, 0.3f, 0.7f);
    }

    [Theory]
    [InlineData(0, null, null, 1)]
    [InlineData(0, 6, null, 6)]
    [InlineData(1, null, null, 1)]
    [InlineData(1, null, 4, 4)]
    public void The_summary_shows_the_second_side_as_it_played_never_player_ones_flag_twice(int mode, int? cpuFlag, int? player2Flag, int shown)
    {
        // A flag given as null is left out of the settings, which tests the default: with neither
        // set, the second side shows flag 1.
        var settings = new Dictionary<string, object> { ["GameMode"] = mode };
        if (cpuFlag is int c) settings["OpponentFlag"] = c;
        if (player2Flag is int p) settings["Player2Flag"] = p;
        var host = MatchHost.Start(settings);
        Assert.True(host.RunUntil(() => GlobalGameManager.gameIsFinished, 181f));
        host.Step(2);
        Assert.Same(MatchArt.Flag(0), host.Object("P1Flag").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Same(MatchArt.Flag(shown), host.Object("P2Flag").GetComponent<Renderer>()!.Material.MainTexture);
    }

    private static int Count(HeadlessHost host, AudioClip clip) => host.Runtime.Audio.History.Count(e => e.Clip == clip);
}
