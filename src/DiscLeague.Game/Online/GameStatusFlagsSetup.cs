using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// The end panel's teams and score. Player 1's flag is always on the left, in both games: the
/// master shows its own team there, the other player the master's. The goals are written the first
/// time the panel shows, with the final whistle.
/// </summary>
public sealed class GameStatusFlagsSetup : NetBehaviour
{
    public Texture2D[] FlagsTextures = [];
    public Renderer? Player1Flag;
    public Renderer? Player2_Flag;
    public GameObject? Player1_Goals;
    public GameObject? Player2_Goals;
    public GlobalGameManager_MP? GGM_MP;

    private bool goalsWritten;

    protected override void OnEnable()
    {
        var network = Network;
        int? mine = network.LocalPeer.GetProperty(PeerMessages.SelectedTeamId) ?? Prefs.GetInt(SavedKeys.SelectedTeam_ID);
        int? theirs = network.OtherPeers.FirstOrDefault()?.GetProperty(PeerMessages.SelectedTeamId, 0);
        // Player 1's game is the master; the room passes to the other player if player 1 leaves.
        bool player1 = GGM_MP?.IsPlayer1 ?? (network.IsMasterClient || !network.InRoom);
        ShowFlag(Player1Flag, player1 ? mine : theirs);
        ShowFlag(Player2_Flag, player1 ? theirs : mine);
        if (goalsWritten) return;
        goalsWritten = true;
        TextDisplay.Show(Player1_Goals, GlobalGameManager_MP.playerGoals.ToString(CultureInfo.InvariantCulture));
        TextDisplay.Show(Player2_Goals, GlobalGameManager_MP.opponentGoals.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowFlag(Renderer? flag, int? team)
    {
        if (flag is null) return;
        // An opponent gone before the end has no flag to show.
        flag.Enabled = team is not null;
        if (team is not { } t || FlagsTextures.Length == 0) return;
        // A team the lists do not hold (the other player's word, or a stale save) shows the first flag.
        flag.Material.MainTexture = FlagsTextures[t >= 0 && t < FlagsTextures.Length ? t : 0];
    }
}
