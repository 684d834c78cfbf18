/*
 * Tests pictures and sounds that can drop their data and make it again on demand. The texture
 * tests count how often a painting function runs, which shows when pixels are first made, reused
 * or repainted, and that edited pixels stay. The clip tests do the same for samples, then set
 * Silent on a runtime's audio, where clips passed to Made or played lose their samples only if
 * nothing can be heard and a remake function exists.
 */
namespace DiscLeague.Engine.Tests;

public sealed class TextureTests
{
    /// <summary>
    /// The count goes up inside the painting function, which may run on whichever thread asks
    /// first. Without the interlocked add, two paints at once could be counted as one and hide the
    /// very error looked for.
    /// </summary>
    private static Texture2D Counting(Box<int> paints) => Texture2D.Painted(() =>
    {
        Interlocked.Increment(ref paints.Value);
        var t = new Texture2D(3, 2, "made");
        t.Fill(new Color32(10, 20, 30, 255));
        return t;
    });

    [Fact]
    public void A_painted_picture_is_painted_once_when_first_needed_whoever_asks_first()
    {
        var paints = new Box<int>();
        var t = Counting(paints);
        Assert.False(t.HasPixels);
        Assert.Equal(0, paints.Value);

        // Sixteen parallel reads touch all six pixels of the 3 by 2 picture, so several threads
        // can ask for the first paint together.
        Parallel.For(0, 16, i => Assert.Equal(new Color32(10, 20, 30, 255), t.GetPixel(i % 3, i % 2)));
        Assert.Equal(1, paints.Value);
        Assert.Equal(("made", 3, 2), (t.Name, t.Width, t.Height));
        Assert.True(t.HasPixels);
    }

    [Theory]
    [InlineData("Width")]
    [InlineData("Height")]
    [InlineData("Name")]
    public void Its_size_and_name_come_from_painting_it(string asked)
    {
        var paints = new Box<int>();
        var t = Counting(paints);
        object value = asked switch { "Width" => t.Width, "Height" => t.Height, _ => t.Name };
        // The cast gives the switch the type object; with int and string arms alone it has no
        // common type from which Assert.Equal could infer its own.
        Assert.Equal(asked switch { "Width" => 3, "Height" => (object)2, _ => "made" }, value);
        Assert.Equal(1, paints.Value);
    }

    [Fact]
    public void Dropped_pixels_are_painted_again_when_wanted_and_changed_ones_are_never_dropped()
    {
        var paints = new Box<int>();
        var t = Counting(paints);
        int version = t.Version;
        t.ReleasePixels();
        Assert.Equal(0, paints.Value);
        _ = t.Pixels;
        t.ReleasePixels();
        Assert.False(t.HasPixels);
        Assert.Equal(3, t.Width);
        Assert.Equal(new Color32(10, 20, 30, 255), t.GetPixel(2, 1));
        Assert.Equal(2, paints.Value);
        // Painting again is not a change: the backend's copy is still good.
        Assert.Equal(version, t.Version);

        // Painting again would lose this red pixel, so from here on releasing must do nothing and
        // the paint count stays at 2.
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.Apply();
        Assert.False(t.CanReleasePixels);
        t.ReleasePixels();
        Assert.True(t.HasPixels);
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel(0, 0));
        Assert.Equal(2, paints.Value);
    }

    [Fact]
    public void A_picture_made_pixel_by_pixel_keeps_its_pixels()
    {
        var t = new Texture2D(2, 2);
        Assert.False(t.CanReleasePixels);
        t.ReleasePixels();
        Assert.True(t.HasPixels);
    }

    private sealed class Box<T>
    {
        /// <summary>
        /// A field, not a property, because Interlocked.Increment needs a reference to the storage
        /// itself.
        /// </summary>
        public T Value = default!;
    }
}

public sealed class AudioClipTests
{
    [Fact]
    public void A_clip_that_can_be_made_again_drops_its_samples_and_keeps_its_length()
    {
        int makes = 0;
        float[] Make()
        {
            makes++;
            return [0.25f, -0.5f, 1f, 0f];
        }
        // Make runs once here for the first samples and is also handed over as the remake, so the
        // count reads 1 until Samples is asked for after the release, then 2. Four samples at a
        // rate of 4 last one second.
        var clip = new AudioClip("kick", Make(), 4, remake: Make);
        clip.ReleaseSamples();
        Assert.False(clip.HasSamples);
        Assert.Equal(1f, clip.Length);
        Assert.Equal(1, makes);
        Assert.Equal(-0.5f, clip.Samples[1]);
        Assert.Equal(2, makes);

        // One made once and for all keeps them.
        var fixedClip = new AudioClip("tap", [0.1f], 1);
        fixedClip.ReleaseSamples();
        Assert.True(fixedClip.HasSamples);
    }

    /// <summary>The first scene's sounds are made while the sound device is still being opened.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_clip_made_before_the_backend_tells_whether_anything_can_be_heard_lets_its_samples_go_once_told_nothing_can(bool silent)
    {
        var host = TestWorld.With(_ => { });
        var audio = host.Runtime.Audio;
        static AudioClip Clip(string name) => new(name, new float[8], 4, remake: () => new float[8]);
        var early = Clip("early");
        var fixedClip = new AudioClip("fixed", new float[8], 4);
        // The clips are announced from another thread, but awaited, so both are known before
        // Silent is set below.
        await Task.Run(() =>
        {
            audio.Made(early);
            audio.Made(fixedClip);
        });
        Assert.True(early.HasSamples);

        // Setting either value counts as the answer: true drops the samples of the waiting clip
        // that can be remade, false lets it keep them.
        audio.Silent = silent;
        Assert.Equal(!silent, early.HasSamples);
        Assert.True(fixedClip.HasSamples);
        // Told once: later clips are dealt with as they are made.
        var late = Clip("late");
        audio.Made(late);
        Assert.Equal(!silent, late.HasSamples);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Where_nothing_can_be_heard_a_clip_made_ahead_or_played_lets_its_samples_go_and_still_plays_its_length(bool silent)
    {
        var host = TestWorld.With(rt => rt.CreateObject("speaker").AddComponent<AudioSource>());
        var audio = host.Runtime.Audio;
        audio.Silent = silent;
        static AudioClip Clip(string name) => new(name, new float[8], 4, remake: () => new float[8]);
        var ahead = Clip("ahead");
        var played = Clip("played");

        audio.Made(ahead);
        var source = host.Object("speaker").GetComponent<AudioSource>()!;
        source.Clip = played;
        source.Play();

        Assert.Equal(!silent, ahead.HasSamples);
        Assert.Equal(!silent, played.HasSamples);
        Assert.True(audio.Played("played"));
        // Eight samples at a rate of 4 last 2 s: still playing after 1 s, stopped after 2.1 s,
        // with or without samples in memory.
        host.Run(1f);
        Assert.True(source.IsPlaying, "a two-second clip stops after one");
        host.Run(1.1f);
        Assert.False(source.IsPlaying);
    }
}
