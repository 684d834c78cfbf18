using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Match;
using DiscLeague.Game.Network;
using DiscLeague.Game.Online;
using DiscLeague.Game.Shared;
using static DiscLeague.Game.Scenes.MatchSceneKit;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The online match, the same pitch as on one device: the networked referee, the spawn parents of
/// both sides' five formations, the ball and unit templates each player creates its own side from,
/// the scoreboard and bars, the quick chat with its bubbles, the pause panel, the panel shown when
/// the opponent leaves and the end panel.
/// </summary>
public static class GameMpScene
{
    public const string Name = SceneNames.GameMp;

    // In front of the end panel: a word after the final whistle is the most natural one.
    private const float ChatZ = PanelZ - 0.5f;

    public static void Build(Runtime rt)
    {
        PrepareArt(rt);

        var controller = rt.CreateObject("GameController", "GameController");
        controller.AddComponent(new NetIdentity { SceneId = GlobalGameManager_MP.SceneId });
        controller.AddComponent<AudioSource>();
        var referee = controller.AddComponent<GlobalGameManager_MP>();

        CameraAndPitch(rt);
        GoalTrigger(rt, "PlayerGoalTrigger", "playerGoalTrigger", side: -1f);
        GoalTrigger(rt, "OpponentGoalTrigger", "opponentGoalTrigger", side: 1f);
        AimingObjects(rt);

        var spawn = rt.CreateObject("OnlineSpawnManager").AddComponent<OnlineSpawnManager>();
        spawn.PlayerSpawnParent_F1 = SpawnParent(rt, "PlayerSpawnParent_F1", 0, mirror: false);
        spawn.PlayerSpawnParent_F2 = SpawnParent(rt, "PlayerSpawnParent_F2", 1, mirror: false);
        spawn.PlayerSpawnParent_F3 = SpawnParent(rt, "PlayerSpawnParent_F3", 2, mirror: false);
        spawn.PlayerSpawnParent_F4 = SpawnParent(rt, "PlayerSpawnParent_F4", 3, mirror: false);
        spawn.PlayerSpawnParent_F5 = SpawnParent(rt, "PlayerSpawnParent_F5", 4, mirror: false);
        spawn.OpponentSpawnParent_F1 = SpawnParent(rt, "OpponentSpawnParent_F1", 0, mirror: true);
        spawn.OpponentSpawnParent_F2 = SpawnParent(rt, "OpponentSpawnParent_F2", 1, mirror: true);
        spawn.OpponentSpawnParent_F3 = SpawnParent(rt, "OpponentSpawnParent_F3", 2, mirror: true);
        spawn.OpponentSpawnParent_F4 = SpawnParent(rt, "OpponentSpawnParent_F4", 3, mirror: true);
        spawn.OpponentSpawnParent_F5 = SpawnParent(rt, "OpponentSpawnParent_F5", 4, mirror: true);
        spawn.BallSpawnPoint = rt.CreateObject("BallSpawnPoint", position: KickOffSpot).Transform;
        var network = Multiplayer.Of(rt);
        // Each side creates only its own five units, and player 1 the one ball.
        network.RegisterTemplate(UnitTemplate(spawn.PlayerTemplate, "Player"), NetCaller.Master, OnlineSpawnManager.UnitsPerSide);
        network.RegisterTemplate(UnitTemplate(spawn.Playe_2Template, "Player_2"), NetCaller.NotMaster, OnlineSpawnManager.UnitsPerSide);
        network.RegisterTemplate(BallTemplate(spawn.BallTemplate), NetCaller.Master, 1);

        var board = ScoreboardLabels(rt);
        (referee.timeText, referee.playerGoalsText, referee.opponentGoalsText, referee.playerOneName, referee.playerTwoName) =
            (board.Time, board.PlayerGoals, board.OpponentGoals, board.PlayerOneName, board.PlayerTwoName);
        (referee.p1TimeBar, referee.p2TimeBar) = TimeBarPair(rt, board.Board);
        // Player 1's team on the left in both games, as the end panel has it; the other player's once it has said it.
        board.Board.GetComponent<SideMarks>()!.sides = () =>
        {
            int? mine = network.LocalPeer.GetProperty(PeerMessages.SelectedTeamId) ?? rt.Settings.GetInt(SavedKeys.SelectedTeam_ID);
            int? theirs = network.OtherPeers.FirstOrDefault()?.GetProperty(PeerMessages.SelectedTeamId);
            return referee.IsPlayer1 ? (mine, theirs) : (theirs, mine);
        };
        referee.goalPlane = GoalBanner(rt);
        referee.startWistle = MatchSounds.Whistle;
        referee.finishWistle = MatchSounds.WhistleEnd;
        referee.goalSfx = [MatchSounds.Whistle];
        referee.goalHappenedSfx = [MatchSounds.GoalCheer];
        referee.crowdChants = CrowdChants();
        GoalParty(rt, board.Board, oneGoal: false);

        // Built before the pause manager, so the press that opens it is not a tap on it.
        var formationPlane = MatchPanels.FormationPlane(rt);
        formationPlane.GetComponent<IngameFormation>()!.SpawnManager = spawn;
        var pause = rt.CreateObject("PauseManager").AddComponent<PauseManager_MP>();
        pause.formationPlane = formationPlane;
        (referee.p1FormationButton, referee.p2FormationButton) = MatchPanels.FormationButtons(rt);
        // In front of the pause panel's dimming, so the same button resumes.
        Backed(rt, "PauseBtn", null, new Vector2(0, -10.85f), new Vector2(4.2f, 1.1f), "PAUSE", 20f, MatchPanels.OverPauseZ);
        pause.pausePlane = MatchPanels.OnlinePausePlane(rt);

        Chat(rt, referee);
        var turn = MatchPanels.TurnLine(rt);
        turn.read = referee.turnShown;
        // Online the pause button sits under the middle of the pitch: the first-shot hint goes just above it.
        if (turn.hint is { } hint) hint.Transform.Position += new Vector3(0, 1.3f, 0);
        LeftPanel(rt, referee);
        EndPanel(rt, referee);
        pause.hiddenWhilePaused = [referee.gameStatusPlane, referee.PlayerLeftPanel, referee.ConnectionLostPanel!];
#if DEBUG
        // The unit counts are for developers only.
        Label(rt, "DebugLogsPlayers", rt.CreateObject("Debug"), new Vector2(0, -9.5f), 16f, TextAnchor.MiddleCenter).AddComponent<debugLogsPlayers>();
#endif
    }

