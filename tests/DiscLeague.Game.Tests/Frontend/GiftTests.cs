/*
 * Drives the real menu in a headless host to check the timed gifts, the prize wheel, the free
 * coins, the nickname panel and the privacy button. Most tests save settings first, open the menu
 * through Menu, which waits out the opening second, then tap objects by name and read labels, the
 * store and the log. Waiting for a gift is played by advancing host.Clock, which the frames run by
 * the host do not move. The wheel's gift is kept as local ticks in text, the free coins as whole
 * UTC seconds, so each has its own helper to build or read the saved time.
 */
using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Frontend;

public class GiftTests
{
    // The test clock's UTC time, in seconds from the free coins' reference moment.
    private static int Stamp(HeadlessHost host) => (int)(host.Clock.UtcNow - new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc)).TotalSeconds;

    /// <summary>
    /// Adds a name to the caller's settings so the nickname panel stays away, then runs 1.1 seconds
    /// because the menu ignores taps in its first second. A test of that first second has to open
    /// the screen itself.
    /// </summary>
    private static HeadlessHost Menu(Dictionary<string, object> settings)
    {
        settings.TryAdd("Player_Nick", "Ann");
        var host = ScreenHost.Open("Menu", settings);
        host.Run(1.1f);
        return host;
    }

    /// <summary>
    /// The saved text for a gift opened that long before noon on the test clock's day, as a plain
    /// count of ticks. A negative span gives a moment in the future, which the test of a clock set
    /// back relies on.
    /// </summary>
    private static string Opened(TimeSpan ago) =>
        (new DateTime(2026, 6, 15, 12, 0, 0) - ago).Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// 7509.4 seconds is 2 hours with 309.4 left, so 5 minutes and 9.4 seconds, shown as 09. At
    /// 59.5 the seconds round up to 60 and are not carried into the minutes. The trailing space is
    /// part of the text.
    /// </summary>
    [Theory]
    [InlineData(2 * 3600 + 5 * 60 + 9.4, "2h 05m 09s ")]
    [InlineData(3600, "1h 00m 00s ")]
    [InlineData(59.5, "0h 00m 60s ")]
    [InlineData(59.4, "0h 00m 59s ")]
    [InlineData(23 * 3600 + 59 * 60 + 59, "23h 59m 59s ")]
    public void The_countdown_reads_whole_hours_cut_minutes_and_rounded_seconds(double seconds, string text) =>
        Assert.Equal(text, GiftsTimer.countdown((float)seconds));

    [Fact]
    public void The_gift_counts_down_on_its_button_until_the_day_is_over_then_opens_the_wheel_once()
    {
        // Opened 23 hours ago, the gift has exactly one hour left of its day.
        var host = Menu(new() { ["LastGiftOpenedTime"] = Opened(TimeSpan.FromHours(23)) });
        var timer = host.Object("Wheel_Button").GetComponent<GiftsTimer>()!;
        Assert.False(timer.GiftButton!.IsInteractable);
        Assert.Equal("1h 00m 00s ", host.Text("Wheel_Button-Label"));
        host.Tap("Wheel_Button");
        Assert.False(host.Runtime.Objects.FindIncludingInactive("GiftPanel")!.ActiveSelf);

        // One second past the hour, so the check does not hang on the exact moment the wait ends.
        host.Clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        host.Step();
        Assert.Equal("Gift Is Ready", host.Text("Wheel_Button-Label"));
        Assert.True(timer.GiftButton.IsInteractable);
        host.Tap("Wheel_Button");
        Assert.True(host.Object("GiftPanel").ActiveSelf);
        Assert.True(host.Object("WheelObject").ActiveSelf);
        // The new opening time is saved when the panel opens, before any spin, so leaving without
        // spinning does not bring the gift back.
        Assert.Equal(host.Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture), host.Store.GetString("LastGiftOpenedTime"));
        Assert.False(timer.GiftButton.IsInteractable);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_wheel_pays_the_last_segment_its_pointer_met_once_and_the_menu_reloads(int seed)
    {
        var host = Menu(new() { ["PlayerMoney"] = 1000 });
        // Queued before the tap that opens the wheel, so each case has a known random value: 10,
        // 145 or 280.
        host.Random.QueueFloat(seed * 45f + 10f);
        host.Tap("Wheel_Button");
        host.Step();
        host.Tap("SpinWheelBtn");
        var wheel = host.Runtime.Objects.FindObjectOfType<Wheel>()!;
        host.Run(1f);
        Assert.True(wheel.rotationSpeed > 0f);
        // A second tap while the wheel turns must not start another spin or pay twice; the exact
        // sum checked below would show it.
        host.Tap("SpinWheelBtn");
        Assert.True(host.RunUntil(() => wheel.gaveReward, 30f));
        Assert.Equal($"You earned {wheel.reward} coins", host.Text("WheelRewardText"));
        Assert.Equal(1000 + wheel.reward, host.Store.GetInt("PlayerMoney"));

        // The pointer stands at the top: the segment whose middle is nearest to it is the one paid.
        float angle = host.Object("WheelDisc").Transform.EulerAngles.Z;
        // Finds the segment from the disc's final angle, apart from the wheel's own record. At 10
        // degrees, 80 / 45 rounds to segment 2. At 100 degrees, -10 wraps to 350, and 350 / 45
        // rounds to 8, which the last remainder folds back to segment 0.
        int under = (int)MathF.Round(((90f - angle) % 360f + 360f) % 360f / 45f) % 8;
        Assert.Equal(MenuGifts.WheelPrizes[under], wheel.reward);

        // Recording starts after the payout, so the list holds just the reload that follows it.
        var loads = host.RecordLoads();
        host.Run(3.2f);
        Assert.Equal(["Menu"], loads);
        Assert.Equal((1000 + MenuGifts.WheelPrizes[under]).ToString(CultureInfo.InvariantCulture), host.Text("PlayerMoney"));
        // The reloaded menu reads the saved opening time, so the gift stays shut after the prize
        // is paid.
        Assert.False(host.Object("Wheel_Button").GetComponent<GiftsTimer>()!.GiftButton!.IsInteractable);
    }

    /// <summary>
    /// Negative days put the saved time 3 or 40 days ahead of the clock. The wait then runs a full
    /// day from now, not from the saved moment.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(-40)]
    public void A_clock_set_back_before_the_last_gift_starts_the_wait_again_instead_of_giving_one(int days)
    {
        var host = Menu(new() { ["LastGiftOpenedTime"] = Opened(TimeSpan.FromDays(days)), ["PlayerMoney"] = 300 });
        var timer = host.Object("Wheel_Button").GetComponent<GiftsTimer>()!;
        Assert.False(timer.GiftButton!.IsInteractable);
        Assert.Matches("^(23h 59m|24h 00m)", host.Text("Wheel_Button-Label"));
        // Several frames have run by now, so a single line also shows that the warning is not
        // repeated each frame.
        Assert.Single(host.Log.Lines, l => l.Contains("clock is behind", StringComparison.Ordinal));
        // 24.01 hours is 36 seconds over a day, while the time first saved is still days ahead.
        host.Clock.Advance(TimeSpan.FromHours(24.01));
        host.Step();
        Assert.True(timer.GiftButton.IsInteractable);
        Assert.Equal(300, host.Store.GetInt("PlayerMoney"));
    }

    /// <summary>
    /// Three ways to be unusable: no number at all, a number below the range of ticks, and one too
    /// large for a 64-bit integer. Each leaves the gift ready, as on a first visit.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("-5")]
    [InlineData("99999999999999999999999")]
    public void A_gift_time_that_is_not_a_number_counts_as_never_opened_with_one_line(string garbage)
    {
        var host = Menu(new() { ["LastGiftOpenedTime"] = garbage, ["PlayerMoney"] = 300 });
        // Arguments are evaluated left to right, so threw is already filled when it is passed as
        // the failure message.
        Assert.True(host.NothingThrewHere(out var threw), threw);
        Assert.True(host.Object("Wheel_Button").GetComponent<GiftsTimer>()!.GiftButton!.IsInteractable);
        Assert.Single(host.Log.Lines, l => l.Contains("\"LastGiftOpenedTime\"", StringComparison.Ordinal));
        Assert.Equal(300, host.Store.GetInt("PlayerMoney"));
    }

    [Fact]
    public void Free_coins_are_offered_on_the_first_visit_and_again_six_hours_after_the_offer()
    {
        var host = Menu(new() { ["PlayerMoney"] = 40 });
        // The six hours count from the offer: the time is saved before the button is tapped.
        Assert.Equal(Stamp(host), host.Store.GetInt("lastPlayTime"));
        Assert.Equal("10 free coin every 6 hours!", host.Text("FreeCoinsOffer"));
        host.Tap("FreeCoinsButton");
        // The second tap must pay nothing: 40 coins become 50, not 60.
        host.Tap("FreeCoinsButton");
        Assert.Equal(50, host.Store.GetInt("PlayerMoney"));
        host.Run(1.1f);
        host.Run(1.2f);
        Assert.Null(host.Runtime.Objects.Find("FreeCoinsButton"));

        // Two seconds short of six hours. The frames run above do not count towards it, or the
        // offer would already be back.
        host.Clock.Advance(TimeSpan.FromHours(6) - TimeSpan.FromSeconds(2));
        host.LoadScene("Menu");
        host.Step();
        Assert.Null(host.Runtime.Objects.Find("FreeCoinsButton"));
        // Now exactly six hours have passed, and that is enough.
        host.Clock.Advance(TimeSpan.FromSeconds(2));
        host.LoadScene("Menu");
        host.Run(1.1f);
        host.Tap("FreeCoinsButton");
        Assert.Equal(60, host.Store.GetInt("PlayerMoney"));
    }

    [Fact]
    public void Free_coins_cannot_be_tapped_in_their_first_second()
    {
        var host = ScreenHost.Open("Menu", new() { ["Player_Nick"] = "Ann", ["PlayerMoney"] = 40 });
        host.Run(0.5f);
        host.Tap("FreeCoinsButton");
        Assert.Equal(40, host.Store.GetInt("PlayerMoney"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-30)]
    public void A_utc_clock_set_back_keeps_free_coins_hidden_until_six_hours_after_the_saved_time(int days)
    {
        // Opened just to read the test clock's stamp; a second host starts at the same time, so
        // the stamp fits it too.
        var probe = Menu(new());
        int now = Stamp(probe);
        // Taking away negative days puts the saved time ahead: for -1 it is now + 86400. It must
        // stay as saved, unlike the wheel's wait, which starts again from now.
        int saved = now - days * 86400;
        var host = Menu(new() { ["lastPlayTime"] = saved, ["PlayerMoney"] = 40 });
        Assert.Null(host.Runtime.Objects.Find("FreeCoinsButton"));
        Assert.Equal(saved, host.Store.GetInt("lastPlayTime"));
        Assert.Equal(40, host.Store.GetInt("PlayerMoney"));
    }

    [Fact]
    public void The_nickname_panel_asks_on_the_first_visit_refuses_three_texts_and_keeps_two_spaces()
    {
        var host = ScreenHost.Open("Menu", new() { ["PlayerMoney"] = 40 }, named: false);
        host.Run(1.1f);
        var ok = host.Object("SetNameButton").GetComponent<UiButton>()!;
        Assert.True(host.Object("NickNameCover").ActiveSelf);
        Assert.False(ok.interactable);

        // The cover keeps the menu's buttons out of reach.
        host.Tap("gameMode_1");
        // Longer than the second a mode button takes to open its screen, so a tap that got through
        // would show.
        host.Run(1.2f);
        Assert.Equal("Menu", host.Scene());
        Assert.False(host.Store.HasKey("GameMode"));

        // With the empty field checked above, these are the three refused texts: nothing, one
        // space and three spaces. Two spaces are accepted further down.
        foreach (var refused in new[] { " ", "   " })
        {
            host.Type(refused);
            host.Step();
            Assert.False(ok.interactable);
            host.Tap("SetNameButton");
            Assert.False(host.Store.HasKey("Player_Nick"));
            // One backspace for each character typed, so the next text starts from an empty field.
            for (int i = 0; i < refused.Length; i++) host.Type("\b");
        }
        // Refused, the button and its word are both greyed; accepted, both are bright.
        var label = host.Object("SetNameButton-Label").GetComponent<TextMesh>()!;
        Assert.True(label.Color.R < 0.9f && ok.tinted[0].Material.Color.R < 0.9f);
        host.Type("  ");
        host.Step();
        Assert.True(ok.interactable);
        Assert.Equal((Color.White, Color.White), (label.Color, ok.tinted[0].Material.Color));
        host.Tap("SetNameButton");
        Assert.Equal("  ", host.Store.GetString("Player_Nick"));
        Assert.Contains("PlayerName =   ", host.Log.Lines);
        Assert.False(host.Runtime.Objects.FindIncludingInactive("NickNamePanel")!.ActiveSelf);
        Assert.False(host.Runtime.Objects.FindIncludingInactive("NickNameCover")!.ActiveSelf);

        host.LoadScene("Menu");
        host.Step();
        Assert.Null(host.Runtime.Objects.Find("NickNamePanel"));
    }

    [Fact]
    public void The_privacy_button_says_so_when_no_address_is_set()
    {
        var host = Menu(new());
        host.Tap("PolicyButton");
        Assert.Empty(host.Browser.Opened);
        Assert.Equal("This copy of the game has no privacy page set.", host.Text("NoticeText"));
    }
}

internal static class GiftHostExtensions
{
    /// <summary>
    /// Gives the first log line containing "threw", in that exact case, or an empty string when
    /// there is none; the empty string is what counts as success.
    /// </summary>
    public static bool NothingThrewHere(this HeadlessHost host, out string first)
    {
        first = host.Log.Lines.FirstOrDefault(l => l.Contains("threw", StringComparison.Ordinal)) ?? "";
        return first.Length == 0;
    }
}
