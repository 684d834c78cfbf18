/*
 * Exercises the daily prize wheel through the Menu and Wheel scenes in a headless host, driven by
 * taps, keys and simulated time. One saved value gates it: LastGiftOpenedTime, a tick count stored
 * as text, which a spin writes and the menu entry depends on. The first test varies the age of
 * that stamp; the second follows a spin from tap through payout and scene reload to the wait.
 */
using System.Globalization;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Frontend;

public class WheelSceneTests
{
    private static string Opened(DateTime now, TimeSpan ago) => (now - ago).Ticks.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(null, "Wheel")]
    // Opened this morning: the entry refuses and says why.
    [InlineData(2.0, "Menu")]
    // Opened yesterday evening: the wheel's screen opens and shows the wait.
    [InlineData(20.0, "Wheel")]
    public void The_menu_entry_opens_the_wheel_unless_it_was_used_today(double? hoursAgo, string scene)
    {
        // This host only lends its clock, so the stamp's age is measured in simulated time; the
        // menu under test is the one opened next.
        var host = ScreenHost.Open("Menu");
        var settings = new Dictionary<string, object>();
        if (hoursAgo is { } h) settings["LastGiftOpenedTime"] = Opened(host.Clock.Now, TimeSpan.FromHours(h));
        host = ScreenHost.Open("Menu", settings);
        host.Run(1.1f);
        host.Tap("PrizeWheelButton");
        host.Run(1.2f);
        Assert.Equal(scene, host.Scene());
        if (scene == "Menu") Assert.Equal("You used wheel for today.", host.Text("PrizeWheelError"));
    }

    [Fact]
    public void The_wheel_screen_spins_once_for_the_days_gift_pays_once_and_then_waits()
    {
        var host = ScreenHost.Open("Wheel", new() { ["PlayerMoney"] = 700 });
        var screen = host.Runtime.Objects.FindObjectOfType<WheelScreen>()!;
        Assert.Equal("Wheel Is Ready", host.Text("WheelStatus"));
        host.Tap("SpinWheelBtn");
        host.Tap("SpinWheelBtn");
        Assert.True(screen.spinning);
        // The stamp is saved when the spin starts, before the prize is paid.
        Assert.Equal(host.Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture), host.Store.GetString("LastGiftOpenedTime"));

        // Neither the back key nor the back button leaves while the wheel turns.
        host.PressKey(DiscLeague.Engine.Key.Escape);
        host.Tap("Btn-Back");
        host.Run(1f);
        Assert.Equal("Wheel", host.Scene());

        var wheel = screen.wheel!;
        Assert.True(host.RunUntil(() => wheel.gaveReward, 30f));
        int paid = wheel.reward;
        Assert.Contains(paid, MenuGifts.WheelPrizes);
        Assert.Equal(700 + paid, host.Store.GetInt("PlayerMoney"));
        host.Step();
        Assert.Equal((700 + paid).ToString(CultureInfo.InvariantCulture), host.Text("PlayerMoney"));

        var loads = host.RecordLoads();
        host.Run(3.2f);
        Assert.Equal(["Wheel"], loads);
        // The 24-hour wait counts from the tap, not from the reload, so the first minute may
        // already be running down.
        Assert.Matches("^(23h 59m|24h 00m)", host.Text("WheelStatus"));
        host.Tap("SpinWheelBtn");
        host.Run(5f);
        // The reload built a new screen, so the earlier reference can't answer for this tap.
        Assert.False(host.Runtime.Objects.FindObjectOfType<WheelScreen>()!.spinning);
        Assert.Equal(700 + paid, host.Store.GetInt("PlayerMoney"));
        host.PressKey(DiscLeague.Engine.Key.Escape);
        host.Step();
        Assert.Equal("Menu", host.Scene());
    }
}