    /// <summary>Five spots of one side's formation, in slot order; the other half mirrors x.</summary>
    private static Transform SpawnParent(Runtime rt, string name, int formation, bool mirror)
    {
        var parent = rt.CreateObject(name);
        for (int i = 0; i < 5; i++)
        {
            var p = FormationManager.getPositionInFormation(formation, i);
            if (mirror) p = p with { X = -p.X };
            rt.CreateObject("Spot-" + (i + 1), position: p, parent: parent);
        }
        return parent.Transform;
    }

    private static Template UnitTemplate(string name, string side) => new(name, unit =>
    {
        unit.Tag = side;
        // The disc wears its team from the first frame on, by Set_Flag_MP.
        var ring = UnitBody(unit, 0);
        var identity = unit.AddComponent(new NetIdentity());
        var control = unit.AddComponent<PlayerController_MP>();
        control.selectionCircle = ring;
        unit.AddComponent(new EnablePlayerControl { PlayerTag = side, Control = control });
        var hits = unit.AddComponent<playerColliderManager>();
        hits.unitsBallHit = MatchSounds.Kick;
        hits.unitsGeneralHit = MatchSounds.WallHit;
        hits.unitsDiscHit = MatchSounds.Knock;
        var flags = unit.AddComponent<Set_Flag_MP>();
        for (int i = 0; i < MatchArt.FlagCount; i++) flags.AllFlags.Add(MatchArt.UnitDisc(i));
        // The team goes last: a malformed one then costs the other player nothing else of the write.
        identity.Observe(unit.AddComponent<OnlineNetworkController>()).Observe(unit.AddComponent<ReFormation_MP>()).Observe(flags);
    });

