using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;
using static DiscLeague.Game.Scenes.MatchSceneKit;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// What sits round a match and over it: the pause button and each side's formation button along the
/// top, the pause panel that covers the pitch, the formation panel, the line saying whose turn it is
/// and how to shoot, the notice strip, and the crowd under it all. Builder pieces for the match scenes.
/// </summary>
public static class MatchPanels
{
    private const float Density = FrontendArt.MatchPixelsPerUnit;

    // Depths, far to near: the end panel stands at PanelZ (−6), the formation panel before it, the
    // pause panel before everything but the notice.
    private const float FormationZ = -7f;
    private const float PauseZ = -9f;

    /// <summary>In front of the pause panel, for a button that also resumes.</summary>
    public const float OverPauseZ = PauseZ - 0.6f;
    private const float NoticeZ = -9.8f;

    private static readonly Vector2 TopButton = new(4.4f, 0.95f);
    private static readonly Vector2 PauseSize = new(1.35f, 1.35f);
    private static readonly Vector2 PausePanel = new(14f, 15.5f);
    private static readonly Vector2 OnlinePausePanel = new(14f, 13f);
    private static readonly Vector2 PauseButton = new(9.5f, 2.2f);
    private static readonly Vector2 FormationPanel = new(34f, 12.6f);
    private static readonly Vector2 Card = new(5.6f, 5.8f);
    private const float CardSpacing = 6.3f;
    private static readonly Vector2 DoneSize = new(6f, 1.8f);
    private static readonly Vector2 EndButton = new(7.6f, 1.9f);
    private static readonly Vector2 TurnPlate = new(7.6f, 1.2f);

    /// <summary>
    /// The pause manager with its panel and buttons; with <paramref name="formations"/> also both sides'
    /// formation buttons and the formation panel (player 2's button goes when the CPU plays).
    /// </summary>
    public static PauseManager PauseAndPanels(Runtime rt, GlobalGameManager referee, bool formations)
    {
        // Built before the pause manager, so a panel it opens is not stepped in the frame of the press that opened it.
        var formationPlane = formations ? FormationPlane(rt) : null;

        var go = rt.CreateObject("PauseManager");
        go.AddComponent<AudioSource>();
        var pause = go.AddComponent<PauseManager>();
        pause.tapSfx = MatchSounds.Tap;
        pause.formationPlane = formationPlane;
        pause.pausePlane = PausePlane(rt);

        // In front of the pause panel: the same button resumes.
        var pauseBtn = ScreenKit.Button(rt, "PauseBtn", null, new Vector3(ViewWidth / 2f - 0.85f, BarY + 0.55f, OverPauseZ), PauseSize, ButtonStyle.Slate, "", density: Density);
        ScreenKit.Picture(rt, "PauseBtn-Icon", pauseBtn, pauseBtn.Transform.Position + new Vector3(0, 0.03f, -0.05f), FrontendArt.Icon(IconKind.Pause), PauseSize * 0.62f);
        if (formations)
            (referee.p1FormationButton, referee.p2FormationButton) = FormationButtons(rt);
        return pause;
    }

    /// <summary>Each side's formation button along the top, player 1's on the left.</summary>
    public static (GameObject P1, GameObject P2) FormationButtons(Runtime rt)
    {
        var top = new Vector3(0, BarY + 0.92f, HudZ);
        return (ScreenKit.Button(rt, "P1-newFormationButton", null, top with { X = -10.6f }, TopButton, ButtonStyle.Blue, "Formation", 0.5f, IconKind.Formation, Density),
            ScreenKit.Button(rt, "P2-newFormationButton", null, top with { X = 10.6f }, TopButton, ButtonStyle.Red, "Formation", 0.5f, IconKind.Formation, Density));
    }

