/*
 * Drives a match through a headless host to check what pausing stops and what ends a pause. A test
 * opens the Game scene, sends keys, taps or flicks, lets time run, then reads the PauseManager
 * found in the scene, the static GlobalGameManager state and the engine's time scale and volume.
 * Time passed to Run while paused must leave game time where it stood, so the checks compare
 * values from before and after such a run. The later tests first play a match to its end, since
 * the way out and the pause panel differ once it is finished.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Match;
using DiscLeague.Game.Tests.Frontend;

namespace DiscLeague.Game.Tests.Match;

public class PauseTests
{
    /// <summary>
    /// Looks the component up by object name at the time of the call, so after a restart it must be
    /// called again to get the manager of the newly loaded scene.
    /// </summary>
    private static PauseManager Pause(HeadlessHost host) => host.Object("PauseManager").GetComponent<PauseManager>()!;

    /// <summary>Pauses or resumes the way a person does it: a key, or a button pressed and let go.</summary>
    private static void Toggle(HeadlessHost host, string how)
    {
        // Strings with no case of their own, such as "PauseBtn", fall through to the default and
        // are tapped as the name of a button; a new key therefore needs its own case here.
        switch (how)
        {
            case "P": host.PressKey(Key.P); break;
            case "Escape": host.PressKey(Key.Escape); break;
            // Down and up before the next frame, as a quick finger does.
            case "quick P": host.QuickKey(Key.P); break;
            case "quick Escape": host.QuickKey(Key.Escape); break;
            case "quick ResumeBtn": host.QuickTap("ResumeBtn"); break;
            default: host.Tap(how); break;
        }
    }

    [Theory]
    [InlineData("PauseBtn", "ResumeBtn")]
    [InlineData("P", "P")]
    [InlineData("Escape", "PauseBtn")]
    [InlineData("PauseBtn", "Escape")]
    [InlineData("quick P", "quick Escape")]
    [InlineData("quick Escape", "quick ResumeBtn")]
    public void Pausing_freezes_the_clock_the_bars_the_waits_and_the_slide_and_silences_everything(string pauseWith, string resumeWith)
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        var ggm = GlobalGameManager.instance!;
        var pause = Pause(host);
        host.Run(1f);
        // A volume other than 1 makes the two later checks tell something: pausing has to bring it
        // to 0, and resuming has to give 1 rather than 0.4.
        host.Runtime.Audio.GlobalVolume = 0.4f;

        // Player 1's bar is running down when the game stops.
        Toggle(host, pauseWith);
        Assert.True(pause.isPaused);
        Assert.Equal(Page.PAUSE, pause.currentPage);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        Assert.Equal(0f, host.Runtime.Audio.GlobalVolume);
        Assert.True(pause.pausePlane!.ActiveSelf);
        float bar = ggm.p1TimeBarCurrentScale;
        string clock = TurnCycleTests.Label(host, "TimeText");
        // Ten seconds would take the clock label down by ten and drain a good part of the bar if
        // either still ran, so exact equality is asked for below.
        host.Run(10f);
        Assert.Equal(bar, ggm.p1TimeBarCurrentScale);
        Assert.Equal(clock, TurnCycleTests.Label(host, "TimeText"));

        // Back at full volume, whatever it was before, and the bar runs on from where it stood.
        Toggle(host, resumeWith);
        Assert.False(pause.isPaused);
        Assert.Equal(Page.PLAY, pause.currentPage);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal(1f, host.Runtime.Audio.GlobalVolume);
        Assert.False(pause.pausePlane.ActiveSelf);
        host.Run(0.5f);
        // Half a second of play costs 0.5 / p1ShootTime of the bar, with 0.1 s of slack either
        // way. With a 20 s shoot time the bar falls by 0.025, and 0.02 to 0.03 is accepted.
        Assert.InRange(ggm.p1TimeBarCurrentScale, bar - 0.6f / ggm.p1ShootTime, bar - 0.4f / ggm.p1ShootTime);

        // Paused during a shot: the unit stops in mid-slide and the 3.5 s wait for the next turn stands still.
        host.Flick("PlayerUnit-3", new Vector2(-2.5f, 0));
        host.Run(0.3f);
        Toggle(host, pauseWith);
        var unit = host.Pos("PlayerUnit-3");
        double scene = host.Runtime.Time.SceneSeconds;
        host.Run(10f);
        Assert.Equal(unit, host.Pos("PlayerUnit-3"));
        Assert.Equal(scene, host.Runtime.Time.SceneSeconds);
        // The 10 s just run are longer than the 3.5 s wait, so a wait counted in real time would
        // have passed the turn by now.
        Assert.True(GlobalGameManager.playersTurn && GlobalGameManager.shootHappened);
        Toggle(host, resumeWith);
        host.Run(0.1f);
        Assert.NotEqual(unit, host.Pos("PlayerUnit-3"));
        // Only unpaused time counts towards the wait: 0.3 + 0.1 + 2.6 makes 3.0 s, still player
        // 1's turn, and the next 0.6 s makes 3.6 s, just past the limit.
        host.Run(2.6f);
        Assert.True(GlobalGameManager.playersTurn);
        host.Run(0.6f);
        Assert.True(GlobalGameManager.opponentsTurn);
    }

    [Fact]
    public void A_paused_match_cannot_be_aimed_or_shot()
    {
        var host = MatchHost.Start();
        host.Run(1.5f);
        host.PressKey(Key.P);
        var before = host.Pos("PlayerUnit-2");
        host.Flick("PlayerUnit-2", new Vector2(-3f, 0));
        // The game is resumed and given a second before the checks, so a flick that was merely
        // held back by the pause would show up as a shot or a moved disc.
        host.PressKey(Key.P);
        host.Run(1f);
        Assert.False(GlobalGameManager.shootHappened);
        Assert.Equal(0, GlobalGameManager.playerShoots + GlobalGameManager.playerPasses);
        Assert.Equal(before, host.Pos("PlayerUnit-2"));
    }

    [Theory]
    [InlineData("RestartBtn")]
    [InlineData("R")]
    public void Restarting_while_paused_starts_a_fresh_match_running_and_heard(string how)
    {
        var host = MatchHost.Start();
        // Play has to take the clock below 03 : 00 first, or the full clock read after the restart
        // would prove nothing.
        host.Run(5f);
        host.PressKey(Key.P);
        if (how == "R") host.PressKey(Key.R);
        else host.Tap(how);
        host.Step();

        Assert.Equal("Game", host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal(1f, host.Runtime.Audio.GlobalVolume);
        Assert.False(Pause(host).isPaused);
        Assert.Equal("03 : 00", TurnCycleTests.Label(host, "TimeText"));
        // The time scale alone does not show that the new match is running; a second of play must
        // also move the clock, from 180 to 179 seconds left.
        host.Run(1f);
        Assert.Equal("02 : 59", TurnCycleTests.Label(host, "TimeText"));
    }

    // Where the button is, which button, and where it leads.
    [Theory]
    [InlineData(false, false, "MenuBtn", "Menu")]
    [InlineData(true, false, "MenuBtn", "Menu")]
    [InlineData(true, false, "RestartBtn", "Game")]
    [InlineData(true, true, "ContinueTournamentBtn", "Tournament")]
    [InlineData(true, true, "MenuBtn", "Menu")]
    public void Every_way_out_leaves_the_next_scene_at_normal_speed(bool afterTheWhistle, bool tournament, string button, string next)
    {
        var settings = new Dictionary<string, object>();
        if (tournament) settings["IsTournament"] = 1;
        var host = ScreenHost.Open("Game", settings, withLaterScenes: true);
        if (afterTheWhistle)
        {
            // The match lasts 180 s with no length saved, so 181 leaves one second to spare;
            // RunUntil returning false fails the test here instead of at a later, less clear
            // check.
            Assert.True(host.RunUntil(() => GlobalGameManager.gameIsFinished, 181f));
            host.Step();
            Assert.True(host.Object(button).ActiveInHierarchy);
        }
        else
        {
            host.Run(2f);
            host.PressKey(Key.P);
        }
        host.Tap(button);
        host.Step();
        Assert.Equal(next, host.Scene());
        // In the row that leaves from a pause the time scale was 0 when the button was tapped, and
        // the next scene would stand still if that value were carried over.
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal(1f, host.Runtime.Audio.GlobalVolume);
    }

    [Fact]
    public void A_finished_tournament_match_cannot_be_played_again_to_change_its_result()
    {
        var host = ScreenHost.Open("Game", new() { ["IsTournament"] = 1, ["TorunamentLevel"] = 1 }, withLaterScenes: true);
        Assert.True(host.RunUntil(() => GlobalGameManager.gameIsFinished, 181f));
        host.Step();
        // The level has gone from 1 to 2 by the end of this match; a replay that counted again
        // would move it once more, which is why it is read again at the end.
        Assert.Equal(2, host.Store.GetInt("TorunamentLevel"));
        Assert.True(host.Object("ContinueTournamentBtn").ActiveInHierarchy);
        // Find passes over inactive objects, so null here means hidden: the button still exists
        // under the pause plane, where the next test reaches it through its parent.
        Assert.Null(host.Runtime.Objects.Find("RestartBtn"));

        host.PressKey(Key.R);
        host.PressKey(Key.P);
        Assert.Null(host.Runtime.Objects.Find("RestartBtn"));
        host.Step(2);
        Assert.Equal("Game", host.Scene());
        // A reloaded match would also be in the scene named "Game", so the name cannot show that R
        // did nothing. The finished flag can, because a fresh match starts with it false.
        Assert.True(GlobalGameManager.gameIsFinished);
        Assert.Equal(2, host.Store.GetInt("TorunamentLevel"));
    }

    [Fact]
    public void Pausing_over_the_end_panel_hides_its_figures_and_offers_the_cup_where_the_restart_was()
    {
        var host = ScreenHost.Open("Game", new() { ["IsTournament"] = 1 }, withLaterScenes: true);
        Assert.True(host.RunUntil(() => GlobalGameManager.gameIsFinished, 181f));
        host.Step();
        string goals = host.Text("P1Value0");
        Assert.True(host.Object("Caption0").ActiveInHierarchy);
        // The plane is inactive until the game is paused, so it has to be found with the search
        // that includes inactive objects.
        var plane = host.Runtime.Objects.FindIncludingInactive("PausePlane")!.Transform;
        var onward = plane.Find("ContinueTournamentBtn")!;

        host.PressKey(Key.P);
        // The figures are screen labels, drawn over everything: they go while the pause panel is up.
        Assert.Null(host.Runtime.Objects.Find("Caption0"));
        Assert.Null(host.Runtime.Objects.Find("P1Value0"));
        Assert.True(onward.GameObject.ActiveInHierarchy);
        Assert.False(plane.Find("RestartBtn")!.GameObject.ActiveInHierarchy);
        // Both buttons share one spot on the panel, so just one of them may be active at a time.
        Assert.Equal(onward.Position, plane.Find("RestartBtn")!.Position);
        Assert.Equal("P or Esc: resume", host.Text("PauseHint"));

        host.PressKey(Key.P);
        Assert.True(host.Object("Caption0").ActiveInHierarchy);
        Assert.Equal(goals, host.Text("P1Value0"));
    }

    [Fact]
    public void The_formation_buttons_open_their_panel_without_stopping_the_clock()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        var pause = Pause(host);
        host.Tap("P2-newFormationButton");
        Assert.Equal(2, IngameFormation.formationChangeRequestID);
        Assert.True(pause.formationPlane!.ActiveSelf);
        Assert.False(pause.isPaused);
        string clock = TurnCycleTests.Label(host, "TimeText");
        // The label changes once a second, so two seconds are sure to change it if the clock is
        // running.
        host.Run(2f);
        Assert.NotEqual(clock, TurnCycleTests.Label(host, "TimeText"));
        host.Tap("BtnDone");
        Assert.False(pause.formationPlane.ActiveSelf);

        // Unpausing closes it too; against the CPU there is no second formation button.
        host.Tap("P1-newFormationButton");
        host.PressKey(Key.P);
        host.PressKey(Key.P);
        Assert.False(pause.formationPlane.ActiveSelf);
        var cpu = MatchHost.Start();
        Assert.Null(cpu.Runtime.Objects.Find("P2-newFormationButton"));
        Assert.NotNull(cpu.Runtime.Objects.Find("P1-newFormationButton"));
    }
}