    private static Template BallTemplate(string name) => new(name, ball =>
    {
        ball.Tag = "ball";
        BallBody(ball);
        var manager = ball.AddComponent<BallManager_MP>();
        manager.ballHitPost = MatchSounds.PostHit;
        manager.ballHitBoard = MatchSounds.WallHit;
        var identity = ball.AddComponent(new NetIdentity());
        identity.Observe(ball.AddComponent<OnlineNetworkController>()).Observe(ball.AddComponent(new ReFormation_MP { IsBall = true }));
    });

    private static void Chat(Runtime rt, GlobalGameManager_MP referee)
    {
        var chatObject = rt.CreateObject("Chat");
        chatObject.AddComponent(new NetIdentity { SceneId = Chating.SceneId });
        var chat = chatObject.AddComponent<Chating>();
        chat.PLayer1_Chat_Btn = Backed(rt, "P1-ChatBtn", null, new Vector2(-17.5f, -10.85f), new Vector2(4.2f, 1.1f), "CHAT", 20f);
        chat.Player2_Chat_Btn = Backed(rt, "P2-ChatBtn", null, new Vector2(17.5f, -10.85f), new Vector2(4.2f, 1.1f), "CHAT", 20f);
        chat.P1_Chail_Planel = ChatPanel(rt, "P1-ChatPanel", -15.5f);
        chat.P2_Chail_Planel = ChatPanel(rt, "P2-ChatPanel", 15.5f);
        chat.messagePanel_P1 = Bubble(rt, "P1-MessagePanel", -12.5f);
        chat.messagePanel_P2 = Bubble(rt, "P2-MessagePanel", 12.5f);
        (chat.Player1_formation_Button, chat.Player2_formation_Button) = (referee.p1FormationButton, referee.p2FormationButton);
    }

    private static GameObject ChatPanel(Runtime rt, string name, float x)
    {
        int n = Chating.Messages.Length;
        float rowHeight = 1.35f, top = -9.6f + rowHeight * n;
        var panel = rt.CreateObject(name, position: new Vector3(x, top - rowHeight * n / 2f - 0.2f, ChatZ));
        var size = new Vector2(8.4f, rowHeight * n + 0.8f);
        Quad(panel, MatchArt.PanelBackground, size);
        // A press between its rows is not one on a disc under the panel.
        panel.AddComponent<TapBox>().Size = size;
        for (int i = 0; i < n; i++)
            Backed(rt, "ChatMessage-" + i, panel, new Vector2(x, top - rowHeight * (i + 0.5f)), new Vector2(7.6f, 1.15f), Chating.Messages[i], 19f, ChatZ - 0.2f);
        return panel;
    }

    /// <summary>A side's speech bubble, under its end of the scoreboard with its tail pointing up at the name.</summary>
    private static MessagePanel Bubble(Runtime rt, string name, float x)
    {
        // The picture's tail takes its top quarter: the words go in the body below it.
        var size = new Vector2(9f, 3.1f);
        float y = 8.55f, bodyY = y - size.Y * 0.09f;
        var bubble = rt.CreateObject(name, position: new Vector3(x, y, ChatZ - 0.1f));
        Quad(bubble, MatchArt.ChatBubble(player1: x < 0), size);
        var b = bubble.AddComponent<MessagePanel>();
        b.MessageText = Label(rt, name + "Text", bubble, new Vector2(x, bodyY), 22f, TextAnchor.MiddleCenter);
        bubble.AddComponent<ChatBubble>();
        return b;
    }

