using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The tournament bracket: eight teams, three rounds. Player 1 plays its own quarter-final, semi-final
/// and final in the match scene; the other pairings of each round are coin tosses. Every step is kept
/// in the saved settings, so the cup survives leaving the game: the level saved by the match says
/// which round to show, and the start button plays the next match, ends the cup or pays the prize.
/// </summary>
public sealed partial class TournamentManager
{
    /// <summary>Coins for winning the cup.</summary>
    public const int prize = 5000;

    /// <summary>How many matches player 1 has played in this cup, as saved when the scene was created.</summary>
    public static int torunamentLevel;

    /// <summary>Every team's flag in flag-index order.</summary>
    public IReadOnlyList<Texture2D> availableFlags = [];
    public GameObject[] LevelATeams = [];
    public GameObject[] LevelBTeams = [];
    public GameObject[] LevelCTeams = [];
    public GameObject[] LevelDTeams = [];
    public GameObject? btnStart;
    public GameObject? btnStartText;
    public GameObject? btnExit;

    /// <summary>The line under the way back to the menu saying the cup is kept, shown while it is under way.</summary>
    public GameObject? backHint;

    /// <summary>Starts painting the next match ahead, once its sides are saved; set by the scene.</summary>
    public Func<Task>? paintAhead;

    /// <summary>The painting ahead under way, if any.</summary>
    public Task? painting;

    // One start per visit: the deferred action of a second tap must not pay or load twice.
    private bool started;

    private void buildBracket()
    {
        Time.TimeScale = 1f;
        torunamentLevel = Prefs.GetInt(SavedKeys.TorunamentLevel);
        switch (torunamentLevel)
        {
            case 0:
                resetTournamentSettings();
                setLevelASettings();
                break;
            case 1:
                setLevelBSettings();
                break;
            case 2:
                setLevelCSettings();
                break;
            case 3:
                setLevelDSettings();
                break;
        }
    }

    /// <summary>Forgets the cup: the level, the last result and every slot of the bracket.</summary>
    public void resetTournamentSettings()
    {
        Prefs.DeleteKey(SavedKeys.TorunamentLevel);
        Prefs.DeleteKey(SavedKeys.TorunamentMatchResult);
        for (int n = 0; n < 8; n++) Prefs.DeleteKey(SavedKeys.TournamentTeams + n);
        for (int k = 0; k < 4; k++) Prefs.DeleteKey(SavedKeys.MatchResultsLevelA + k);
        for (int k = 0; k < 4; k++) Prefs.DeleteKey(SavedKeys.WinnersLevelA + k);
        for (int i = 0; i < 2; i++) Prefs.DeleteKey(SavedKeys.MatchResultsLevelB + i);
        for (int i = 0; i < 2; i++) Prefs.DeleteKey(SavedKeys.WinnersLevelB + i);
    }

    /// <summary>The draw: player 1 in slot 0 and seven of the first eight teams round it.</summary>
    public void setLevelASettings()
    {
        int p = Prefs.GetInt(SavedKeys.PlayerFlag, 0);
        var candidates = new List<int>(8);
        for (int i = 0; i < 8; i++)
            if (i != p) candidates.Add(i);
        if (candidates.Count == 8) candidates.RemoveAt(7);
        shuffleList(candidates);
        for (int n = 0; n < 8; n++)
        {
            int flag = n == 0 ? p : candidates[n - 1];
            showFlag(LevelATeams, n, flag);
            Prefs.SetInt(SavedKeys.TournamentTeams + n, flag);
        }
        setStart("Start", exitStays: true);
    }

    /// <summary>The quarter-finals decided: player 1's from its match, the other three by coin tosses.</summary>
    public void setLevelBSettings()
    {
        showLevelA();
        int result = Prefs.GetInt(SavedKeys.TorunamentMatchResult);
        Prefs.SetInt(SavedKeys.MatchResultsLevelA + 0, result);
        for (int k = 1; k < 4; k++) Prefs.SetInt(SavedKeys.MatchResultsLevelA + k, coinToss());
        for (int k = 0; k < 4; k++)
        {
            int winner = Prefs.GetInt(SavedKeys.MatchResultsLevelA + k) == 1
                ? Prefs.GetInt(SavedKeys.TournamentTeams + (2 * k))
                : Prefs.GetInt(SavedKeys.TournamentTeams + (2 * k + 1));
            Prefs.SetInt(SavedKeys.WinnersLevelA + k, winner);
            showFlag(LevelBTeams, k, winner);
        }
        setStartAfterMatch(result);
    }

    /// <summary>The semi-finals decided: player 1's from its match, the other by a coin toss.</summary>
    public void setLevelCSettings()
    {
        showLevelA();
        showLevelB();
        int result = Prefs.GetInt(SavedKeys.TorunamentMatchResult);
        Prefs.SetInt(SavedKeys.MatchResultsLevelB + 0, result);
        Prefs.SetInt(SavedKeys.MatchResultsLevelB + 1, coinToss());
        for (int i = 0; i < 2; i++)
        {
            int winner = Prefs.GetInt(SavedKeys.MatchResultsLevelB + i) == 1
                ? Prefs.GetInt(SavedKeys.WinnersLevelA + (2 * i))
                : Prefs.GetInt(SavedKeys.WinnersLevelA + (2 * i + 1));
            Prefs.SetInt(SavedKeys.WinnersLevelB + i, winner);
            showFlag(LevelCTeams, i, winner);
        }
        setStartAfterMatch(result);
    }

