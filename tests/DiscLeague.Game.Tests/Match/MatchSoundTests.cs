/*
 * Checks two kinds of match sound by reading the audio history: the crowd's chants, timed with
 * queued random numbers, and the knock of a unit striking the ball. The chant test turns frame
 * numbers into seconds to measure the pauses. The knock test places the ball by hand, then
 * compares the whole ordered list of knocking sources after each step, so an extra knock at any
 * point fails it.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Match;

public class MatchSoundTests
{
    [Fact]
    public void The_crowd_chants_in_the_first_frame_then_every_fifteen_to_thirty_four_seconds_also_after_the_final_whistle()
    {
        // The host is built here rather than through MatchHost.Start because the random draws must
        // be queued before the scene loads; the first chant already uses them in frame 1.
        var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions { Settings = new Dictionary<string, object> { ["GameMode"] = 1 } });
        // Each chant draws its clip, then its pause; draws beyond the range are held to its ends, 15 and 34.
        int[] clips = [0, 1, 2, 1, 0, 2, 1, 0, 2, 1, 0, 2, 1];
        int[] pauses = [0, 99, 15, 34, 15, 34, 15, 34, 15, 34, 15, 34, 15];
        for (int i = 0; i < clips.Length; i++) host.Random.QueueInt(clips[i], pauses[i]);
        host.LoadScene("Game");
        // With pauses held to 15, 34, 15, 34 and so on, chants fall at about 0, 15, 49, 64, 98,
        // 113, 147, 162, 196 and 211 s: ten within 215 s, the last two after the 180 s match.
        host.Run(215f);
        Assert.True(GlobalGameManager.gameIsFinished);

        var chants = host.Runtime.Audio.History.Where(e => e.Clip?.Name.StartsWith("chant-", StringComparison.Ordinal) == true).ToList();
        Assert.All(chants, c => Assert.Equal(AudioEventKind.PlayOneShot, c.Kind));
        Assert.Equal(1, chants[0].Frame);
        for (int i = 0; i < chants.Count; i++)
        {
            Assert.Equal(MatchSounds.CrowdChant(clips[i]).Name, chants[i].Clip!.Name);
            if (i == 0) continue;
            // The pause, and at most the frames it takes to notice it is over.
            double pause = Math.Clamp(pauses[i - 1], 15, 34);
            Assert.InRange(Seconds(host, chants[i]) - Seconds(host, chants[i - 1]), pause, pause + 2.5 * host.FrameTime);
        }
        Assert.Equal(10, chants.Count);
        Assert.True(Seconds(host, chants[^1]) > 180, "the crowd goes on after the final whistle");
    }

    [Fact]
    public void A_unit_knocks_when_it_strikes_the_ball_and_not_when_it_meets_the_boards()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 0 });
        // The CPU's units move only when this test moves them.
        host.Object("OpponentAI").GetComponent<OpponentAI>()!.Enabled = false;
        host.Run(1.2f);
        var ball = host.Ball();
        var striker = host.Object("PlayerUnit-3");
        Put(ball, striker.Transform.Position + new Vector3(2f, 0, 0));
        host.Flick("PlayerUnit-3", new Vector2(-3f, 0));
        host.Run(0.3f);
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.X > 5f, "the ball was struck");
        Assert.Equal([striker.Name], Knocks(host));

        // Into the boards: no knock.
        Put(ball, new Vector3(0, 8, -0.5f));
        host.Run(3.5f);
        // No CPU shot will pass the turn back, so the round is set by hand and the turn worked out
        // again before player 1's side is flicked.
        GlobalGameManager.round = 1;
        GlobalGameManager.instance!.roundTurnManager();
        var runner = host.Object("PlayerUnit-2").GetComponent<Rigidbody>()!;
        // The sign points to the nearer touch line. For a unit above the centre it is 1: the drag
        // goes down, the unit runs up, and a negative Y speed then means it has bounced.
        float toBoards = runner.Transform.Position.Y > MatchSceneKit.PitchCentreY ? 1f : -1f;
        host.Flick("PlayerUnit-2", new Vector2(0, -3f * toBoards));
        Assert.True(host.RunUntil(() => runner.Velocity.Y * toBoards < 0f, 1.5f), "the unit came back off the boards");
        Assert.Equal([striker.Name], Knocks(host));

        // A CPU unit that strikes the ball knocks on its own source.
        var cpu = host.Object("Opponent-Player-4");
        Put(ball, cpu.Transform.Position - new Vector3(2f, 0, 0));
        cpu.GetComponent<Rigidbody>()!.Velocity = new Vector3(-20f, 0, 0);
        host.Run(0.3f);
        Assert.Equal([striker.Name, cpu.Name], Knocks(host));
    }

    private static double Seconds(HeadlessHost host, AudioEvent e) => e.Frame * host.FrameTime;

    /// <summary>
    /// Halting matters as much as the move: otherwise the body would carry its old speed away from
    /// the new spot.
    /// </summary>
    private static void Put(GameObject go, Vector3 at)
    {
        go.Transform.Position = at;
        go.GetComponent<Rigidbody>()!.Halt();
    }

    private static List<string> Knocks(HeadlessHost host) =>
        host.Runtime.Audio.History.Where(e => e.Clip?.Name == MatchSounds.Kick.Name).Select(e => e.Source.GameObject.Name).ToList();
}