    private static void LeftPanel(Runtime rt, GlobalGameManager_MP referee)
    {
        var panel = Panel(rt, "PlayerLeftPanel", new Vector2(18f, 9f));
        referee.PlayerLeftText = Label(rt, "PlayerLeftText", panel, new Vector2(0, CameraY), 30f, TextAnchor.MiddleCenter);
        referee.PlayerLeftPanel = panel;
        // The match stopped with no result here: the line lost, or no opponent came.
        var stopped = Panel(rt, "ConnectionLostPanel", new Vector2(22f, 9f));
        referee.ConnectionLostText = Label(rt, "ConnectionLostText", stopped, new Vector2(0, CameraY), 30f, TextAnchor.MiddleCenter);
        referee.ConnectionLostPanel = stopped;
    }

    private static void EndPanel(Runtime rt, GlobalGameManager_MP referee)
    {
        var panel = Panel(rt, "GameStatusPlane", new Vector2(26f, 19.5f));
        referee.gameStatusPlane = panel;
        var picture = rt.CreateObject("StatusTexture", position: new Vector3(0, CameraY + 5.6f, PanelZ - 0.1f), parent: panel);
        Quad(picture, MatchArt.Result(ResultPicture.Draw), new Vector2(16f, 5f));
        referee.statusTextureObject = picture;
        referee.statusModes =
        [
            MatchArt.Result(ResultPicture.YouWin), MatchArt.Result(ResultPicture.YouLose),
            MatchArt.Result(ResultPicture.Player1Wins), MatchArt.Result(ResultPicture.Player2Wins),
            MatchArt.Result(ResultPicture.Draw),
        ];
        var summary = rt.CreateObject("GameSummary", position: new Vector3(0, CameraY, PanelZ - 0.1f), parent: panel);
        var s = panel.AddComponent<GameStatusFlagsSetup>();
        s.FlagsTextures = [.. Enumerable.Range(0, MatchArt.FlagCount).Select(MatchArt.Flag)];
        s.GGM_MP = referee;
        float flagY = CameraY + 0.9f, columnX = 7.5f;
        var p1Flag = rt.CreateObject("P1Flag", position: new Vector3(-columnX, flagY, PanelZ - 0.2f), parent: summary);
        s.Player1Flag = Quad(p1Flag, MatchArt.Flag(0), new Vector2(3.6f, 2.4f));
        var p2Flag = rt.CreateObject("P2Flag", position: new Vector3(columnX, flagY, PanelZ - 0.2f), parent: summary);
        s.Player2_Flag = Quad(p2Flag, MatchArt.Flag(1), new Vector2(3.6f, 2.4f));
        s.Player1_Goals = Label(rt, "P1Goals", summary, new Vector2(-columnX, flagY - 2.6f), 48f, TextAnchor.MiddleCenter);
        s.Player2_Goals = Label(rt, "P2Goals", summary, new Vector2(columnX, flagY - 2.6f), 48f, TextAnchor.MiddleCenter);
        Label(rt, "GoalsCaption", summary, new Vector2(0, flagY - 2.6f), 22f, TextAnchor.MiddleCenter).GetComponent<UiLabel>()!.Text = "GOALS";
        referee.GameRewarsText = Label(rt, "GameRewarsText", panel, new Vector2(0, CameraY - 4.6f), 40f, TextAnchor.MiddleCenter);
        Backed(rt, "MenuBtn", panel, new Vector2(0, CameraY - 7.4f), new Vector2(8f, 1.6f), "MENU", 28f, PanelZ - 0.1f);
        panel.SetActive(false);
    }

    private static GameObject Panel(Runtime rt, string name, Vector2 size)
    {
        var panel = rt.CreateObject(name, position: new Vector3(0, CameraY, PanelZ));
        Quad(panel, MatchArt.PanelBackground, size);
        return panel;
    }

    /// <summary>A painted button of the screens' kind; its caption size is given in the match's label points.</summary>
    private static GameObject Backed(Runtime rt, string name, GameObject? parent, Vector2 at, Vector2 size, string caption, float fontSize, float z = HudZ) =>
        ScreenKit.Button(rt, name, parent, new Vector3(at, z), size, ButtonStyle.Slate, caption, fontSize / 38f);
}
