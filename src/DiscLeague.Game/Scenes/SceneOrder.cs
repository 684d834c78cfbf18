using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>Every scene of the game in its order; the game opens on the first.</summary>
public static class SceneOrder
{
    public static void Register(SceneManager scenes)
    {
        // Every scene reads the saved values through the game's table of keys.
        scenes.ReadSettingsThrough(SavedKeys.Checked);
        // A letter the painted lettering lacks is told in the log of the game that paints it. The
        // player's options and the menus' music live across every scene, from whichever comes first.
        void Add(string name, Action<Runtime> build) => scenes.Register(name, rt =>
        {
            Glyphs.Log = rt.Log;
            build(rt);
            PlayerOptions.Ensure(rt);
        });
        // The advert-consent question comes first, then the splash, then the menu.
        Add(ConsentScene.Name, ConsentScene.Build);
        Add(SplashScene.Name, SplashScene.Build);
        Add(MenuScene.Name, MenuScene.Build);
        Add(ConfigScene.Name, ConfigScene.Build);
        Add(GameScene.Name, GameScene.Build);
        Add(GameMpScene.Name, GameMpScene.Build);
        Add(PenaltyScene.Name, PenaltyScene.Build);
        Add(TournamentScene.Name, TournamentScene.Build);
        Add(ShopScene.Name, ShopScene.Build);
        Add(ShopTeamScene.Name, ShopTeamScene.Build);
        Add(ShopFormationScene.Name, ShopFormationScene.Build);
        Add(WheelScene.Name, WheelScene.Build);
        Add(ConfigRoomMpScene.Name, ConfigRoomMpScene.Build);
        Add(ConfigFlagMpScene.Name, ConfigFlagMpScene.Build);
        Add(FindingPlayerScene.Name, FindingPlayerScene.Build);
    }

    /// <summary>The first in the order, whatever was saved.</summary>
    public static string StartScene(ISettingsStore store) => ConsentScene.Name;
}
