/*
 * Drives the team-pack shop through a headless game, tapping objects by name and then reading back
 * the settings store, the panels on show, the sounds and the scene loads. Most tests open the
 * ShopTeam scene with a chosen balance and chosen owned packs; the last starts at the Shop hub and
 * walks between scenes. A purchase has two stages: a tap brings up a question and ConfirmBuy saves
 * the result, while the screen catches up only when the scene reloads a little later. The tests
 * therefore check the store straight after a tap, and run the clock on before checking labels and
 * tap areas.
 */
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;

namespace DiscLeague.Game.Tests.Frontend;

public class ShopTests
{
    // The packs' prices as the shop sells them: each dearer than the one before, the first within a
    // new player's 5000 coins and below the cup's prize.
    private static readonly int[] Price = [2500, 5000, 8000];

    /// <summary>
    /// Settings left out of the dictionary read as 0 through GetInt, so a test names only the
    /// balance and the packs already owned.
    /// </summary>
    private static HeadlessHost Packs(Dictionary<string, object> settings) => ScreenHost.Open("ShopTeam", settings);

    private static int Coins(HeadlessHost host) => host.Store.GetInt("PlayerMoney");

    /// <summary>
    /// Searches inactive objects too, because a closed notice is inactive and has to give false
    /// here, not fail to be found.
    /// </summary>
    private static bool PopUp(HeadlessHost host) => host.Runtime.Objects.FindIncludingInactive("PreviousPopUp")!.ActiveSelf;

    private static bool Tappable(HeadlessHost host, string item) => host.Object(item).GetComponent<TapArea>()!.Enabled;

    private static bool Shown(HeadlessHost host, string panel) => host.Runtime.Objects.FindIncludingInactive(panel)!.ActiveSelf;

    /// <summary>Taps the pack and answers the question with Buy.</summary>
    private static void Buy(HeadlessHost host, string item)
    {
        // No time is run between the two taps. The pack must be next in order and affordable,
        // otherwise the question that ConfirmBuy answers is not up.
        host.Tap(item);
        host.Tap("ConfirmBuy");
    }

    /// <summary>
    /// The pack is counted from 0 while object names and saved keys count from 1. The second number
    /// is the balance minus the price: pack 1 with -1234 starts with 3766 coins, so Pack 2 at 5,000
    /// is 1,234 short.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(1, -1)]
    [InlineData(1, -1234)]
    public void A_pack_asks_once_with_its_price_and_the_balance_after_and_one_it_cannot_afford_says_what_is_missing(int pack, int extra)
    {
        int money = Price[pack] + extra;
        var settings = new Dictionary<string, object> { ["PlayerMoney"] = money };
        // Pack index 1 is Pack 2, which is in order only once Team1 is saved; without this the
        // out-of-order notice would come up instead of the question.
        if (pack > 0) settings["Team" + pack] = 1;
        var host = Packs(settings);
        string item = "shopItem_" + (pack + 1);
        Assert.Equal(Price[pack].ToString("N0", System.Globalization.CultureInfo.InvariantCulture), host.Text(item + "-Price"));
        // Kept from before the tap as the measure for the press: the pack must still have this
        // size while the question is up, and be larger once Buy is tapped.
        var scale = host.Scale(item);
        host.Tap(item);
        // A balance equal to the price is enough, which leaves exactly 0 coins.
        bool affordable = extra >= 0;
        // Nothing is taken, pressed or heard on the first tap; a message or the question comes up.
        Assert.Equal(money, Coins(host));
        Assert.Equal(0, host.Store.GetInt("Team" + (pack + 1)));
        Assert.False(host.Runtime.Audio.Played(ProgressionArt.CoinsCheckout.Name));
        Assert.Equal(scale, host.Scale(item));
        Assert.False(PopUp(host));
        // Comparing the pair checks that one panel is up and the other is not.
        Assert.Equal((affordable, !affordable), (Shown(host, "ConfirmPopUp"), Shown(host, "MissingCoinsPopUp")));
        string pricing = Price[pack].ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        if (!affordable)
        {
            Assert.Equal($"Pack {pack + 1} costs {pricing} coins.\nYou need {(-extra).ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} more.", host.Text("MissingCoinsText"));
            host.Tap("CloseMissingCoins");
            Assert.False(Shown(host, "MissingCoinsPopUp"));
            // Longer than the wait before a purchase's reload, so a charge made late would show in
            // the balance.
            host.Run(2f);
            Assert.Equal(money, Coins(host));
            return;
        }
        Assert.Equal($"Buy Pack {pack + 1} for {pricing} coins?\nYou will have 0 coins left.", host.Text("ConfirmText"));

        host.Tap("ConfirmBuy");
        Assert.False(Shown(host, "ConfirmPopUp"));
        Assert.Equal(0, Coins(host));
        // A sale saves two keys, the pack's sold mark and the unlocked teams, and both must be
        // there before the reload.
        Assert.Equal(1, host.Store.GetInt("shopItem_" + (pack + 1)));
        Assert.Equal(1, host.Store.GetInt("Team" + (pack + 1)));
        Assert.True(host.Runtime.Audio.Played(ProgressionArt.CoinsCheckout.Name));
        Assert.True(host.Scale(item).X > scale.X);

        // Recording starts after the purchase, so the list holds just the reload that follows it.
        var loads = host.RecordLoads();
        host.Run(1.6f);
        Assert.Equal(["ShopTeam"], loads);
        // After the reload the pack is green, reads "Owned" and cannot be tapped.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), host.Object(item).GetComponent<Renderer>()!.Material.Color);
        Assert.False(Tappable(host, item));
        Assert.Equal("Owned", host.Text(item + "-Price"));
        Assert.Equal("0", host.Text("PlayerMoney"));
        host.Tap(item);
        Assert.False(Shown(host, "ConfirmPopUp"));
        Assert.Equal(0, Coins(host));
    }

