using DiscLeague.Engine;
using static DiscLeague.Game.Art.Synth;

namespace DiscLeague.Game.Art;

/// <summary>The game's music, synthesised the first time it is asked for.</summary>
public static class Music
{
    private static readonly PaintCache<AudioClip> cache = new();

    /// <summary>The loop under the menus.</summary>
    public static AudioClip Menu => cache.Get("menu-music", () => new AudioClip("menu-music", MusicArt.MenuLoop(), remake: MusicArt.MenuLoop));
}

/// <summary>
/// The menus' music: eight bars of a bright stadium pop loop at 120 beats a minute, synthesised
/// note by note. Soft saw pads carry the chords (G, D, Em, C, then G, D, C, D), a plucked bass and
/// a bell arpeggio move in eighths and sixteenths, and a light kit keeps time. Every note that rings
/// past the last bar is folded back over the first, so the loop has no seam.
/// </summary>
internal static class MusicArt
{
    private const float Bpm = 120f;
    private const float Beat = 60f / Bpm;
    private const int Bars = 8;
    private const float Bar = 4f * Beat;

    /// <summary>Seconds the loop lasts.</summary>
    public const float Length = Bars * Bar;

    // Semitones above G, per bar: the chord's root and the kind of triad (minor third or major).
    private static readonly (int root, bool minor)[] Chords =
        [(0, false), (7, false), (9, true), (5, false), (0, false), (7, false), (5, false), (7, false)];

    // The bell line of the second half, in sixteenth steps per bar: scale degrees of the chord (0 root, 1 third, 2 fifth, 3 octave), -1 rests.
    private static readonly int[] Bell = [3, -1, 2, -1, 1, -1, 2, 3, -1, 2, -1, 1, 2, -1, 0, -1];

    private const float G2 = 98f;

    public static float[] MenuLoop()
    {
        int n = At(Length);
        // Room beyond the end for the last notes' tails, folded back at the end.
        var s = new float[n + At(2f)];
        var rng = new Xorshift(131u);
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * Bar;
            var (root, minor) = Chords[bar];
            int[] triad = [root, root + (minor ? 3 : 4), root + 7];
            Pad(s, t0, triad);
            Bass(s, t0, root);
            Arp(s, t0, triad, bar);
            Drums(s, t0, bar, rng);
        }

        var loop = new float[n];
        Array.Copy(s, loop, n);
        for (int i = n; i < s.Length; i++) loop[i - n] += s[i];
        // The peak is set low, since the music sits under the taps and the voices.
        return LevelLoop(loop, 0.55f);
    }

    private static float Hz(int semitonesAboveG2) => G2 * MathF.Pow(2f, semitonesAboveG2 / 12f);

    /// <summary>A chord held for the bar: two detuned saws a voice, darkened, swelling in and out.</summary>
    private static void Pad(float[] s, float t0, int[] triad)
    {
        float dur = Bar + 0.6f;
        var voice = Buffer(dur);
        foreach (int semi in triad)
        {
            float f = Hz(semi + 12);
            foreach (float detune in new[] { 0.996f, 1.004f })
            {
                double ph = detune * 0.37;
                for (int i = 0; i < voice.Length; i++)
                {
                    ph += f * detune / Rate;
                    voice[i] += Saw(ph) * 0.12f;
                }
            }
        }
        var lp = Biquad.LowPass(1300f, 0.6f);
        for (int i = 0; i < voice.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.35f) * (t < Bar - 0.1f ? 1f : MathF.Exp(-(t - Bar + 0.1f) / 0.25f));
            voice[i] = lp.Step(voice[i]) * env;
        }
        Mix(s, voice, At(t0), 0.8f);
    }

    /// <summary>The root in the low octave: a round pluck on the beat and a push before the third beat.</summary>
    private static void Bass(float[] s, float t0, int root)
    {
        float[] hits = [0f, 1.5f, 2f, 3f, 3.5f];
        foreach (float beat in hits)
        {
            float len = beat is 1.5f or 3.5f ? 0.45f : 0.7f;
            var note = Pluck(Hz(root), len, 0.22f, 2);
            Mix(s, note, At(t0 + beat * Beat), beat == 0f ? 0.95f : 0.75f);
        }
    }

    /// <summary>Chord tones rising in sixteenths; in the second half a bell line answers above them.</summary>
    private static void Arp(float[] s, float t0, int[] triad, int bar)
    {
        int[] order = [0, 1, 2, 1];
        for (int step = 0; step < 16; step++)
        {
            int semi = triad[order[step % 4]] + 24 + (step >= 8 ? 12 : 0);
            var note = Pluck(Hz(semi), 0.2f, 0.07f, 4);
            Mix(s, note, At(t0 + step * Beat / 4f), step % 4 == 0 ? 0.16f : 0.1f);
        }
        if (bar < 4) return;
        for (int step = 0; step < 16; step++)
        {
            int degree = Bell[step];
            if (degree < 0) continue;
            int semi = (degree == 3 ? triad[0] + 12 : triad[degree]) + 36;
            var bell = Ping(0.6f, Hz(semi), Hz(semi), 1f, 0.22f);
            var shine = Ping(0.3f, Hz(semi) * 2f, Hz(semi) * 2f, 1f, 0.08f);
            Mix(bell, shine, 0, 0.3f);
            Mix(s, bell, At(t0 + step * Beat / 4f), 0.13f);
        }
    }

    /// <summary>A kick on one and three, a clap on two and four, and a hat on every off-beat.</summary>
    private static void Drums(float[] s, float t0, int bar, Xorshift rng)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            float at = t0 + beat * Beat;
            if (beat % 2 == 0) Mix(s, Kick(), At(at), 0.75f);
            else Mix(s, Clap(rng), At(at), 0.4f);
            Mix(s, NoiseBurst(0.05f, 0.012f, Biquad.HighPass(7000f, 0.7f), rng), At(at + Beat / 2f), 0.16f);
        }
        // The last bar lifts into the loop's return with a roll of claps.
        if (bar == Bars - 1)
            for (int k = 0; k < 4; k++)
                Mix(s, Clap(rng), At(t0 + 3f * Beat + k * Beat / 4f), 0.15f + 0.06f * k);
    }

    private static float[] Kick()
    {
        var s = Ping(0.3f, 140f, 48f, 0.035f, 0.12f);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 1.6f);
        return s;
    }

    private static float[] Clap(Xorshift rng)
    {
        var s = NoiseBurst(0.18f, 0.05f, Biquad.BandPass(1400f, 0.9f), rng, 0.001f);
        Mix(s, Ping(0.1f, 220f, 180f, 0.02f, 0.03f), 0, 0.3f);
        return s;
    }

    /// <summary>A plucked string: a few harmonics, each fading faster than the last.</summary>
    private static float[] Pluck(float f, float seconds, float decay, int harmonics)
    {
        var s = Buffer(seconds);
        for (int h = 1; h <= harmonics; h++)
        {
            float amp = 1f / h, d = decay / h;
            double ph = 0;
            for (int i = 0; i < s.Length; i++)
            {
                ph += f * h / Rate;
                float t = i / (float)Rate;
                s[i] += MathF.Sin((float)(ph * 2 * Math.PI)) * amp * MathF.Exp(-t / d) * MathF.Min(1f, t / 0.003f);
            }
        }
        return s;
    }

    private static float Saw(double phase) => (float)(2.0 * (phase - Math.Floor(phase + 0.5)));
}
