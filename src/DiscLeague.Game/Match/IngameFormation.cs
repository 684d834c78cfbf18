using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Match;

/// <summary>What the online match hands a new formation to, so its units glide there at the next re-formation.</summary>
public interface IFormationSpawner
{
    void NewFormation(int formation);
}

/// <summary>
/// The in-match formation panel: five formation buttons, a tick on the side's current one and a label
/// saying whose formation it is. A tap moves the tick and saves the formation for that side; on one
/// device nothing moves until the sides re-form after the next goal. The panel is opened and closed
/// by the pause screen's controller.
/// </summary>
public sealed class IngameFormation : Component
{
    public IFormationSpawner? SpawnManager;
    public static int formationChangeRequestID;
    public GameObject[] availableFormationButtons = [];
    public GameObject? tickGo;
    public GameObject? requestByLabel;
    public int player1Formation;
    public int player2Formation;
    public PickHit hitInfo;
    public Ray ray;

    // Each side's pictures of the five formations, so player 2 sees its own half.
    public Texture2D[] player1Pictures = [];
    public Texture2D[] player2Pictures = [];

    private readonly TapReader taps = new();

    protected override void OnEnable()
    {
        // The press that opened the panel is not a tap on it.
        taps.Reset(Runtime);
        fetchFormations();
    }

    public void fetchFormations()
    {
        player1Formation = Prefs.GetInt(SavedKeys.PlayerFormation);
        player2Formation = Prefs.GetInt(SavedKeys.Player2Formation);
        Log("formationChangeRequestID: " + formationChangeRequestID.ToString(CultureInfo.InvariantCulture));
        Log("player1FormationID: " + player1Formation.ToString(CultureInfo.InvariantCulture) + " | player2FormationID: " + player2Formation.ToString(CultureInfo.InvariantCulture));
        showPictures(formationChangeRequestID == 2 ? player2Pictures : player1Pictures);
        if (formationChangeRequestID == 2) moveTickTo(player2Formation);
        else if (formationChangeRequestID == 1) moveTickTo(player1Formation);
        TextDisplay.Show(requestByLabel, label);
    }

    protected override void Update()
    {
        touchManager();
        TextDisplay.Show(requestByLabel, label);
    }

    private void touchManager()
    {
        if (!taps.Tapped(Runtime, out var point)) return;
        if (!TapReader.Pick(Runtime, point, out ray, out hitInfo)) return;
        string name = hitInfo.GameObject.Name;
        for (int n = 1; n <= 5; n++)
        {
            if (name != "BtnFormation-0" + n.ToString(CultureInfo.InvariantCulture)) continue;
            moveTickToPosition(hitInfo.GameObject.Transform.Position);
            saveNewFormationSetting(n - 1);
            return;
        }
    }

    /// <summary>Shows the tick one unit nearer the camera than the button it marks.</summary>
    public void moveTickToPosition(Vector3 newPos)
    {
        if (tickGo is null) return;
        var r = tickGo.GetComponent<Renderer>();
        if (r is not null) r.Enabled = true;
        tickGo.Transform.Position = newPos + new Vector3(0, 0, -1);
    }

    public void saveNewFormationSetting(int newFormationID)
    {
        if (formationChangeRequestID == 1) Prefs.SetInt(SavedKeys.PlayerFormation, newFormationID);
        else if (formationChangeRequestID == 2) Prefs.SetInt(SavedKeys.Player2Formation, newFormationID);
        Log("New formation setting has been saved for Player " + formationChangeRequestID.ToString(CultureInfo.InvariantCulture)
            + " | Formation ID: " + newFormationID.ToString(CultureInfo.InvariantCulture));
        SpawnManager?.NewFormation(newFormationID);
    }

    private string label => "(Player " + formationChangeRequestID.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>A saved formation with no button (a stale or hand-edited save) leaves the tick where it was.</summary>
    private void moveTickTo(int formation)
    {
        if (formation >= 0 && formation < availableFormationButtons.Length) moveTickToPosition(availableFormationButtons[formation].Transform.Position);
    }

    private void showPictures(Texture2D[] pictures)
    {
        for (int i = 0; i < availableFormationButtons.Length && i < pictures.Length; i++)
        {
            var picture = availableFormationButtons[i].Transform.Find(availableFormationButtons[i].Name + "-Picture")?.GameObject.GetComponent<Renderer>();
            if (picture is not null) picture.Material.MainTexture = pictures[i];
        }
    }
}
