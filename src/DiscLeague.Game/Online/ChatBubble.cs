using DiscLeague.Engine;
using DiscLeague.Game.Frontend;

namespace DiscLeague.Game.Online;

/// <summary>A speech bubble's own timing and layout: each time it shows, it hides itself a few seconds later.</summary>
public sealed class ChatBubble : Component
{
    /// <summary>The most characters on one line of a bubble.</summary>
    public const int LineLength = Chating.MaxMessageLength / 2;

    public float showSeconds = 3f;

    protected override void OnEnable() => Invoke(() => GetComponent<MessagePanel>()?.DisableBubble(), showSeconds);

    // A bubble switched off and on in one frame would otherwise keep the earlier wait as well.
    protected override void OnDisable() => CancelInvoke();

    /// <summary>
    /// The text laid out in a bubble, whose label does not wrap: one line when it fits, else two,
    /// broken at the space that gives the shorter longer line, or in the middle when no space leaves
    /// both lines short enough. A character outside the basic plane counts once and is never split.
    /// </summary>
    public static string Lines(string text)
    {
        var letters = new List<string>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            bool pair = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            letters.Add(text.Substring(i, pair ? 2 : 1));
            if (pair) i++;
        }
        int n = letters.Count;
        if (n <= LineLength) return text;

        int best = -1, bestLonger = int.MaxValue;
        for (int i = 0; i < n; i++)
        {
            if (letters[i] != " ") continue;
            int longer = Math.Max(i, n - i - 1);
            if (longer <= LineLength && longer < bestLonger) (best, bestLonger) = (i, longer);
        }
        if (best >= 0) return string.Concat(letters.Take(best)) + "\n" + string.Concat(letters.Skip(best + 1));
        int half = (n + 1) / 2;
        return string.Concat(letters.Take(half)).TrimEnd(' ') + "\n" + string.Concat(letters.Skip(half)).TrimStart(' ');
    }
}
