using DiscLeague.Engine;

namespace DiscLeague.Game.Shared;

/// <summary>
/// A short message in a strip across the screen, fading out by itself: a button whose screen is not
/// in this build yet, or what the saved settings have to tell the player (a file that had to be
/// repaired, saving that stopped or works again), each told once, oldest first.
/// </summary>
public sealed class ScreenNotice : Component
{
    private const float FadeSeconds = 0.5f;
    private const float SavedNoticeSeconds = 8f;
    // Longer messages go over two lines.
    private const int LineLength = 56;

    public Renderer? strip;
    public TextMesh? text;

    private float left;
    private float stripAlpha = 1f;

    protected override void Awake()
    {
        if (strip is not null) stripAlpha = strip.Material.Color.A;
    }

    protected override void Start()
    {
        if (left <= 0f) SetVisible(false);
    }

    public void Show(string message, float seconds = 2.5f)
    {
        if (text is not null) text.Text = Wrap(message);
        left = seconds;
        SetVisible(true);
        Fade(1f);
    }

    public bool Showing => left > 0f;

    protected override void Update()
    {
        if (left <= 0f && Prefs.TryTakeNotice(out var saved)) Show(saved, SavedNoticeSeconds);
        if (left <= 0f) return;
        // Real time: a notice must go away even while the game stands still.
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f)
        {
            SetVisible(false);
            return;
        }
        Fade(MathF.Min(1f, left / FadeSeconds));
    }

    private void Fade(float a)
    {
        if (strip is not null) strip.Material.Color = strip.Material.Color.WithAlpha(stripAlpha * a);
        if (text is not null) text.Color = text.Color.WithAlpha(a);
    }

    private static string Wrap(string message)
    {
        if (message.Length <= LineLength) return message;
        // Break at the space nearest the middle, so the two lines are about as long.
        int best = -1;
        for (int i = 0; i < message.Length; i++)
            if (message[i] == ' ' && (best < 0 || Math.Abs(i - message.Length / 2) < Math.Abs(best - message.Length / 2))) best = i;
        return best < 0 ? message : message[..best] + "\n" + message[(best + 1)..];
    }

    private void SetVisible(bool on)
    {
        if (strip is not null) strip.Enabled = on;
        if (text is not null) text.Enabled = on;
    }
}
