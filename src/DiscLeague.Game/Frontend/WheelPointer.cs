using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The fixed pointer over the wheel. Its trigger meets the segments as they turn past; the last one
/// that entered is the one the wheel pays.
/// </summary>
public sealed class WheelPointer : Component
{
    public Wheel? wheel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (wheel is null || other.GameObject.GetComponent<WheelReward>() is not { } segment) return;
        wheel.reward = segment.chipReward;
    }
}
