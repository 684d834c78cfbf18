using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The daily gift that guards the prize wheel. While its period runs the gift button is shut and counts
/// down; when the period is over it reads "Gift Is Ready", and opening it restarts the period, shows the
/// gift panel and the wheel. The last opening is saved as local-time ticks.
/// </summary>
public sealed class GiftsTimer : Component, IGiftsTimer
{
    public WheelButton? GiftButton;
    public GameObject? GiftTimerText;
    public GameObject? GiftPanel;
    /// <summary>The waiting period in milliseconds.</summary>
    public float msToWait = 24f * 3600f * 1000f;
    public ulong LastGiftOpened;
    public WheelRewards? WheelParent;
    public AudioSource? AS;
    public AudioClip? GiptPanelOpenSFX;
    public AudioClip? GiftBtnPressedSFX;
    public GiftAnimator? anim;

    protected override void Start()
    {
        AS ??= GetComponent<AudioSource>();
        GiftButton ??= GetComponent<WheelButton>();
        anim ??= GetComponent<GiftAnimator>();
        string saved = Prefs.GetString(SavedKeys.LastGiftOpenedTime);
        LastGiftOpened = ulong.TryParse(saved, NumberStyles.None, CultureInfo.InvariantCulture, out ulong t) ? t : 0UL;
        if (isReady()) return;
        if (GiftButton is not null) GiftButton.IsInteractable = false;
        anim?.SetInteger("State", GiftAnimator.Waiting);
    }

    protected override void Update()
    {
        if (GiftButton is null || GiftButton.IsInteractable) return;
        if (isReady())
        {
            TextDisplay.Show(GiftTimerText, "Gift Is Ready");
            GiftButton.IsInteractable = true;
            anim?.SetInteger("State", GiftAnimator.Ready);
            return;
        }
        TextDisplay.Show(GiftTimerText, countdown(remainingSeconds()));
    }

    /// <summary>Opens the gift if it is ready: restarts the period, shows the wheel and the panel.</summary>
    public void GiftButtonClicked()
    {
        if (GiftButton is null || !GiftButton.IsInteractable) return;
        LastGiftOpened = (ulong)Clock.Ticks();
        Prefs.SetString(SavedKeys.LastGiftOpenedTime, LastGiftOpened.ToString(CultureInfo.InvariantCulture));
        GiftButton.IsInteractable = false;
        WheelParent?.ShowWheel();
        anim?.SetInteger("State", GiftAnimator.Waiting);
        if (GiftBtnPressedSFX is not null) AS?.PlayOneShot(GiftBtnPressedSFX);
        GiftPanel?.SetActive(true);
        if (GiptPanelOpenSFX is not null) AS?.PlayOneShot(GiptPanelOpenSFX);
    }

    private bool isReady()
    {
        bool ready = remainingSeconds() < 0f;
        if (ready) TextDisplay.Show(GiftTimerText, "Wheel Is Ready");
        return ready;
    }

    private float remainingSeconds()
    {
        ulong now = (ulong)Clock.Ticks();
        if (now < LastGiftOpened)
        {
            // A clock set back before the last opening would make the difference huge and the gift ready
            // at once, a new gift for every turn of the clock; the period starts again from now instead.
            Log("Gift: the clock is behind the last opening; the wait starts again from now", LogLevel.Warning);
            LastGiftOpened = now;
            Prefs.SetString(SavedKeys.LastGiftOpenedTime, now.ToString(CultureInfo.InvariantCulture));
        }
        ulong elapsed = (now - LastGiftOpened) / 10000UL;
        return (msToWait - elapsed) / 1000f;
    }

    /// <summary>"2h 05m 09s ": whole hours unpadded, minutes cut, seconds to the nearest whole one.</summary>
    public static string countdown(float x)
    {
        int h = (int)x / 3600;
        x -= 3600 * h;
        int m = (int)x / 60;
        float s = x % 60f;
        int shown = (int)MathF.Round(s, MidpointRounding.AwayFromZero);
        return h.ToString(CultureInfo.InvariantCulture) + "h " + m.ToString("00", CultureInfo.InvariantCulture) + "m "
            + shown.ToString("00", CultureInfo.InvariantCulture) + "s ";
    }
}
