using System.Collections;
using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The free-coin button of the menu: at most once every six hours it is shown, and a tap on it adds
/// ten coins and reloads the menu, which then hides it. The six hours run from the moment the offer
/// is made, on the UTC clock, so a trip through the time zones changes nothing.
/// </summary>
public sealed class FreeCoinController : Component
{
    public int prizeAmount = 10;
    public int prizeTimeInterval = 6;
    public DateTime baseTime = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);
    public int timestamp;
    public bool tapFlag;
    public PickHit hitInfo;
    public Ray ray;

    /// <summary>The line that tells the offer; the button's own text.</summary>
    public GameObject? offerText;

    private readonly TapReader taps = new();
    private TapArea? own;

    protected override void Start()
    {
        own = GetComponent<TapArea>();
        if (own is not null) own.Enabled = false;
        tapFlag = false;
        TextDisplay.Show(offerText, prizeAmount.ToString(CultureInfo.InvariantCulture) + " free coin every "
            + prizeTimeInterval.ToString(CultureInfo.InvariantCulture) + " hours!");
        timestamp = (int)Math.Clamp(Math.Floor((Clock.UtcNow - baseTime).TotalSeconds), int.MinValue, int.MaxValue);
        if (!Prefs.HasKey(SavedKeys.lastPlayTime))
        {
            Prefs.SetInt(SavedKeys.lastPlayTime, timestamp);
            Log("Initial Timestamp saved...");
        }
        else if ((long)timestamp - Prefs.GetInt(SavedKeys.lastPlayTime) >= (long)prizeTimeInterval * 3600)
        {
            Log("Wow, welcome back. You won something!");
            Prefs.SetInt(SavedKeys.lastPlayTime, timestamp);
        }
        else
        {
            Log("No prize available. come back later!");
            GameObject.SetActive(false);
            return;
        }
        StartCoroutine(armLater());
    }

    protected override void Update()
    {
        bool tapped = taps.Tapped(Runtime, out var point);
        if (tapFlag || !tapped) return;
        if (!TapReader.Pick(Runtime, point, out ray, out hitInfo) || hitInfo.GameObject.Name != "FreeCoinsButton") return;
        tapFlag = true;
        Coins.Add(Prefs, prizeAmount);
        Invoke(() => Scenes.LoadScene(Scenes.ActiveSceneName), 1f);
    }

    private IEnumerator armLater()
    {
        yield return new WaitForSeconds(1f);
        if (own is not null) own.Enabled = true;
    }
}
