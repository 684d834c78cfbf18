using System.Collections;
using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// The coins-paid animation of the matchmaking screen: the stake leaves the balance as a red
/// "-500" that rises and fades while coins fly off the balance pill and the count runs down.
/// Until it plays, the balance shows the saved coins.
/// </summary>
public sealed class CoinsPaidAnimation : Component
{
    public GameObject? balance;
    public GameObject? amount;
    public GameObject[] flyingCoins = [];
    public Vector3 flyTo;
    public float seconds = 1.2f;

    private int shown = int.MinValue;
    private bool playing;

    /// <summary>Whether the animation has been played (the scene's "Play" switch).</summary>
    public bool Played { get; private set; }

    protected override void Start()
    {
        amount?.SetActive(false);
        foreach (var coin in flyingCoins) coin.SetActive(false);
    }

    protected override void Update()
    {
        if (!playing) Show(Prefs.GetInt(SavedKeys.PlayerMoney));
    }

    public void Show(int coins)
    {
        if (coins == shown) return;
        shown = coins;
        TextDisplay.Show(balance, coins.ToString(CultureInfo.InvariantCulture));
    }

    public void Play(int from, int to)
    {
        Played = true;
        StopAllCoroutines();
        StartCoroutine(run(from, to));
    }

    private IEnumerator run(int from, int to)
    {
        playing = true;
        var start = balance?.Transform.Position ?? Vector3.Zero;
        if (amount is not null)
        {
            amount.SetActive(true);
            TextDisplay.Show(amount, "-" + (from - to).ToString("N0", CultureInfo.InvariantCulture));
        }
        var amountFrom = amount?.Transform.Position ?? start;
        foreach (var coin in flyingCoins) coin.Transform.Position = start;
        float t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + Time.DeltaTime / seconds);
            Show((int)MathF.Round(Mathx.Smoothstep(from, to, t)));
            for (int i = 0; i < flyingCoins.Length; i++)
            {
                // Each coin leaves a little after the one before and arrives together with it.
                float u = Math.Clamp(t * 1.6f - i * 0.12f, 0f, 1f);
                var coin = flyingCoins[i];
                coin.SetActive(u > 0f && u < 1f);
                var arc = Vector3.Lerp(start, flyTo, Mathx.Smoothstep(0f, 1f, u)) + new Vector3(0, MathF.Sin(u * MathF.PI) * 1.2f, 0);
                coin.Transform.Position = arc;
            }
            if (amount is not null)
            {
                amount.Transform.Position = amountFrom + new Vector3(0, -1.1f * t, 0);
                var text = amount.GetComponent<TextMesh>();
                if (text is not null) text.Color = text.Color.WithAlpha(t < 0.7f ? 1f : (1f - t) / 0.3f);
            }
            yield return null;
        }
        foreach (var coin in flyingCoins) coin.SetActive(false);
        amount?.SetActive(false);
        Show(to);
        playing = false;
    }
}
