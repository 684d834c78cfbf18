/*
 * Supplies the textures of a match from one cache keyed by strings. Each picture member passes a
 * key and a painter to Cached, which runs the painter only when the key is missing. Plain pictures
 * are single-colour fills made by Solid, while the goal banner and the results are painted by
 * PanelArt. Callers asking for the same key share one Texture2D, so changing its pixels changes it
 * for all of them.
 */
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

    /// <summary>
    /// Falls back to 0 rather than to the nearest index: 21 stays 21, but 22 and −1 both become 0.
    /// Flag and UnitDisc clamp inside the key as well, so bad indexes reuse flag 0's entry.
    /// </summary>
    public static int ClampFlag(int flagIndex) => flagIndex is >= 0 and < FlagCount ? flagIndex : 0;

    /// <summary>
    /// Two calls share a texture only if the geometry and both view sizes print the same text.
    /// </summary>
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

    public static Texture2D GoalBanner => Cached("goal", PanelArt.GoalBanner);

    public static Texture2D PanelBackground => Cached("panel", () => Solid(512, 384, new Color32(15, 20, 35, 235)));

    public static Texture2D Result(ResultPicture which) => Cached($"result:{which}", () => PanelArt.Result(which));

    private static Texture2D Cached(string key, Func<Texture2D> make)
    {
        // The lock is held while painting, so a second thread asking for the same key waits and
        // gets the finished texture. If the painter throws, nothing is stored and the next call
        // tries again.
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
        // Each channel multiplies the index by an odd number and wraps at 256, which keeps indexes
        // below 256 apart. Index 0 gives black; index 7 gives 259, 637 and 371, which wrap to 3,
        // 125 and 115.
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
