using DiscLeague.Engine;
using DiscLeague.Game.Platform;

namespace DiscLeague.Game.Online;

/// <summary>A player's speech bubble: shows one chat text for a few seconds, then hides itself.</summary>
public sealed class ChatBubble : Component
{
    /// <summary>The most characters the bubble holds on its two lines.</summary>
    public const int MaxLength = 32;

    public float showSeconds = 3f;
    public GameObject? textObject;

    private Routine? hiding;

    public string Shown { get; private set; } = "";

    /// <summary>Shows the text (cleaned and cut to fit: it may come from the other phone) and starts the bubble over.</summary>
    public void ShowMessage(string text)
    {
        Shown = OnlineText.Clean(text, MaxLength);
        Match.TextDisplay.Show(textObject, Shown);
        StopCoroutine(hiding);
        hiding = Invoke(() => GameObject.SetActive(false), showSeconds);
    }
}
