using DiscLeague.Engine;

namespace DiscLeague.Game.art;

/// <summary>
/// Every texture of a match, made by code the first time it is asked for and kept for the process.
/// Flags and discs are indexed by flag index; an index beyond the list gives flag 0's picture.
/// </summary>
public static class MatchArt
{
    /// <summary>Distinct team flags: the free teams first, then the teams of the three packs.</summary>
    public const int FlagCount = 22;

    private static readonly Dictionary<string, Texture2D> cache = new();
    private static readonly object gate = new();

    public static int ClampFlag(int flagIndex) => flagIndex is >= 0 and < FlagCount ? flagIndex : 0;

    public static Texture2D Pitch(PitchGeometry g, float viewWidth, float viewHeight) =>
        Cached($"pitch:{g}:{viewWidth}:{viewHeight}", () => Solid(512, 300, new Color32(40, 140, 60)));

    public static Texture2D GoalNet => Cached("net", () => Solid(64, 128, new Color32(230, 230, 230, 160)));

    public static Texture2D Flag(int flagIndex) => Cached($"flag:{ClampFlag(flagIndex)}", () => Solid(96, 64, Hue(ClampFlag(flagIndex))));

    public static Texture2D UnitDisc(int flagIndex) => Cached($"disc:{ClampFlag(flagIndex)}", () => Solid(128, 128, Hue(ClampFlag(flagIndex))));

    public static Texture2D Ball => Cached("ball", () => Solid(64, 64, new Color32(250, 250, 250)));

    public static Texture2D SelectionRing => Cached("ring", () => Solid(128, 128, new Color32(255, 220, 0, 120)));

    public static Texture2D AimArrow => Cached("arrow", () => Solid(128, 32, new Color32(255, 255, 255)));

    public static Texture2D PowerRing => Cached("power", () => Solid(128, 128, new Color32(255, 255, 255, 90)));

    public static Texture2D BarBack => Cached("barback", () => Solid(256, 24, new Color32(20, 20, 20, 200)));

    public static Texture2D BarFill => Cached("barfill", () => Solid(256, 24, new Color32(80, 220, 80)));

    public static Texture2D ScoreboardPanel => Cached("scoreboard", () => Solid(512, 64, new Color32(15, 20, 35, 220)));

    public static Texture2D GoalBanner => Cached("goal", () => Solid(512, 160, new Color32(250, 200, 20)));

    public static Texture2D PanelBackground => Cached("panel", () => Solid(512, 384, new Color32(15, 20, 35, 235)));

    public static Texture2D Result(ResultPicture which) => Cached($"result:{which}", () => Solid(512, 160, new Color32(200, 200, 200)));

    /// <summary>A round lamp of the shoot-out board: white, lit from the top left, so a material colour tints it.</summary>
    public static Texture2D ResultLight => Cached("result-light", () => Lamp(64));

    private static Texture2D Lamp(int size)
    {
        var t = new Texture2D(size, size, "result-light");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                if (d > 1f)
                {
                    t.SetPixel(x, y, new Color32(0, 0, 0, 0));
                    continue;
                }
                // A dark rim, a body shaded toward the bottom right and a small highlight.
                float shade = d > 0.86f ? 0.35f : 0.75f + 0.25f * (1f - d);
                float hx = dx / r + 0.35f, hy = dy / r + 0.35f;
                float glint = MathF.Max(0f, 1f - MathF.Sqrt(hx * hx + hy * hy) / 0.3f);
                byte v = (byte)Math.Clamp((int)(255f * (shade + 0.6f * glint)), 0, 255);
                byte a = (byte)(d > 0.95f ? 255f * (1f - d) / 0.05f : 255f);
                t.SetPixel(x, y, new Color32(v, v, v, a));
            }
        }
        return t;
    }

    private static Texture2D Cached(string key, Func<Texture2D> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var t))
            {
                t = make();
                cache[key] = t;
            }
            return t;
        }
    }

    private static Color32 Hue(int i)
    {
        var c = new Color((i * 37 % 256) / 255f, (i * 91 % 256) / 255f, (i * 53 % 256) / 255f);
        return c.ToColor32();
    }

    private static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h);
        t.Fill(c);
        return t;
    }
}
