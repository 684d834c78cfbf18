using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>The panel that holds the prize wheel, hidden until the gift is opened.</summary>
public sealed class WheelRewards : Component
{
    public GameObject? WheelObject;

    public void ShowWheel() => WheelObject?.SetActive(true);
}
