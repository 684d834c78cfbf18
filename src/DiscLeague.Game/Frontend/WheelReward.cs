using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>One segment of the prize wheel and the coins it pays when the wheel stops on it.</summary>
public sealed class WheelReward : Component
{
    public int chipReward;
}
