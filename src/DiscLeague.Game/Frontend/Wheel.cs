using System.Collections;
using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The prize wheel. Switched off until the spin button switches it on; then it turns from a random
/// angle, slows by itself, and pays the segment its pointer met last. The turn per frame is not scaled
/// by frame time while the slowing is, so where it stops depends on the frame rate as well as on the
/// start angle. After the payout message the scene reloads with the new balance.
/// </summary>
public sealed class Wheel : Component
{
    public GameObject? wheel;
    public GameObject? WheelRewards;
    public GameObject? pointer;
    public GameObject? rewardGO;
    public GameObject? rewardText;
    /// <summary>Degrees turned per frame; falls to 0 as the wheel slows.</summary>
    public float rotationSpeed = 1f;
    public float rotationDecreasePerSecond = 0.05f;
    public int reward;
    public bool gaveReward;
    public bool fliped;

    /// <summary>The coins this spin paid, once it has paid; for the screen and for tests.</summary>
    public int? paid { get; private set; }

    protected override void Start()
    {
        if (wheel is not null) wheel.Transform.EulerAngles = new(0f, 0f, Random.Range(0f, 360f));
    }

    protected override void Update()
    {
        if (rotationSpeed > 0f)
        {
            if (!fliped)
            {
                if (wheel?.GetComponent<SpriteRenderer>() is { } sprite) sprite.FlipX = !sprite.FlipX;
                fliped = true;
            }
            if (wheel is not null)
            {
                var e = wheel.Transform.EulerAngles;
                wheel.Transform.EulerAngles = e with { Z = (e.Z + rotationSpeed) % 360f };
            }
            rotationSpeed -= rotationDecreasePerSecond * Time.DeltaTime;
        }
        else if (!gaveReward)
        {
            rotationSpeed = 0f;
            StartCoroutine(payout());
            gaveReward = true;
        }
    }

    private IEnumerator payout()
    {
        paid = reward;
        TextDisplay.Show(rewardText, "You earned " + reward.ToString(CultureInfo.InvariantCulture) + " coins");
        rewardGO?.SetActive(true);
        Coins.Add(Prefs, reward);
        yield return new WaitForSeconds(2f);
        rewardGO?.SetActive(false);
        yield return new WaitForSeconds(1f);
        WheelRewards?.SetActive(false);
        yield return null;
        Scenes.LoadScene(Scenes.ActiveSceneName);
    }
}
