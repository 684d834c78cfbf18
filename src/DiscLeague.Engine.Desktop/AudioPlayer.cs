/*
 * Turns the events the audio model queued during a frame into Raylib calls. Update takes the
 * events, starts or stops voices, then refreshes the volume of playing channels and restarts loops
 * that ran out. Looping or stoppable playback goes through one channel per source, one-shots
 * through a pool of voices per clip, and both borrow from the sound that SoundOf loads on a clip's
 * first use. Pcm converts the samples for that load. Dispose must come last, as it closes the
 * device.
 */
using Raylib_cs;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// Plays the engine's audio model through Raylib. Each clip our code made becomes one sound; each
/// source plays through its own alias of it, and one-shots take spare aliases so they overlap.
/// Without a sound device it says so once and stays silent.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    // Enough voices of one clip for a burst of collisions; beyond that the oldest restarts.
    private const int VoicesPerClip = 8;

    private sealed class ClipSound
    {
        public Sound Sound;
        public readonly List<Sound> Voices = new();
        public int NextVoice;
    }

    private sealed class Channel
    {
        public Sound Voice;
        public AudioClip? Clip;
        public bool Playing;
    }

    /// <summary>
    /// Keyed by identity, so two clips with equal contents still get a sound each.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Channel> channels = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    /// <summary>
    /// Outside the 0 to 1 range a real volume is clamped to, so the first Update with a device sets
    /// it.
    /// </summary>
    private float masterVolume = -1f;

    public AudioPlayer(ILog log)
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Write("Audio: no sound device could be opened; the game runs without sound", LogLevel.Warning);
    }

    public bool Ready { get; }

    /// <summary>Plays what the game asked for this frame and keeps looping sources going.</summary>
    public void Update(AudioModel model)
    {
        // Taken before the device check, so a silent game takes its events too.
        var events = model.TakePending();
        if (!Ready) return;

        float volume = Math.Clamp(model.GlobalVolume, 0f, 1f);
        if (volume != masterVolume)
        {
            Raylib.SetMasterVolume(volume);
            masterVolume = volume;
        }

        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case AudioEventKind.Play when e.Clip is not null:
                    PlayOnChannel(e.Source, e.Clip, e.Volume * model.VolumeOf(e.Source));
                    break;
                case AudioEventKind.PlayOneShot when e.Clip is not null:
                    // Fixed when the shot starts, as the loop below touches only channels: 0.5 for
                    // the event, 0.8 for the source and 0.5 from the model give 0.2.
                    PlayOneShot(e.Clip, e.Volume * Math.Clamp(e.Source.Volume, 0f, 1f) * model.VolumeOf(e.Source));
                    break;
                case AudioEventKind.Stop:
                    // A source that never played has no channel and is passed over. The alias
                    // stays loaded for the next Play, and the source's one-shots sound on.
                    if (channels.TryGetValue(e.Source, out var ch))
                    {
                        Raylib.StopSound(ch.Voice);
                        ch.Playing = false;
                    }
                    break;
            }
        }

        foreach (var (source, ch) in channels)
        {
            if (source.GameObject.IsDestroyed)
            {
                gone.Add(source);
                continue;
            }
            // Only a Stop event clears this flag; a sound that ran to its end leaves it set.
            if (!ch.Playing) continue;
            Raylib.SetSoundVolume(ch.Voice, Math.Clamp(source.Volume, 0f, 1f) * model.VolumeOf(source));
            // Raylib sounds do not loop by themselves.
            if (source.Loop && source.IsPlaying && !Raylib.IsSoundPlaying(ch.Voice)) Raylib.PlaySound(ch.Voice);
        }
        // Removal waits until the walk over the channels is done.
        foreach (var source in gone)
        {
            var ch = channels[source];
            Raylib.StopSound(ch.Voice);
            Raylib.UnloadSoundAlias(ch.Voice);
            channels.Remove(source);
        }
        gone.Clear();
    }

    private void PlayOnChannel(AudioSource source, AudioClip clip, float volume)
    {
        if (!channels.TryGetValue(source, out var ch))
        {
            ch = new Channel();
            channels[source] = ch;
        }
        // The same clip again reuses its alias, and PlaySound starts it from the beginning.
        if (!ReferenceEquals(ch.Clip, clip))
        {
            if (ch.Clip is not null)
            {
                Raylib.StopSound(ch.Voice);
                Raylib.UnloadSoundAlias(ch.Voice);
            }
            ch.Voice = Raylib.LoadSoundAlias(SoundOf(clip).Sound);
            ch.Clip = clip;
        }
        Raylib.SetSoundVolume(ch.Voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(ch.Voice);
        ch.Playing = true;
    }

    private void PlayOneShot(AudioClip clip, float volume)
    {
        var cs = SoundOf(clip);
        Sound voice = default;
        bool found = false;
        foreach (var v in cs.Voices)
            if (!Raylib.IsSoundPlaying(v)) { voice = v; found = true; break; }
        if (!found)
        {
            if (cs.Voices.Count < VoicesPerClip)
            {
                voice = Raylib.LoadSoundAlias(cs.Sound);
                cs.Voices.Add(voice);
            }
            else
            {
                voice = cs.Voices[cs.NextVoice];
                // With all eight voices busy and this at 0, the ninth shot restarts voice 0 and
                // the tenth voice 1; after voice 7 it wraps to 0.
                cs.NextVoice = (cs.NextVoice + 1) % VoicesPerClip;
            }
        }
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    private ClipSound SoundOf(AudioClip clip)
    {
        // Load runs once per clip and releases its samples, so later plays depend on this entry.
        if (clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSound { Sound = Load(clip) };
        clips[clip] = cs;
        return cs;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        short[] pcm = Pcm.ToInt16(clip.Samples);
        // Pinned because native code reads the array; the pointer holds only within this block.
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own converted copy of the samples, so the clip need not.
            var sound = Raylib.LoadSoundFromWave(wave);
            clip.ReleaseSamples();
            return sound;
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var ch in channels.Values) Raylib.UnloadSoundAlias(ch.Voice);
        foreach (var cs in clips.Values)
        {
            // Aliases share the sample data of their sound, so they are unloaded before it.
            foreach (var v in cs.Voices) Raylib.UnloadSoundAlias(v);
            Raylib.UnloadSound(cs.Sound);
        }
        channels.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Sample conversion for the sound device.</summary>
public static class Pcm
{
    /// <summary>Float samples (−1 to 1) to 16-bit, clipping what lies outside and silencing NaN.</summary>
    public static short[] ToInt16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s)) s = float.IsPositiveInfinity(s) ? 1f : float.IsNegativeInfinity(s) ? -1f : 0f;
            // Scaling by 32767 keeps both sides even: -1 gives -32767, and 0.5 gives 16383.5,
            // which rounds to the even 16384.
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
        }
        return pcm;
    }
}