    /// <summary>
    /// Both ways out are tried on the same steps; with Escape, the key must close the question and
    /// leave the scene as it is.
    /// </summary>
    [Theory]
    [InlineData("CancelBuy")]
    [InlineData("Escape")]
    public void Cancel_or_escape_closes_the_question_taking_nothing_and_escape_leaves_only_once_it_is_closed(string how)
    {
        var host = Packs(new() { ["PlayerMoney"] = 9000 });
        host.Tap("shopItem_1");
        Assert.True(Shown(host, "ConfirmPopUp"));
        // Its cover keeps the packs out of reach while it asks.
        host.Run(0.3f);
        host.Tap("shopItem_1");
        if (how == "Escape") host.PressKey(Key.Escape);
        else host.Tap(how);
        Assert.False(Shown(host, "ConfirmPopUp"));
        Assert.Equal("ShopTeam", host.Scene());
        host.Run(2f);
        Assert.Equal((9000, 0), (Coins(host), host.Store.GetInt("Team1")));
        // Asked again, the answer is a new one.
        host.Tap("shopItem_1");
        Assert.True(Shown(host, "ConfirmPopUp"));
        host.Tap("CancelBuy");
        // With no question open the same key goes back to the hub, and does so without any wait.
        host.PressKey(Key.Escape);
        Assert.Equal("Shop", host.Scene());
    }

