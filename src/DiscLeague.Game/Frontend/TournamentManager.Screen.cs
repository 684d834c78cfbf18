using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

// The screen side of the bracket: its buttons, its keys and the team names under the flags.
public sealed partial class TournamentManager : ScreenController
{

    /// <summary>Every team's name in flag-index order, shown under its flag.</summary>
    public IReadOnlyList<string> teamNames = [];

    protected override string? backScene => SceneNames.Menu;

    protected override void Awake()
    {
        base.Awake();
        buttonAnimationSpeed = 11f;
        addButton(new("BtnStart", Now: prepareNextMatch, Delay: 0.5f, Then: processStart));
        addButton(new("BtnExit", Now: resetTournamentSettings, Delay: 0.5f, Then: () => loadScene(SceneNames.Menu)));
        // Escape as a button, for a player who has not found the key; the cup stays as it is.
        addButton(new("Btn-Back", Delay: 0.5f, Then: () => loadScene(SceneNames.Menu)));
        buildBracket();
        canTap = true;
    }

    protected override void Update()
    {
        base.Update();
        testKeys();
    }

    // Keys for trying the rounds out without playing them. Development builds only: in a shipped
    // game W would win the cup's 5000 coins without a match.
    [System.Diagnostics.Conditional("DEBUG")]
    private void testKeys()
    {
        if (torunamentLevel <= 2 && Input.GetKeyDown(Key.W)) fakeResult(1);
        else if (torunamentLevel <= 2 && Input.GetKeyDown(Key.L)) fakeResult(0);
        else if (Input.GetKeyDown(Key.R))
        {
            resetTournamentSettings();
            Scenes.LoadScene(Scenes.ActiveSceneName);
        }
        else if (Input.GetKeyDown(Key.P)) printTeams();
    }

    private void fakeResult(int result)
    {
        Prefs.SetInt(SavedKeys.TorunamentMatchResult, result);
        Prefs.SetInt(SavedKeys.TorunamentLevel, Prefs.GetInt(SavedKeys.TorunamentLevel, 0) + 1);
        Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    private void showName(GameObject slot, int flag)
    {
        if (teamNames.Count == 0) return;
        var label = slot.Transform.Find(slot.Name + "-Name")?.GameObject;
        TextDisplay.Show(label, teamNames[flag >= 0 && flag < teamNames.Count ? flag : 0]);
        label?.SetActive(true);
    }
}
