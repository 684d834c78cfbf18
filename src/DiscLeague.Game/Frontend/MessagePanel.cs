using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>A speech bubble that shows one text; the online chat shows each player's lines in one.</summary>
public sealed class MessagePanel : Component
{
    public GameObject? MessageText;

    public void ShowMessage(string text) => TextDisplay.Show(MessageText, text);

    public void DisableBubble() => GameObject.SetActive(false);
}
