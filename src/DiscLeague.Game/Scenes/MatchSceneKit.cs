using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The pieces every match scene is built from: the pitch and its camera, goals, ball, aiming
/// objects, units, scoreboard, banner and end panel, with the scene values they share. Builder
/// pieces only; the components they carry live with the match.
/// </summary>
public static class MatchSceneKit
{
    // ---- Scene values, and what they were tuned for ------------------------------------------
    // A full flick is 36 before the team factor and damping (about 35 to 38 after). At unit mass 1.2
    // and drag 1.5 a lone unit leaves at ~30 u/s and slides ~20 u, between half and two thirds of the
    // 34-u pitch, for every team. The ball (0.45, drag 0.9 while rolling) struck by such a unit after a
    // few units of run-up leaves at ~31 u/s and rolls ~35 u, the length of the pitch. Walls and discs
    // give back most of their speed, so play rebounds off the boards, and the drags bring it to rest.
    public const float UnitMass = 1.2f;
    public const float UnitDrag = 1.5f;
    public const float UnitDiameter = 1.6f;
    public const float UnitBounciness = 0.6f;
    public const float BallMass = 0.45f;
    public const float BallRollingDrag = 0.9f;
    public const float BallAngularDrag = 1.0f;
    public const float BallDiameter = 0.8f;
    public const float BallBounciness = 0.8f;
    public const float WallBounciness = 0.6f;
    public const float SurfaceFriction = 0.1f;
    public const float WallThickness = 1f;
    public const float PostRadius = 0.25f;

    /// <summary>
    /// The one pitch of the game, 34 × 19 units: room for the formations (x to ±15, y from −6.25 to
    /// 4.75) and a goal 7 wide. The walls, the goals and the painted lines all come from it.
    /// </summary>
    public static readonly PitchGeometry Pitch = new(
        HalfLength: 17f, HalfWidth: 9.5f, GoalHalfWidth: 3.5f, GoalDepth: 1.8f,
        PenaltyBoxDepth: 5f, PenaltyBoxHalfWidth: 6.5f, CentreCircleRadius: 3f);

    /// <summary>The formations stand about y = −0.75 and the ball kicks off at y = −0.81, so the pitch is centred there.</summary>
    public const float PitchCentreY = -0.75f;

    // The camera shows the pitch, both goals and, above the far touch line, a band for the scoreboard.
    public const float CameraY = 0.5f;
    public const float OrthographicSize = 12f;
    public const float ViewHeight = 2f * OrthographicSize;
    public const float ViewWidth = ViewHeight * camera.aspect;

    /// <summary>The pitch picture covers the whole view round the pitch centre, stands included.</summary>
    public static readonly Vector2 PitchPicture = new(ViewWidth, 2f * (CameraY + OrthographicSize - PitchCentreY));

    /// <summary>Where the ball waits for a kick-off.</summary>
    public static readonly Vector3 KickOffSpot = new(0, -0.81f, UnitZ);

    // Depths: far to near. Units and ball live at −0.5 with the rings just under them.
    private const float PitchZ = 1f;
    private const float SelectionRingZ = -0.47f;
    // Between the grass and the ring round a disc: shadows fall on the pitch, under everything on it.
    private const float ShadowZ = -0.45f;
    private const float GlowZ = 0.5f;
    private const float ConfettiZ = -1.5f;
    // Where a shadow falls: away from the light at the top left, as a share of the piece's size.
    private static readonly Vector2 ShadowOffset = new(0.09f, -0.13f);
    public const float UnitZ = -0.5f;
    private const float NetZ = -0.8f;
    public const float HudZ = -4f;
    public const float PanelZ = -6f;

    // The scoreboard across the top, and a shoot-time bar (or the shoot-out's lamps) each side of it.
    public const float BarLength = 11f;
    public const float BarY = 10.9f;
    public const float BarOuterX = 7.5f + BarLength;

    /// <summary>Every sound of a match, made before the scene is built; its pictures are painted when first drawn.</summary>
    public static void PrepareArt(Runtime rt) => MatchSounds.Prepare(rt.Audio.Made);

