/*
 * Hands out the sound clips of a match from one locked cache, so repeated requests share a single
 * AudioClip. Each member pairs a key with a SoundArt method, and Cached calls that method for its
 * samples only when the key is missing.
 */
using DiscLeague.Engine;

namespace DiscLeague.Game.art;

/// <summary>Every sound of a match, synthesised the first time it is asked for.</summary>
public static class MatchSounds
{
    public const int ChantCount = 3;

    private static readonly Dictionary<string, AudioClip> cache = new();
    private static readonly object gate = new();

    public static AudioClip Whistle => Cached("whistle", SoundArt.Whistle);
    public static AudioClip WhistleEnd => Cached("whistle-end", SoundArt.WhistleEnd);
    public static AudioClip Kick => Cached("kick", SoundArt.Kick);
    public static AudioClip PostHit => Cached("post", SoundArt.PostHit);
    public static AudioClip WallHit => Cached("wall", SoundArt.WallHit);
    public static AudioClip GoalCheer => Cached("goal-cheer", SoundArt.GoalCheer);
    public static AudioClip Tap => Cached("tap", SoundArt.Tap);

    /// <summary>Crowd chant i; an index outside 0 to <see cref="ChantCount"/> − 1 gives the nearest chant.</summary>
    public static AudioClip CrowdChant(int i)
    {
        // Clamped before the key is built, so −1 shares chant-0 and 9 shares chant-2 instead of
        // adding entries.
        int k = Math.Clamp(i, 0, ChantCount - 1);
        return Cached($"chant-{k}", () => SoundArt.CrowdChant(k));
    }

    private static AudioClip Cached(string key, Func<float[]> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var c))
            {
                // The key doubles as the clip's name. The clip is stored only once its samples
                // exist.
                c = new AudioClip(key, make());
                cache[key] = c;
            }
            return c;
        }
    }
}
