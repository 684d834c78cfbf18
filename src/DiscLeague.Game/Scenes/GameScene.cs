using DiscLeague.Engine;
using DiscLeague.Game.Shared;
using static DiscLeague.Game.Scenes.MatchSceneKit;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The match on one device: a pitch seen from above in the x–y plane, player 1 defending negative x,
/// five units a side, the ball, the shared aiming objects, the scoreboard with both shoot-time bars,
/// the goal banner and the end panel with its summary.
/// </summary>
public static class GameScene
{
    public const string Name = SceneNames.Game;

    public static void Build(Runtime rt)
    {
        PrepareArt(rt);

        // The referee first: every other object's start step reads the match state it resets.
        var referee = Referee(rt);
        CameraAndPitch(rt);

        GoalTrigger(rt, "PlayerGoalTrigger", "playerGoalTrigger", side: -1f);
        GoalTrigger(rt, "OpponentGoalTrigger", "opponentGoalTrigger", side: 1f);
        // The CPU aims at player 1's goal.
        GoalCentre(rt, side: -1f);

        Ball(rt, KickOffSpot);
        AimingObjects(rt);

        // Units wait by the touch lines and glide into their formations at the kick-off.
        for (int i = 0; i < 5; i++)
            HumanUnit(rt, "PlayerUnit-" + (i + 1), "Player", ByTouchLine(-2.5f - 3f * i, farSide: false), flag: 0);
        for (int i = 0; i < 5; i++)
            HumanUnit(rt, "Player2Unit-" + (i + 1), "Player_2", ByTouchLine(2.5f + 3f * i, farSide: true), flag: 1);
        for (int i = 0; i < 5; i++)
            CpuUnit(rt, "Opponent-Player-" + (i + 1), ByTouchLine(2.5f + 3f * i, farSide: false));

        SideControllers(rt);
        var scoreboard = Scoreboard(rt, referee);
        TimeBars(rt, referee, scoreboard);
        GoalBannerAndSounds(rt, referee);
        GoalParty(rt, scoreboard, oneGoal: false);
        EndPanel(rt, referee);
        var pause = MatchPanels.PauseAndPanels(rt, referee, formations: true);
        MatchPanels.EndButtons(rt, referee, pause);
        MatchPanels.TurnLine(rt);
        MatchPanels.CrowdAndNotice(rt);
    }
}
