/*
 * Checks whose turn it is, how a turn is lost or passed on, and how the clock ends a match, along
 * with what the scoreboard shows. MatchHost.Start sets up a match from saved settings, Run moves
 * time on and Flick takes a shot; the results are read from static fields of GlobalGameManager and
 * from objects in the scene. Time limits are tested from both sides, with one check shortly before
 * and one shortly after, so the lengths of the runs within a test add up and cannot be changed
 * singly. The Ring, Label and HueGap helpers at the end read what a player would see.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Tests.Match;

public class TurnCycleTests
{
    [Fact]
    public void Player_one_is_on_turn_from_the_first_frame_and_the_whistle_follows()
    {
        var host = MatchHost.Start();
        Assert.True(GlobalGameManager.playersTurn);
        Assert.False(GlobalGameManager.opponentsTurn);
        Assert.Equal(1, GlobalGameManager.round);
        Assert.Equal("player", GlobalGameManager.whosTurn);

        // The two runs bracket the whistle: silent at 1.4 s, played by 1.6 s.
        host.Run(1.4f);
        Assert.False(host.Runtime.Audio.Played(MatchSounds.Whistle.Name));
        // A bar's scale is the share of shoot time left, 1 when full. Only the side on turn uses
        // its own up.
        Assert.True(GlobalGameManager.instance!.p1TimeBarCurrentScale < 1f, "bar 1 drains");
        Assert.Equal(1f, GlobalGameManager.instance.p2TimeBarCurrentScale);
        host.Run(0.2f);
        Assert.True(host.Runtime.Audio.Played(MatchSounds.Whistle.Name));
    }

    [Theory]
    [InlineData(1, 5, 4)]   // two people: team 5 has 25 s, team 4 has 18 s
    [InlineData(1, 4, 5)]
    [InlineData(0, 0, -1)]  // against the CPU with nothing saved: 20 s each (team 0)
    public void A_side_that_does_not_shoot_loses_the_turn_after_its_shoot_time(int mode, int playerFlag, int player2Flag)
    {
        var settings = new Dictionary<string, object> { ["GameMode"] = mode, ["PlayerFlag"] = playerFlag };
        if (player2Flag >= 0) settings["Player2Flag"] = player2Flag;
        var host = MatchHost.Start(settings);
        // The CPU always shoots within its turn; without its brain its bar is left to run out.
        if (mode == 0) host.Object("OpponentAI").GetComponent<OpponentAI>()!.Enabled = false;
        // The shoot time is 15 s plus the Y of the team's settings, so team 5 with 25 s has a Y of
        // 10 and team 4 with 18 s a Y of 3.
        float p1 = 15f + TeamsManager.getTeamSettings(playerFlag).Y;
        // The -1 in the CPU row means that no flag is saved; it is raised to 0 so that the
        // settings of team 0 are looked up.
        float p2 = 15f + TeamsManager.getTeamSettings(Math.Max(player2Flag, 0)).Y;
        var ggm = GlobalGameManager.instance;

        // For team 5 this stops one frame short of 24.9 s, and the 0.2 s that follow carry the
        // match past 25 s.
        host.Run(p1 - 0.1f - host.FrameTime);
        Assert.True(GlobalGameManager.playersTurn);
        host.Run(0.2f);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.Equal(2, GlobalGameManager.round);
        // Two people share the canShoot flag, so it stays true on player 2's turn. Against the CPU
        // it must be false there, or the person could shoot out of turn.
        Assert.Equal(mode == 1, playerController.canShoot);
        Assert.True(OpponentAI.opponentCanShoot);

        // This ends about 0.2 s before side 2 runs out of time, when its bar is down to roughly a
        // hundredth; the last 0.3 s take it over the limit.
        host.Run(p2 - 0.3f);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.Equal(1f, ggm!.p1TimeBarCurrentScale);
        Assert.Equal(1f, ggm.p1TimeBar.Transform.LocalScale.X);
        Assert.InRange(ggm.p2TimeBar.Transform.LocalScale.X, 0f, 0.05f);
        host.Run(0.3f);
        Assert.True(GlobalGameManager.playersTurn);
        Assert.Equal(1, GlobalGameManager.round);
        Assert.True(playerController.canShoot);
    }

    [Theory]
    [InlineData(0, "PlayerUnit-4")]
    [InlineData(1, "PlayerUnit-4")]
    public void The_turn_passes_three_and_a_half_seconds_after_a_release_with_both_bars_frozen(int mode, string unit)
    {
        var host = MatchHost.Start(new() { ["GameMode"] = mode });
        host.Run(2f);
        host.Flick(unit, new Vector2(-2.5f, 0));
        var ggm = GlobalGameManager.instance!;
        // Read straight after the release, to show later that the bar neither drains nor refills
        // during the wait.
        float frozen = ggm.p1TimeBarCurrentScale;
        Assert.True(GlobalGameManager.shootHappened);
        Assert.False(playerController.canShoot);

        host.Run(2.9f);
        // The round number changes about 3 s after the release, between the checks at 2.9 and 3.1
        // s, while the turn flags wait until 3.5 s. For that half second round is 2 although
        // player 1 is still on turn, so the two cannot stand in for each other.
        Assert.Equal(1, GlobalGameManager.round);
        host.Run(0.2f);
        Assert.Equal(2, GlobalGameManager.round);
        host.Run(0.3f);
        Assert.True(GlobalGameManager.playersTurn, "still player 1's turn until 3.5 s");
        Assert.Equal(frozen, ggm.p1TimeBarCurrentScale);
        Assert.Equal(1f, ggm.p2TimeBarCurrentScale);
        host.Run(0.2f);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.False(GlobalGameManager.shootHappened);
        // Bar 1 is filled again when the turn passes, not when the shot is taken.
        Assert.Equal(1f, ggm.p1TimeBarCurrentScale);
        Assert.Equal(mode == 1, playerController.canShoot);
    }

    [Fact]
    public void Player_two_shooting_gives_the_turn_back_and_the_rings_follow_the_turn()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Run(1.5f);
        Assert.True(Ring(host, "PlayerUnit-1").Enabled);
        Assert.False(Ring(host, "Player2Unit-1").Enabled);
        host.Flick("PlayerUnit-4", new Vector2(-1f, 2f));
        // 3.6 s is just over the 3.5 s wait after a shot, so the turn has passed but the other
        // side has hardly used its time.
        host.Run(3.6f);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.False(Ring(host, "PlayerUnit-1").Enabled);
        Assert.True(Ring(host, "Player2Unit-1").Enabled);

        host.Flick("Player2Unit-4", new Vector2(1f, -2f));
        host.Run(3.6f);
        Assert.True(GlobalGameManager.playersTurn);
        Assert.Equal(1, GlobalGameManager.round);
    }

    [Fact]
    public void Mode_zero_keeps_player_two_off_and_the_cpu_rings_show_on_its_turn()
    {
        var host = MatchHost.Start();
        host.Run(1.2f);
        Assert.Empty(host.Runtime.Objects.FindAllWithTag("Player_2"));
        Assert.Equal(5, host.Runtime.Objects.FindAllWithTag("Opponent").Length);
        Assert.Equal("CPU", Label(host, "PlayerTwoName"));
        host.Flick("PlayerUnit-5", new Vector2(-2f, 1f));
        host.Run(3.6f);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.True(Ring(host, "Opponent-Player-1").Enabled);
        Assert.False(Ring(host, "PlayerUnit-1").Enabled);
    }

    [Fact]
    public void The_clock_counts_down_in_whole_seconds_and_ends_the_match_at_zero()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        var ggm = GlobalGameManager.instance!;
        Assert.Equal("03 : 00", ggm.remainingTime);
        Assert.Equal("03 : 00", Label(host, "TimeText"));
        Assert.Equal("Player_1", Label(host, "PlayerOneName"));
        Assert.Equal("Player_2", Label(host, "PlayerTwoName"));
        // Seconds left are rounded up: 179.5 still reads 03 : 00, and the label first drops when a
        // full second has gone.
        host.Run(0.5f);
        Assert.Equal("03 : 00", ggm.remainingTime);
        host.Run(0.5f);
        Assert.Equal("02 : 59", ggm.remainingTime);

        // With 0.05 s left the rounded clock still reads 00 : 01 and the match goes on; the next
        // 0.1 s crosses zero and ends it.
        host.RunUntil(() => host.Runtime.Time.SceneSeconds >= 179.95, 200f);
        Assert.False(GlobalGameManager.gameIsFinished);
        Assert.Equal("00 : 01", ggm.remainingTime);
        host.Run(0.1f);
        Assert.True(GlobalGameManager.gameIsFinished);
        Assert.Equal("00 : 00", ggm.remainingTime);
        Assert.True(host.Log.Contains("GAME IS FINISHED."));
    }

    /// <summary>Player 1 goes by the name the player gave, on the scoreboard of either mode; the other side keeps its own.</summary>
    [Theory]
    [InlineData(0, "Kim", "Kim", "CPU")]
    [InlineData(1, "Kim", "Kim", "Player_2")]
    [InlineData(0, null, "Player_1", "CPU")]
    [InlineData(1, " \u0007", "Player_1", "Player_2")]
    public void The_scoreboard_names_player_1_by_the_players_name(int mode, string? nick, string left, string right)
    {
        var settings = new Dictionary<string, object> { ["GameMode"] = mode };
        // A null nick leaves the setting out altogether. The row with just a space and a control
        // character must end the same way, with Player_1 on the board.
        if (nick is not null) settings["Player_Nick"] = nick;
        var host = MatchHost.Start(settings);
        host.Step();
        Assert.Equal((left, right), (Label(host, "PlayerOneName"), Label(host, "PlayerTwoName")));
    }

    /// <summary>The marks beside the names in each side's team colour: the teams saved for the match, as the discs wear them.</summary>
    [Theory]
    [InlineData(0, 3, 6, null, 0xF07A1A, 0x14224A)]
    [InlineData(1, 2, null, 9, 0x1B8A3A, 0xF28C28)]
    [InlineData(1, 0, null, null, 0x1E5FD0, 0xD7263D)]
    [InlineData(0, 1, null, null, 0xD7263D, 0xD7263D)]
    public void The_scoreboard_marks_each_side_in_its_teams_colour(int mode, int player, int? cpu, int? player2, int leftFlag, int rightFlag)
    {
        var settings = new Dictionary<string, object> { ["GameMode"] = mode, ["PlayerFlag"] = player };
        // The other side's team is read from OpponentFlag against the CPU and from Player2Flag
        // between two people. With neither saved the expected colour is 0xD7263D, the same as for
        // a player with flag 1.
        if (cpu is int c) settings["OpponentFlag"] = c;
        if (player2 is int p2) settings["Player2Flag"] = p2;
        var host = MatchHost.Start(settings);
        host.Step();
        // The hue of each flag's main colour; a dark one may be lightened to show on the dark board.
        Assert.InRange(HueGap(host.Object("P1SideMark").GetComponent<Renderer>()!.Material.Color, leftFlag), 0f, 6f);
        Assert.InRange(HueGap(host.Object("P2SideMark").GetComponent<Renderer>()!.Material.Color, rightFlag), 0f, 6f);
    }

    /// <summary>
    /// Gives the distance between two hues in degrees, from 0 to 180, leaving brightness out of it.
    /// Both colours need channels that differ: for a grey, d is 0 and the result is not a number,
    /// which fails the range check.
    /// </summary>
    internal static float HueGap(Color shown, int rgb)
    {
        // The strongest channel picks a third of the colour circle and the other two place the hue
        // within it. For 0x1B8A3A green is strongest, giving 2 + (58 - 27) / 111, about 2.28, or
        // 137 degrees.
        static float Hue(float r, float g, float b)
        {
            float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
            float h = max == r ? (g - b) / d : max == g ? 2f + (b - r) / d : 4f + (r - g) / d;
            // Reds that lean to blue come out negative, and adding 360 before the remainder brings
            // them into range: 0xD7263D gives about -8, which becomes 352.
            return (h * 60f + 360f) % 360f;
        }
        float gap = MathF.Abs(Hue(shown.R, shown.G, shown.B) - Hue((rgb >> 16) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f));
        // Hues lie on a circle, so the shorter way round counts: 352 and 4 differ by 348 one way
        // but by just 12 the other.
        return MathF.Min(gap, 360f - gap);
    }

    [Fact]
    public void A_frame_that_steps_past_zero_still_ends_the_match()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        // Game time running fast makes each frame 7 s long: 5 s left is followed by -2 s.
        host.Runtime.Time.TimeScale = 21f;
        // 21 times a third of a second is 7 s a frame, so 25 frames make 175 s and the 26th
        // reaches 182 without ever landing on 180.
        host.FrameTime = 1f / 3f;
        host.RunUntil(() => GlobalGameManager.gameIsFinished, 70f);
        Assert.True(GlobalGameManager.gameIsFinished);
        // Guards the set-up itself: had a frame ended close to 180 s, the test would pass without
        // covering the overshoot.
        Assert.True(host.Runtime.Time.SceneSeconds > 180.5, "the frame that ended it went past zero");
        Assert.Equal("00 : 00", GlobalGameManager.instance!.remainingTime);
    }

    [Theory]
    [InlineData(0, 180f, "03 : 00")]
    [InlineData(1, 300f, "05 : 00")]
    [InlineData(2, 480f, "08 : 00")]
    [InlineData(3, 180f, "03 : 00")]
    [InlineData(-1, 180f, "03 : 00")]
    public void The_saved_match_length_is_read_and_an_unknown_one_plays_three_minutes(int saved, float seconds, string shown)
    {
        // A longer match first, so a stale length would show.
        MatchHost.Start(new() { ["GameTime"] = 2 });
        var host = MatchHost.Start(new() { ["GameTime"] = saved });
        // gameTimer is static and outlives a match, so it holds 480 from the one before until this
        // start sets it again.
        Assert.Equal(seconds, GlobalGameManager.gameTimer);
        Assert.Equal(shown, GlobalGameManager.instance!.remainingTime);
        Assert.False(GlobalGameManager.gameIsFinished);
    }

    /// <summary>
    /// The ring is a child of the unit and is shown or hidden through its renderer, so callers
    /// check Enabled on the result.
    /// </summary>
    internal static Renderer Ring(Engine.Testing.HeadlessHost host, string unit) =>
        host.Object(unit).Transform.Find("SelectionRing")!.GameObject.GetComponent<Renderer>()!;

    /// <summary>
    /// Searches inactive objects too, so a label can be read while its panel is hidden; the name
    /// must exist in the scene and carry a UiLabel, or the call throws.
    /// </summary>
    internal static string Label(Engine.Testing.HeadlessHost host, string name) =>
        host.Runtime.Objects.FindIncludingInactive(name)!.GetComponent<UiLabel>()!.Text;
}
