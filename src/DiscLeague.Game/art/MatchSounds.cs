using DiscLeague.Engine;

namespace DiscLeague.Game.art;

/// <summary>Every sound of a match, synthesised the first time it is asked for.</summary>
public static class MatchSounds
{
    public const int ChantCount = 3;

    private static readonly Dictionary<string, AudioClip> cache = new();
    private static readonly object gate = new();

    public static AudioClip Whistle => Cached("whistle", () => Tone("whistle", 2800f, 0.35f));
    public static AudioClip WhistleEnd => Cached("whistle-end", () => Tone("whistle-end", 2600f, 1.2f));
    public static AudioClip Kick => Cached("kick", () => Tone("kick", 120f, 0.08f));
    public static AudioClip PostHit => Cached("post", () => Tone("post", 900f, 0.25f));
    public static AudioClip WallHit => Cached("wall", () => Tone("wall", 200f, 0.06f));
    public static AudioClip GoalCheer => Cached("goal-cheer", () => Tone("goal-cheer", 400f, 2.5f));
    public static AudioClip Tap => Cached("tap", () => Tone("tap", 1500f, 0.04f));

    public static AudioClip CrowdChant(int i) => Cached($"chant-{Math.Clamp(i, 0, ChantCount - 1)}", () => Tone($"chant-{Math.Clamp(i, 0, ChantCount - 1)}", 300f + 40f * i, 3f));

    private static AudioClip Cached(string key, Func<AudioClip> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var c))
            {
                c = make();
                cache[key] = c;
            }
            return c;
        }
    }

    private static AudioClip Tone(string name, float hz, float seconds)
    {
        int n = (int)(seconds * AudioClip.DefaultRate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.3f * MathF.Sin(2f * MathF.PI * hz * i / AudioClip.DefaultRate) * (1f - i / (float)n);
        return new AudioClip(name, s);
    }
}
