using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The privacy-policy button: opens the page in the player's browser. With no address set, or one the
/// browser cannot open, it says so on the screen instead of doing nothing.
/// </summary>
public sealed class Policy : Component
{
    public string url = "";
    public ScreenNotice? notice;

    public void PolUrl()
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            notice?.Show("This copy of the game has no privacy page set.");
            Log("Policy: no privacy page address is set");
            return;
        }
        if (!Runtime.Browser.Open(url)) notice?.Show("The privacy page could not be opened here.");
    }
}
