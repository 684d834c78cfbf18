using System.Collections;
using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>What the menu's gift button calls: the gift timer that guards the prize wheel.</summary>
public interface IGiftsTimer
{
    void GiftButtonClicked();
}

/// <summary>
/// The main menu, the hub of the game: the coin and win counts, and a button for every mode, the shop,
/// the gift, the wheel, the free coins and quitting. A mode button saves the mode for the screens that
/// follow and, a second later, opens match setup or the shoot-out. Its tap guard is one flag for the
/// whole program, shut when the program starts and opened a second after each visit begins.
/// </summary>
public sealed class MenuController : ScreenController
{
    public static new bool canTap;

    public GameObject? playerWins;
    public GameObject? playerMoney;
    /// <summary>The prize wheel; switching it on starts the spin.</summary>
    public Component? wheel;
    public IGiftsTimer? WheelTimer;
    public WheelLoader? WheelLoader;

    /// <summary>Starts painting the shoot-out ahead, which opens straight from here; set by the scene.</summary>
    public Func<Task>? paintShootOutAhead;

    /// <summary>The painting ahead under way, if any.</summary>
    public Task? painting;

    protected override bool tapsAllowed
    {
        get => canTap;
        set => canTap = value;
    }

    protected override void Awake()
    {
        base.Awake();
        addButton(new("gameMode_1", Now: () => setMode(0, 0, 0), Delay: 1f, Then: () => loadScene(SceneNames.Config)));
        addButton(new("gameMode_2", Now: () => setMode(1, 0, 0), Delay: 1f, Then: () => loadScene(SceneNames.Config)));
        addButton(new("gameMode_3", Now: () => setMode(0, 1, 0), Delay: 1f, Then: () => loadScene(SceneNames.Config)));
        addButton(new("gameMode_4", Now: () =>
        {
            setMode(0, 0, 1);
            painting = paintShootOutAhead?.Invoke();
        }, Delay: 1f, Then: () => loadScene(SceneNames.Penalty)));
        addButton(new("gameModeOnline", Sound: false, Press: false, Then: () => loadScene(SceneNames.ConfigRoomMp)));
        addButton(new("Btn-01", Delay: 1f, Then: () => loadScene(SceneNames.Shop)));
        addButton(new("Btn-03", Delay: 1f, Then: Runtime.Quit));
        // The coins come from the free-coin button's own controller on the same tap.
        addButton(new("FreeCoinsButton", Delay: 1f, Then: () => { }));
        addButton(new("Wheel_Button", Sound: false, Press: false, Then: () => WheelTimer?.GiftButtonClicked()));
        addButton(new("PrizeWheelButton", Delay: 1f, Then: () => WheelLoader?.LoadWheel()));
        addButton(new("SpinWheelBtn", Sound: false, Press: false, Then: () => { if (wheel is not null) wheel.Enabled = true; }));
    }

    protected override void Start()
    {
        // A match left while paused must not leave the menu frozen or silent.
        Time.TimeScale = 1f;
        Audio.GlobalVolume = 1f;
        if (!Prefs.HasKey(SavedKeys.PlayerMoney)) Prefs.SetInt(SavedKeys.PlayerMoney, 5000);
        TextDisplay.Show(playerWins, Prefs.GetInt(SavedKeys.PlayerWins).ToString(CultureInfo.InvariantCulture));
        TextDisplay.Show(playerMoney, Prefs.GetInt(SavedKeys.PlayerMoney).ToString(CultureInfo.InvariantCulture));
        StartCoroutine(openGuard());
    }

    private IEnumerator openGuard()
    {
        yield return new WaitForSeconds(1f);
        canTap = true;
    }

    private void setMode(int gameMode, int isTournament, int isPenalty)
    {
        Prefs.SetInt(SavedKeys.GameMode, gameMode);
        Prefs.SetInt(SavedKeys.IsTournament, isTournament);
        Prefs.SetInt(SavedKeys.IsPenalty, isPenalty);
    }
}
