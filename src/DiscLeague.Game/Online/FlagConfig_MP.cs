using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Match;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// The online team screen: player 1's half of match setup. The team arrows cycle, the formation
/// arrows stop at the ends, and every change is saved at once ("SelectedTeam_ID",
/// "Selected_Formation") for matchmaking and the match to read. Each visit starts on the last online
/// pick, the team and formation saved under those keys. The way on is the matchmaking screen, the
/// way back the stake screen.
/// </summary>
public sealed class FlagConfig_MP : ScreenController
{
    public int isTournamentMode;
    public GameObject? p1TeamSel;
    public GameObject? p1FormationSel;
    public GameObject? timeSel;
    public List<Texture2D> availableTeams = new();
    public List<Texture2D> purchasedTeams = new();
    public string[] availableFormations = [];
    public string[] availableTimes = [];
    public GameObject? p1Team;
    public GameObject? p1PowerBar;
    public GameObject? p1TimeBar;
    public GameObject? p1FormationLabel;
    public GameObject? gameTimeLabel;
    public int p1FormationCounter;
    public int p1TeamCounter;
    public int timeCounter;

    // What the screen shows besides: the team's name, the formation's shape and the stake played for.
    public List<string> availableTeamNames = new();
    public List<string> purchasedTeamNames = new();
    public GameObject? p1TeamName;
    public GameObject? p1FormationPicture;
    public Texture2D[] p1FormationPictures = [];
    public GameObject? stakeLabel;

    // Both meters share one scale, at the screen's opening and after every change alike.
    private const float barScaleDivider = 10f;

    protected override string? backScene => SceneNames.Menu;

    protected override void Awake()
    {
        base.Awake();
        buttonAnimationSpeed = 11f;
        addButton(new("p1-TBR", Now: () => changeTeam(p1TeamCounter >= availableTeams.Count - 1 ? 0 : p1TeamCounter + 1), Delay: 0.07f, Then: pressFlag));
        addButton(new("p1-TBL", Now: () => changeTeam(p1TeamCounter <= 0 ? availableTeams.Count - 1 : p1TeamCounter - 1), Delay: 0.07f, Then: pressFlag));
        addButton(new("p1-FBR", Now: () => changeFormation(+1)));
        addButton(new("p1-FBL", Now: () => changeFormation(-1)));
        // No match length to choose (the room creator's saved one is played), and no way out to a
        // one-device match: the screen has neither the length arrows nor the setup screen's start
        // and back buttons, so their rows would answer to nothing.
        // The way on and back: through the scene's FlagConfiguration when it has one, as its buttons may.
        addButton(new("NextButton", Delay: 0.5f, Then: () =>
        {
            if (GetComponent<FlagConfiguration>() is { } c) c.NextButton();
            else NextButton();
        }));
        addButton(new("BackButton", Delay: 0.5f, Then: () =>
        {
            if (GetComponent<FlagConfiguration>() is { } c) c.BackButton();
            else BackButton();
        }));
    }

    protected override void Start()
    {
        FlagList.AppendPurchased(availableTeams, purchasedTeams, Prefs);
        FlagList.AppendPurchased(availableTeamNames, purchasedTeamNames, Prefs);
        p1TeamCounter = Prefs.GetInt(SavedKeys.SelectedTeam_ID);
        p1FormationCounter = Prefs.GetInt(SavedKeys.Selected_Formation);
        fixCounters();
        Prefs.SetInt(SavedKeys.Selected_Formation, p1FormationCounter);
        // A tournament under way is the one-device game's business: the online path neither jumps
        // to its bracket nor hides anything for it.
        isTournamentMode = Prefs.GetInt(SavedKeys.IsTournament);
        showTeam();
        showFormation();
        if (timeCounter < availableTimes.Length) TextDisplay.Show(gameTimeLabel, availableTimes[timeCounter]);
        int stake = Prefs.GetInt(SavedKeys.GameCost);
        if (stake > 0)
            TextDisplay.Show(stakeLabel, "Stake " + stake.ToString("N0", CultureInfo.InvariantCulture) + "  -  win " + (2 * Prefs.GetInt(SavedKeys.GameReward)).ToString("N0", CultureInfo.InvariantCulture));
    }

    public void BackButton() => loadScene(SceneNames.ConfigRoomMp);

    public void NextButton() => loadScene(SceneNames.FindingPlayer);

    /// <summary>Wraps the team into its list and saves it; the formation and time stay in theirs.</summary>
    private void fixCounters()
    {
        if (availableTeams.Count > 0)
        {
            if (p1TeamCounter > availableTeams.Count - 1) p1TeamCounter = 0;
            if (p1TeamCounter < 0) p1TeamCounter = availableTeams.Count - 1;
        }
        p1FormationCounter = Math.Clamp(p1FormationCounter, 0, Math.Max(0, availableFormations.Length - 1));
        timeCounter = Math.Clamp(timeCounter, 0, Math.Max(0, availableTimes.Length - 1));
        Prefs.SetInt(SavedKeys.SelectedTeam_ID, p1TeamCounter);
        Log("Formation = " + Prefs.GetInt(SavedKeys.Selected_Formation).ToString(CultureInfo.InvariantCulture));
    }

    private void changeTeam(int team)
    {
        p1TeamCounter = team;
        Prefs.SetInt(SavedKeys.SelectedTeam_ID, p1TeamCounter);
        fixCounters();
        showTeam();
    }

    /// <summary>The formation arrows stop at the first and the last formation.</summary>
    private void changeFormation(int step)
    {
        int next = p1FormationCounter + step;
        if (next < 0 || next > availableFormations.Length - 1) return;
        p1FormationCounter = next;
        Prefs.SetInt(SavedKeys.Selected_Formation, p1FormationCounter);
        showFormation();
    }

    private void pressFlag()
    {
        if (p1Team is not null) StartCoroutine(animateButton(p1Team));
    }

    private void showTeam()
    {
        var texture = FlagList.Pick(availableTeams, p1TeamCounter);
        var r = p1Team?.GetComponent<Renderer>();
        if (r is not null && texture is not null) r.Material.MainTexture = texture;
        if (p1TeamCounter >= 0 && p1TeamCounter < availableTeamNames.Count) TextDisplay.Show(p1TeamName, availableTeamNames[p1TeamCounter]);
        var attributes = TeamsManager.getTeamSettings(p1TeamCounter);
        setWidth(p1PowerBar, attributes.X / barScaleDivider);
        setWidth(p1TimeBar, attributes.Y / barScaleDivider);
    }

    private void showFormation()
    {
        if (p1FormationCounter < availableFormations.Length) TextDisplay.Show(p1FormationLabel, availableFormations[p1FormationCounter]);
        var r = p1FormationPicture?.GetComponent<Renderer>();
        if (r is not null && p1FormationCounter < p1FormationPictures.Length) r.Material.MainTexture = p1FormationPictures[p1FormationCounter];
    }

    private static void setWidth(GameObject? bar, float x)
    {
        if (bar is null) return;
        var s = bar.Transform.LocalScale;
        bar.Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }
}
