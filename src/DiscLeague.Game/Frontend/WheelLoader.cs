using DiscLeague.Engine;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Frontend;

/// <summary>The way to the prize-wheel screen, shut on the day the wheel was last used.</summary>
public sealed class WheelLoader : Component
{
    public GameObject? errorUI;
    /// <summary>A day of the month; the menu sets it to the day of the last spin while that spin's wait still runs.</summary>
    public int lastDay;

    public void LoadWheel()
    {
        if (Clock.DayOfMonth() == lastDay)
        {
            TextDisplay.Show(errorUI, "You used wheel for today.");
            errorUI?.SetActive(true);
            return;
        }
        Scenes.LoadScene("Wheel");
    }
}
