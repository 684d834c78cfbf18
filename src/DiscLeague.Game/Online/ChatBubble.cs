using DiscLeague.Engine;
using DiscLeague.Game.Frontend;

namespace DiscLeague.Game.Online;

/// <summary>A speech bubble's own timing: each time it shows, it hides itself a few seconds later.</summary>
public sealed class ChatBubble : Component
{
    public float showSeconds = 3f;

    protected override void OnEnable() => Invoke(() => GetComponent<MessagePanel>()?.DisableBubble(), showSeconds);

    // A bubble switched off and on in one frame would otherwise keep the earlier wait as well.
    protected override void OnDisable() => CancelInvoke();
}
