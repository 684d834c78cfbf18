using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>The online team screen's way on and way back, for buttons that do nothing else.</summary>
public sealed class FlagConfiguration : Component
{
    public void BackButton() => Scenes.LoadScene(SceneNames.ConfigRoomMp);

    public void NextButton() => Scenes.LoadScene(SceneNames.FindingPlayer);
}
