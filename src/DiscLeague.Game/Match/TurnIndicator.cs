using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>
/// Says whose turn it is in words and in the side's colour, so nobody has to look for the rings; and,
/// until a human side has taken its first shot of the match, how to shoot.
/// </summary>
public sealed class TurnIndicator : Component
{
    public Renderer? plate;
    public TextMesh? text;
    public Texture2D? player1Plate;
    public Texture2D? player2Plate;
    public GameObject? hint;

    protected override void Update()
    {
        bool live = !GlobalGameManager.gameIsFinished && !GlobalGameManager.goalHappened
            && (GlobalGameManager.playersTurn || GlobalGameManager.opponentsTurn);
        bool first = GlobalGameManager.playersTurn;
        bool twoPlayers = GlobalGameManager.gameMode == 1;
        if (plate is not null)
        {
            plate.Enabled = live;
            var wanted = first ? player1Plate : player2Plate;
            if (wanted is not null && !ReferenceEquals(plate.Material.MainTexture, wanted)) plate.Material.MainTexture = wanted;
        }
        if (text is not null)
        {
            text.Enabled = live;
            text.Text = first ? (twoPlayers ? "PLAYER 1'S TURN" : "YOUR TURN") : (twoPlayers ? "PLAYER 2'S TURN" : "CPU'S TURN");
        }
        // A person on turn who has not shot yet this match is shown how.
        bool shot = first
            ? GlobalGameManager.playerShoots + GlobalGameManager.playerPasses > 0
            : GlobalGameManager.opponentShoots + GlobalGameManager.opponentPasses > 0;
        bool human = first || twoPlayers;
        hint?.SetActive(live && human && !shot && !GlobalGameManager.shootHappened);
    }
}