    /// <summary>
    /// For the screen that starts a match, while its start button's press plays: the match's sounds
    /// and every picture its first frame shows, the saved teams' discs among them, each handed to
    /// <paramref name="painted"/> as it is done (the host sends it to the GPU), so the match opens
    /// without a wait; each sound is handed to <paramref name="made"/> as it is done. What a match
    /// shows later is painted when first shown. The shoot-out's first frame adds its result lamps.
    /// </summary>
    public static void PaintAhead(ISettingsStore prefs, Action<Texture2D>? painted = null, Action<AudioClip>? made = null, bool shootOut = false)
    {
        const int AheadPainters = 2, SoundMakers = 1;
        var jobs = new List<Func<Texture2D>>
        {
            () => MatchArt.Pitch(Pitch, PitchPicture.X, PitchPicture.Y), () => MatchArt.GoalNet, () => MatchArt.Ball, () => MatchArt.DiscShadow,
            () => MatchArt.SelectionRing, () => MatchArt.ScoreboardPanel, () => MatchArt.SideMark, () => MatchArt.BarBack, () => MatchArt.BarFill,
        };
        // The discs the sides will wear, picked from the lists the sides build, as they pick them.
        var discs = new List<Texture2D>();
        var packs = new List<Texture2D>();
        FillFlags(discs, packs, MatchArt.UnitDisc);
        FlagList.AppendPurchased(discs, packs, prefs);
        foreach (var (key, unset) in new[] { (SavedKeys.PlayerFlag, 0), (SavedKeys.Player2Flag, 1), (SavedKeys.OpponentFlag, 1) })
            if (FlagList.Pick(discs, prefs.HasKey(key) ? prefs.GetInt(key) : unset) is { } disc)
                jobs.Add(() => disc);
        jobs.AddRange(MatchPanels.FirstLooks());
        if (shootOut)
            jobs.Add(() => MatchArt.ResultLight);
        // A few painters at a time: each holds its scratch until done, and the press leaves time enough.
        // The sounds one at a time beside the painters: a sound's scratch is several of a picture's.
        Parallel.Invoke(() => MatchSounds.Prepare(made, SoundMakers), () => FrontendArt.Prepare(jobs, painted, AheadPainters));
    }

    /// <summary><see cref="PaintAhead"/> on other threads; should it fail, the match paints its own as it opens.</summary>
    public static Task PaintAheadInBackground(Runtime rt, bool shootOut = false)
    {
        var prefs = rt.Settings;
        var log = rt.Log;
        return Task.Run(() =>
        {
            try
            {
                PaintAhead(prefs, rt.Render.UploadAhead, rt.Audio.Made, shootOut);
            }
            catch (Exception e)
            {
                log.Write($"Painting the match ahead failed ({e.GetType().Name}: {e.Message}); it paints as it opens", LogLevel.Warning);
            }
        });
    }

    /// <summary>The object tagged "GameController" with the match manager and its audio source.</summary>
    public static GlobalGameManager Referee(Runtime rt)
    {
        var controller = rt.CreateObject("GameController", "GameController");
        controller.AddComponent<AudioSource>();
        return controller.AddComponent<GlobalGameManager>();
    }

    /// <summary>The camera, the pitch picture, the boards round the pitch and both goal nets.</summary>
    public static void CameraAndPitch(Runtime rt)
    {
        float hl = Pitch.HalfLength, gw = Pitch.GoalHalfWidth, gd = Pitch.GoalDepth;

        var cam = rt.CreateObject("Main Camera", Camera.MainCameraTag, new Vector3(0, CameraY, -10));
        var view = cam.AddComponent<Camera>();
        view.OrthographicSize = OrthographicSize;
        view.BackgroundColor = Color.FromRgb(0x0E1622);
        cam.AddComponent<camera>();

        var pitch = rt.CreateObject("Pitch", position: new Vector3(0, PitchCentreY, PitchZ));
        Quad(pitch, MatchArt.Pitch(Pitch, PitchPicture.X, PitchPicture.Y), PitchPicture);

        Boundary(rt);

        foreach (float side in new[] { -1f, 1f })
        {
            var net = rt.CreateObject(side < 0 ? "PlayerGoalNet" : "OpponentGoalNet", position: new Vector3(side * (hl + gd / 2f), PitchCentreY, NetZ));
            var netLook = net.AddComponent<SpriteRenderer>();
            netLook.Material = new Material(MatchArt.GoalNet);
            netLook.Size = new Vector2(gd, 2f * gw);
            netLook.FlipX = side > 0;
        }
    }

