using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Match;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// Match setup: with arrows on both sides the player picks a team and a formation for each side and
/// the match length; each team shows its flag, its name and two meters for its power and its shot
/// time. Nothing is saved until the start button writes the seven keys the match reads. In a
/// tournament only player 1's team and formation are chosen, and a tournament under way goes straight
/// on to its bracket. The screen opens on the choices last saved, so a player who comes back finds
/// the match they set up before; the second side reads its own pair, the one only this screen and
/// player 2's formation panel write (the CPU's pair is the bracket's too). When both sides would
/// wear the same team, the second starts on the next one: two sides alike tell apart only by the
/// turn's glow.
/// </summary>
public sealed class ConfigController : ScreenController
{
    public int isTournamentMode;
    public GameObject? p1TeamSel;
    public GameObject? p1FormationSel;
    public GameObject? p2TeamSel;
    public GameObject? p2FormationSel;
    public GameObject? timeSel;
    public int barScaleDivider = 10;
    public List<Texture2D> availableTeams = new();
    public List<Texture2D> purchasedTeams = new();
    public string[] availableFormations = [];
    public string[] availableTimes = [];
    public GameObject? p1Team;
    public GameObject? p1PowerBar;
    public GameObject? p1TimeBar;
    public GameObject? p2Team;
    public GameObject? p2PowerBar;
    public GameObject? p2TimeBar;
    public GameObject? p1FormationLabel;
    public GameObject? p2FormationLabel;
    public GameObject? gameTimeLabel;
    /// <summary>
    /// The counters may sit one step outside their list between a button's action and the refresh
    /// that follows; code that indexes with them must run after that refresh.
    /// </summary>
    public int p1FormationCounter;
    public int p1TeamCounter;
    public int p2FormationCounter;
    public int p2TeamCounter;
    public int timeCounter;

    // What the screen shows besides, so a newcomer can tell the choices apart: each team's name, each
    // formation's shape, whose side is whose, and which screen this is.
    public List<string> availableTeamNames = new();
    /// <summary>
    /// Names and textures are looked up with the same team counter, so these lists must keep the
    /// order of their texture counterparts.
    /// </summary>
    public List<string> purchasedTeamNames = new();
    public GameObject? p1TeamName;
    public GameObject? p2TeamName;
    public GameObject? p1FormationPicture;
    public GameObject? p2FormationPicture;
    public Texture2D[] p1FormationPictures = [];
    public Texture2D[] p2FormationPictures = [];
    public GameObject? p1Caption;
    public GameObject? p2Caption;
    public GameObject? matchTitle;
    public GameObject? tournamentTitle;
    public GameObject? startLabel;

    /// <summary>Starts painting the match ahead, once its choices are saved; set by the scene.</summary>
    public Func<Task>? paintAhead;

    /// <summary>The painting ahead under way, if any.</summary>
    public Task? painting;

    public static readonly Vector3 tournamentTeamPosition = new(0, 4.5f, -1);
    public static readonly Vector3 tournamentFormationPosition = new(0, -4.3f, -1);

    protected override string? backScene => SceneNames.Menu;

    protected override void Awake()
    {
        base.Awake();
        buttonAnimationSpeed = 11f;
        addButton(new("p1-TBR", Now: () => changeTeam(1, +1), Delay: 0.07f, Then: () => pressFlag(p1Team)));
        addButton(new("p1-TBL", Now: () => changeTeam(1, -1), Delay: 0.07f, Then: () => pressFlag(p1Team)));
        addButton(new("p2-TBR", Now: () => changeTeam(2, +1), Delay: 0.07f, Then: () => pressFlag(p2Team)));
        addButton(new("p2-TBL", Now: () => changeTeam(2, -1), Delay: 0.07f, Then: () => pressFlag(p2Team)));
        addButton(new("p1-FBR", Now: () => { p1FormationCounter++; refresh(); }));
        addButton(new("p1-FBL", Now: () => { p1FormationCounter--; refresh(); }));
        addButton(new("p2-FBR", Now: () => { p2FormationCounter++; refresh(); }));
        addButton(new("p2-FBL", Now: () => { p2FormationCounter--; refresh(); }));
        addButton(new("durationBtnRight", Now: () => { timeCounter++; refresh(); }));
        addButton(new("durationBtnLeft", Now: () => { timeCounter--; refresh(); }));
        addButton(new("Btn-Start", Now: () =>
        {
            saveChoices();
            // The press plays for half a second: time enough to paint the match it opens.
            if (isTournamentMode != 1) painting = paintAhead?.Invoke();
        }, Delay: 0.5f, Then: () => loadScene(isTournamentMode == 1 ? SceneNames.Tournament : SceneNames.Game)));
        addButton(new("Btn-Back", Delay: 0.5f, Then: () => loadScene(SceneNames.Menu)));
    }

