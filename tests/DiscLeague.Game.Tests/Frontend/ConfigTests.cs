/*
 * Drives the match set-up screen through a headless host: tests open the Config scene with chosen
 * saved settings, tap its buttons by name, and read back labels, pictures, meters, the store and
 * the active scene. They cover the wrapping team, formation and length selectors, what Start
 * writes and paints ahead, Back, and the tournament variants. Simulated time moves on through
 * Press and host.Run, so tests that care about the delay before the next scene tap Start or Back
 * directly and then run a measured time.
 */
using System.Numerics;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Tests.Frontend;

public class ConfigTests
{
    /// <summary>
    /// Looks the controller up afresh in the host's current scene, so call it while Config is still
    /// the one open.
    /// </summary>
    private static ConfigController Config(HeadlessHost host) => host.Object("ConfigController").GetComponent<ConfigController>()!;

    /// <summary>Taps a button and waits out its press, as a person tapping at a normal pace does.</summary>
    private static void Press(HeadlessHost host, string button, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            // The 0.3 seconds are run after every tap, so three presses take 0.9 seconds of game
            // time.
            host.Tap(button);
            host.Run(0.3f);
        }
    }

    /// <summary>
    /// The order is relied on: the expected arrays in the Start tests list their values in this
    /// sequence, player 1's formation first and the length last.
    /// </summary>
    private static readonly string[] SevenKeys =
        ["PlayerFormation", "PlayerFlag", "Player2Formation", "Player2Flag", "OpponentFormation", "OpponentFlag", "GameTime"];

    // Packs bought, how many teams there are then, and the flag picture of the last one.
    [Theory]
    [InlineData(new string[0], 11, 10)]
    [InlineData(new[] { "Team1" }, 15, 14)]
    [InlineData(new[] { "Team1", "Team2", "Team3" }, 22, 21)]
    public void The_team_arrows_cycle_through_the_free_teams_and_every_bought_pack(string[] packs, int teams, int lastFlag)
    {
        // A bought pack is a saved key with the value 1; packs not listed have no key at all.
        var settings = packs.ToDictionary(p => p, _ => (object)1);
        var host = ScreenHost.Open("Config", settings);
        var config = Config(host);
        Assert.Equal(teams, config.availableTeams.Count);
        // Nothing saved yet: the first team for player 1, the next for the second side.
        Assert.Same(MatchArt.Flag(0), host.Shows("p1Team"));
        Assert.Same(MatchArt.Flag(1), host.Shows("p2Team"));

        // One step left of team 0 wraps to the last team: index 10 of 11, 14 of 15 or 21 of 22.
        Press(host, "p1-TBL");
        Assert.Equal(teams - 1, config.p1TeamCounter);
        Assert.Same(MatchArt.Flag(lastFlag), host.Shows("p1Team"));
        Assert.Equal(MatchArt.TeamName(lastFlag), host.Text("p1TeamName"));
        Press(host, "p1-TBR");
        Assert.Equal(0, config.p1TeamCounter);
        Assert.Equal(MatchArt.TeamName(0), host.Text("p1TeamName"));

        // The first pack team comes straight after the free ones.
        if (packs.Length > 0)
        {
            // Player 2 starts on team 1, so ten steps right reach 11, the first index after the
            // free teams 0 to 10.
            Press(host, "p2-TBR", 10);
            Assert.Equal(11, config.p2TeamCounter);
            Assert.Same(MatchArt.Flag(11), host.Shows("p2Team"));
        }
    }

    [Fact]
    public void Formations_and_lengths_wrap_both_ways_and_show_their_names_in_table_order()
    {
        var host = ScreenHost.Open("Config");
        var config = Config(host);
        Assert.Equal("2-2 Classic", host.Text("p1FormationLabel"));
        Assert.Equal("3 min", host.Text("GameTimeLabel"));

        string[] seen = new string[5];
        for (int i = 0; i < 5; i++)
        {
            // Read before the press, so the first entry is the opening formation and the fifth
            // press wraps back to 0.
            seen[i] = host.Text("p1FormationLabel");
            Press(host, "p1-FBR");
        }
        Assert.Equal(["2-2 Classic", "Diamond", "2-1-1 Arrow", "Wall of Four", "Diagonal"], seen);
        Assert.Equal(0, config.p1FormationCounter);
        Press(host, "p2-FBL");
        Assert.Equal("Diagonal", host.Text("p2FormationLabel"));
        Assert.Same(config.p2FormationPictures[4], host.Shows("p2FormationPicture"));

        Press(host, "durationBtnLeft");
        Assert.Equal("8 min", host.Text("GameTimeLabel"));
        // The lengths run 3, 5, 8 minutes: left from 3 wrapped to 8, and two steps right go by way
        // of 3 to 5.
        Press(host, "durationBtnRight", 2);
        Assert.Equal("5 min", host.Text("GameTimeLabel"));
    }

    [Fact]
    public void Each_team_shows_its_power_and_shot_time_as_meters_a_tenth_of_the_attribute()
    {
        var host = ScreenHost.Open("Config");
        // Starts at 1 because the second side opens on team 1; the press at the end of each round
        // brings up the next team for the loop's next check.
        for (int team = 1; team < 4; team++)
        {
            var attributes = TeamsManager.getTeamSettings(team);
            // The last argument is the number of decimal places compared, which absorbs float
            // rounding.
            Assert.Equal(attributes.X / 10f, host.Scale("p2PowerBar").X, 4);
            Assert.Equal(attributes.Y / 10f, host.Scale("p2TimeBar").X, 4);
            Assert.Equal(1f, host.Scale("p2PowerBar").Y);
            Press(host, "p2-TBR");
        }
    }

    [Fact]
    public void Start_writes_the_seven_keys_and_opens_the_match_half_a_second_later()
    {
        var host = ScreenHost.Open("Config", new() { ["GameMode"] = 1 });
        Assert.Equal("PLAYER 2", host.Text("p2Caption"));
        Press(host, "p1-TBR", 2);
        Press(host, "p1-FBR");
        Press(host, "p2-TBR", 3);
        Press(host, "p2-FBL");
        Press(host, "durationBtnRight");
        // Choosing alone saves nothing; the keys appear only with Start.
        Assert.All(SevenKeys, k => Assert.False(host.Store.HasKey(k)));

        host.Tap("Btn-Start");
        // In SevenKeys order: player 1 has formation 1 and team 0 + 2 = 2; player 2 has formation
        // 4, wrapped left from 0, and team 1 + 3 = 4; the opponent keys repeat player 2's pair;
        // the length is index 1.
        Assert.Equal([1, 2, 4, 4, 4, 4, 1], SevenKeys.Select(k => host.Store.GetInt(k)));
        // The two runs bracket the delay: still on Config after 0.45 seconds, in the match after
        // 0.55.
        host.Run(0.45f);
        Assert.Equal("Config", host.Scene());
        host.Run(0.1f);
        Assert.Equal("Game", host.Scene());
    }

    // Saved before (absent where null), and what the screen opens on: each side's team and formation, and the length.
    [Theory]
    [InlineData(null, null, 0, 1)]
    [InlineData(3, 7, 3, 7)]
    [InlineData(4, 4, 4, 5)]
    [InlineData(10, 10, 10, 0)]
    [InlineData(0, null, 0, 1)]
    public void The_screen_opens_on_the_last_saved_choices_and_never_on_the_same_team_twice(int? p1, int? p2, int p1Shown, int p2Shown)
    {
        // OpponentFlag is a decoy: with no Player2Flag saved the second side must open on team 1,
        // not 9.
        var settings = new Dictionary<string, object> { ["PlayerFormation"] = 2, ["Player2Formation"] = 4, ["GameTime"] = 2, ["OpponentFlag"] = 9 };
        if (p1 is int a) settings["PlayerFlag"] = a;
        if (p2 is int b) settings["Player2Flag"] = b;
        var host = ScreenHost.Open("Config", settings);
        var config = Config(host);
        // When both saved teams are equal the second side moves one on: 4 and 4 become 4 and 5,
        // while 10 and 10 become 10 and 0, since without packs team 10 is the last.
        Assert.Equal((p1Shown, p2Shown), (config.p1TeamCounter, config.p2TeamCounter));
        Assert.Same(MatchArt.Flag(p1Shown), host.Shows("p1Team"));
        Assert.Same(MatchArt.Flag(p2Shown), host.Shows("p2Team"));
        Assert.Equal(MatchArt.TeamName(p2Shown), host.Text("p2TeamName"));
        Assert.Equal(TeamsManager.getTeamSettings(p2Shown).X / 10f, host.Scale("p2PowerBar").X, 4);
        Assert.Equal(("2-1-1 Arrow", "Diagonal", "8 min"), (host.Text("p1FormationLabel"), host.Text("p2FormationLabel"), host.Text("GameTimeLabel")));

        // What Start saves is what the next visit opens on; nothing is saved by opening.
        Assert.Equal(p1 is null, !host.Store.HasKey("PlayerFlag"));
        host.Tap("Btn-Start");
        // A second host is fed only the seven saved values, so the two visits share no screen
        // state. The keys are read right after the tap, without waiting for the scene to change.
        var next = ScreenHost.Open("Config", SevenKeys.ToDictionary(k => k, k => (object)host.Store.GetInt(k)));
        Assert.Equal((p1Shown, p2Shown), (Config(next).p1TeamCounter, Config(next).p2TeamCounter));
    }

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new string[0])]
    [InlineData(0, new[] { "Team1", "Team2" })]
    public async Task Start_paints_ahead_every_picture_the_match_opens_with_and_hands_each_to_the_gpu(int mode, string[] packs)
    {
        var settings = packs.ToDictionary(p => p, _ => (object)1);
        settings["GameMode"] = mode;
        var host = ScreenHost.Open("Config", settings);
        // Teams past the free ones when packs are bought: the discs painted must be the ones worn.
        Press(host, "p1-TBL", 2);
        // Three steps from team 1 reach 4, a free team, so with packs bought one side wears a pack
        // team and the other a free one.
        Press(host, "p2-TBR", 3);
        host.Tap("Btn-Start");
        // The painting task is taken from the controller here, while the Config screen is still
        // open.
        var handed = await host.OpensMatchOnPicturesPaintedAhead(Config(host).painting);
        Assert.All(handed, t => Assert.True(t.HasPixels));
    }

    [Fact]
    public async Task Where_nothing_can_be_heard_the_sounds_made_ahead_of_the_match_keep_no_samples()
    {
        var host = ScreenHost.Open("Config");
        // Must be set before Start is tapped, because the tap sets off the work that makes the
        // sounds.
        host.Runtime.Audio.Silent = true;
        host.Tap("Btn-Start");
        // Looked at while the press still plays, before the match is built.
        await Config(host).painting!.WaitAsync(TimeSpan.FromSeconds(60));
        // The host has not been run since the tap, so the delay before the match has not passed,
        // however long the wait took.
        Assert.Equal("Config", host.Scene());
        var sounds = new[] { MatchSounds.Whistle, MatchSounds.WhistleEnd, MatchSounds.Kick, MatchSounds.PostHit, MatchSounds.WallHit, MatchSounds.GoalCheer, MatchSounds.Knock, MatchSounds.CrowdBed, MatchSounds.CrowdChant(0), MatchSounds.CrowdChant(2) };
        // The clip's name is the failure message, telling which sound kept its samples.
        Assert.All(sounds, clip => Assert.False(clip.HasSamples, clip.Name));
    }

    [Fact]
    public void Back_saves_nothing_and_returns_to_the_menu()
    {
        var host = ScreenHost.Open("Config");
        Press(host, "p1-TBR");
        host.Tap("Btn-Back");
        host.Run(0.55f);
        Assert.Equal("Menu", host.Scene());
        // The team was changed before leaving, so this shows that an unsaved choice is dropped.
        Assert.All(SevenKeys, k => Assert.False(host.Store.HasKey(k)));
    }

    [Fact]
    public void A_new_tournament_chooses_only_player_ones_side_and_still_writes_all_seven_keys()
    {
        var host = ScreenHost.Open("Config", new() { ["IsTournament"] = 1 }, withLaterScenes: true);
        var config = Config(host);
        Assert.Equal(1, config.isTournamentMode);
        foreach (var hidden in new[] { config.p2TeamSel, config.p2FormationSel, config.timeSel })
            Assert.False(hidden!.ActiveInHierarchy);
        // With the other selectors hidden, player 1's two sit centred at x = 0, teams above
        // formations.
        Assert.Equal(new Vector3(0, 4.5f, -1), config.p1TeamSel!.Transform.Position);
        Assert.Equal(new Vector3(0, -4.3f, -1), config.p1FormationSel!.Transform.Position);
        Assert.Equal("Start Cup", host.Text("Btn-Start-Label"));

        Press(host, "p1-TBR", 3);
        Press(host, "p1-FBR", 2);
        host.Tap("Btn-Start");
        // Two formation steps and three team steps from 0 give player 1 the values 2 and 3; the
        // other five keys read 0.
        Assert.Equal([2, 3, 0, 0, 0, 0, 0], SevenKeys.Select(k => host.Store.GetInt(k)));
        host.Run(0.55f);
        Assert.Equal("Tournament", host.Scene());
    }

    [Fact]
    public void A_tournament_under_way_goes_straight_on_to_its_bracket()
    {
        var host = ScreenHost.Open("Config", new() { ["IsTournament"] = 1, ["TorunamentLevel"] = 1 }, withLaterScenes: true);
        // Opening the scene is enough: no button is tapped, and the check below shows that no team
        // was saved on the way through.
        Assert.Equal("Tournament", host.Scene());
        Assert.False(host.Store.HasKey("PlayerFlag"));
    }
}
