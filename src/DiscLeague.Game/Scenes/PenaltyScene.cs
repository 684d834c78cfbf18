using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;
using DiscLeague.Game.Shared;
using static DiscLeague.Game.Scenes.MatchSceneKit;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The penalty shoot-out: the match pitch, one unit a side that takes turns at the kicker's and the
/// keeper's spot, both goal triggers in the one goal at positive x, and the scoreboard with a row of
/// five result lights for each side where the shoot-time bars stand in a match.
/// </summary>
public static class PenaltyScene
{
    public const string Name = SceneNames.Penalty;

    // Lamps of the result rows: size and spacing in world units, and the three states' colours.
    private const float LightSize = 0.9f;
    private const float LightSpacing = 1.3f;
    private static readonly Color NotTaken = Color.FromRgb(0x3A4150);
    private static readonly Color Scored = Color.FromRgb(0x3BE05A);
    private static readonly Color Missed = Color.FromRgb(0xE8433A);

    public static void Build(Runtime rt)
    {
        PrepareArt(rt);

        var referee = Referee(rt);
        var board = referee.GameObject.AddComponent<PenaltyController>();
        CameraAndPitch(rt);

        // Both triggers stand in the one goal; the board keeps only the kicking side's live.
        board.playerGoalTrigger = GoalTrigger(rt, "PlayerGoalTrigger", "playerGoalTrigger", side: 1f);
        board.opponentGoalTrigger = GoalTrigger(rt, "OpponentGoalTrigger", "opponentGoalTrigger", side: 1f);
        // The goal the CPU aims at is the same one.
        GoalCentre(rt, side: 1f);

        Ball(rt, GlobalGameManager.penaltyKickBallPosition);
        AimingObjects(rt);

        // One unit a side, waiting by the touch line until it glides to its spot. Player 2's stands in
        // for the CPU when two people share the device and is switched off otherwise.
        Keeper(HumanUnit(rt, "PlayerUnit-1", "Player", ByTouchLine(-3f, farSide: false), flag: 0));
        Keeper(HumanUnit(rt, "Player2Unit-1", "Player_2", ByTouchLine(3f, farSide: true), flag: 1));
        Keeper(CpuUnit(rt, "Opponent-Player-1", ByTouchLine(3f, farSide: false)));

        SideControllers(rt);
        var scoreboard = Scoreboard(rt, referee);
        board.resultMat =
        [
            new Material(MatchArt.ResultLight, NotTaken),
            new Material(MatchArt.ResultLight, Scored),
            new Material(MatchArt.ResultLight, Missed),
        ];
        int perSide = PenaltyController.kicks / 2;
        board.player1Lights = LightRow(rt, "P1Light-", scoreboard, -1f, perSide);
        board.player2Lights = LightRow(rt, "P2Light-", scoreboard, 1f, perSide);
        // Over the score, between the names: how many kicks are left; the count of the kick to come stands in the clock's tab.
        referee.kicksLeftText = Label(rt, "KicksLeftText", scoreboard, new Vector2(0, BarY + 0.95f), 16f, TextAnchor.MiddleCenter);

        GoalBannerAndSounds(rt, referee);
        GoalParty(rt, scoreboard, oneGoal: true);
        EndPanel(rt, referee);
        var pause = MatchPanels.PauseAndPanels(rt, referee, formations: false);
        MatchPanels.EndButtons(rt, referee, pause);
        MatchPanels.TurnLine(rt);
        MatchPanels.CrowdAndNotice(rt);
    }

    private static void Keeper(GameObject unit) => unit.AddComponent<GoalKeeperController>();

    /// <summary>A side's lamps in kick order, left to right, in the place of its shoot-time bar.</summary>
    private static GameObject[] LightRow(Runtime rt, string prefix, GameObject scoreboard, float side, int count)
    {
        float first = side < 0 ? -BarOuterX + LightSize : BarOuterX - LightSize - (count - 1) * LightSpacing;
        // The lamps sit in a dark strip, as the shoot-time bars do in a match.
        var strip = rt.CreateObject(prefix + "Strip", parent: scoreboard);
        strip.Transform.Position = new Vector3(first + (count - 1) * LightSpacing / 2f, BarY, HudZ + 0.01f);
        Quad(strip, MatchArt.BarBack, new Vector2((count - 1) * LightSpacing + LightSize + 0.5f, LightSize + 0.3f));

        var lights = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            var light = rt.CreateObject(prefix + (i + 1), parent: scoreboard);
            light.Transform.Position = new Vector3(first + i * LightSpacing, BarY, HudZ - 0.01f);
            var look = light.AddComponent<Renderer>();
            look.Shape = MeshShape.Disc;
            look.Size = new Vector2(LightSize);
            lights[i] = light;
        }
        return lights;
    }
}
