using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>The way to the prize-wheel screen, shut on the day the wheel was last used.</summary>
public sealed class WheelLoader : Component
{
    public GameObject? errorUI;
    /// <summary>A day of the month on which the way is shut; 0 shuts it on no day.</summary>
    public int lastDay;
    /// <summary>The daily gift whose wait the wheel's screen shares; while it runs, the day it was opened is shut.</summary>
    public GiftsTimer? gift;

    protected override void Start() => errorUI?.SetActive(false);

    public void LoadWheel()
    {
        if (gift?.GiftButton is { IsInteractable: false } && gift.LastGiftOpened <= (ulong)DateTime.MaxValue.Ticks)
            lastDay = new DateTime((long)gift.LastGiftOpened).Day;
        if (Clock.DayOfMonth() == lastDay)
        {
            TextDisplay.Show(errorUI, "You used wheel for today.");
            errorUI?.SetActive(true);
            return;
        }
        Scenes.LoadScene(SceneNames.Wheel);
    }
}
