using DiscLeague.Engine;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// The online pause: the same buttons and keys as on one device, but nothing stops, since the
/// other player plays on. Leaving for the menu also leaves the service, which gives the other player its win.
/// </summary>
public sealed class PauseManager_MP : Component
{
    public enum Page
    {
        PLAY = 0,
        PAUSE = 1,
    }

    /// <summary>The side whose formation the panel edits: 1 or 2.</summary>
    public static int formationChangeRequestID;

    public bool isPaused;
    public GameObject? pausePlane;
    public GameObject? formationPlane;
    public Page currentPage;

    /// <summary>
    /// What carries screen labels (the end panel's figures), which are drawn over everything: the
    /// pause hides them itself, and also those shown while it is up, since the match ends under it.
    /// </summary>
    public GameObject[] hiddenWhilePaused = [];

    protected override void Start()
    {
        isPaused = false;
        Time.TimeScale = 1f;
        pausePlane?.SetActive(false);
        formationPlane?.SetActive(false);
        ShowLabels(true);
        currentPage = Page.PLAY;
    }

    protected override void Update()
    {
        touchManager();
        // P acts when pressed and Escape when released; joined in one condition, both in the same
        // frame still toggle only once.
        if (Input.GetKeyDown(Key.P) || Input.GetKeyUp(Key.Escape)) Toggle();
        if (Input.GetKeyDown(Key.R)) Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    private void touchManager()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        if (!Runtime.ScreenLayer.Pick(Input.MousePosition, out var hit)) return;
        switch (hit.GameObject.Name)
        {
            case "PauseBtn":
            case "ResumeBtn":
                Toggle();
                break;
            case "P1-newFormationButton":
                formationChangeRequestID = Match.IngameFormation.formationChangeRequestID = 1;
                formationPlane?.SetActive(true);
                break;
            case "P2-newFormationButton":
                formationChangeRequestID = Match.IngameFormation.formationChangeRequestID = 2;
                formationPlane?.SetActive(true);
                break;
            case "BtnDone":
                formationPlane?.SetActive(false);
                break;
            case "MenuBtn":
                UnPauseGame();
                Multiplayer.Of(Runtime).Disconnect();
                Scenes.LoadScene(SceneNames.Menu);
                break;
        }
    }

    private void Toggle()
    {
        if (currentPage == Page.PAUSE) UnPauseGame();
        else if (currentPage == Page.PLAY) PauseGame();
        else currentPage = Page.PLAY;
    }

    public void PauseGame()
    {
        Log("Game is Paused...");
        isPaused = true;
        pausePlane?.SetActive(true);
        ShowLabels(false);
        currentPage = Page.PAUSE;
    }

    public void UnPauseGame()
    {
        Log("Unpause");
        isPaused = false;
        Time.TimeScale = 1f;
        Audio.GlobalVolume = 1f;
        pausePlane?.SetActive(false);
        formationPlane?.SetActive(false);
        ShowLabels(true);
        currentPage = Page.PLAY;
    }

    private void ShowLabels(bool on)
    {
        foreach (var go in hiddenWhilePaused) ShowLabels(go.Transform, on);
    }

    private static void ShowLabels(Transform t, bool on)
    {
        foreach (var label in t.GameObject.GetComponents<UiLabel>()) label.Enabled = on;
        foreach (var child in t.Children) ShowLabels(child, on);
    }
}
