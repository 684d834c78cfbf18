using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Match;
using DiscLeague.Game.Platform;

namespace DiscLeague.Game.Online;

/// <summary>The end panel's teams and score: each side's flag as its phone chose it, and the goals.</summary>
public sealed class OnlineEndSummary : NetBehaviour
{
    public Func<int, Texture2D> flagPicture = _ => null!;
    public GameObject? uiP1Flag;
    public GameObject? uiP2Flag;
    public GameObject? uiP1Goals;
    public GameObject? uiP2Goals;

    // Runs the first time the panel is shown, with the end of the match.
    protected override void Start()
    {
        int mine = Prefs.GetInt("SelectedTeam_ID");
        int theirs = Network.OtherPeers.FirstOrDefault()?.GetProperty("Selected_TeamID", -1) ?? -1;
        bool master = Network.IsMasterClient || !Network.InRoom;
        ShowFlag(uiP1Flag, master ? mine : theirs);
        ShowFlag(uiP2Flag, master ? theirs : mine);
        TextDisplay.Show(uiP1Goals, GlobalGameManager_MP.playerGoals.ToString(CultureInfo.InvariantCulture));
        TextDisplay.Show(uiP2Goals, GlobalGameManager_MP.opponentGoals.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowFlag(GameObject? display, int flag)
    {
        var r = display?.GetComponent<Renderer>();
        if (r is null) return;
        // An opponent gone before the end has no flag to show.
        r.Enabled = flag >= 0;
        if (flag >= 0) r.Material.MainTexture = flagPicture(flag);
    }
}