    /// <summary>A goal trigger inside the goal at <paramref name="side"/> × x.</summary>
    public static GameObject GoalTrigger(Runtime rt, string name, string tag, float side)
    {
        float hl = Pitch.HalfLength, gw = Pitch.GoalHalfWidth, gd = Pitch.GoalDepth;
        var goal = rt.CreateObject(name, tag);
        // The trigger starts one ball's width behind the line: the whole ball must be over it.
        float inner = hl + BallDiameter;
        goal.Transform.Position = new Vector3(side * (inner + (hl + gd - inner) / 2f), PitchCentreY, UnitZ);
        var box = goal.AddComponent<BoxCollider>();
        box.Size = new Vector2(hl + gd - inner, 2f * gw);
        box.IsTrigger = true;
        return goal;
    }

    /// <summary>The centre of the goal at <paramref name="side"/> × x, which the CPU aims for.</summary>
    public static GameObject GoalCentre(Runtime rt, float side) =>
        rt.CreateObject("PlayerBasketCenter", "PlayerBasketCenter", new Vector3(side * Pitch.HalfLength, PitchCentreY, UnitZ));

    /// <summary>The ball, with its trail and its post sound.</summary>
    public static GameObject Ball(Runtime rt, Vector3 at)
    {
        var ball = rt.CreateObject("Ball", "ball", at);
        BallBody(ball);
        var manager = ball.AddComponent<BallManager>();
        manager.ballHitPost = MatchSounds.PostHit;
        manager.ballHitBoard = MatchSounds.WallHit;
        return ball;
    }

    /// <summary>What every ball is made of, whoever referees it: look, body, trail and sound source.</summary>
    public static void BallBody(GameObject ball)
    {
        ball.Transform.LocalScale = new Vector3(BallDiameter);
        Disc(ball, MatchArt.Ball);
        var ballCollider = ball.AddComponent<CircleCollider>();
        ballCollider.Bounciness = BallBounciness;
        ballCollider.Friction = SurfaceFriction;
        var ballBody = ball.AddComponent<Rigidbody>();
        ballBody.Mass = BallMass;
        ballBody.Drag = BallRollingDrag;
        ballBody.AngularDrag = BallAngularDrag;
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = BallDiameter * 0.7f;
        trail.EndWidth = 0f;
        trail.StartColor = Color.White.WithAlpha(0.45f);
        trail.EndColor = Color.White.WithAlpha(0f);
        trail.SortOffset = 0.02f;
        ball.AddComponent<AudioSource>();
        Shadow(ball, ball.Transform.Position, BallDiameter, 1.35f);
    }

    /// <summary>
    /// A soft shadow under a piece, on a child so it goes wherever the piece goes and away with it;
    /// <paramref name="spread"/> is how much wider than the piece it falls.
    /// </summary>
    private static void Shadow(GameObject piece, Vector3 at, float diameter, float spread)
    {
        var shadow = piece.Runtime.CreateObject("Shadow", parent: piece);
        shadow.Transform.Position = new Vector3(at.X + ShadowOffset.X * diameter, at.Y + ShadowOffset.Y * diameter, ShadowZ);
        shadow.Transform.LocalScale = new Vector3(spread, spread, 1f);
        var look = shadow.AddComponent<Renderer>();
        look.Shape = MeshShape.Disc;
        look.Material = new Material(MatchArt.DiscShadow);
    }

