using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The prize wheel on a screen of its own. It shares the daily gift's wait with the menu's gift button,
/// so the two ways in give one spin a day between them. The way back is shut while the wheel turns:
/// leaving then would spend the day's spin without its payout.
/// </summary>
public sealed class WheelScreen : ScreenController
{
    public GiftsTimer? timer;
    public Wheel? wheel;
    public GameObject? playerMoney;

    /// <summary>True from the spin until the payout has been made.</summary>
    public bool spinning => wheel is { Enabled: true, paid: null };

    protected override string? backScene => spinning ? null : SceneNames.Menu;

    protected override void Awake()
    {
        base.Awake();
        addButton(new("SpinWheelBtn", Sound: false, Press: false, Now: spin));
        addButton(new("Btn-Back", Delay: 0.5f, Then: () => { if (!spinning) loadScene(SceneNames.Menu); }));
    }

    protected override void Start()
    {
        TextDisplay.Show(playerMoney, Prefs.GetInt(SavedKeys.PlayerMoney).ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        base.Update();
        // The balance follows the payout at once, before the screen reloads.
        if (wheel?.paid is not null) TextDisplay.Show(playerMoney, Prefs.GetInt(SavedKeys.PlayerMoney).ToString(CultureInfo.InvariantCulture));
    }

    private void spin()
    {
        // Only a ready gift starts a spin; opening it saves the time, so a second tap finds it shut.
        if (timer?.GiftButton is not { IsInteractable: true } || wheel is null) return;
        timer.GiftButtonClicked();
        wheel.Enabled = true;
    }
}