    /// <summary>A dimmed pitch under a panel of three buttons; the dimming catches every press, so nothing under it can be aimed.</summary>
    private static GameObject PausePlane(Runtime rt)
    {
        var plane = DimmedPitch(rt);
        float z = PauseZ - 0.1f;
        ScreenKit.Panel(rt, "PausePanel", plane, new Vector3(0, CameraY, z), PausePanel, Density);
        ScreenKit.PictureByHeight(rt, "PauseTitle", plane, new Vector3(0, CameraY + 6.9f, z - 0.1f), FrontendArt.Title("PAUSED", ButtonStyle.Blue), 3.2f);
        (string name, ButtonStyle style, IconKind icon, string label, float y)[] buttons =
        [
            ("ResumeBtn", ButtonStyle.Green, IconKind.Play, "Resume", 3.1f),
            ("RestartBtn", ButtonStyle.Blue, IconKind.Restart, "Restart", 0.3f),
            ("MenuBtn", ButtonStyle.Slate, IconKind.Menu, "Menu", -2.5f),
        ];
        foreach (var (name, style, icon, label, y) in buttons)
            ScreenKit.Button(rt, name, plane, new Vector3(0, CameraY + y, z - 0.2f), PauseButton, style, label, 0.95f, icon, Density);
        ScreenKit.Text(rt, "PauseHint", plane, new Vector3(0, CameraY - 5.3f, z - 0.2f), "P or Esc: resume     R: restart", 0.62f, ScreenKit.SoftText);
        return plane;
    }

    /// <summary>
    /// The online pause, dressed as the one on one device: the match goes on under it, so it says so,
    /// offers no restart, and its way out leaves the match. The dimming still catches every press: a
    /// paused player aims nothing.
    /// </summary>
    public static GameObject OnlinePausePlane(Runtime rt)
    {
        var plane = DimmedPitch(rt);
        float z = PauseZ - 0.1f, top = OnlinePausePanel.Y / 2f;
        ScreenKit.Panel(rt, "PausePanel", plane, new Vector3(0, CameraY, z), OnlinePausePanel, Density);
        ScreenKit.PictureByHeight(rt, "PauseTitle", plane, new Vector3(0, CameraY + top - 0.85f, z - 0.1f), FrontendArt.Title("PAUSED", ButtonStyle.Blue), 3.2f);
        ScreenKit.Text(rt, "PausedNote", plane, new Vector3(0, CameraY + 2.75f, z - 0.2f), "The match goes on", 0.8f, ScreenKit.GoldText);
        ScreenKit.Button(rt, "ResumeBtn", plane, new Vector3(0, CameraY + 0.35f, z - 0.2f), PauseButton, ButtonStyle.Green, "Resume", 0.95f, IconKind.Play, Density);
        ScreenKit.Button(rt, "MenuBtn", plane, new Vector3(0, CameraY - 2.45f, z - 0.2f), PauseButton, ButtonStyle.Slate, "Leave", 0.95f, IconKind.Menu, Density);
        ScreenKit.Text(rt, "PauseHint", plane, new Vector3(0, CameraY - top + 1.25f, z - 0.2f), "P or Esc: resume", 0.62f, ScreenKit.SoftText);
        return plane;
    }

    /// <summary>The pitch dimmed under a pause panel; it catches every press.</summary>
    private static GameObject DimmedPitch(Runtime rt)
    {
        var plane = rt.CreateObject("PausePlane", position: new Vector3(0, CameraY, PauseZ));
        var dim = plane.AddComponent<Renderer>();
        dim.Material = new Material(null, new Color(0.02f, 0.04f, 0.1f, 0.62f));
        dim.Size = new Vector2(ViewWidth + 1f, ViewHeight + 1f);
        plane.AddComponent<TapBox>().Size = new Vector2(ViewWidth + 1f, ViewHeight + 1f);
        return plane;
    }