    /// <summary>
    /// With 10 coins the pack is both out of order and too dear, and the order notice has to win;
    /// 50000 coins rules out the balance as the cause.
    /// </summary>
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
        // In order now: with the coins it asks, without them it says how many are missing.
        Assert.Equal((rich, !rich), (Shown(host, "ConfirmPopUp"), Shown(host, "MissingCoinsPopUp")));
    }

    /// <summary>
    /// The balance of 15000 covers any pack, so a refusal here can come only from the pack being
    /// owned.
    /// </summary>
    [Fact]
    public void A_pack_whose_teams_are_already_unlocked_shows_as_owned_and_is_never_sold_again()
    {
        // The pack's key without its sold mark: saved by hand, or half by an older build.
        var host = Packs(new() { ["PlayerMoney"] = 3 * Price[1], ["Team1"] = 1, ["Team2"] = 1 });
        Assert.Equal("Owned", host.Text("shopItem_2-Price"));
        Assert.False(Tappable(host, "shopItem_2"));
        Assert.False(host.Runtime.Objects.FindIncludingInactive("shopItem_2-Coin")!.ActiveSelf);
        Assert.False(host.Runtime.Objects.FindIncludingInactive("shopItem_3-Needs")!.ActiveSelf);
        // Fails on no line as well as on two, so the mismatch has to be logged exactly once.
        Assert.Single(host.Log.Lines, l => l.Contains("Team2 is unlocked", StringComparison.Ordinal));
        host.Tap("shopItem_1");
        host.Tap("shopItem_2");
        Assert.False(Shown(host, "ConfirmPopUp"));
        host.Run(2f);
        Assert.Equal(3 * Price[1], Coins(host));
        Assert.False(host.Runtime.Audio.Played(ProgressionArt.CoinsCheckout.Name));
    }

    [Fact]
    public void Two_packs_bought_before_the_reload_are_both_bought_in_turn()
    {
        // 7507 coins: the first pack leaves 5007 and the second leaves 7. An odd remainder shows
        // that both prices were taken, each once.
        var host = Packs(new() { ["PlayerMoney"] = Price[0] + Price[1] + 7 });
        Buy(host, "shopItem_1");
        host.Run(0.3f);
        // Pack 2 is already in order here because the first sale saved Team1 at once, though the
        // screen has not reloaded.
        host.Tap("shopItem_2");
        Assert.Equal($"Buy Pack 2 for 5,000 coins?\nYou will have 7 coins left.", host.Text("ConfirmText"));
        host.Tap("ConfirmBuy");
        Assert.Equal(7, Coins(host));
        Assert.Equal((1, 1, 0), (host.Store.GetInt("Team1"), host.Store.GetInt("Team2"), host.Store.GetInt("Team3")));
        // The balance on screen waits for the reload; the reload happens once the second wait ends too.
        Assert.Equal((Price[0] + Price[1] + 7).ToString(), host.Text("PlayerMoney"));
        host.Run(2f);
        Assert.Equal("7", host.Text("PlayerMoney"));
        Assert.False(Tappable(host, "shopItem_1"));
        Assert.False(Tappable(host, "shopItem_2"));
        // Seven coins cannot pay for Pack 3, yet it stays tappable: owning a pack disables it,
        // being short of coins does not.
        Assert.True(Tappable(host, "shopItem_3"));
    }

    [Fact]
    public void A_pack_tapped_again_before_the_reload_or_by_a_finger_and_the_mouse_at_once_is_paid_for_once()
    {
        // 7500 coins would pay for three, so a double charge would go through and show as 2500
        // left instead of 5000.
        var host = Packs(new() { ["PlayerMoney"] = 3 * Price[0] });
        // A finger and the mouse both lift over the pack, then over Buy, each pair in the same frame.
        foreach (var button in new[] { "shopItem_1", "ConfirmBuy" })
        {
            // Looked up on each pass, since ConfirmBuy comes up only after the first pass has
            // tapped the pack.
            var at = host.Object(button).Transform.Position;
            host.TouchDown(0, at);
            host.PressAt(at);
            // The finger is taken straight out of the input state so that its lift is seen
            // together with the mouse's, when Release follows.
            host.InputState.Fingers.Remove(0);
            host.Release();
        }
        Assert.Equal(2 * Price[0], Coins(host));
        host.Run(0.3f);
        // The pack is paid for but the scene has not reloaded, so this tap must be refused before
        // the pack turns to "Owned".
        host.Tap("shopItem_1");
        Assert.False(Shown(host, "ConfirmPopUp"));
        host.Run(2f);
        Assert.Equal(2 * Price[0], Coins(host));
    }

    [Fact]
    public void The_hub_leads_to_both_counters_and_the_formations_counter_sells_nothing()
    {
        var host = ScreenHost.Open("Shop", new() { ["PlayerMoney"] = 4321 });
        Assert.Equal("4321", host.Text("PlayerMoney"));
        // On the hub the shopItem names belong to the ways in to the two counters, not to packs:
        // the first opens ShopFormation, the second ShopTeam.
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
        // The back button needs time to run before its scene loads, unlike Escape above, which is
        // checked straight after the key.
        host.Tap("Btn-Back");
        host.Run(1.1f);
        Assert.Equal("Shop", host.Scene());
        host.Tap("Btn-Back");
        host.Run(1.1f);
        Assert.Equal("Menu", host.Scene());
        Assert.Equal(4321, Coins(host));
    }
}
