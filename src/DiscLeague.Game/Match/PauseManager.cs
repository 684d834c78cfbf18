using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Match;

public enum Page
{
    PLAY = 0,
    PAUSE = 1,
}

/// <summary>
/// The buttons round a match on one device: pause and resume, restart, back to the menu, on to the
/// tournament, and the formation panel's open and done buttons; and the keys P and Escape (pause) and
/// R (restart). Pausing stops game time, and with it the clock, the bars, physics and every wait, and
/// silences all sound; the pause panel covers the pitch, so a paused match cannot be aimed. Buttons
/// act on the press, looked up by the name of what the press lands on.
/// </summary>
public sealed class PauseManager : Component
{
    public bool isPaused;
    public float savedTimeScale = 1f;
    public GameObject? pausePlane;
    public GameObject? formationPlane;
    public Page currentPage;
    public AudioClip? tapSfx;
    /// <summary>The restart buttons, taken away when a restart is not allowed.</summary>
    public GameObject[] restartButtons = [];
    /// <summary>The pause panel's way on to the bracket, shown where the restart was once a tournament match is over.</summary>
    public GameObject[] continueButtons = [];
    /// <summary>Screen labels (the end panel's figures) that are drawn over everything, so the pause panel hides them itself.</summary>
    public GameObject[] hiddenWhilePaused = [];
    /// <summary>The pause panel's line of keys, which stops offering R once a restart is not allowed.</summary>
    public TextMesh? keysHint;

    private AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        isPaused = false;
        Time.TimeScale = 1f;
        // "R" reloads a paused match without unpausing it; the new match must not start silent.
        Audio.GlobalVolume = 1f;
        pausePlane?.SetActive(false);
        formationPlane?.SetActive(false);
        foreach (var go in hiddenWhilePaused) go.SetActive(true);
        currentPage = Page.PLAY;
    }

    protected override void Update()
    {
        bool restartable = mayRestart;
        foreach (var b in restartButtons)
            if (b.ActiveSelf != restartable) b.SetActive(restartable);
        foreach (var b in continueButtons)
            if (b.ActiveSelf == restartable) b.SetActive(!restartable);
        if (keysHint is not null) keysHint.Text = restartable ? "P or Esc: resume     R: restart" : "P or Esc: resume";
        touchManager();
        if (Input.GetKeyDown(Key.P) || Input.GetKeyUp(Key.Escape)) toggle();
        if (Input.GetKeyDown(Key.R) && mayRestart) Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    /// <summary>In the frame the pointer goes down, the button under it acts.</summary>
    public void touchManager()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        if (!TapReader.Pick(Runtime, Input.MousePosition, out _, out var hit)) return;
        switch (hit.GameObject.Name)
        {
            case "PauseBtn":
            case "ResumeBtn":
                tap();
                toggle();
                break;
            case "RestartBtn":
                if (!mayRestart) break;
                tap();
                UnPauseGame();
                Scenes.LoadScene(Scenes.ActiveSceneName);
                break;
            case "MenuBtn":
                tap();
                UnPauseGame();
                Scenes.LoadScene(SceneNames.Menu);
                break;
            case "ContinueTournamentBtn":
                tap();
                UnPauseGame();
                if (Scenes.IsRegistered(SceneNames.Tournament)) Scenes.LoadScene(SceneNames.Tournament);
                else FindObjectOfType<ScreenNotice>()?.Show("Coming soon!");
                break;
            case "P1-newFormationButton":
                tap();
                IngameFormation.formationChangeRequestID = 1;
                formationPlane?.SetActive(true);
                break;
            case "P2-newFormationButton":
                tap();
                IngameFormation.formationChangeRequestID = 2;
                formationPlane?.SetActive(true);
                break;
            case "BtnDone":
                tap();
                formationPlane?.SetActive(false);
                break;
        }
    }

    public void PauseGame()
    {
        Log("Game is Paused...");
        isPaused = true;
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Audio.GlobalVolume = 0f;
        pausePlane?.SetActive(true);
        foreach (var go in hiddenWhilePaused) go.SetActive(false);
        currentPage = Page.PAUSE;
    }

    public void UnPauseGame()
    {
        Log("Unpause");
        isPaused = false;
        Time.TimeScale = savedTimeScale;
        Audio.GlobalVolume = 1f;
        pausePlane?.SetActive(false);
        formationPlane?.SetActive(false);
        foreach (var go in hiddenWhilePaused) go.SetActive(true);
        currentPage = Page.PLAY;
    }

    /// <summary>
    /// A tournament match that has ended has counted its result into the bracket: playing it again
    /// would count a second one and skip a round, so it is not restarted.
    /// </summary>
    private bool mayRestart => !(GlobalGameManager.gameIsFinished && Prefs.GetInt(SavedKeys.IsTournament) == 1);

    private void toggle()
    {
        if (currentPage == Page.PAUSE) UnPauseGame();
        else if (currentPage == Page.PLAY) PauseGame();
        else currentPage = Page.PLAY;
    }

    private void tap()
    {
        if (tapSfx is not null) source?.PlayOneShot(tapSfx);
    }
}
