using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>
/// Every texture of a match, painted by code the first time it is drawn or read, and kept for the process.
/// Flags and discs are indexed by flag index; an index beyond the list gives flag 0's picture.
/// </summary>
public static class MatchArt
{
    /// <summary>Distinct team flags: the free teams first, then the teams of the three packs.</summary>
    public const int FlagCount = 22;

    private static readonly PaintCache<Texture2D> cache = new();

    public static int ClampFlag(int flagIndex) => flagIndex is >= 0 and < FlagCount ? flagIndex : 0;

    /// <summary>The short name of the team that flies this flag; beyond the list, flag 0's team.</summary>
    public static string TeamName(int flagIndex) => FlagArt.Name(ClampFlag(flagIndex));

    public static Texture2D Pitch(PitchGeometry g, float viewWidth, float viewHeight) =>
        Cached($"pitch:{g}:{viewWidth}:{viewHeight}", () => PitchArt.Pitch(g, viewWidth, viewHeight));

    public static Texture2D GoalNet => Cached("net", PitchArt.GoalNet);

    public static Texture2D Flag(int flagIndex) => Cached($"flag:{ClampFlag(flagIndex)}", () => FlagArt.Flag(ClampFlag(flagIndex)));

    public static Texture2D UnitDisc(int flagIndex) => Cached($"disc:{ClampFlag(flagIndex)}", () => KitArt.UnitDisc(ClampFlag(flagIndex)));

    public static Texture2D Ball => Cached("ball", KitArt.Ball);

    /// <summary>The soft shadow under a disc or the ball.</summary>
    public static Texture2D DiscShadow => Cached("disc-shadow", KitArt.DiscShadow);

    public static Texture2D SelectionRing => Cached("ring", KitArt.SelectionRing);

    public static Texture2D AimArrow => Cached("arrow", KitArt.AimArrow);

    public static Texture2D PowerRing => Cached("power", KitArt.PowerRing);

    public static Texture2D BarBack => Cached("barback", KitArt.BarBack);

    public static Texture2D BarFill => Cached("barfill", KitArt.BarFill);

    public static Texture2D ScoreboardPanel => Cached("scoreboard", PanelArt.ScoreboardPanel);

    /// <summary>A side's mark on the scoreboard: white, so the side's colour tints it.</summary>
    public static Texture2D SideMark => Cached("side-mark", PanelArt.SideMark);

    /// <summary>
    /// A team's colour as it shows on the dark scoreboard: its flag's main colour, lifted toward
    /// white when too dark to see there (the navy and maroon teams).
    /// </summary>
    public static Color SideColour(int flagIndex)
    {
        var c = FlagArt.Primary(ClampFlag(flagIndex));
        float light = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        const float least = 0.38f;
        var lifted = light >= least ? c : Rgba.Lerp(c, Rgba.White, (least - light) / (1f - light));
        return new Color(lifted.R, lifted.G, lifted.B, 1f);
    }

    public static Texture2D GoalBanner => Cached("goal", PanelArt.GoalBanner);

    public static Texture2D PanelBackground => Cached("panel", PanelArt.PanelBackground);

    /// <summary>A scrap of a goal's confetti, white so each piece takes its colour.</summary>
    public static Texture2D Confetti => Cached("confetti", PanelArt.Confetti);

    /// <summary>The light over a goal just scored, white so it takes the scorer's colour.</summary>
    public static Texture2D Glow => Cached("glow", PanelArt.Glow);

    /// <summary>A shaded row of the end panel's figures: white, so its material colour sets the shade.</summary>
    public static Texture2D RowBand => Cached("row-band", PanelArt.RowBand);

    /// <summary>A side's chat bubble online, its tail toward that side's end of the scoreboard.</summary>
    public static Texture2D ChatBubble(bool player1) => Cached(player1 ? "bubble:1" : "bubble:2", () => PanelArt.ChatBubble(player1));

    public static Texture2D Result(ResultPicture which) => Cached($"result:{which}", () => PanelArt.Result(which));

    /// <summary>A round lamp of the shoot-out board: white, so a material colour tints it.</summary>
    public static Texture2D ResultLight => Cached("result-light", PanelArt.ResultLight);

    /// <summary>
    /// Paints, spread over the cores, the pictures every match shows whoever plays it; the flags,
    /// discs and result pictures of the teams that play are painted when first drawn.
    /// </summary>
    public static void PrepareCommon(PitchGeometry g, float viewWidth, float viewHeight) => Parallel.Invoke(Common(g, viewWidth, viewHeight));

    /// <summary>Paints the whole set at once, spread over the cores; a match needs only what it draws.</summary>
    public static void Prepare(PitchGeometry g, float viewWidth, float viewHeight)
    {
        var jobs = new List<Action>(Common(g, viewWidth, viewHeight));
        for (int i = 0; i < FlagCount; i++)
        {
            int k = i;
            jobs.Add(() => Paint(Flag(k)));
            jobs.Add(() => Paint(UnitDisc(k)));
        }
        foreach (var r in Enum.GetValues<ResultPicture>()) jobs.Add(() => Paint(Result(r)));
        Parallel.Invoke(jobs.ToArray());
    }

    private static Action[] Common(PitchGeometry g, float viewWidth, float viewHeight) =>
    [
        () => Paint(Pitch(g, viewWidth, viewHeight)), () => Paint(GoalNet), () => Paint(Ball), () => Paint(DiscShadow), () => Paint(SelectionRing),
        () => Paint(AimArrow), () => Paint(PowerRing), () => Paint(BarBack), () => Paint(BarFill), () => Paint(ScoreboardPanel), () => Paint(SideMark),
        () => Paint(GoalBanner), () => Paint(PanelBackground), () => Paint(RowBand), () => Paint(Confetti), () => Paint(Glow), () => Paint(ResultLight),
    ];

    private static void Paint(Texture2D t) => _ = t.Pixels;

    private static Texture2D Cached(string key, Func<Texture2D> make) => cache.Get(key, () => Texture2D.Painted(make));
}
