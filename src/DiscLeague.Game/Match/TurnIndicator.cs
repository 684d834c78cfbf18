using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>What the turn line shows: whether anyone is on turn, whose side's colour, the words, and whether to show how to shoot.</summary>
public readonly record struct TurnShown(bool Live, bool Player1OnTurn, string Text, bool Hint);

/// <summary>
/// Says whose turn it is in words and in the side's colour, so nobody has to look for the rings; and,
/// until a person on turn has taken their first shot of the match, how to shoot. The match tells it
/// what to show: the one-device match by default, the online referee for its own.
/// </summary>
public sealed class TurnIndicator : Component
{
    public Renderer? plate;
    public TextMesh? text;
    public Texture2D? player1Plate;
    public Texture2D? player2Plate;
    public GameObject? hint;
    public Func<TurnShown> read = OneDevice;

    protected override void Update()
    {
        var shown = read();
        if (plate is not null)
        {
            plate.Enabled = shown.Live;
            var wanted = shown.Player1OnTurn ? player1Plate : player2Plate;
            if (wanted is not null && !ReferenceEquals(plate.Material.MainTexture, wanted)) plate.Material.MainTexture = wanted;
        }
        if (text is not null)
        {
            text.Enabled = shown.Live;
            text.Text = shown.Text;
        }
        hint?.SetActive(shown.Live && shown.Hint);
    }

    /// <summary>The turn on one device: player 1, and player 2 or the CPU.</summary>
    public static TurnShown OneDevice()
    {
        bool live = !GlobalGameManager.gameIsFinished && !GlobalGameManager.goalHappened
            && (GlobalGameManager.playersTurn || GlobalGameManager.opponentsTurn);
        bool first = GlobalGameManager.playersTurn;
        bool twoPlayers = GlobalGameManager.gameMode == 1;
        string words = first ? (twoPlayers ? "PLAYER 1'S TURN" : "YOUR TURN") : (twoPlayers ? "PLAYER 2'S TURN" : "CPU'S TURN");
        bool shot = first
            ? GlobalGameManager.playerShoots + GlobalGameManager.playerPasses > 0
            : GlobalGameManager.opponentShoots + GlobalGameManager.opponentPasses > 0;
        return new TurnShown(live, first, words, Hint: (first || twoPlayers) && !shot && !GlobalGameManager.shootHappened);
    }

    /// <summary>
    /// The words for a side on turn seen from one player of a match between two people: this player's
    /// own turn, or the other person's, by name.
    /// </summary>
    public static string Words(bool mine, string opponentName) =>
        mine ? "YOUR TURN" : (opponentName.Length > 0 ? opponentName.ToUpperInvariant() + "'S TURN" : "OPPONENT'S TURN");
}
