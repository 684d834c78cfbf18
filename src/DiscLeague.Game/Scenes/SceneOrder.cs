using DiscLeague.Engine;
using DiscLeague.Game.Frontend;

namespace DiscLeague.Game.Scenes;

/// <summary>Every scene of the game in its order; the game opens on the first.</summary>
public static class SceneOrder
{
    public static void Register(SceneManager scenes)
    {
        // Every scene reads the saved values through the game's table of keys.
        scenes.ReadSettingsThrough(SavedKeys.Checked);
        // The advert-consent question comes first, then the splash, then the menu.
        scenes.Register(ConsentScene.Name, ConsentScene.Build);
        scenes.Register(SplashScene.Name, SplashScene.Build);
        scenes.Register(MenuScene.Name, MenuScene.Build);
        scenes.Register(ConfigScene.Name, ConfigScene.Build);
        scenes.Register(GameScene.Name, GameScene.Build);
        scenes.Register(GameMpScene.Name, GameMpScene.Build);
        scenes.Register(PenaltyScene.Name, PenaltyScene.Build);
        scenes.Register(TournamentScene.Name, TournamentScene.Build);
        scenes.Register(ShopScene.Name, ShopScene.Build);
        scenes.Register(ShopTeamScene.Name, ShopTeamScene.Build);
        scenes.Register(ShopFormationScene.Name, ShopFormationScene.Build);
        scenes.Register(WheelScene.Name, WheelScene.Build);
        scenes.Register(ConfigRoomMpScene.Name, ConfigRoomMpScene.Build);
        scenes.Register(ConfigFlagMpScene.Name, ConfigFlagMpScene.Build);
        scenes.Register(FindingPlayerScene.Name, FindingPlayerScene.Build);
    }

    /// <summary>The first in the order, whatever was saved.</summary>
    public static string StartScene(ISettingsStore store) => ConsentScene.Name;
}
