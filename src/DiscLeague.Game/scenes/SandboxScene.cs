/*
 * Builds the sandbox in one pass: camera and pitch, boards, goals, the aiming sprites, the discs,
 * the ball and the labels. Build calls a private helper for most kinds of object, and what one
 * step makes for another travels through arguments, a return value or an out parameter, not
 * fields. Order matters twice: the arrow and dots must exist before the discs that refer to them,
 * and the goals before the loop that hands them the banner. Once Build returns, the attached
 * components run the play.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.art;

namespace DiscLeague.Game.scenes;

/// <summary>
/// A free kick-about that proves the whole stack: a pitch with boards and goals, five discs a side
/// and a ball. Press on a disc, pull back, let go.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";
    /// <summary>
    /// SandboxGoal compares this tag to tell the ball from a disc, so only the ball may carry it.
    /// </summary>
    public const string BallTag = "Ball";
    public const string BoardTag = "Wall";

    private static readonly Color Red = Color.FromRgb(0xD8342C);
    private static readonly Color RedStar = Color.FromRgb(0xFFD54A);
    private static readonly Color Blue = Color.FromRgb(0x2B62D9);
    private static readonly Color BlueStar = Color.FromRgb(0xF4F6FA);

    // Left side's places; the right side mirrors them.
    private static readonly Vector2[] Formation =
    [
        new(-6.45f, 0f),
        new(-4.4f, -1.7f),
        new(-4.4f, 1.7f),
        new(-2.3f, -0.9f),
        new(-2.3f, 0.9f),
    ];

    // Draw depths: the pitch at the back, shadows, pieces, their light, goals over the pieces, aiming on top.
    private const float PitchZ = 0f;
    /// <summary>
    /// The camera stands at z -10, so a lower z is nearer to it. PieceZ has to lie between this and
    /// ShineZ for a disc to cover its shadow and stay under its light.
    /// </summary>
    private const float ShadowZ = -0.45f;
    private const float ShineZ = -0.55f;
    private const float BoardZ = -0.4f;
    private const float GoalZ = -1f;
    private const float AimZ = -2f;

    public static void Build(Runtime rt)
    {
        var g = SandboxTuning.Pitch;

        var camera = rt.CreateObject("Main Camera", Camera.MainCameraTag, new Vector3(0f, 0f, -10f)).AddComponent<Camera>();
        // Set before the view's width and height are read below, because an orthographic view's
        // extent follows from this size.
        camera.OrthographicSize = SandboxTuning.CameraSize;
        camera.BackgroundColor = Color.FromRgb(0x1B2433);
        // The geometry, run-off, view size and resolution match the Pitch call below, and the
        // colour pairs match those given to the discs; change them together.
        SandboxArt.PaintAhead(g, SandboxTuning.RunOff, camera.ViewWidth, camera.ViewHeight, SandboxTuning.PitchPixelsPerUnit, (Red, RedStar), (Blue, BlueStar));

        var pitch = rt.CreateObject("Pitch", position: new Vector3(0f, 0f, PitchZ)).AddComponent<Renderer>();
        pitch.Size = new Vector2(camera.ViewWidth, camera.ViewHeight);
        pitch.Material = new Material(SandboxArt.Pitch(g, SandboxTuning.RunOff, camera.ViewWidth, camera.ViewHeight, SandboxTuning.PitchPixelsPerUnit));

        BuildBoards(rt, g);
        // Side is the sign of x. Red stands on the left and shoots right, so the ball in the
        // right-hand goal is red's score.
        BuildGoal(rt, g, side: 1, "Goal-Right", "Red scores");
        BuildGoal(rt, g, side: -1, "Goal-Left", "Blue scores");

        // One arrow and one set of dots serve all the discs. They start hidden, and SandboxFlick
        // places, tints and shows them while a pull is held.
        var arrow = rt.CreateObject("AimArrow", position: new Vector3(0f, 0f, AimZ)).AddComponent<Renderer>();
        arrow.Material = new Material(SandboxArt.AimArrow);
        arrow.Enabled = false;
        var dots = new List<Renderer>();
        for (int i = 0; i < 5; i++)
        {
            var dot = rt.CreateObject($"AimDot-{i + 1}", position: new Vector3(0f, 0f, AimZ)).AddComponent<Renderer>();
            // Each dot has its own material because SandboxFlick gives each one a different alpha.
            dot.Material = new Material(SandboxArt.Dot);
            // Sizes run 0.16, 0.145, 0.13, 0.115, 0.10. The first dot lies nearest the disc, so
            // the trail tapers towards the pointer.
            dot.Size = new Vector2(0.16f - 0.015f * i);
            dot.Enabled = false;
            dots.Add(dot);
        }

        for (int i = 0; i < Formation.Length; i++)
        {
            // Disc names must be unique: SandboxPiece compares them to choose which of two
            // colliding discs plays the knock, and with equal names both would play it.
            BuildDisc(rt, $"Disc-Red-{i + 1}", "Red", Formation[i], Red, RedStar, arrow, dots);
            // Only x is mirrored, so (-4.4, -1.7) becomes (4.4, -1.7).
            BuildDisc(rt, $"Disc-Blue-{i + 1}", "Blue", new Vector2(-Formation[i].X, Formation[i].Y), Blue, BlueStar, arrow, dots);
        }
        BuildBall(rt);

        BuildLabels(rt, out var banner);
        // The banner is made after the goals, so it is handed over here. A goal left without one
        // would still cheer and reset the ball, but show no text.
        foreach (var goal in rt.Objects.All)
            if (goal.GetComponent<SandboxGoal>() is { } sg) sg.Banner = banner;

        rt.CreateObject("Sandbox").AddComponent<SandboxDirector>();
    }

    private static void BuildBoards(Runtime rt, PitchGeometry g)
    {
        float t = SandboxTuning.BoardThickness;
        // These are the inner faces of the boards. Each board's centre lies half a thickness
        // further out, so changing the thickness leaves the playing area as it is.
        float bx = g.HalfLength + SandboxTuning.RunOff;
        float by = g.HalfWidth + SandboxTuning.RunOff;
        // Each board's white lip (the texture's top edge, local +y) faces the pitch.
        Board(rt, "Board-Bottom", new Vector2(0f, -by - t / 2f), 2f * (bx + t), 0f);
        // The extra thickness at both ends makes the long boards cover the corners, where the end
        // boards stop at the inner face.
        Board(rt, "Board-Top", new Vector2(0f, by + t / 2f), 2f * (bx + t), 180f);
        // Each end has two boards with the goal's width open between them. If by were 4 and the
        // goal's half width 1, each would be 3 long and centred at 2.5, covering 1 to 4.
        float endLength = by - g.GoalHalfWidth;
        float endMid = g.GoalHalfWidth + endLength / 2f;
        foreach (int side in new[] { -1, 1 })
        {
            string end = side < 0 ? "Left" : "Right";
            float x = side * (bx + t / 2f);
            // A turn of -90 points local +y to the right and 90 points it to the left, so both
            // ends face inwards. It also stands the board's length upright.
            float turn = side < 0 ? -90f : 90f;
            Board(rt, $"Board-{end}-Upper", new Vector2(x, endMid), endLength, turn);
            Board(rt, $"Board-{end}-Lower", new Vector2(x, -endMid), endLength, turn);
        }
    }

    private static void Board(Runtime rt, string name, Vector2 at, float length, float turn)
    {
        var go = rt.CreateObject(name, BoardTag, new Vector3(at, BoardZ));
        go.Transform.EulerAngles = new Vector3(0f, 0f, turn);
        var r = go.AddComponent<Renderer>();
        r.Size = new Vector2(length, SandboxTuning.BoardThickness);
        r.Material = new Material(SandboxArt.Board);
        var box = go.AddComponent<BoxCollider>();
        // Length runs along local x for both picture and collider; the object's turn orients them
        // together.
        box.Size = r.Size;
        box.Bounciness = SandboxTuning.BoardBounce;
    }

    private static void BuildGoal(Runtime rt, PitchGeometry g, int side, string name, string scorer)
    {
        float line = side * g.HalfLength;
        float back = side * (g.HalfLength + g.GoalDepth);
        float bar = 0.08f;

        // The half bar added to the centre keeps the picture's front edge on the goal line while
        // its back edge covers the back net's thickness.
        var net = rt.CreateObject(name, "Goal", new Vector3(side * (g.HalfLength + g.GoalDepth / 2f + bar / 2f), 0f, GoalZ));
        var sprite = net.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(g.GoalDepth + bar, 2f * g.GoalHalfWidth + 2f * bar);
        sprite.Material = new Material(SandboxArt.GoalNet);
        // The picture has its mouth on the left, as the right-hand goal needs.
        sprite.FlipX = side < 0;

        // The frame that stops pieces: two side nets, the back net and a post at each corner of the mouth.
        foreach (int edge in new[] { -1, 1 })
        {
            // Side nets, posts and back net are colliders without a renderer; the net picture
            // stands for them. The half-bar offset puts the side net's inner face exactly at the
            // goal's half width.
            var sideNet = rt.CreateObject($"{name}-Side-{(edge < 0 ? "Lower" : "Upper")}", BoardTag,
                new Vector3((line + back) / 2f, edge * (g.GoalHalfWidth + bar / 2f), BoardZ));
            var box = sideNet.AddComponent<BoxCollider>();
            box.Size = new Vector2(g.GoalDepth, bar);
            box.Bounciness = 0.2f;

            var post = rt.CreateObject($"{name}-Post-{(edge < 0 ? "Lower" : "Upper")}", BoardTag,
                new Vector3(line, edge * (g.GoalHalfWidth + bar / 2f), BoardZ));
            var round = post.AddComponent<CircleCollider>();
            // The radius is 0.06 while the centre is 0.04 outside the mouth, so each post juts
            // 0.02 into the opening and a grazing piece meets a round edge.
            round.Radius = bar * 0.75f;
            round.Bounciness = 0.7f;
        }
        var backNet = rt.CreateObject($"{name}-Back", BoardTag, new Vector3(back + side * bar / 2f, 0f, BoardZ));
        var backBox = backNet.AddComponent<BoxCollider>();
        backBox.Size = new Vector2(bar, 2f * g.GoalHalfWidth + 2f * bar);
        backBox.Bounciness = 0.1f;

        // The ball counts once it is wholly over the line: the trigger starts a ball's width behind it.
        float r = SandboxTuning.BallRadius;
        // A ball touches the trigger when its centre is one radius short of this edge. With the
        // line at 7 and a radius of 0.2, the trigger starts at 7.4, the centre is then at 7.2 and
        // the ball's rear at 7.0, just on the line. GoalDepth must exceed the ball's diameter, or
        // the trigger has no depth left.
        float start = g.HalfLength + 2f * r;
        var mouth = rt.CreateObject($"{name}-Mouth", "Goal", new Vector3(side * (start + (g.HalfLength + g.GoalDepth - start) / 2f), 0f, BoardZ));
        var trigger = mouth.AddComponent<BoxCollider>();
        trigger.Size = new Vector2(g.HalfLength + g.GoalDepth - start, 2f * g.GoalHalfWidth);
        trigger.IsTrigger = true;
        // SandboxGoal looks for its AudioSource on its own object, so the source belongs here with
        // the trigger and not on the net.
        mouth.AddComponent<AudioSource>();
        mouth.AddComponent<SandboxGoal>().ScorerText = scorer;
    }

    private static void BuildDisc(Runtime rt, string name, string tag, Vector2 at, Color face, Color star, Renderer arrow, List<Renderer> dots)
    {
        float radius = SandboxTuning.DiscRadius;
        var go = rt.CreateObject(name, tag, new Vector3(at, SandboxTuning.PieceZ));
        // The left side faces right and the right side left, so the stars point at the other goal.
        go.Transform.EulerAngles = new Vector3(0f, 0f, at.X < 0f ? -90f : 90f);
        var r = go.AddComponent<Renderer>();
        r.Shape = MeshShape.Disc;
        r.Size = new Vector2(2f * radius);
        r.Material = new Material(SandboxArt.Disc(face, star));
        // Body and AudioSource are added ahead of SandboxFlick and SandboxPiece, whose Awake looks
        // them up once and keeps the result.
        var body = go.AddComponent<Rigidbody>();
        body.Mass = SandboxTuning.DiscMass;
        body.Drag = SandboxTuning.DiscDrag;
        body.AngularDrag = 2f;
        var circle = go.AddComponent<CircleCollider>();
        circle.Radius = radius;
        circle.Bounciness = SandboxTuning.DiscBounce;
        go.AddComponent<AudioSource>();
        var flick = go.AddComponent<SandboxFlick>();
        flick.Arrow = arrow;
        flick.Dots = dots;
        var piece = go.AddComponent<SandboxPiece>();
        // The overlays are separate objects, so the disc's spin does not turn them; SandboxPiece
        // moves them each LateUpdate. At 2.3 radii across, the shadow is wider than the disc and
        // shows around its rim.
        piece.Shadow = Overlay(rt, name + "-Shadow", SandboxArt.Shadow, 2.3f * radius, ShadowZ);
        piece.Shine = Overlay(rt, name + "-Shine", SandboxArt.Shine, 2f * radius, ShineZ);
    }

    private static void BuildBall(Runtime rt)
    {
        float radius = SandboxTuning.BallRadius;
        // The ball gets no SandboxFlick, so it moves only when something knocks it. SandboxGoal
        // needs its Rigidbody to halt it after a goal.
        var go = rt.CreateObject("Ball", BallTag, new Vector3(0f, 0f, SandboxTuning.PieceZ));
        var r = go.AddComponent<Renderer>();
        r.Shape = MeshShape.Disc;
        r.Size = new Vector2(2f * radius);
        r.Material = new Material(SandboxArt.Ball);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = SandboxTuning.BallMass;
        body.Drag = SandboxTuning.BallDrag;
        body.AngularDrag = 1f;
        var circle = go.AddComponent<CircleCollider>();
        circle.Radius = radius;
        circle.Bounciness = SandboxTuning.BallBounce;
        go.AddComponent<AudioSource>();
        var piece = go.AddComponent<SandboxPiece>();
        // In a knock between ball and disc, this flag makes the ball play the kick and the disc
        // stay silent.
        piece.IsBall = true;
        piece.ShadowOffset = new Vector2(0.035f, -0.05f);
        piece.Shadow = Overlay(rt, "Ball-Shadow", SandboxArt.Shadow, 2.4f * radius, ShadowZ);
        piece.Shine = Overlay(rt, "Ball-Shine", SandboxArt.BallShine, 2f * radius, ShineZ);
    }

    /// <summary>
    /// The object starts at the origin with only its z settled; SandboxPiece later sets x and y and
    /// keeps that z.
    /// </summary>
    private static Transform Overlay(Runtime rt, string name, Texture2D picture, float diameter, float z)
    {
        var go = rt.CreateObject(name, position: new Vector3(0f, 0f, z));
        var r = go.AddComponent<Renderer>();
        r.Shape = MeshShape.Disc;
        r.Size = new Vector2(diameter);
        r.Material = new Material(picture);
        return go.Transform;
    }

    private static void BuildLabels(Runtime rt, out UiLabel banner)
    {
        var title = rt.CreateObject("Title").AddComponent<UiLabel>();
        title.Text = "DiscLeague";
        // Label positions suit a screen 1024 wide with y growing upwards: 22 from the left here,
        // 1002 for the same margin on the right, 512 for the middle.
        title.ScreenPosition = new Vector2(22f, 586f);
        title.Anchor = TextAnchor.UpperLeft;
        title.FontSize = 24f;
        title.Outline = true;

        var mode = rt.CreateObject("Mode").AddComponent<UiLabel>();
        mode.Text = "SANDBOX";
        mode.ScreenPosition = new Vector2(1002f, 586f);
        mode.Anchor = TextAnchor.UpperRight;
        mode.FontSize = 18f;
        mode.Color = Color.FromRgb(0xFFD54A);
        mode.Outline = true;

        var hint = rt.CreateObject("Hint").AddComponent<UiLabel>();
        hint.Text = "Press on a disc, pull back and let go   \u2022   R  restart   \u2022   Esc  quit";
        hint.ScreenPosition = new Vector2(512f, 12f);
        hint.Anchor = TextAnchor.LowerCenter;
        hint.FontSize = 15f;
        hint.Color = new Color(1f, 1f, 1f, 0.9f);
        hint.Outline = true;

        banner = rt.CreateObject("GoalBanner").AddComponent<UiLabel>();
        banner.ScreenPosition = new Vector2(512f, 330f);
        banner.FontSize = 64f;
        banner.Color = Color.FromRgb(0xFFD54A);
        banner.Outline = true;
        // Hidden and without text until a SandboxGoal fills it in and enables it for the pause.
        banner.Enabled = false;
    }
}
