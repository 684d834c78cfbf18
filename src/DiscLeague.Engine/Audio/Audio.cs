namespace DiscLeague.Engine;

/// <summary>
/// A sound our code made: mono samples from −1 to 1. One given <c>remake</c> may drop its samples
/// once the sound device holds its own copy; they are made again if they are ever wanted.
/// </summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = AudioClip.DefaultRate, Func<float[]>? remake = null)
{
    public const int DefaultRate = 44100;

    private static long madeBytes;

    private readonly object gate = new();
    private volatile float[]? samples = Counted(samples);

    public string Name { get; } = name;

    public float[] Samples
    {
        get
        {
            if (samples is { } ready) return ready;
            lock (gate) return samples ??= Counted(remake!());
        }
    }

    public int SampleCount { get; } = samples.Length;

    public int SampleRate { get; } = sampleRate;

    public float Length => SampleCount / (float)SampleRate;

    /// <summary>True while the samples are in memory.</summary>
    public bool HasSamples => samples is not null;

    /// <summary>
    /// The bytes of samples clips were made with, on any thread, since the last call. Making a sound
    /// leaves scratch several times its size behind; a host uses this to give it back after a burst.
    /// </summary>
    public static long TakeMadeBytes() => Interlocked.Exchange(ref madeBytes, 0);

    private static float[] Counted(float[] made)
    {
        Interlocked.Add(ref madeBytes, (long)made.Length * sizeof(float));
        return made;
    }

    /// <summary>Drops the samples of a clip that can make them again; the sound backend calls it once it has its copy.</summary>
    public void ReleaseSamples()
    {
        if (remake is null) return;
        lock (gate) samples = null;
    }
}

public enum AudioEventKind { Play, PlayOneShot, Stop }

/// <summary>Something a source asked for in a frame; the backend plays it, tests read it.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, AudioClip? Clip, float Volume, long Frame);

/// <summary>
/// The sounds the game asked for. Playback runs in real time: pausing the game does not silence a
/// sound already started.
/// </summary>
public sealed class AudioModel
{
    private const int HistoryLimit = 4096;
    private readonly Runtime runtime;
    private readonly List<AudioEvent> pending = new();
    private readonly List<AudioEvent> history = new();

    // Set once by the backend, read by the threads that make sounds ahead.
    private volatile bool silent, told;
    // Clips made ahead before the backend said whether there is a device: the first scene's, built
    // while the device is still being opened. Their samples go once it says there is none.
    private readonly HashSet<AudioClip> madeBeforeTold = new(ReferenceEqualityComparer.Instance);

    internal AudioModel(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// True when nothing can be heard (the backend found no sound device): no clip is ever played, so
    /// one made ahead or asked to play lets its samples go at once, to be made again if ever read.
    /// </summary>
    public bool Silent
    {
        get => silent;
        set
        {
            silent = value;
            told = true;
            AudioClip[] waiting;
            lock (madeBeforeTold)
            {
                waiting = [.. madeBeforeTold];
                madeBeforeTold.Clear();
            }
            if (value)
                foreach (var clip in waiting) clip.ReleaseSamples();
        }
    }

    /// <summary>
    /// A clip made ahead of its first play: while silent its samples go at once, and one made before
    /// the backend has said lets them go as soon as it says nothing can be heard. Safe on any thread.
    /// </summary>
    public void Made(AudioClip clip)
    {
        if (!told)
        {
            lock (madeBeforeTold)
            {
                // Told since it was asked: the setter has run or is waiting for the lock, and has kept none.
                if (!told)
                {
                    madeBeforeTold.Add(clip);
                    return;
                }
            }
        }
        if (silent) clip.ReleaseSamples();
    }

    /// <summary>The listener's volume, 0 to 1, applied to every sound.</summary>
    public float GlobalVolume { get; set; } = 1f;

    /// <summary>The player's volume for sound effects, 0 to 1: every source that is not music.</summary>
    public float SoundVolume { get; set; } = 1f;

    /// <summary>The player's volume for music, 0 to 1: the sources marked <see cref="AudioSource.Music"/>.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>What a source's sounds are scaled by before the listener's volume: the player's volume for its kind.</summary>
    public float VolumeOf(AudioSource source) => Math.Clamp(source.Music ? MusicVolume : SoundVolume, 0f, 1f);

    /// <summary>Requests not yet taken by the backend.</summary>
    public IReadOnlyList<AudioEvent> Pending => pending;

    /// <summary>The most recent requests (at least the last 4096), oldest first, for tests.</summary>
    public IReadOnlyList<AudioEvent> History => history;

    public bool Played(string clipName) => history.Exists(e => e.Kind != AudioEventKind.Stop && e.Clip?.Name == clipName);

    public List<AudioEvent> TakePending()
    {
        var taken = new List<AudioEvent>(pending);
        pending.Clear();
        return taken;
    }

    internal double Now => runtime.Time.RealSeconds;

    internal void Record(AudioEvent e)
    {
        if (silent) e.Clip?.ReleaseSamples();
        pending.Add(e);
        history.Add(e);
        // Trimmed in halves, not one at a time: a burst of knocks must not shift the list per sound.
        if (history.Count > 2 * HistoryLimit) history.RemoveRange(0, history.Count - HistoryLimit);
        // Without a backend nobody drains these; keep the queue bounded.
        if (pending.Count > 2 * HistoryLimit) pending.RemoveRange(0, pending.Count - HistoryLimit);
    }

    internal long Frame => runtime.Time.FrameCount;

    internal void AfterFrame() { }
}

/// <summary>Plays clips for one object.</summary>
public sealed class AudioSource : Component
{
    private double startedAt = double.NegativeInfinity;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Music, played at the player's music volume rather than the sound volume.</summary>
    public bool Music { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (Clip is null || double.IsNegativeInfinity(startedAt)) return false;
            return Loop || Audio.Now - startedAt < Clip.Length;
        }
    }

    public void Play()
    {
        if (Clip is null)
        {
            Log($"AudioSource on '{Name}' has no clip to play", LogLevel.Warning);
            return;
        }
        startedAt = Audio.Now;
        Audio.Record(new AudioEvent(AudioEventKind.Play, this, Clip, Volume, Audio.Frame));
    }

    /// <summary>The house rule for effects: set the clip and start it only if the source is idle.</summary>
    public void PlayIfIdle(AudioClip clip)
    {
        if (IsPlaying) return;
        Clip = clip;
        Play();
    }

    public void Stop()
    {
        if (double.IsNegativeInfinity(startedAt)) return;
        startedAt = double.NegativeInfinity;
        Audio.Record(new AudioEvent(AudioEventKind.Stop, this, Clip, 0f, Audio.Frame));
    }

    /// <summary>Overlapping play that does not disturb the source's own clip.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) =>
        Audio.Record(new AudioEvent(AudioEventKind.PlayOneShot, this, clip, volume, Audio.Frame));

    protected internal override void OnDisable() => Stop();
}