    /// <summary>Five formation cards over the middle of the pitch, a tick on the side's own, its label, and the done button.</summary>
    public static GameObject FormationPlane(Runtime rt)
    {
        var plane = rt.CreateObject("FormationPlane", position: new Vector3(0, CameraY - 0.6f, FormationZ));
        plane.AddComponent<TapBox>().Size = FormationPanel;
        var panel = ScreenKit.Panel(rt, "FormationPanel", plane, plane.Transform.Position, FormationPanel, Density);
        panel.GetComponent<Renderer>()!.Material.Color = Color.White.WithAlpha(0.96f);
        var ingame = plane.AddComponent<IngameFormation>();

        float y0 = plane.Transform.Position.Y, z = FormationZ - 0.2f;
        ScreenKit.Text(rt, "FormationTitle", plane, new Vector3(-2.2f, y0 + 5.0f, z), "CHOOSE A FORMATION", 0.95f);
        ingame.requestByLabel = ScreenKit.Text(rt, "FormationRequestBy", plane, new Vector3(7.4f, y0 + 5.0f, z), "", 0.8f, ScreenKit.GoldText).GameObject;

        ingame.player1Pictures = Diagrams(farHalf: false);
        ingame.player2Pictures = Diagrams(farHalf: true);
        ingame.availableFormationButtons = new GameObject[FormationManager.formations];
        for (int f = 0; f < FormationManager.formations; f++)
        {
            string name = "BtnFormation-0" + (f + 1);
            var at = new Vector3((f - 2) * CardSpacing, y0 + 0.4f, z);
            var card = ScreenKit.Button(rt, name, plane, at, Card, ButtonStyle.Slate, "", density: Density);
            ScreenKit.Picture(rt, name + "-Picture", card, at + new Vector3(0, 0.75f, -0.05f), ingame.player1Pictures[f], new Vector2(5.0f, 2.95f));
            ScreenKit.Text(rt, name + "-Name", card, at + new Vector3(0, -1.75f, -0.1f), ConfigScene.FormationNames[f], 0.62f);
            ingame.availableFormationButtons[f] = card;
        }
        var tick = ScreenKit.Picture(rt, "FormationTick", plane, new Vector3(0, y0 + 0.4f, z - 1f), FrontendArt.TickFrame(Card.X + 0.5f, Card.Y + 0.5f, Density), Card + new Vector2(0.5f, 0.5f));
        tick.GetComponent<Renderer>()!.Enabled = false;
        ingame.tickGo = tick;

        ScreenKit.Text(rt, "FormationHint", plane, new Vector3(-3.6f, y0 - 4.75f, z), "Your team lines up in it after the next goal.", 0.6f, ScreenKit.SoftText);
        ScreenKit.Button(rt, "BtnDone", plane, new Vector3(12.6f, y0 - 4.75f, z), DoneSize, ButtonStyle.Green, "Done", 0.8f, density: Density);
        // Closed until a formation button opens it; each opening reads the saved formations again.
        plane.SetActive(false);
        return plane;
    }

    /// <summary>The end panel's way out: back to the menu, and play again, or on to the tournament's bracket after a tournament match.</summary>
    public static void EndButtons(Runtime rt, GlobalGameManager referee, PauseManager pause)
    {
        var panel = referee.gameStatusPlane;
        float y = CameraY - 7.45f, z = PanelZ - 0.2f;
        ScreenKit.Button(rt, "MenuBtn", panel, new Vector3(-4.6f, y, z), EndButton, ButtonStyle.Slate, "Menu", 0.85f, IconKind.Menu, Density);
        // Play again and continue share the place: the end of a tournament match shows the one, any other match the other.
        var again = ScreenKit.Button(rt, "RestartBtn", panel, new Vector3(4.6f, y, z), EndButton, ButtonStyle.Blue, "Play Again", 0.85f, IconKind.Restart, Density);
        referee.continueTournamentBtn = ScreenKit.Button(rt, "ContinueTournamentBtn", panel, new Vector3(4.6f, y, z), EndButton, ButtonStyle.Green, "Continue", 0.85f, IconKind.Play, Density);
        var alsoPaused = pause.pausePlane?.Transform.Find("RestartBtn")?.GameObject;
        pause.restartButtons = alsoPaused is null ? [again] : [again, alsoPaused];
        // A finished tournament match paused over its end panel still leads on to the bracket, from the restart's place.
        if (alsoPaused is not null)
        {
            var onward = ScreenKit.Button(rt, "ContinueTournamentBtn", pause.pausePlane, alsoPaused.Transform.Position, PauseButton, ButtonStyle.Green, "Continue Cup", 0.95f, IconKind.Play, Density);
            onward.SetActive(false);
            pause.continueButtons = [onward];
        }
        if (panel.Transform.Find("GameSummary")?.GameObject is { } summary) pause.hiddenWhilePaused = [summary];
        pause.keysHint = pause.pausePlane?.Transform.Find("PauseHint")?.GameObject.GetComponent<TextMesh>();
    }