    /// <summary>The one set of aiming objects, moved to whichever human unit is being dragged.</summary>
    public static void AimingObjects(Runtime rt)
    {
        rt.CreateObject("MouseHelperBegin", "mouseHelperBegin", new Vector3(0, 0, UnitZ)).AddComponent<mouseFollow>();
        rt.CreateObject("MouseHelperEnd", "mouseHelperEnd", new Vector3(0, 0, UnitZ));
        var arrow = rt.CreateObject("HelperArrow", "helperArrow", new Vector3(0, 0, -1.5f));
        var arrowLook = arrow.AddComponent<SpriteRenderer>();
        arrowLook.Material = new Material(MatchArt.AimArrow);
        arrowLook.Size = new Vector2(1.0f, 0.3f);
        // The picture points to +x; the aiming turns it as if it pointed to −x.
        arrowLook.FlipX = true;
        arrowLook.Enabled = false;
        var power = rt.CreateObject("ShootCircle", "shootCircle", new Vector3(0, 0, -0.45f));
        var powerLook = Quad(power, MatchArt.PowerRing, new Vector2(0.55f, 0.55f));
        powerLook.Enabled = false;
    }

    /// <summary>A spot by a touch line where a unit waits until it glides to its place.</summary>
    public static Vector3 ByTouchLine(float x, bool farSide) =>
        new(x, PitchCentreY + (farSide ? 1f : -1f) * (Pitch.HalfWidth - 1.2f), UnitZ);

    /// <summary>A unit of a human side, flicked with the shared aiming objects.</summary>
    public static GameObject HumanUnit(Runtime rt, string name, string tag, Vector3 at, int flag)
    {
        var unit = Unit(rt, name, tag, at, flag, out var ring);
        unit.AddComponent<playerController>().selectionCircle = ring;
        var hits = unit.AddComponent<playerColliderManager>();
        hits.unitsBallHit = MatchSounds.Kick;
        hits.unitsGeneralHit = MatchSounds.WallHit;
        hits.unitsDiscHit = MatchSounds.Knock;
        return unit;
    }

    /// <summary>A unit of the CPU side.</summary>
    public static GameObject CpuUnit(Runtime rt, string name, Vector3 at)
    {
        var unit = Unit(rt, name, "Opponent", at, 1, out var ring);
        var c = unit.AddComponent<OpponentUnitController>();
        c.selectionCircle = ring;
        c.unitsBallHit = MatchSounds.Kick;
        c.unitsGeneralHit = MatchSounds.WallHit;
        c.unitsDiscHit = MatchSounds.Knock;
        return unit;
    }

    /// <summary>The placement of the human sides and the CPU side, each with the flag list.</summary>
    public static void SideControllers(Runtime rt)
    {
        var playerAI = rt.CreateObject("PlayerAI", "playerAI").AddComponent<PlayerAI>();
        FillFlags(playerAI.availableFlags, playerAI.purchasedFlags, MatchArt.UnitDisc);
        var opponentAI = rt.CreateObject("OpponentAI", "opponentAI").AddComponent<OpponentAI>();
        FillFlags(opponentAI.availableFlags, opponentAI.purchasedFlags, MatchArt.UnitDisc);
    }

    /// <summary>Clock, score and names across the top; the side marks in the colours of the teams saved for the match.</summary>
    public static GameObject Scoreboard(Runtime rt, GlobalGameManager ggm)
    {
        var b = ScoreboardLabels(rt);
        (ggm.timeText, ggm.playerGoalsText, ggm.opponentGoalsText, ggm.playerOneName, ggm.playerTwoName) = (b.Time, b.PlayerGoals, b.OpponentGoals, b.PlayerOneName, b.PlayerTwoName);
        // Player 2's team in a two-player match, the CPU's otherwise; both fall back to team 1 as the units do.
        b.Board.GetComponent<SideMarks>()!.sides = () =>
        {
            var prefs = rt.Settings;
            int other = prefs.GetInt(SavedKeys.GameMode) == 1 ? (prefs.HasKey(SavedKeys.Player2Flag) ? prefs.GetInt(SavedKeys.Player2Flag) : 1) : prefs.GetInt(SavedKeys.OpponentFlag, 1);
            return (prefs.GetInt(SavedKeys.PlayerFlag), other);
        };
        return b.Board;
    }

    /// <summary>The scoreboard's panel and its labels, for whichever referee fills them.</summary>
    public readonly record struct ScoreboardParts(GameObject Board, GameObject Time, GameObject PlayerGoals, GameObject OpponentGoals, GameObject PlayerOneName, GameObject PlayerTwoName);

