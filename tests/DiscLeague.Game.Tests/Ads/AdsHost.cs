using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Ads;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Tests.Ads;

/// <summary>The game from its first scene, as a player starts it, with its own house adverts.</summary>
internal static class AdsHost
{
    public static HeadlessHost Start(ISettingsStore? store = null, Dictionary<string, object>? settings = null, bool resetAll = false, HouseAdOptions? options = null)
    {
        // As a fresh program: the menu's guard shut, the adverts' own settings.
        MenuController.canTap = false;
        // A player who has given a name: the first-run name panel would cover the menu.
        if (store is null)
        {
            settings ??= new();
            settings.TryAdd("Player_Nick", "Ann");
        }
        HouseAdService.Options = options ?? new HouseAdOptions();
        var host = new HeadlessHost(scenes =>
        {
            if (!resetAll)
            {
                SceneOrder.Register(scenes);
                return;
            }
            // The same order with the consent scene set to clear everything on every start.
            scenes.ReadSettingsThrough(SavedKeys.Checked);
            scenes.Register(ConsentScene.Name, rt => ConsentScene.Build(rt, resetAll: true));
            scenes.Register(SplashScene.Name, SplashScene.Build);
            scenes.Register(MenuScene.Name, MenuScene.Build);
        }, new HeadlessOptions { Settings = settings, Store = store });
        host.LoadScene(SceneOrder.StartScene(host.Store));
        host.Step();
        return host;
    }

    public static AdsManager? Manager(this HeadlessHost host) => AdsManager.Live(host.Runtime);

    public static HouseAdService Service(this HeadlessHost host) => (HouseAdService)host.Manager()!.Service!;

    public static string Scene(this HeadlessHost host) => host.Runtime.Scenes.ActiveSceneName;

    /// <summary>Runs until the menu is up and takes taps.</summary>
    public static void ToMenu(this HeadlessHost host)
    {
        Assert.True(host.RunUntilReady(() => host.Scene() == MenuScene.Name), "the menu never opened");
        host.Run(1.1f);
    }

    /// <summary>Until the manager's interstitial has loaded, as a player waits on a screen.</summary>
    public static void InterstitialReady(this HeadlessHost host) =>
        Assert.True(host.RunUntilReady(() => host.Manager()?.interstitial?.IsLoaded() == true), "the interstitial never loaded");

    /// <summary>From the menu to match setup and straight back with the back key: one more start of the menu.</summary>
    public static void ThroughSetupAndBack(this HeadlessHost host)
    {
        host.Tap("gameMode_1");
        Assert.True(host.RunUntilReady(() => host.Scene() == ConfigScene.Name));
        host.PressKey(Key.Escape);
        Assert.Equal(MenuScene.Name, host.Scene());
    }

    public static void CloseInterstitial(this HeadlessHost host)
    {
        host.Tap(HouseAdScreen.CloseButtonName);
        host.Run(0.5f);
    }
}