    /// <summary>Whose turn it is, in words on the side's colour, over the far boards; and how to shoot, over the near ones.</summary>
    public static TurnIndicator TurnLine(Runtime rt)
    {
        var go = rt.CreateObject("TurnIndicator", position: new Vector3(0, PitchCentreY + Pitch.HalfWidth + 0.45f, HudZ));
        var turn = go.AddComponent<TurnIndicator>();
        turn.player1Plate = FrontendArt.Button(ButtonStyle.Blue, TurnPlate.X, TurnPlate.Y, ButtonState.Idle, Density);
        turn.player2Plate = FrontendArt.Button(ButtonStyle.Red, TurnPlate.X, TurnPlate.Y, ButtonState.Idle, Density);
        float m = 2f * FrontendArt.ButtonMargin(Density);
        turn.plate = ScreenKit.Picture(go, turn.player1Plate, TurnPlate + new Vector2(m, m));
        turn.text = ScreenKit.Text(rt, "TurnText", go, go.Transform.Position + new Vector3(0, 0.06f, -0.05f), "", 0.68f);

        var hint = rt.CreateObject("FirstShotHint", position: new Vector3(0, PitchCentreY - Pitch.HalfWidth - 0.35f, HudZ));
        ScreenKit.Picture(hint, FrontendArt.Strip, new Vector2(19f, 19f * FrontendArt.Strip.Height / FrontendArt.Strip.Width * 0.62f)).Material.Color = Color.White.WithAlpha(0.92f);
        ScreenKit.Text(rt, "FirstShotHintText", hint, hint.Transform.Position + new Vector3(0, 0.02f, -0.05f), "Drag back from one of your discs and let go", 0.62f, ScreenKit.GoldText);
        turn.hint = hint;
        hint.SetActive(false);
        return turn;
    }

    /// <summary>The crowd's murmur under the match, and the strip that tells what the saved settings have to say.</summary>
    public static void CrowdAndNotice(Runtime rt)
    {
        var bed = rt.CreateObject("CrowdBed");
        bed.AddComponent<AudioSource>();
        bed.AddComponent<CrowdBed>().bed = MatchSounds.CrowdBed;

        var view = rt.Render.MainCamera!;
        var notice = ScreenKit.Notice(rt, view, CameraY - 6.5f);
        var at = notice.Transform.Position;
        notice.Transform.Position = at with { Z = NoticeZ };
    }

    private static Texture2D[] Diagrams(bool farHalf)
    {
        var pictures = new Texture2D[FormationManager.formations];
        for (int f = 0; f < pictures.Length; f++) pictures[f] = ConfigScene.Diagram(f, farHalf);
        return pictures;
    }

    /// <summary>The looks of the buttons and plates a match's first frame shows, for painting them ahead.</summary>
    public static IEnumerable<Func<Texture2D>> FirstLooks() =>
    [
        () => FrontendArt.Button(ButtonStyle.Slate, PauseSize.X, PauseSize.Y, ButtonState.Idle, Density), () => FrontendArt.Icon(IconKind.Pause),
        () => FrontendArt.Button(ButtonStyle.Blue, TopButton.X, TopButton.Y, ButtonState.Idle, Density),
        () => FrontendArt.Button(ButtonStyle.Red, TopButton.X, TopButton.Y, ButtonState.Idle, Density), () => FrontendArt.Icon(IconKind.Formation),
        () => FrontendArt.Button(ButtonStyle.Blue, TurnPlate.X, TurnPlate.Y, ButtonState.Idle, Density),
        () => FrontendArt.Button(ButtonStyle.Red, TurnPlate.X, TurnPlate.Y, ButtonState.Idle, Density), () => FrontendArt.Strip,
    ];
}