    public static ScoreboardParts ScoreboardLabels(Runtime rt)
    {
        var board = rt.CreateObject("Scoreboard", position: new Vector3(0, BarY, HudZ));
        Quad(board, MatchArt.ScoreboardPanel, new Vector2(12f, 1.5f));
        // The marks at the plates' outer ends, where the board's picture leaves room for them.
        var marks = board.AddComponent<SideMarks>();
        marks.left = SideMark(rt, "P1SideMark", board, -1f);
        marks.right = SideMark(rt, "P2SideMark", board, 1f);
        return new ScoreboardParts(
            board,
            Label(rt, "TimeText", board, new Vector2(0, BarY), 28f, TextAnchor.MiddleCenter),
            Label(rt, "PlayerGoalsText", board, new Vector2(-4.3f, BarY), 32f, TextAnchor.MiddleCenter),
            Label(rt, "OpponentGoalsText", board, new Vector2(4.3f, BarY), 32f, TextAnchor.MiddleCenter),
            Label(rt, "PlayerOneName", board, new Vector2(-BarOuterX, BarY + 0.95f), 18f, TextAnchor.MiddleLeft),
            Label(rt, "PlayerTwoName", board, new Vector2(BarOuterX, BarY + 0.95f), 18f, TextAnchor.MiddleRight));
    }

    private static Renderer SideMark(Runtime rt, string name, GameObject board, float side)
    {
        // In the board picture's pixels (1024 × 128 over 12 × 1.5): the strip from x 24 to 66, y 14 to 84.
        const float px = 12f / 1024f;
        var mark = rt.CreateObject(name, parent: board);
        mark.Transform.Position = new Vector3(side * (6f - 45f * px), BarY + (64f - 49f) * px, HudZ - 0.01f);
        var look = mark.AddComponent<SpriteRenderer>();
        look.Material = new Material(MatchArt.SideMark);
        look.Size = new Vector2(48f * px, 80f * px);
        // The right plate's end slants the other way.
        look.FlipX = side > 0;
        return look;
    }

    /// <summary>Each side's shoot-time bar, anchored at its outer end so it shortens towards it as the time runs out.</summary>
    public static void TimeBars(Runtime rt, GlobalGameManager ggm, GameObject scoreboard) =>
        (ggm.p1TimeBar, ggm.p2TimeBar) = TimeBarPair(rt, scoreboard);

    public static (GameObject P1, GameObject P2) TimeBarPair(Runtime rt, GameObject scoreboard) =>
        (TimeBar(rt, "P1TimeBar", scoreboard, -BarOuterX, 1f), TimeBar(rt, "P2TimeBar", scoreboard, BarOuterX, -1f));

    /// <summary>The goal banner and the referee's whistles, goal sounds and chants.</summary>
    public static void GoalBannerAndSounds(Runtime rt, GlobalGameManager ggm)
    {
        ggm.goalPlane = GoalBanner(rt);
        ggm.startWistle = MatchSounds.Whistle;
        ggm.finishWistle = MatchSounds.WhistleEnd;
        ggm.goalSfx = [MatchSounds.Whistle];
        ggm.goalHappenedSfx = [MatchSounds.GoalCheer];
        ggm.crowdChants = CrowdChants();
    }

    public static AudioClip[] CrowdChants() => Enumerable.Range(0, MatchSounds.ChantCount).Select(MatchSounds.CrowdChant).ToArray();