    /// <summary>The final played: player 1 as champion if it won, the other finalist if not.</summary>
    public void setLevelDSettings()
    {
        showLevelA();
        showLevelB();
        for (int i = 0; i < 2; i++) showFlag(LevelCTeams, i, Prefs.GetInt(SavedKeys.WinnersLevelB + i));
        bool won = Prefs.GetInt(SavedKeys.TorunamentMatchResult) == 1;
        showFlag(LevelDTeams, 0, Prefs.GetInt(SavedKeys.WinnersLevelB + (won ? 0 : 1)));
        setStart(won ? "Finish" : "Oh No!!", exitStays: false);
    }

    /// <summary>Sattolo's shuffle: every entry leaves its place, so the result is one cycle through them all.</summary>
    public void shuffleList(List<int> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Random.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The start button: the next match, or the end of the cup with its prize when it was won.</summary>
    public void processStart()
    {
        if (started) return;
        int result = Prefs.GetInt(SavedKeys.TorunamentMatchResult);
        if (nextMatch() is var (player, opponent))
        {
            playMatch(player, opponent);
            return;
        }
        switch (torunamentLevel)
        {
            case 3 when result == 1:
                started = true;
                Coins.Add(Prefs, prize);
                resetTournamentSettings();
                Scenes.LoadScene(SceneNames.Menu);
                break;
            case 1 or 2 or 3:
                started = true;
                resetTournamentSettings();
                Scenes.LoadScene(SceneNames.Menu);
                break;
        }
    }

    /// <summary>Logs the bracket as saved.</summary>
    public void printTeams()
    {
        for (int n = 0; n < 8; n++) Log("Team " + n + " Flag Index = " + Prefs.GetInt(SavedKeys.TournamentTeams + n));
        for (int k = 0; k < 4; k++) Log("Winners A " + k + " Flag Index = " + Prefs.GetInt(SavedKeys.WinnersLevelA + k));
        for (int i = 0; i < 2; i++) Log("Winners B " + i + " Flag Index = " + Prefs.GetInt(SavedKeys.WinnersLevelB + i));
    }

    /// <summary>The keys of the two teams of the match the start button plays next, if it plays one.</summary>
    private (string Player, string Opponent)? nextMatch() => (torunamentLevel, Prefs.GetInt(SavedKeys.TorunamentMatchResult)) switch
    {
        (0, _) => (SavedKeys.TournamentTeams + 0, SavedKeys.TournamentTeams + 1),
        (1, 1) => (SavedKeys.WinnersLevelA + 0, SavedKeys.WinnersLevelA + 1),
        (2, 1) => (SavedKeys.WinnersLevelB + 0, SavedKeys.WinnersLevelB + 1),
        _ => null,
    };

    /// <summary>
    /// As the start button's press plays: the next match's sides are saved, so its pictures are
    /// painted ahead while the press plays, as the setup screen's start does.
    /// </summary>
    public void prepareNextMatch()
    {
        if (started || nextMatch() is not var (player, opponent)) return;
        saveSides(player, opponent);
        painting = paintAhead?.Invoke();
    }

    private void saveSides(string playerKey, string opponentKey)
    {
        Prefs.SetInt(SavedKeys.PlayerFlag, Prefs.GetInt(playerKey));
        Prefs.SetInt(SavedKeys.OpponentFlag, Prefs.GetInt(opponentKey));
        Prefs.SetInt(SavedKeys.GameMode, 0);
    }

    private void playMatch(string playerKey, string opponentKey)
    {
        started = true;
        saveSides(playerKey, opponentKey);
        Scenes.LoadScene(SceneNames.Game);
    }

    private int coinToss() => Random.Range(0f, 1f) >= 0.5f ? 1 : 0;

    private void showLevelA()
    {
        for (int n = 0; n < 8; n++) showFlag(LevelATeams, n, Prefs.GetInt(SavedKeys.TournamentTeams + n));
    }

    private void showLevelB()
    {
        for (int k = 0; k < 4; k++) showFlag(LevelBTeams, k, Prefs.GetInt(SavedKeys.WinnersLevelA + k));
    }

    private void showFlag(GameObject[] slots, int index, int flag)
    {
        if (index >= slots.Length) return;
        var r = slots[index].GetComponent<Renderer>();
        if (r is null) return;
        r.Enabled = true;
        r.Material.MainTexture = FlagList.Pick(availableFlags, flag);
        showName(slots[index], flag);
    }

    private void setStartAfterMatch(int result)
    {
        if (result == 1) setStart("Continue", exitStays: true);
        else setStart("Exit", exitStays: false);
    }

    // The start button takes the exit button's place once the cup is over for player 1.
    private void setStart(string text, bool exitStays)
    {
        TextDisplay.Show(btnStartText, text);
        if (btnStart?.GetComponent<TapArea>() is { } box) box.Enabled = true;
        if (!exitStays) btnExit?.SetActive(false);
        // A cup that is over for player 1 is not kept for anything: the hint would promise a cup to come back to.
        backHint?.SetActive(exitStays);
    }
}
