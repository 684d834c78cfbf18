using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;

namespace DiscLeague.Game.Match;

/// <summary>
/// A goal's celebration beyond the banner: the goal scored into lights up in the scorer's colour
/// and flashes three times, the scorer's mark on the scoreboard flashes with it, and confetti in the
/// scorer's colours and white bursts up over the scorer's end and flutters down across the pitch.
/// The crowd's roar is the goal's own sound. It all runs on game time, so a pause holds it still.
/// </summary>
public sealed class GoalParty : Component
{
    /// <summary>Pieces of confetti a goal throws.</summary>
    public const int Pieces = 150;

    /// <summary>Seconds the confetti lasts.</summary>
    public const float Seconds = 3.4f;

    /// <summary>Seconds the light over the goal flashes.</summary>
    public const float FlashSeconds = 2.4f;

    /// <summary>Whose colours each side wears: the scoreboard's marks, left for player 1.</summary>
    public SideMarks? marks;

    /// <summary>The shoot-out: both sides score into the one goal at positive x.</summary>
    public bool oneGoal;

    /// <summary>Where the goal lines are (their x, and the goals' middle in y), and the view the confetti falls across.</summary>
    public float goalX = 17f;
    public float goalY;
    public float viewLeft = -20f;
    public float viewRight = 20f;
    public float viewTop = 12f;
    public float viewBottom = -12f;

    /// <summary>The light over the goal scored into.</summary>
    public Renderer? glow;

    /// <summary>Scene setting: the confetti, made ahead, hidden until a goal.</summary>
    public Renderer[] confetti = [];

    private struct Piece
    {
        public Vector2 At, Velocity;
        public float Spin, Turn, Flip, FlipRate, Age, Life;
    }

    private Piece[] pieces = [];
    // Its own dice: the confetti must not move the draws the match plays by (the CPU's aim and waits).
    private readonly Xorshift dice = new(0xC0FFEEu);
    private float flashAge = float.PositiveInfinity;
    private Renderer? flashedMark;
    private Color markColour;
    private Color teamColour;

    /// <summary>True while confetti is in the air or the light flashes.</summary>
    public bool Playing { get; private set; }

    protected override void Start()
    {
        pieces = new Piece[confetti.Length];
        foreach (var c in confetti) c.Enabled = false;
        if (glow is not null) glow.Enabled = false;
    }

    /// <summary>Starts the celebration of a goal by the left side (player 1) or the right.</summary>
    public void Celebrate(bool leftScored)
    {
        var (left, right) = marks?.sides?.Invoke() ?? (null, null);
        int team = leftScored ? left ?? 0 : right ?? 1;
        teamColour = MatchArt.SideColour(team);
        // Player 1 attacks the goal at positive x, the other side the one at negative x.
        float side = oneGoal || leftScored ? 1f : -1f;
        Color[] colours = [teamColour, Color.White, new Color(teamColour.R * 0.7f, teamColour.G * 0.7f, teamColour.B * 0.7f, 1f), Color.FromRgb(0xFFD34D)];

        for (int i = 0; i < confetti.Length; i++)
        {
            // Most thrown up over the scorer's end, the rest across the pitch; all above the view's middle.
            float x = Range(0f, 1f) < 0.7f
                ? side * Range(goalX * 0.3f, viewRight * 0.95f)
                : Range(viewLeft * 0.9f, viewRight * 0.9f);
            float y = Range(viewTop * 0.1f, viewTop * 0.9f);
            pieces[i] = new Piece
            {
                At = new Vector2(x, y),
                Velocity = new Vector2(Range(-2.5f, 2.5f), Range(2f, 7f)),
                Spin = Range(-400f, 400f),
                Turn = Range(0f, 360f),
                Flip = Range(0f, MathF.Tau),
                FlipRate = Range(6f, 14f),
                Age = -Range(0f, 0.35f),
                Life = Seconds - Range(0f, 0.8f),
            };
            var look = confetti[i];
            look.Material.Color = colours[i % colours.Length];
            look.Enabled = false;
        }

        if (glow is not null)
        {
            glow.Transform.Position = new Vector3(side * goalX, goalY, glow.Transform.Position.Z);
            glow.Material.Color = teamColour with { A = 0f };
            glow.Enabled = true;
        }
        // The scorer's end of the scoreboard flashes with the light.
        Restore();
        flashedMark = leftScored ? marks?.left : marks?.right;
        if (flashedMark is not null) markColour = flashedMark.Material.Color;
        flashAge = 0f;
        Playing = true;
    }

    protected override void Update()
    {
        if (!Playing) return;
        float dt = Time.DeltaTime;
        bool any = false;
        float drag = MathF.Pow(0.35f, dt);
        // The pieces hang under the party: their places go in its frame, worked out once a frame
        // rather than through the parent's matrix, and its inverse, for each piece.
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        for (int i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            var look = confetti[i];
            p.Age += dt;
            if (p.Age < 0f) { any = true; continue; }
            if (p.Age >= p.Life)
            {
                look.Enabled = false;
                continue;
            }
            any = true;
            // Thrown up, then falling slowly, as paper does, swaying as it goes.
            p.Velocity.Y = MathF.Max(p.Velocity.Y - 9f * dt, -2.6f);
            p.Velocity.X *= drag;
            p.At += (p.Velocity + new Vector2(MathF.Sin(p.Age * 3f + p.Flip) * 0.9f, 0f)) * dt;
            p.Turn += p.Spin * dt;
            p.Flip += p.FlipRate * dt;
            var t = look.Transform;
            var local = Vector2.Transform(p.At, toLocal);
            t.LocalPosition = new Vector3(local, t.LocalPosition.Z);
            t.LocalEulerAngles = new Vector3(0f, 0f, p.Turn);
            // Turning over: seen edge on, then the other face.
            t.LocalScale = new Vector3(MathF.Max(0.15f, MathF.Abs(MathF.Cos(p.Flip))), 1f, 1f);
            float fade = Math.Clamp((p.Life - p.Age) / 0.6f, 0f, 1f);
            look.Material.Color = look.Material.Color with { A = fade };
            look.Enabled = true;
        }

        if (flashAge < FlashSeconds)
        {
            flashAge += dt;
            // Lit throughout, with three flashes on top, each rising fast and dying away; the light
            // goes out over the last half second.
            float phase = MathF.Min(flashAge / FlashSeconds * 3f, 2.999f);
            float pulse = MathF.Pow(1f - (phase - MathF.Floor(phase)), 2f);
            float lit = Math.Clamp((FlashSeconds - flashAge) / 0.5f, 0f, 1f);
            if (glow is not null)
            {
                glow.Material.Color = teamColour with { A = (0.45f + 0.45f * pulse) * lit };
                if (flashAge >= FlashSeconds) glow.Enabled = false;
            }
            pulse *= lit;
            if (flashedMark is not null)
                flashedMark.Material.Color = flashAge >= FlashSeconds ? markColour : Color.Lerp(markColour, Color.White, pulse);
            any = true;
        }
        Playing = any;
        if (!Playing) Restore();
    }

    private float Range(float a, float b) => dice.Range(a, b);

    private void Restore()
    {
        if (flashedMark is not null) flashedMark.Material.Color = markColour;
        flashedMark = null;
    }
}
