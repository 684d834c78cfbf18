using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Match;

/// <summary>The end-of-match summary: both flags and the match statistics as they stood at the final whistle.</summary>
public sealed class GameSummaryManager : Component
{
    public List<Texture2D> availableFlags = new();
    // The pack flags, so an index means the same team here as on the pitch.
    public List<Texture2D> purchasedFlags = new();
    public GameObject? uiP1Flag;
    public GameObject? uiP2Flag;
    public GameObject? uiP1Goals;
    public GameObject? uiP2Goals;
    public GameObject? uiP1Shoots;
    public GameObject? uiP2Shoots;
    public GameObject? uiP1Pass;
    public GameObject? uiP2Pass;
    public GameObject? uiP1ShootsToGate;
    public GameObject? uiP2ShootsToGate;

    // Runs the first time the panel is shown, with the end panel.
    protected override void Start()
    {
        FlagList.AppendPurchased(availableFlags, purchasedFlags, Prefs);
        showSummary();
    }

    public void showSummary()
    {
        ShowFlag(uiP1Flag, Prefs.GetInt(SavedKeys.PlayerFlag));
        // The second side as it played: the CPU's own flag against the CPU (a tournament match is one),
        // player 2's in a match of two; each missing key falls back as that side's placement does.
        ShowFlag(uiP2Flag, GlobalGameManager.gameMode == 1 ? Prefs.GetInt(SavedKeys.Player2Flag, 1) : Prefs.GetInt(SavedKeys.OpponentFlag, 1));
        TextDisplay.Show(uiP1Goals, Text(GlobalGameManager.playerGoals));
        TextDisplay.Show(uiP2Goals, Text(GlobalGameManager.opponentGoals));
        TextDisplay.Show(uiP1Pass, Text(GlobalGameManager.playerPasses));
        TextDisplay.Show(uiP2Pass, Text(GlobalGameManager.opponentPasses));
        TextDisplay.Show(uiP1Shoots, Text(GlobalGameManager.playerShoots));
        TextDisplay.Show(uiP2Shoots, Text(GlobalGameManager.opponentShoots));
        TextDisplay.Show(uiP1ShootsToGate, Text(GlobalGameManager.playerShootToGate));
        TextDisplay.Show(uiP2ShootsToGate, Text(GlobalGameManager.opponentShootToGate));
    }

    private void ShowFlag(GameObject? display, int flag)
    {
        var r = display?.GetComponent<Renderer>();
        var texture = FlagList.Pick(availableFlags, flag);
        if (r is not null && texture is not null) r.Material.MainTexture = texture;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
