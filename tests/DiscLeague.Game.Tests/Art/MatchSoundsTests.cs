/*
 * Checks the synthesised match sounds by measuring their samples. The theory looks up a clip by
 * name in Clips and tests its rate, length, loudness, balance and ends. The other tests cover how
 * chant indexes are handled through MatchSounds and whether SoundArt repeats itself exactly.
 */
using DiscLeague.Engine;
using DiscLeague.Game.Art;

namespace DiscLeague.Game.Tests.Art;

public class MatchSoundsTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and this table turns it
    /// into a clip. The lambdas put off fetching a clip until its case runs.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Clips = new()
    {
        ["whistle"] = () => MatchSounds.Whistle,
        ["whistle-end"] = () => MatchSounds.WhistleEnd,
        ["kick"] = () => MatchSounds.Kick,
        ["post"] = () => MatchSounds.PostHit,
        ["wall"] = () => MatchSounds.WallHit,
        ["goal-cheer"] = () => MatchSounds.GoalCheer,
        ["tap"] = () => MatchSounds.Tap,
        ["chant-0"] = () => MatchSounds.CrowdChant(0),
        ["chant-1"] = () => MatchSounds.CrowdChant(1),
        ["chant-2"] = () => MatchSounds.CrowdChant(2),
    };

    [Theory]
    [InlineData("whistle", 0.3f, 0.6f)]
    [InlineData("whistle-end", 1.2f, 2.6f)]
    [InlineData("kick", 0.04f, 0.3f)]
    [InlineData("post", 0.4f, 1.6f)]
    [InlineData("wall", 0.04f, 0.3f)]
    [InlineData("goal-cheer", 2f, 3.2f)]
    [InlineData("tap", 0.02f, 0.12f)]
    [InlineData("chant-0", 2f, 4f)]
    [InlineData("chant-1", 2f, 4f)]
    [InlineData("chant-2", 2f, 4f)]
    public void Each_sound_is_audible_unclipped_centred_and_about_as_long_as_it_should_be(string name, float minSeconds, float maxSeconds)
    {
        var clip = Clips[name]();
        var s = clip.Samples;
        Assert.Equal(AudioClip.DefaultRate, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // Checked before the peak, because Max passes over NaN and would not reveal one.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(s.Max(v => MathF.Abs(v)), 0.3f, 0.99f);
        // The peak alone could come from one stray spike: a single 0.5 in 10,000 silent samples
        // has a root mean square of only 0.005 and fails here.
        Assert.True(Math.Sqrt(s.Average(v => (double)v * v)) > 0.02, "too quiet");
        Assert.InRange(s.Average(v => (double)v), -0.005, 0.005);
        // Fades at both ends, so starting or stopping the clip never clicks.
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
    }

    [Fact]
    public void Chants_are_different_and_an_index_beyond_them_gives_the_nearest()
    {
        var chants = Enumerable.Range(0, MatchSounds.ChantCount).Select(MatchSounds.CrowdChant).ToArray();
        Assert.NotEqual(chants[0].Samples.Take(44100), chants[1].Samples.Take(44100));
        Assert.NotEqual(chants[1].Samples.Take(44100), chants[2].Samples.Take(44100));
        // Chant indexes clamp to the nearest end, unlike flags, where any bad index gives 0.
        Assert.Same(chants[0], MatchSounds.CrowdChant(-4));
        Assert.Same(chants[^1], MatchSounds.CrowdChant(MatchSounds.ChantCount + 3));
    }

    [Fact]
    public void Synthesis_gives_the_same_samples_every_time()
    {
        // Any noise in the synthesis must repeat exactly from call to call for this to hold.
        Assert.Equal(SoundArt.GoalCheer(), SoundArt.GoalCheer());
        Assert.Equal(SoundArt.CrowdChant(1), SoundArt.CrowdChant(1));
        Assert.Equal(SoundArt.Whistle(), SoundArt.Whistle());
    }
}
