using DiscLeague.Engine;

namespace DiscLeague.Game.Online;

/// <summary>The online team screen's way on and way back, for buttons that do nothing else.</summary>
public sealed class FlagConfiguration : Component
{
    public void BackButton() => Scenes.LoadScene("Config-room-MP");

    public void NextButton() => Scenes.LoadScene("FindingPlayer");
}
