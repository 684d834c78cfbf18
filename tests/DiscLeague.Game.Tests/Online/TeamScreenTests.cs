/*
 * Runs the online team screen in a headless host and compares what it draws with what it stores.
 * The host starts from seeded settings, and the test then taps the team and formation arrows and
 * leaves by the back button. The steps build on each other: every expected number follows from
 * where the previous taps left the selection. Stored keys are read after the taps without any
 * confirm step, so a change must be saved as it is made.
 */
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Online;

/// <summary>The online team screen.</summary>
public class TeamScreenTests
{
    private static float Width(HeadlessHost host, string bar) => host.Object(bar).Transform.LocalScale.X;

    [Fact]
    public void The_team_screen_opens_on_the_last_online_pick_saves_every_change_and_its_formation_arrows_stop_at_the_ends()
    {
        // A cup under way, pack 1 bought (15 teams) and the choices of the last online match.
        var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions
        {
            Settings = new Dictionary<string, object>
            {
                ["IsTournament"] = 1,
                ["TorunamentLevel"] = 2,
                ["Team1"] = 1,
                ["SelectedTeam_ID"] = 7,
                ["Selected_Formation"] = 3,
            },
        });
        host.LoadScene(ConfigFlagMpScene.Name);
        host.Step();
        // The cup is the one-device game's: the online screen stays, with nothing hidden.
        Assert.Equal(ConfigFlagMpScene.Name, host.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(host.Runtime.Objects.Find("p1FormationSelector"));
        // Opening the screen must leave the stored picks as they were, not reset them to a
        // default.
        Assert.Equal((7, 3), (host.Store.GetInt("SelectedTeam_ID"), host.Store.GetInt("Selected_Formation")));
        Assert.Equal(ConfigScene.FormationNames[3], host.Object("p1FormationLabel").GetComponent<TextMesh>()!.Text);

        // The 0.4 seconds after the tap give the screen time to act on it before the next tap or
        // check.
        void Tap(string button)
        {
            host.Tap(button);
            host.Run(0.4f);
        }
        // Expected values come from the same team tables the game uses. An attribute of 7, for
        // instance, must give a bar 0.7 wide, compared to four decimals.
        void MetersShow(int team)
        {
            var attributes = TeamsManager.getTeamSettings(team);
            // One scale for both meters, at the opening as after a change.
            Assert.Equal(attributes.X / 10f, Width(host, "p1PowerBar"), 4);
            Assert.Equal(attributes.Y / 10f, Width(host, "p1TimeBar"), 4);
            Assert.Same(MatchArt.Flag(team), host.Object("p1Team").GetComponent<Renderer>()!.Material.MainTexture);
            Assert.Equal(MatchArt.TeamName(team), host.Object("p1TeamName").GetComponent<TextMesh>()!.Text);
        }

        MetersShow(7);
        // Teams wrap round: from 7, seven taps reach 0 and the eighth goes to 14, the last of the
        // 15 teams.
        for (int i = 0; i < 8; i++) Tap("p1-TBL");
        Assert.Equal(14, host.Store.GetInt("SelectedTeam_ID"));
        MetersShow(14);
        // The wrap works the other way too: 14 goes to 0, then to 1.
        Tap("p1-TBR");
        Tap("p1-TBR");
        Assert.Equal(1, host.Store.GetInt("SelectedTeam_ID"));
        MetersShow(1);

        // Formations do not wrap: from 3, three taps reach 0 and the fourth changes nothing.
        for (int i = 0; i < 4; i++) Tap("p1-FBL");
        Assert.Equal(0, host.Store.GetInt("Selected_Formation"));
        // Four taps reach 4, the last formation, and three more are ignored. The single tap back
        // must then give 3, so the surplus taps are not remembered.
        for (int i = 0; i < 7; i++) Tap("p1-FBR");
        Assert.Equal(4, host.Store.GetInt("Selected_Formation"));
        Assert.Equal(ConfigScene.FormationNames[4], host.Object("p1FormationLabel").GetComponent<TextMesh>()!.Text);
        Tap("p1-FBL");
        Assert.Equal(3, host.Store.GetInt("Selected_Formation"));
        // The one-device keys are not touched on the way to an online match.
        Assert.False(host.Store.HasKey("PlayerFlag") || host.Store.HasKey("PlayerFormation"));

        Tap("BackButton");
        host.Run(0.3f);
        Assert.Equal(ConfigRoomMpScene.Name, host.Runtime.Scenes.ActiveSceneName);
    }
}
