using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>Every sound of a match, synthesised the first time it is asked for.</summary>
public static class MatchSounds
{
    public const int ChantCount = 3;

    private static readonly PaintCache<AudioClip> cache = new();

    public static AudioClip Whistle => Cached("whistle", SoundArt.Whistle);
    public static AudioClip WhistleEnd => Cached("whistle-end", SoundArt.WhistleEnd);
    public static AudioClip Kick => Cached("kick", SoundArt.Kick);
    public static AudioClip PostHit => Cached("post", SoundArt.PostHit);
    public static AudioClip WallHit => Cached("wall", SoundArt.WallHit);
    public static AudioClip GoalCheer => Cached("goal-cheer", SoundArt.GoalCheer);
    public static AudioClip Tap => Cached("tap", SoundArt.Tap);
    public static AudioClip Knock => Cached("knock", SoundArt.Knock);
    public static AudioClip CrowdBed => Cached("crowd-bed", SoundArt.CrowdBed);

    /// <summary>Crowd chant i; an index outside 0 to <see cref="ChantCount"/> − 1 gives the nearest chant.</summary>
    public static AudioClip CrowdChant(int i)
    {
        int k = Math.Clamp(i, 0, ChantCount - 1);
        return Cached($"chant-{k}", () => SoundArt.CrowdChant(k));
    }

    /// <summary>
    /// Synthesises every sound, spread over the cores (or over <paramref name="threads"/> of them),
    /// handing each to <paramref name="made"/> when given. Optional, as for the art.
    /// </summary>
    public static void Prepare(Action<AudioClip>? made = null, int threads = -1)
    {
        var clips = new List<Func<AudioClip>>
        {
            () => Whistle, () => WhistleEnd, () => Kick, () => PostHit, () => WallHit,
            () => GoalCheer, () => Tap, () => Knock, () => CrowdBed,
        };
        for (int i = 0; i < ChantCount; i++)
        {
            int k = i;
            clips.Add(() => CrowdChant(k));
        }
        Parallel.ForEach(clips, new ParallelOptions { MaxDegreeOfParallelism = threads }, make => made?.Invoke(make()));
    }

    private static AudioClip Cached(string key, Func<float[]> make) => cache.Get(key, () => new AudioClip(key, make(), remake: make));
}
