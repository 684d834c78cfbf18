/*
 * Builds the online team screen in code and hands its parts to a FlagConfig_MP controller. Build
 * makes the camera and controller first, fills the controller's team and formation lists, then
 * stores the flag, meters, labels and formation picture in its fields as it creates them. The
 * labels the controller holds start empty, and both pictures start on entry 0. PrepareArt is a
 * separate entry point that gives FrontendArt the jobs for much of the same art, so a change of
 * picture in one method usually needs the same change in the other.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;
using DiscLeague.Game.Online;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The online team screen: the team panel (flag, name, power and shot-time meters, arrows) on the
/// left, the formation panel (its shape on a small pitch, its name, arrows) on the right, the stake
/// under the title, and the way back and on to matchmaking at the bottom.
/// </summary>
public static class ConfigFlagMpScene
{
    public const string Name = SceneNames.ConfigFlagMp;

    public const float OrthographicSize = 6f;

    /// <summary>
    /// The panel centres mirror each other about x = 0. With a width of 8.2, the team panel spans
    /// -8.7 to -0.5 and the formation panel 0.5 to 8.7, which leaves a gap of 1 between them.
    /// </summary>
    private const float TeamX = -4.6f;
    private const float FormationX = 4.6f;
    private const float PanelY = 0.35f;
    private static readonly Vector2 PanelSize = new(8.2f, 6.6f);
    private static readonly Vector2 FlagSize = new(3.3f, 2.2f);
    private static readonly Vector2 DiagramSize = new(5.0f, 2.95f);
    private const float ArrowSize = 1.15f;
    private const float MeterLength = 4.6f;
    private static readonly Color PowerColour = Color.FromRgb(0xFF8A2B);
    private static readonly Color TimeColour = Color.FromRgb(0x3AD1E0);
    /// <summary>
    /// Build and PrepareArt both read the button sizes from here, so the art prepared has the size
    /// that is shown.
    /// </summary>
    private static readonly Vector2 BackSize = new(3.4f, 1.2f);
    private static readonly Vector2 NextSize = new(5.2f, 1.35f);

    public static void Build(Runtime rt)
    {
        // The camera comes first because the backdrop and the notice are both built from it.
        var view = ScreenKit.Camera(rt, OrthographicSize);
        ScreenKit.Backdrop(rt, view, FrontendArt.Backdrop, new Color(0.62f, 0.64f, 0.7f));

        var controller = rt.CreateObject("FlagConfig_MP");
        controller.AddComponent<AudioSource>();
        var config = controller.AddComponent<FlagConfig_MP>();
        controller.AddComponent<FlagConfiguration>();
        config.tapSfx = MatchSounds.Tap;
        config.buttonAnimationSpeed = 11f;
        // Indices below freeFlags go to the available lists, the rest to the purchased ones. Flag
        // and name are added under the same test, so they share a position in their lists: index
        // freeFlags + 2 becomes entry 2 of both purchased lists.
        for (int i = 0; i < MatchArt.FlagCount; i++)
        {
            (i < FlagList.freeFlags ? config.availableTeams : config.purchasedTeams).Add(MatchArt.Flag(i));
            (i < FlagList.freeFlags ? config.availableTeamNames : config.purchasedTeamNames).Add(MatchArt.TeamName(i));
        }
        config.availableFormations = ConfigScene.FormationNames;
        config.availableTimes = ConfigScene.MatchLengths;
        config.p1FormationPictures = new Texture2D[FormationManager.formations];
        // Must run before the formation panel is built, which takes entry 0 as its first picture;
        // there has to be at least one formation.
        for (int f = 0; f < config.p1FormationPictures.Length; f++) config.p1FormationPictures[f] = ConfigScene.Diagram(f, farHalf: false);

        ScreenKit.PictureByHeight(rt, "Title", null, new Vector3(0, 4.9f, ScreenKit.PanelZ), FrontendArt.Title("YOUR TEAM", ButtonStyle.Purple), 1.45f);
        config.stakeLabel = ScreenKit.Text(rt, "StakeLabel", null, new Vector3(0, 3.8f, ScreenKit.PanelZ), "", 0.38f, ScreenKit.GoldText).GameObject;

        // The team.
        var team = rt.CreateObject("p1TeamSelector", position: new Vector3(TeamX, PanelY + 1.2f, ScreenKit.ButtonZ));
        // The group is the parent of everything in this panel. Children are still given scene
        // coordinates, not offsets from it: the flag is placed at the group's own position.
        config.p1TeamSel = team;
        ScreenKit.Panel(rt, "p1TeamPanel", team, new Vector3(TeamX, PanelY, ScreenKit.PanelZ), PanelSize);
        ScreenKit.Text(rt, "p1TeamCaption", team, new Vector3(TeamX, PanelY + 2.75f, -0.1f), "TEAM", 0.36f, ScreenKit.SoftText);
        var flagAt = new Vector3(TeamX, PanelY + 1.2f, ScreenKit.ButtonZ);
        config.p1Team = ScreenKit.Picture(rt, "p1Team", team, flagAt, MatchArt.Flag(0), FlagSize);
        // A child of the flag, not of the group, set 0.05 behind it. It is 0.4 larger each way,
        // and the shift down by 0.03 leaves a border of 0.17 above and 0.23 below.
        ScreenKit.Picture(rt, "p1TeamFrame", config.p1Team, flagAt + new Vector3(0, -0.03f, 0.05f), FrontendArt.Panel(FlagSize.X + 0.4f, FlagSize.Y + 0.4f), FlagSize + new Vector2(0.4f, 0.4f));
        config.p1TeamName = ScreenKit.Text(rt, "p1TeamName", team, new Vector3(TeamX, PanelY - 0.55f, -0.1f), "", 0.52f).GameObject;
        ScreenKit.Arrow(rt, "p1-TBL", team, new Vector3(TeamX - 3.0f, PanelY + 1.2f, ScreenKit.ButtonZ), ArrowSize, left: true);
        ScreenKit.Arrow(rt, "p1-TBR", team, new Vector3(TeamX + 3.0f, PanelY + 1.2f, ScreenKit.ButtonZ), ArrowSize, left: false);
        // Both meters share this x, -6.05, while their left-aligned captions begin at -8.1.
        float left = TeamX - 1.45f;
        ScreenKit.Text(rt, "p1PowerCaption", team, new Vector3(TeamX - 3.5f, PanelY - 1.5f, -0.1f), "POWER", 0.32f, ScreenKit.SoftText, TextAnchor.MiddleLeft);
        config.p1PowerBar = ScreenKit.Meter(rt, "p1PowerBar", team, new Vector3(left, PanelY - 1.5f, -0.1f), MeterLength, 0.42f, PowerColour);
        ScreenKit.Text(rt, "p1TimeCaption", team, new Vector3(TeamX - 3.5f, PanelY - 2.2f, -0.1f), "SHOT TIME", 0.32f, ScreenKit.SoftText, TextAnchor.MiddleLeft);
        config.p1TimeBar = ScreenKit.Meter(rt, "p1TimeBar", team, new Vector3(left, PanelY - 2.2f, -0.1f), MeterLength, 0.42f, TimeColour);

        // The formation.
        var formation = rt.CreateObject("p1FormationSelector", position: new Vector3(FormationX, PanelY, ScreenKit.ButtonZ));
        config.p1FormationSel = formation;
        ScreenKit.Panel(rt, "p1FormationPanel", formation, new Vector3(FormationX, PanelY, ScreenKit.PanelZ), PanelSize);
        ScreenKit.Text(rt, "p1FormationCaption", formation, new Vector3(FormationX, PanelY + 2.75f, -0.1f), "FORMATION", 0.36f, ScreenKit.SoftText);
        config.p1FormationPicture = ScreenKit.Picture(rt, "p1FormationPicture", formation, new Vector3(FormationX, PanelY + 0.75f, -0.05f), config.p1FormationPictures[0], DiagramSize);
        config.p1FormationLabel = ScreenKit.Text(rt, "p1FormationLabel", formation, new Vector3(FormationX, PanelY - 1.35f, -0.1f), "", 0.52f).GameObject;
        // These arrows stand further out than the team's 3.0 because the diagram is wider. Its
        // half width is 2.5 and an arrow's inner edge is at 3.35 - 0.575 = 2.775; at 3.0 that edge
        // would be at 2.425, over the diagram.
        ScreenKit.Arrow(rt, "p1-FBL", formation, new Vector3(FormationX - 3.35f, PanelY + 0.75f, ScreenKit.ButtonZ), ArrowSize, left: true);
        ScreenKit.Arrow(rt, "p1-FBR", formation, new Vector3(FormationX + 3.35f, PanelY + 0.75f, ScreenKit.ButtonZ), ArrowSize, left: false);
        ScreenKit.Text(rt, "FormationHint", formation, new Vector3(FormationX, PanelY - 2.2f, -0.1f), "You can change it during the match.", 0.28f, ScreenKit.SoftText);

        // Buttons and arrows are given a name but no handler here, so look for uses of the name
        // before changing it.
        ScreenKit.Button(rt, "BackButton", null, new Vector3(-8.1f, -4.95f, ScreenKit.ButtonZ), BackSize, ButtonStyle.Slate, "Back", 0.48f, IconKind.Back);
        ScreenKit.Button(rt, "NextButton", null, new Vector3(7.3f, -4.9f, ScreenKit.ButtonZ), NextSize, ButtonStyle.Green, "Find Opponent", 0.5f, IconKind.Online);
        ScreenKit.Notice(rt, view, -3.6f);
    }

    public static void PrepareArt()
    {
        // Each entry is a lambda, so listing it draws nothing yet. The title text and the frame's
        // 0.4 margin are repeated from Build by hand and must match it.
        var jobs = new List<Func<Texture2D>>
        {
            () => FrontendArt.Backdrop, () => FrontendArt.Title("YOUR TEAM", ButtonStyle.Purple),
            () => FrontendArt.Panel(PanelSize.X, PanelSize.Y), () => FrontendArt.Panel(FlagSize.X + 0.4f, FlagSize.Y + 0.4f),
            () => FrontendArt.MeterBack, () => FrontendArt.MeterFill, () => FrontendArt.Strip,
            () => FrontendArt.Icon(IconKind.Back), () => FrontendArt.Icon(IconKind.Online),
        };
        // Arrows and buttons need a picture for each ButtonState. The foreach variable is new on
        // each pass, so the lambdas can capture it directly.
        foreach (var state in Enum.GetValues<ButtonState>())
        {
            jobs.Add(() => FrontendArt.Arrow(ButtonStyle.Blue, ArrowSize, state));
            jobs.Add(() => FrontendArt.Button(ButtonStyle.Slate, BackSize.X, BackSize.Y, state));
            jobs.Add(() => FrontendArt.Button(ButtonStyle.Green, NextSize.X, NextSize.Y, state));
        }
        for (int f = 0; f < FormationManager.formations; f++)
        {
            // A for loop has one variable for all its passes, so each lambda needs its own copy.
            // Capturing f with 3 formations would make every job that runs after the loop ask for
            // diagram 3, past the last index, 2.
            int k = f;
            jobs.Add(() => ConfigScene.Diagram(k, false));
        }
        FrontendArt.Prepare(jobs);
    }
}