    protected override void Start()
    {
        FlagList.AppendPurchased(availableTeams, purchasedTeams, Prefs);
        FlagList.AppendPurchased(availableTeamNames, purchasedTeamNames, Prefs);

        isTournamentMode = Prefs.GetInt(SavedKeys.IsTournament);
        p1TeamCounter = Prefs.GetInt(SavedKeys.PlayerFlag);
        p1FormationCounter = Prefs.GetInt(SavedKeys.PlayerFormation);
        p2TeamCounter = Prefs.GetInt(SavedKeys.Player2Flag);
        p2FormationCounter = Prefs.GetInt(SavedKeys.Player2Formation);
        timeCounter = Prefs.GetInt(SavedKeys.GameTime);
        p1TeamCounter = wrap(p1TeamCounter, availableTeams.Count);
        p2TeamCounter = wrap(p2TeamCounter, availableTeams.Count);
        if (isTournamentMode != 1 && p2TeamCounter == p1TeamCounter) p2TeamCounter = wrap(p1TeamCounter + 1, availableTeams.Count);
        showTeam(p1Team, p1TeamName, p1TeamCounter);
        showTeam(p2Team, p2TeamName, p2TeamCounter);

        matchTitle?.SetActive(isTournamentMode != 1);
        tournamentTitle?.SetActive(isTournamentMode == 1);
        if (isTournamentMode == 1)
        {
            if (Prefs.GetInt(SavedKeys.TorunamentLevel) >= 1)
            {
                loadScene(SceneNames.Tournament);
                return;
            }
            p2TeamSel?.SetActive(false);
            p2FormationSel?.SetActive(false);
            timeSel?.SetActive(false);
            p1Caption?.SetActive(false);
            if (p1TeamSel is not null) p1TeamSel.Transform.Position = tournamentTeamPosition;
            if (p1FormationSel is not null) p1FormationSel.Transform.Position = tournamentFormationPosition;
            TextDisplay.Show(startLabel, "Start Cup");
        }
        else
        {
            bool twoPlayers = Prefs.GetInt(SavedKeys.GameMode) == 1;
            TextDisplay.Show(p1Caption, twoPlayers ? "PLAYER 1" : "YOU");
            TextDisplay.Show(p2Caption, twoPlayers ? "PLAYER 2" : "CPU");
        }
        refresh();
    }

    /// <summary>Wraps every counter into its list, then shows what they point at.</summary>
    private void refresh()
    {
        p1TeamCounter = wrap(p1TeamCounter, availableTeams.Count);
        p2TeamCounter = wrap(p2TeamCounter, availableTeams.Count);
        p1FormationCounter = wrap(p1FormationCounter, availableFormations.Length);
        p2FormationCounter = wrap(p2FormationCounter, availableFormations.Length);
        timeCounter = wrap(timeCounter, availableTimes.Length);

        showFormation(p1FormationLabel, p1FormationPicture, p1FormationPictures, p1FormationCounter);
        showFormation(p2FormationLabel, p2FormationPicture, p2FormationPictures, p2FormationCounter);
        setBars(p1PowerBar, p1TimeBar, p1TeamCounter);
        setBars(p2PowerBar, p2TimeBar, p2TeamCounter);
        if (timeCounter < availableTimes.Length) TextDisplay.Show(gameTimeLabel, availableTimes[timeCounter]);
    }

    private void changeTeam(int side, int step)
    {
        if (side == 1) p1TeamCounter += step;
        else p2TeamCounter += step;
        // Wrapping comes before drawing: with 5 teams, a step right from 4 gives 5, refresh turns
        // it into 0, and showTeam then gets a valid index.
        refresh();
        if (side == 1) showTeam(p1Team, p1TeamName, p1TeamCounter);
        else showTeam(p2Team, p2TeamName, p2TeamCounter);
    }

    private void pressFlag(GameObject? flag)
    {
        if (flag is not null) StartCoroutine(animateButton(flag));
    }

    private void saveChoices()
    {
        Prefs.SetInt(SavedKeys.PlayerFormation, p1FormationCounter);
        Prefs.SetInt(SavedKeys.PlayerFlag, p1TeamCounter);
        Prefs.SetInt(SavedKeys.Player2Formation, p2FormationCounter);
        Prefs.SetInt(SavedKeys.Player2Flag, p2TeamCounter);
        Prefs.SetInt(SavedKeys.OpponentFormation, p2FormationCounter);
        Prefs.SetInt(SavedKeys.OpponentFlag, p2TeamCounter);
        Prefs.SetInt(SavedKeys.GameTime, timeCounter);
    }

    private void showTeam(GameObject? display, GameObject? name, int team)
    {
        var texture = FlagList.Pick(availableTeams, team);
        var r = display?.GetComponent<Renderer>();
        if (r is not null && texture is not null) r.Material.MainTexture = texture;
        // Checked apart from the texture because the name list can be shorter; a team without a
        // name leaves the label's previous text.
        if (team >= 0 && team < availableTeamNames.Count) TextDisplay.Show(name, availableTeamNames[team]);
    }

    private void showFormation(GameObject? label, GameObject? picture, Texture2D[] pictures, int formation)
    {
        // The label and picture lists are bounded separately as their lengths may differ. No lower
        // check is needed because wrap never returns a negative number.
        if (formation < availableFormations.Length) TextDisplay.Show(label, availableFormations[formation]);
        var r = picture?.GetComponent<Renderer>();
        if (r is not null && formation < pictures.Length) r.Material.MainTexture = pictures[formation];
    }

    /// <summary>Each meter's length is the team's attribute over <see cref="barScaleDivider"/>; only x changes.</summary>
    private void setBars(GameObject? powerBar, GameObject? timeBar, int team)
    {
        // The settings are looked up by list position, so their order must agree with the team
        // list. An X of 20 with a divider of 10 gives a power bar 2 wide.
        var attributes = TeamsManager.getTeamSettings(team);
        setWidth(powerBar, attributes.X / barScaleDivider);
        setWidth(timeBar, attributes.Y / barScaleDivider);
    }

    private static void setWidth(GameObject? bar, float x)
    {
        if (bar is null) return;
        var s = bar.Transform.LocalScale;
        bar.Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    /// <summary>Above the last index back to 0, below 0 to the last: the arrows cycle both ways.</summary>
    private static int wrap(int counter, int count)
    {
        // An empty list also yields 0, which is not a valid index there, so callers still check
        // the length before reading. With 3 entries, 3 becomes 0 and -1 becomes 2.
        if (count <= 0) return 0;
        if (counter > count - 1) return 0;
        if (counter < 0) return count - 1;
        return counter;
    }
}
