using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The tournament bracket, folded in half: the quarter-finals down both edges (slots 0 to 3 on the
/// left, 4 to 7 on the right), the semi-finals and the finalists further in, the champion in the
/// middle under the cup; lines join each pairing to the slot its winner goes to. The start button
/// stands below the champion, the way out of the cup beside it.
/// </summary>
public static class TournamentScene
{
    public const string Name = SceneNames.Tournament;

    public const float OrthographicSize = 6f;

    private static readonly Vector2 SlotSize = new(2.1f, 1.4f);
    private static readonly float[] ColumnX = [8.45f, 5.55f, 2.85f];
    private const float RowGap = 2.05f;
    private const float BracketY = 0.55f;
    private const float LineWidth = 0.08f;
    private static readonly Color LineColour = Color.FromRgb(0x9FB3DE).WithAlpha(0.85f);
    private static readonly Vector2 StartSize = new(4.2f, 1.3f);
    private static readonly Vector2 ExitSize = new(3.6f, 1.1f);
    private const float SlotZ = 0.5f;
    private static readonly Vector2 YouTab = new(0.78f, 0.36f);

    public static void Build(Runtime rt)
    {
        var view = ScreenKit.Camera(rt, OrthographicSize);
        ScreenKit.Backdrop(rt, view, FrontendArt.Backdrop, new Color(0.62f, 0.64f, 0.7f));

        var controller = rt.CreateObject("TournamentManager");
        controller.AddComponent<AudioSource>();
        var cup = controller.AddComponent<TournamentManager>();
        cup.paintAhead = () => MatchSceneKit.PaintAheadInBackground(rt);
        cup.tapSfx = MatchSounds.Tap;
        cup.availableFlags = Enumerable.Range(0, MatchArt.FlagCount).Select(MatchArt.Flag).ToArray();
        cup.teamNames = Enumerable.Range(0, MatchArt.FlagCount).Select(MatchArt.TeamName).ToArray();

        ScreenKit.PictureByHeight(rt, "Title", null, new Vector3(0, 5.05f, ScreenKit.PanelZ), FrontendArt.Title("TOURNAMENT", ButtonStyle.Gold), 1.45f);
        StageCaption(rt, "Quarter-finals", 0);
        StageCaption(rt, "Semi-finals", 1);
        StageCaption(rt, "Final", 2);

        cup.LevelATeams = Slots(rt, "LevelA-", 0, 8);
        cup.LevelBTeams = Slots(rt, "LevelB-", 1, 4);
        cup.LevelCTeams = Slots(rt, "LevelC-", 2, 2);
        cup.LevelDTeams = [Slot(rt, "LevelD-0", new Vector3(0, BracketY - 0.35f, SlotZ), SlotSize * 1.25f)];
        ScreenKit.PictureByHeight(rt, "Cup", null, new Vector3(0, BracketY + 1.75f, SlotZ), FrontendArt.Icon(IconKind.Trophy, 2.1f), 2.1f);
        Lines(rt);
        ScreenKit.Picture(rt, "YouFrame", null, SlotPosition(0, 0) + new Vector3(0, 0, -0.08f), ProgressionArt.PlayerFrame, SlotSize * 1.06f);
        // A tab on the corner of player 1's frame, so the word sits on something rather than on the frame's edge.
        var tab = SlotPosition(0, 0) + new Vector3(-SlotSize.X / 2f + YouTab.X / 2f + 0.05f, SlotSize.Y / 2f, -0.12f);
        ScreenKit.Picture(rt, "YouTab", null, tab, FrontendArt.Pill(YouTab.X, YouTab.Y), YouTab);
        ScreenKit.Text(rt, "YouTag", null, tab + new Vector3(0, 0.01f, -0.02f), "YOU", 0.22f, ScreenKit.GoldText);

        var start = ScreenKit.Button(rt, "BtnStart", null, new Vector3(0, -4.75f, ScreenKit.ButtonZ), StartSize, ButtonStyle.Green, "", 0.55f);
        // Each level switches the start on once it knows what the button says.
        start.GetComponent<TapArea>()!.Enabled = false;
        cup.btnStart = start;
        cup.btnStartText = ScreenKit.Text(rt, "BtnStartText", start, new Vector3(0, -4.71f, ScreenKit.ButtonZ - 0.05f), "", 0.55f).GameObject;
        cup.btnExit = ScreenKit.Button(rt, "BtnExit", null, new Vector3(5.6f, -4.75f, ScreenKit.ButtonZ), ExitSize, ButtonStyle.Red, "Quit Cup", 0.42f);
        ScreenKit.Button(rt, "Btn-Back", null, new Vector3(-8.1f, -4.75f, ScreenKit.ButtonZ), ExitSize, ButtonStyle.Slate, "Menu", 0.42f, IconKind.Back);
        cup.backHint = ScreenKit.Text(rt, "BackHint", null, new Vector3(-8.1f, -5.68f, ScreenKit.PanelZ), "Your cup is kept", 0.24f, ScreenKit.SoftText).GameObject;
    }

    /// <summary>Where slot n of a round stands: the first half of each round on the left, the rest mirrored on the right.</summary>
    public static Vector3 SlotPosition(int round, int n)
    {
        int perSide = 4 >> round;
        bool right = n >= perSide;
        int row = right ? n - perSide : n;
        float spacing = RowGap * (1 << round);
        float y = BracketY + (perSide - 1) * spacing / 2f - row * spacing;
        return new Vector3(right ? ColumnX[round] : -ColumnX[round], y, SlotZ);
    }

    private static GameObject[] Slots(Runtime rt, string prefix, int round, int count)
    {
        var slots = new GameObject[count];
        for (int n = 0; n < count; n++) slots[n] = Slot(rt, prefix + n, SlotPosition(round, n), SlotSize);
        return slots;
    }

    /// <summary>An empty frame, the flag over it (off until the round is reached), and the team's name below.</summary>
    private static GameObject Slot(Runtime rt, string name, Vector3 at, Vector2 size)
    {
        ScreenKit.Picture(rt, name + "-Frame", null, at + new Vector3(0, 0, 0.05f), ProgressionArt.SlotFrame, size);
        var slot = ScreenKit.Picture(rt, name, null, at, MatchArt.Flag(0), size * 0.92f);
        slot.GetComponent<Renderer>()!.Enabled = false;
        var label = ScreenKit.Text(rt, name + "-Name", slot, at + new Vector3(0, -size.Y / 2f - 0.22f, -0.05f), "", 0.24f);
        label.GameObject.SetActive(false);
        return slot;
    }

    private static void StageCaption(Runtime rt, string text, int round)
    {
        float y = SlotPosition(round, 0).Y + SlotSize.Y / 2f + 0.3f;
        ScreenKit.Text(rt, "Stage-" + round + "-L", null, new Vector3(-ColumnX[round], y, ScreenKit.PanelZ), text.ToUpperInvariant(), 0.26f, ScreenKit.SoftText);
        ScreenKit.Text(rt, "Stage-" + round + "-R", null, new Vector3(ColumnX[round], y, ScreenKit.PanelZ), text.ToUpperInvariant(), 0.26f, ScreenKit.SoftText);
    }

    /// <summary>From each pairing's two slots across to a joint, down the joint, and on to the next round's slot.</summary>
    private static void Lines(Runtime rt)
    {
        for (int round = 0; round < 3; round++)
        {
            int count = 8 >> round;
            for (int pair = 0; pair < count / 2; pair++)
            {
                var a = SlotPosition(round, 2 * pair);
                var b = SlotPosition(round, 2 * pair + 1);
                var next = round < 2 ? SlotPosition(round + 1, pair) : new Vector3(0, BracketY - 0.35f, SlotZ);
                float side = MathF.Sign(a.X);
                float from = a.X - side * SlotSize.X / 2f;
                float to = round < 2 ? next.X + side * SlotSize.X / 2f : side * SlotSize.X * 1.25f / 2f;
                float joint = (from + to) / 2f;
                if (round == 2)
                {
                    // The two finalists meet in the champion's slot from either side.
                    Line(rt, new Vector2(from, a.Y), new Vector2(to, a.Y));
                    Line(rt, new Vector2(-from, b.Y), new Vector2(-to, b.Y));
                    continue;
                }
                Line(rt, new Vector2(from, a.Y), new Vector2(joint, a.Y));
                Line(rt, new Vector2(from, b.Y), new Vector2(joint, b.Y));
                Line(rt, new Vector2(joint, a.Y), new Vector2(joint, b.Y));
                Line(rt, new Vector2(joint, next.Y), new Vector2(to, next.Y));
            }
        }
    }

    private static void Line(Runtime rt, Vector2 a, Vector2 b)
    {
        var mid = (a + b) / 2f;
        var size = new Vector2(MathF.Max(MathF.Abs(b.X - a.X), LineWidth), MathF.Max(MathF.Abs(b.Y - a.Y), LineWidth));
        var go = ScreenKit.Picture(rt, "Line", null, new Vector3(mid, SlotZ + 0.1f), ProgressionArt.White, size);
        go.GetComponent<Renderer>()!.Material.Color = LineColour;
    }
}
