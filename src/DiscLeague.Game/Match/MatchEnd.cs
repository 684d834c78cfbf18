using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Match;

/// <summary>Who won a match, by the score.</summary>
public enum MatchWinner
{
    Player1,
    Draw,
    Player2,
}

/// <summary>
/// The end of one match, the same on one device and online: it is entered once whichever way the
/// match ends (the clock, the eleventh goal, the shoot-out's board, an opponent gone, a lost line),
/// and its coins move once: a win paid, or a stake given back, never both and never twice.
/// </summary>
public sealed class MatchEnd
{
    /// <summary>The end has been entered; later ways of ending change nothing.</summary>
    public bool Entered { get; private set; }

    /// <summary>This match's coins have moved.</summary>
    public bool Settled { get; private set; }

    /// <summary>True the first time only.</summary>
    public bool TryEnter()
    {
        if (Entered) return false;
        Entered = true;
        return true;
    }

    /// <summary>A side past the goal limit has won; otherwise the one with more goals.</summary>
    public static MatchWinner Decide(int playerGoals, int opponentGoals, int goalLimit)
    {
        if (playerGoals > goalLimit || playerGoals > opponentGoals) return MatchWinner.Player1;
        if (opponentGoals > goalLimit || opponentGoals > playerGoals) return MatchWinner.Player2;
        return MatchWinner.Draw;
    }

    /// <summary>When play stops: the aiming arrow and ring go out, and every unit and the ball stand still.</summary>
    public static void StopPitch(Runtime runtime)
    {
        foreach (string tag in (string[])["helperArrow", "shootCircle"])
        {
            var aid = runtime.Objects.FindWithTag(tag)?.GetComponent<Renderer>();
            if (aid is not null) aid.Enabled = false;
        }
        foreach (string tag in (string[])["Player", "Player_2", "Opponent", "ball"])
            foreach (var piece in runtime.Objects.FindAllWithTag(tag))
                piece.GetComponent<Rigidbody>()?.Halt();
    }

    /// <summary>Puts result picture <paramref name="index"/> on the end panel's picture object.</summary>
    public static void ShowPicture(GameObject statusTextureObject, Texture2D[] statusModes, int index)
    {
        var r = statusTextureObject.GetComponent<Renderer>();
        if (r is not null && index >= 0 && index < statusModes.Length) r.Material.MainTexture = statusModes[index];
    }

    /// <summary>
    /// Adds the match's coins to the saved balance, without wrapping round, the first time only;
    /// false (and nothing moves) when they have already moved.
    /// </summary>
    public bool Settle(ISettingsStore prefs, int coins, ILog log, string what)
    {
        if (Settled) return false;
        Settled = true;
        Coins.Add(prefs, coins);
        log.Write(what + ": " + coins.ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
