using DiscLeague.Engine;
using DiscLeague.Game.Frontend;

namespace DiscLeague.Game.Scenes;

/// <summary>Every scene of the game in its order, and the one the game opens on.</summary>
public static class SceneOrder
{
    public static void Register(SceneManager scenes)
    {
        // Every scene reads the saved values through the game's table of keys.
        scenes.ReadSettingsThrough(SavedKeys.Checked);
        scenes.Register(GameScene.Name, GameScene.Build);
        scenes.Register(PenaltyScene.Name, PenaltyScene.Build);
    }

    /// <summary>Until there is a menu the game opens straight on a match, in the saved "GameMode", or on the shoot-out when "IsPenalty" is 1.</summary>
    public static string StartScene(ISettingsStore store) =>
        store.GetInt("IsPenalty") == 1 ? PenaltyScene.Name : GameScene.Name;
}
