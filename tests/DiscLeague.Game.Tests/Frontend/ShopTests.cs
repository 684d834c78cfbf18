using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Frontend;

public class ShopTests
{
    private static readonly int[] Price = ShopTeamScene.Prices;

    private static HeadlessHost Packs(Dictionary<string, object> settings) => ScreenHost.Open("ShopTeam", settings);

    private static int Coins(HeadlessHost host) => host.Store.GetInt("PlayerMoney");

    private static bool PopUp(HeadlessHost host) => host.Runtime.Objects.FindIncludingInactive("PreviousPopUp")!.ActiveSelf;

    private static bool Tappable(HeadlessHost host, string item) => host.Object(item).GetComponent<TapArea>()!.Enabled;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(1, -1)]
    public void A_pack_sells_for_exactly_its_price_and_one_coin_short_does_nothing_at_all(int pack, int extra)
    {
        var settings = new Dictionary<string, object> { ["PlayerMoney"] = Price[pack] + extra };
        if (pack > 0) settings["Team" + pack] = 1;
        var host = Packs(settings);
        string item = "shopItem_" + (pack + 1);
        var scale = host.Scale(item);
        host.Tap(item);
        bool bought = extra >= 0;
        Assert.Equal(bought ? 0 : Price[pack] + extra, Coins(host));
        Assert.Equal(bought ? 1 : 0, host.Store.GetInt("shopItem_" + (pack + 1)));
        Assert.Equal(bought ? 1 : 0, host.Store.GetInt("Team" + (pack + 1)));
        Assert.Equal(bought, host.Runtime.Audio.Played(ProgressionArt.CoinsCheckout.Name));
        Assert.Equal(bought, host.Scale(item).X > scale.X);
        Assert.False(PopUp(host));

        var loads = host.RecordLoads();
        host.Run(1.6f);
        Assert.Equal(bought ? ["ShopTeam"] : [], loads);
        if (!bought) return;
        // After the reload the pack is green, reads "Owned" and cannot be tapped.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), host.Object(item).GetComponent<Renderer>()!.Material.Color);
        Assert.False(Tappable(host, item));
        Assert.Equal("Owned", host.Text(item + "-Price"));
        Assert.Equal("0", host.Text("PlayerMoney"));
        host.Tap(item);
        Assert.Equal(0, Coins(host));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pack_out_of_order_shows_the_notice_and_takes_nothing_even_without_the_coins(bool rich)
    {
        // Pack 1 owned, pack 2 not: pack 3 is out of order whatever the balance.
        var host = Packs(new() { ["PlayerMoney"] = rich ? 50000 : 10, ["Team1"] = 1, ["shopItem_1"] = 1 });
        host.Tap("shopItem_3");
        Assert.True(PopUp(host));
        Assert.Equal(rich ? 50000 : 10, Coins(host));
        Assert.Equal(0, host.Store.GetInt("Team3"));

        // The notice's cover keeps the packs out of reach until it is closed.
        host.Run(0.3f);
        host.Tap("shopItem_3");
        Assert.True(PopUp(host));
        Assert.Equal(rich ? 50000 : 10, Coins(host));
        host.Tap("ClosePopUp");
        Assert.False(PopUp(host));
        host.Run(0.3f);
        host.Tap("shopItem_2");
        Assert.Equal(rich ? 1 : 0, host.Store.GetInt("Team2"));
    }

    [Fact]
    public void A_pack_whose_teams_are_already_unlocked_shows_as_owned_and_is_never_sold_again()
    {
        // The pack's key without its sold mark: saved by hand, or half by an older build.
        var host = Packs(new() { ["PlayerMoney"] = 3 * Price[1], ["Team1"] = 1, ["Team2"] = 1 });
        Assert.Equal("Owned", host.Text("shopItem_2-Price"));
        Assert.False(Tappable(host, "shopItem_2"));
        Assert.False(host.Runtime.Objects.FindIncludingInactive("shopItem_2-Coin")!.ActiveSelf);
        Assert.False(host.Runtime.Objects.FindIncludingInactive("shopItem_3-Needs")!.ActiveSelf);
        Assert.Single(host.Log.Lines, l => l.Contains("Team2 is unlocked", StringComparison.Ordinal));
        host.Tap("shopItem_1");
        host.Tap("shopItem_2");
        host.Run(2f);
        Assert.Equal(3 * Price[1], Coins(host));
        Assert.False(host.Runtime.Audio.Played(ProgressionArt.CoinsCheckout.Name));
    }

    [Fact]
    public void Two_packs_tapped_before_the_reload_are_both_bought_in_turn()
    {
        var host = Packs(new() { ["PlayerMoney"] = Price[0] + Price[1] + 7 });
        host.Tap("shopItem_1");
        host.Run(0.3f);
        host.Tap("shopItem_2");
        Assert.Equal(7, Coins(host));
        Assert.Equal((1, 1, 0), (host.Store.GetInt("Team1"), host.Store.GetInt("Team2"), host.Store.GetInt("Team3")));
        // The balance on screen waits for the reload; the reload happens once the second wait ends too.
        Assert.Equal((Price[0] + Price[1] + 7).ToString(), host.Text("PlayerMoney"));
        host.Run(2f);
        Assert.Equal("7", host.Text("PlayerMoney"));
        Assert.False(Tappable(host, "shopItem_1"));
        Assert.False(Tappable(host, "shopItem_2"));
        Assert.True(Tappable(host, "shopItem_3"));
    }

    [Fact]
    public void A_pack_tapped_again_before_the_reload_or_by_a_finger_and_the_mouse_at_once_is_paid_for_once()
    {
        var host = Packs(new() { ["PlayerMoney"] = 3 * Price[0] });
        var at = host.Object("shopItem_1").Transform.Position;
        // A finger and the mouse both lift over the pack in the same frame.
        host.TouchDown(0, at);
        host.PressAt(at);
        host.InputState.Fingers.Remove(0);
        host.Release();
        Assert.Equal(2 * Price[0], Coins(host));
        host.Run(0.3f);
        host.Tap("shopItem_1");
        host.Run(2f);
        Assert.Equal(2 * Price[0], Coins(host));
    }

    [Fact]
    public void The_hub_leads_to_both_counters_and_the_formations_counter_sells_nothing()
    {
        var host = ScreenHost.Open("Shop", new() { ["PlayerMoney"] = 4321 });
        Assert.Equal("4321", host.Text("PlayerMoney"));
        host.Tap("shopItem_1");
        host.Run(0.6f);
        Assert.Equal("ShopFormation", host.Scene());
        foreach (var o in host.Runtime.Objects.All)
            Assert.DoesNotContain("shopItem", o.Name, StringComparison.Ordinal);
        Assert.Equal("FREE", host.Text("Formation-0-Price"));
        host.PressKey(Key.Escape);
        Assert.Equal("Shop", host.Scene());
        host.Tap("shopItem_2");
        host.Run(0.6f);
        Assert.Equal("ShopTeam", host.Scene());
        host.Tap("Btn-Back");
        host.Run(1.1f);
        Assert.Equal("Shop", host.Scene());
        host.Tap("Btn-Back");
        host.Run(1.1f);
        Assert.Equal("Menu", host.Scene());
        Assert.Equal(4321, Coins(host));
    }
}
