using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>The gift button's one piece of state: whether the gift can be opened now.</summary>
public sealed class WheelButton : Component
{
    public bool IsInteractable = true;
}
