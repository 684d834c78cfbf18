/*
 * Builds the match setup screen in one pass and leaves its running to ConfigController. Build
 * makes the camera, the backdrop and the controller, loads the controller with the teams, names,
 * formation pictures and match lengths it can offer, then lays out the panels and stores their
 * objects in the controller's fields. TeamGroup and FormationGroup are run once per side with x
 * mirrored, so both columns share one layout. Diagrams must fill the picture arrays before
 * FormationGroup is called, because its opening picture is read from them.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Match;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// Match setup: player 1's side on the left and the other side (the CPU or player 2) on the right,
/// each a team panel (flag, name, power and shot-time meters, arrows) over a formation panel (the
/// shape on a small pitch, its name, arrows); the match length between them at the bottom, with the
/// way back on the left and the start on the right.
/// </summary>
public static class ConfigScene
{
    public const string Name = SceneNames.Config;

    // A taller view than the menu's: a tournament puts player 1's team at y = 4.5 and its formation at
    // y = −4.3, and both must sit clear of the edges.
    public const float OrthographicSize = 7f;

    /// <summary>Formation names, in the order of the formation table.</summary>
    public static readonly string[] FormationNames = ["2-2 Classic", "Diamond", "2-1-1 Arrow", "Wall of Four", "Diagonal"];

    /// <summary>
    /// Captions only, handed to the controller as availableTimes in this order.
    /// </summary>
    public static readonly string[] MatchLengths = ["3 min", "5 min", "8 min"];

    /// <summary>
    /// The left column sits at −6.2 and the right at +6.2, so a 6.8 wide panel on the right spans x
    /// = 2.8 to 9.6.
    /// </summary>
    private const float ColumnX = 6.2f;
    private const float TeamY = 3.55f;
    /// <summary>
    /// The formation panel is centred 1.25 above this, at −2.45, and spans y = −4.5 to −0.4. That
    /// leaves 0.7 below the team panel, whose lower edge is at 0.3.
    /// </summary>
    private const float FormationY = -3.7f;
    /// <summary>
    /// Three to two, the same shape as the larger flags on the matchmaking cards.
    /// </summary>
    private static readonly Vector2 FlagSize = new(2.7f, 1.8f);
    private static readonly Vector2 TeamPanel = new(6.8f, 5.0f);
    private static readonly Vector2 FormationPanel = new(6.8f, 4.1f);
    /// <summary>
    /// Centred at y = −5.6, its top edge is at −4.55, just 0.05 under the formation panels. At 6.2
    /// wide it reaches x = ±3.1, past their inner edges at ±2.8, so a taller panel would run into
    /// them.
    /// </summary>
    private static readonly Vector2 TimePanel = new(6.2f, 2.1f);
    private static readonly Vector2 DiagramSize = new(3.9f, 2.3f);
    private const float ArrowSize = 1.05f;
    private const float MeterLength = 4.2f;
    private static readonly Color PowerColour = Color.FromRgb(0xFF8A2B);
    private static readonly Color TimeColour = Color.FromRgb(0x3AD1E0);
    private static readonly Vector2 BackSize = new(3.4f, 1.2f);
    private static readonly Vector2 StartSize = new(4.8f, 1.35f);

    /// <summary>
    /// The controller is made before the visible parts because the parts are written into its
    /// fields as they are built.
    /// </summary>
    public static void Build(Runtime rt)
    {
        var view = ScreenKit.Camera(rt, OrthographicSize);
        ScreenKit.Backdrop(rt, view, FrontendArt.Backdrop, new Color(0.62f, 0.64f, 0.7f));

        var controller = rt.CreateObject("ConfigController");
        controller.AddComponent<AudioSource>();
        var config = controller.AddComponent<ConfigController>();
        config.tapSfx = MatchSounds.Tap;
        config.buttonAnimationSpeed = 11f;
        config.barScaleDivider = 10;
        // Only the delegate is stored here; the painting starts when the controller invokes it.
        config.paintAhead = () => MatchSceneKit.PaintAheadInBackground(rt);
        // Flag and name go in during the same step, which keeps the paired lists aligned by index.
        // Purchased entries count from zero again: team 11 becomes entry 0 of both purchased
        // lists.
        for (int i = 0; i < MatchArt.FlagCount; i++)
        {
            // The first eleven teams are free; the rest come with the three packs, in pack order.
            (i < 11 ? config.availableTeams : config.purchasedTeams).Add(MatchArt.Flag(i));
            (i < 11 ? config.availableTeamNames : config.purchasedTeamNames).Add(MatchArt.TeamName(i));
        }
        config.availableFormations = FormationNames;
        config.availableTimes = MatchLengths;
        config.p1FormationPictures = Diagrams(farHalf: false);
        config.p2FormationPictures = Diagrams(farHalf: true);

        config.matchTitle = ScreenKit.PictureByHeight(rt, "TitleMatch", null, new Vector3(0, 6.15f, -0.5f), FrontendArt.Title("MATCH SETUP", ButtonStyle.Blue), 1.5f);
        config.tournamentTitle = ScreenKit.PictureByHeight(rt, "TitleTournament", null, new Vector3(-7.9f, 6.05f, -0.5f), FrontendArt.Title("TOURNAMENT", ButtonStyle.Gold), 1.4f);
        // Parented to the tournament title, so it is shown, hidden and moved along with it.
        ScreenKit.Text(rt, "TournamentHint", config.tournamentTitle, new Vector3(-7.9f, 5.05f, -0.5f), "Pick your team for the cup", 0.34f, ScreenKit.SoftText);
        ScreenKit.Text(rt, "Versus", null, new Vector3(0, TeamY, ScreenKit.ButtonZ), "VS", 1.1f, ScreenKit.GoldText);

        // The parts come back as a tuple that is unpacked by position: flag, name, power, shot
        // time, caption. They share one type, so a swapped pair would still compile and put the
        // wrong object in a field.
        config.p1TeamSel = TeamGroup(rt, "p1", -ColumnX, "YOU", out var p1);
        (config.p1Team, config.p1TeamName, config.p1PowerBar, config.p1TimeBar, config.p1Caption) = p1;
        config.p2TeamSel = TeamGroup(rt, "p2", ColumnX, "CPU", out var p2);
        (config.p2Team, config.p2TeamName, config.p2PowerBar, config.p2TimeBar, config.p2Caption) = p2;

        // Both sides open on the picture of formation 0, each from its own array.
        config.p1FormationSel = FormationGroup(rt, "p1", -ColumnX, config.p1FormationPictures[0], out config.p1FormationLabel, out config.p1FormationPicture);
        config.p2FormationSel = FormationGroup(rt, "p2", ColumnX, config.p2FormationPictures[0], out config.p2FormationLabel, out config.p2FormationPicture);

        // The panel, caption, label and arrows are its children, so the whole selector can be
        // switched through this one object.
        var time = rt.CreateObject("TimeSelector", position: new Vector3(0, -5.75f, ScreenKit.ButtonZ));
        config.timeSel = time;
        ScreenKit.Panel(rt, "TimePanel", time, new Vector3(0, -5.6f, ScreenKit.PanelZ), TimePanel);
        ScreenKit.Text(rt, "TimeCaption", time, new Vector3(0, -5.0f, -0.1f), "MATCH LENGTH", 0.36f, ScreenKit.SoftText);
        config.gameTimeLabel = ScreenKit.Text(rt, "GameTimeLabel", time, new Vector3(0, -5.95f, -0.1f), "", 0.62f).GameObject;
        // The two arrows mirror each other at x = ±2.1 on the label's line, and at nine tenths of
        // the usual size (0.945) they stay inside the panel's ±3.1.
        ScreenKit.Arrow(rt, "durationBtnLeft", time, new Vector3(-2.1f, -5.95f, ScreenKit.ButtonZ), ArrowSize * 0.9f, left: true);
        ScreenKit.Arrow(rt, "durationBtnRight", time, new Vector3(2.1f, -5.95f, ScreenKit.ButtonZ), ArrowSize * 0.9f, left: false);

        ScreenKit.Button(rt, "Btn-Back", null, new Vector3(-9.7f, -6.05f, ScreenKit.ButtonZ), BackSize, ButtonStyle.Slate, "Back", 0.48f, IconKind.Back);
        var start = ScreenKit.Button(rt, "Btn-Start", null, new Vector3(9.1f, -6.0f, ScreenKit.ButtonZ), StartSize, ButtonStyle.Green, "Start Match", 0.52f, IconKind.Play);
        // The caption is found by the button's name plus "-Label", so renaming the button means
        // changing this string too. A failed lookup leaves startLabel null instead of throwing.
        config.startLabel = start.Transform.Find("Btn-Start-Label")?.GameObject;

        ScreenKit.Notice(rt, view, 0.2f);
    }

    /// <summary>A side's team panel; its object's place is the flag's, which a tournament moves.</summary>
    private static GameObject TeamGroup(Runtime rt, string side, float x, string caption,
        out (GameObject flag, GameObject name, GameObject power, GameObject time, GameObject caption) parts)
    {
        // Positions are given in world units even for children, which is why the parts below
        // repeat x and TeamY instead of counting from the group.
        var group = rt.CreateObject(side + "TeamSelector", position: new Vector3(x, TeamY, ScreenKit.ButtonZ));
        var at = group.Transform.Position;
        ScreenKit.Panel(rt, side + "TeamPanel", group, new Vector3(x, TeamY - 0.75f, ScreenKit.PanelZ), TeamPanel);
        var head = ScreenKit.Text(rt, side + "Caption", group, new Vector3(x, TeamY + 1.3f, -0.1f), caption, 0.46f, ScreenKit.GoldText);

        // The flag in a dark frame; the frame is its child, so the press swells both.
        var flag = ScreenKit.Picture(rt, side + "Team", group, at, MatchArt.Flag(0), FlagSize);
        // The frame is 0.4 larger both ways, so 0.2 shows on each side before the small downward
        // shift, and 0.05 deeper in z so the flag covers its middle.
        ScreenKit.Picture(rt, side + "TeamFrame", flag, at + new Vector3(0, -0.03f, 0.05f), FrontendArt.Panel(FlagSize.X + 0.4f, FlagSize.Y + 0.4f), FlagSize + new Vector2(0.4f, 0.4f));
        var name = ScreenKit.Text(rt, side + "TeamName", group, new Vector3(x, TeamY - 1.35f, -0.1f), "", 0.5f);
        ScreenKit.Arrow(rt, side + "-TBL", group, new Vector3(x - 2.65f, TeamY, ScreenKit.ButtonZ), ArrowSize, left: true);
        ScreenKit.Arrow(rt, side + "-TBR", group, new Vector3(x + 2.65f, TeamY, ScreenKit.ButtonZ), ArrowSize, left: false);

        // The meters start here, 1.75 to the right of where their captions begin (x − 3.05), and
        // end at x + 2.9, inside the panel's edge at x + 3.4.
        float left = x - 1.3f;
        ScreenKit.Text(rt, side + "PowerCaption", group, new Vector3(x - 3.05f, TeamY - 2.15f, -0.1f), "POWER", 0.32f, ScreenKit.SoftText, TextAnchor.MiddleLeft);
        var power = ScreenKit.Meter(rt, side + "PowerBar", group, new Vector3(left, TeamY - 2.15f, -0.1f), MeterLength, 0.42f, PowerColour);
        ScreenKit.Text(rt, side + "TimeCaption", group, new Vector3(x - 3.05f, TeamY - 2.8f, -0.1f), "SHOT TIME", 0.32f, ScreenKit.SoftText, TextAnchor.MiddleLeft);
        var time = ScreenKit.Meter(rt, side + "TimeBar", group, new Vector3(left, TeamY - 2.8f, -0.1f), MeterLength, 0.42f, TimeColour);
        parts = (flag, name.GameObject, power, time, head.GameObject);
        return group;
    }

    /// <summary>A side's formation panel; its object's place is the name's, which a tournament moves.</summary>
    private static GameObject FormationGroup(Runtime rt, string side, float x, Texture2D first, out GameObject? label, out GameObject? picture)
    {
        var group = rt.CreateObject(side + "FormationSelector", position: new Vector3(x, FormationY, ScreenKit.ButtonZ));
        ScreenKit.Panel(rt, side + "FormationPanel", group, new Vector3(x, FormationY + 1.25f, ScreenKit.PanelZ), FormationPanel);
        ScreenKit.Text(rt, side + "FormationCaption", group, new Vector3(x, FormationY + 2.95f, -0.1f), "FORMATION", 0.34f, ScreenKit.SoftText);
        // The arrows below use the same height, FormationY + 1.45, so they stay level with the
        // picture's middle; move the three together.
        picture = ScreenKit.Picture(rt, side + "FormationPicture", group, new Vector3(x, FormationY + 1.45f, -0.05f), first, DiagramSize);
        label = ScreenKit.Text(rt, side + "FormationLabel", group, new Vector3(x, FormationY - 0.05f, -0.1f), "", 0.5f).GameObject;
        ScreenKit.Arrow(rt, side + "-FBL", group, new Vector3(x - 2.75f, FormationY + 1.45f, ScreenKit.ButtonZ), ArrowSize, left: true);
        ScreenKit.Arrow(rt, side + "-FBR", group, new Vector3(x + 2.75f, FormationY + 1.45f, ScreenKit.ButtonZ), ArrowSize, left: false);
        return group;
    }

    /// <summary>
    /// Paints one picture per formation, entry f showing formation f, which is the order
    /// FormationNames keeps. A formation added to the table therefore needs a name there as well.
    /// </summary>
    private static Texture2D[] Diagrams(bool farHalf)
    {
        var pictures = new Texture2D[FormationManager.formations];
        for (int f = 0; f < pictures.Length; f++) pictures[f] = Diagram(f, farHalf);
        return pictures;
    }

    /// <summary>A formation's shape on a small pitch, for player 1's half or the far one.</summary>
    public static Texture2D Diagram(int formation, bool farHalf)
    {
        var spots = new Vector2[5];
        for (int u = 0; u < spots.Length; u++)
        {
            // The spots are the same for both halves, with the depth dropped; farHalf goes to the
            // painter untouched, so no mirroring happens here.
            var p = FormationManager.getPositionInFormation(formation, u);
            spots[u] = new Vector2(p.X, p.Y);
        }
        // Passing the match's own pitch measures keeps the small picture in proportion to the real
        // kick-off positions.
        return FrontendArt.FormationDiagram(formation, farHalf, spots, MatchSceneKit.Pitch, MatchSceneKit.PitchCentreY);
    }
}