    /// <summary>
    /// A goal's celebration beyond the banner: the light over the goal scored into and the confetti,
    /// made ahead and hidden; it takes the sides' colours from the scoreboard's marks.
    /// </summary>
    public static GoalParty GoalParty(Runtime rt, GameObject scoreboard, bool oneGoal)
    {
        var go = rt.CreateObject("GoalParty");
        var party = go.AddComponent<GoalParty>();
        party.marks = scoreboard.GetComponent<SideMarks>();
        party.oneGoal = oneGoal;
        party.goalX = Pitch.HalfLength;
        party.goalY = PitchCentreY;
        (party.viewLeft, party.viewRight) = (-ViewWidth / 2f, ViewWidth / 2f);
        (party.viewBottom, party.viewTop) = (CameraY - OrthographicSize, CameraY + OrthographicSize);

        // On the grass of the goal mouth, under the net and the discs.
        var glow = rt.CreateObject("GoalGlow", position: new Vector3(0, PitchCentreY, GlowZ), parent: go);
        party.glow = Quad(glow, MatchArt.Glow, new Vector2(13f, 15f));
        party.glow.Enabled = false;
        // In front of the discs and behind the banner, which stays readable through it.
        var pieces = new Renderer[Match.GoalParty.Pieces];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = rt.CreateObject("Confetti-" + i, position: new Vector3(0, 0, ConfettiZ), parent: go);
            pieces[i] = Quad(piece, MatchArt.Confetti, new Vector2(0.55f, 0.3f));
            pieces[i].Enabled = false;
        }
        party.confetti = pieces;
        return party;
    }

    /// <summary>The "GOAL!" banner that slides across after a goal.</summary>
    public static Template GoalBanner(Runtime rt) =>
        new Template("GoalBanner", go =>
        {
            // The banner is made turned half round about y; its picture turns back so it reads the right way.
            var picture = rt.CreateObject("GoalBannerPicture", parent: go);
            picture.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            var look = picture.AddComponent<Renderer>();
            look.Material = new Material(MatchArt.GoalBanner);
            look.Size = new Vector2(16f, 5f);
        });

    /// <summary>
    /// The end panel, hidden until the final whistle: the result picture, the tournament's continue
    /// button and the summary, which fills itself the first time the panel is shown.
    /// </summary>
    public static GameObject EndPanel(Runtime rt, GlobalGameManager ggm)
    {
        var panel = rt.CreateObject("GameStatusPlane", position: new Vector3(0, CameraY, PanelZ));
        Quad(panel, MatchArt.PanelBackground, new Vector2(26f, 19.5f));
        ggm.gameStatusPlane = panel;

        var picture = rt.CreateObject("StatusTexture", position: new Vector3(0, CameraY + 5.6f, PanelZ - 0.1f), parent: panel);
        Quad(picture, MatchArt.Result(ResultPicture.Draw), new Vector2(16f, 5f));
        ggm.statusTextureObject = picture;
        ggm.statusModes =
        [
            MatchArt.Result(ResultPicture.YouWin), MatchArt.Result(ResultPicture.YouLose),
            MatchArt.Result(ResultPicture.Player1Wins), MatchArt.Result(ResultPicture.Player2Wins),
            MatchArt.Result(ResultPicture.Draw),
        ];

        var summary = rt.CreateObject("GameSummary", position: new Vector3(0, CameraY, PanelZ - 0.1f), parent: panel);
        var s = summary.AddComponent<GameSummaryManager>();
        FillFlags(s.availableFlags, s.purchasedFlags, MatchArt.Flag);
        float flagY = CameraY + 1.6f, columnX = 7.5f;
        s.uiP1Flag = rt.CreateObject("P1Flag", position: new Vector3(-columnX, flagY, PanelZ - 0.2f), parent: summary);
        Quad(s.uiP1Flag, MatchArt.Flag(0), new Vector2(3f, 2f));
        s.uiP2Flag = rt.CreateObject("P2Flag", position: new Vector3(columnX, flagY, PanelZ - 0.2f), parent: summary);
        Quad(s.uiP2Flag, MatchArt.Flag(1), new Vector2(3f, 2f));

        string[] rows = ["GOALS", "SHOTS", "PASSES", "SHOTS TO GOAL"];
        var cells = new GameObject[rows.Length, 2];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = CameraY - 0.4f - 1.45f * i;
            // Every other row shaded, so the eye follows a figure across to its caption.
            if (i % 2 == 0)
            {
                var band = rt.CreateObject("RowBand" + i, position: new Vector3(0, y, PanelZ - 0.15f), parent: summary);
                Quad(band, MatchArt.RowBand, new Vector2(21.5f, 1.2f)).Material.Color = Color.White.WithAlpha(0.05f);
            }
            var caption = Label(rt, "Caption" + i, summary, new Vector2(0, y), 20f, TextAnchor.MiddleCenter);
            caption.GetComponent<UiLabel>()!.Text = rows[i];
            cells[i, 0] = Label(rt, "P1Value" + i, summary, new Vector2(-columnX, y), 26f, TextAnchor.MiddleCenter);
            cells[i, 1] = Label(rt, "P2Value" + i, summary, new Vector2(columnX, y), 26f, TextAnchor.MiddleCenter);
        }
        (s.uiP1Goals, s.uiP2Goals) = (cells[0, 0], cells[0, 1]);
        (s.uiP1Shoots, s.uiP2Shoots) = (cells[1, 0], cells[1, 1]);
        (s.uiP1Pass, s.uiP2Pass) = (cells[2, 0], cells[2, 1]);
        (s.uiP1ShootsToGate, s.uiP2ShootsToGate) = (cells[3, 0], cells[3, 1]);

        panel.SetActive(false);
        return panel;
    }

    // ---- Smaller pieces ------------------------------------------------------------------------

    /// <summary>A screen label at a world point of the match view.</summary>
    public static GameObject Label(Runtime rt, string name, GameObject parent, Vector2 world, float fontSize, TextAnchor anchor)
    {
        var go = rt.CreateObject(name, parent: parent);
        go.AddComponent<UiLabel>();
        SetLabel(go, "", world, fontSize, anchor);
        return go;
    }

    /// <summary>A flat picture of the given size in world units.</summary>
    public static Renderer Quad(GameObject go, Texture2D texture, Vector2 size)
    {
        var r = go.AddComponent<Renderer>();
        r.Material = new Material(texture);
        r.Size = size;
        return r;
    }

    /// <summary>A round picture the size of the object's scale.</summary>
    public static void Disc(GameObject go, Texture2D texture)
    {
        var r = go.AddComponent<Renderer>();
        r.Shape = MeshShape.Disc;
        r.Material = new Material(texture);
    }

    /// <summary>The flag list a scene supplies: the free teams first, then the eleven that come with the three packs, in pack order.</summary>
    public static void FillFlags(List<Texture2D> free, List<Texture2D> packs, Func<int, Texture2D> picture)
    {
        for (int i = 0; i < FlagList.freeFlags; i++) free.Add(picture(i));
        for (int i = FlagList.freeFlags; i < MatchArt.FlagCount; i++) packs.Add(picture(i));
    }

    private static GameObject Unit(Runtime rt, string name, string tag, Vector3 at, int flag, out GameObject ring)
    {
        var unit = rt.CreateObject(name, tag, at);
        ring = UnitBody(unit, flag);
        return unit;
    }

    /// <summary>What every unit is made of: its disc, body, sound source and the selection ring, which is returned.</summary>
    public static GameObject UnitBody(GameObject unit, int flag)
    {
        var rt = unit.Runtime;
        var at = unit.Transform.Position;
        // The unit's size is its scale; the CPU reads it to aim beside the ball.
        unit.Transform.LocalScale = new Vector3(UnitDiameter);
        Disc(unit, MatchArt.UnitDisc(flag));
        var shape = unit.AddComponent<CircleCollider>();
        shape.Bounciness = UnitBounciness;
        shape.Friction = SurfaceFriction;
        var body = unit.AddComponent<Rigidbody>();
        body.Mass = UnitMass;
        body.Drag = UnitDrag;
        // Discs slide without turning, so the flag stays upright and the aim keeps its axes.
        body.FreezeRotation = true;
        unit.AddComponent<AudioSource>();
        // Its picture spins as it slides, and comes upright again at rest.
        unit.AddComponent<DiscSpin>();
        Shadow(unit, at, UnitDiameter, 1.3f);

        var ring = rt.CreateObject("SelectionRing", parent: unit);
        ring.Transform.LocalScale = new Vector3(1.35f, 1.35f, 1f);
        ring.Transform.Position = new Vector3(at.X, at.Y, SelectionRingZ);
        Quad(ring, MatchArt.SelectionRing, Vector2.One).Enabled = false;
        return ring;
    }

    private static GameObject TimeBar(Runtime rt, string name, GameObject board, float outerX, float inward)
    {
        var back = rt.CreateObject(name + "Back", parent: board);
        back.Transform.Position = new Vector3(outerX + inward * BarLength / 2f, BarY, HudZ + 0.01f);
        Quad(back, MatchArt.BarBack, new Vector2(BarLength + 0.3f, 0.75f));

        var bar = rt.CreateObject(name, parent: board);
        bar.Transform.Position = new Vector3(outerX, BarY, HudZ - 0.01f);
        var fill = rt.CreateObject(name + "Fill", parent: bar);
        fill.Transform.LocalPosition = new Vector3(inward * BarLength / 2f, 0, 0);
        Quad(fill, MatchArt.BarFill, new Vector2(BarLength, 0.5f));
        return bar;
    }

    /// <summary>Boards along the touch lines, goal lines either side of each mouth, the goals' backs and sides, and the four posts.</summary>
    private static void Boundary(Runtime rt)
    {
        float hl = Pitch.HalfLength, hw = Pitch.HalfWidth, gw = Pitch.GoalHalfWidth, gd = Pitch.GoalDepth;
        float cy = PitchCentreY, t = WallThickness;
        // Touch lines, long enough to close the corners behind the goals.
        Wall(rt, "WallTop", new Vector3(0, cy + hw + t / 2f, UnitZ), new Vector2(2f * (hl + gd + t), t));
        Wall(rt, "WallBottom", new Vector3(0, cy - hw - t / 2f, UnitZ), new Vector2(2f * (hl + gd + t), t));
        float endLength = hw - gw + t;
        for (int side = -1; side <= 1; side += 2)
        {
            string end = side < 0 ? "Left" : "Right";
            // Goal lines either side of the mouth; they run under the posts so half a post stands proud.
            Wall(rt, "Wall" + end + "Upper", new Vector3(side * (hl + t / 2f), cy + gw - PostRadius + endLength / 2f, UnitZ), new Vector2(t, endLength));
            Wall(rt, "Wall" + end + "Lower", new Vector3(side * (hl + t / 2f), cy - gw + PostRadius - endLength / 2f, UnitZ), new Vector2(t, endLength));
            Wall(rt, "Goal" + end + "Back", new Vector3(side * (hl + gd + t / 2f), cy, UnitZ), new Vector2(t, 2f * (gw + t)));
            Wall(rt, "Goal" + end + "SideUpper", new Vector3(side * (hl + (gd + t) / 2f), cy + gw + t / 2f, UnitZ), new Vector2(gd + t, t));
            Wall(rt, "Goal" + end + "SideLower", new Vector3(side * (hl + (gd + t) / 2f), cy - gw - t / 2f, UnitZ), new Vector2(gd + t, t));
            for (int edge = -1; edge <= 1; edge += 2)
            {
                var post = rt.CreateObject("GatePost" + end + (edge < 0 ? "Lower" : "Upper"), "gatePost", new Vector3(side * hl, cy + edge * gw, UnitZ));
                var postShape = post.AddComponent<CircleCollider>();
                postShape.Radius = PostRadius;
                postShape.Bounciness = WallBounciness;
                var postLook = post.AddComponent<Renderer>();
                postLook.Shape = MeshShape.Disc;
                postLook.Material = new Material(null, Color.White);
                postLook.Size = new Vector2(2f * PostRadius);
                postLook.SortOffset = NetZ - UnitZ - 0.05f;
            }
        }
    }

    private static void Wall(Runtime rt, string name, Vector3 at, Vector2 size)
    {
        var box = rt.CreateObject(name, position: at).AddComponent<BoxCollider>();
        box.Size = size;
        box.Bounciness = WallBounciness;
        box.Friction = SurfaceFriction;
    }

    private static void SetLabel(GameObject go, string text, Vector2 world, float fontSize, TextAnchor anchor)
    {
        var label = go.GetComponent<UiLabel>()!;
        label.Text = text;
        label.ScreenPosition = ToReferenceView(world);
        label.FontSize = fontSize;
        label.Anchor = anchor;
        label.Outline = true;
    }

    /// <summary>A world point to the 1024 × 600 reference view the screen labels are placed in.</summary>
    private static Vector2 ToReferenceView(Vector2 world) =>
        new((world.X / ViewWidth + 0.5f) * 1024f, ((world.Y - CameraY) / ViewHeight + 0.5f) * 600f);
}
