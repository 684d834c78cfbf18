using System.Runtime.CompilerServices;

namespace DiscLeague.Game.Art;

/// <summary>The building blocks of the game's sounds: buffers, filters, envelopes and a room.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>
    /// Makes a buffer safe to play: no DC, short fades so nothing clicks at either end, and the
    /// loudest sample scaled to <paramref name="peak"/> (always under 1, so nothing clips).
    /// </summary>
    public static float[] Finish(float[] s, float peak, float fadeIn = 0.002f, float fadeOut = 0.012f)
    {
        // A gentle high-pass takes out DC and rumble below hearing.
        var hp = Biquad.HighPass(25f, 0.707f);
        hp.Run(s);
        double mean = 0;
        foreach (float v in s) mean += v;
        mean /= s.Length;
        for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;

        int fi = Math.Min(s.Length / 2, At(fadeIn)), fo = Math.Min(s.Length / 2, At(fadeOut));
        for (int i = 0; i < fi; i++) s[i] *= Smooth(i / (float)fi);
        for (int i = 0; i < fo; i++) s[s.Length - 1 - i] *= Smooth(i / (float)fo);

        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float k = MathF.Min(peak, 0.98f) / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return s;
    }

    /// <summary>
    /// Levels a loop: no DC, and the loudest sample at <paramref name="peak"/>, with no fades at
    /// either end, since its end runs into its start.
    /// </summary>
    public static float[] LevelLoop(float[] loop, float peak)
    {
        double mean = 0;
        foreach (float v in loop) mean += v;
        mean /= loop.Length;
        float max = 0f;
        for (int i = 0; i < loop.Length; i++)
        {
            loop[i] -= (float)mean;
            max = MathF.Max(max, MathF.Abs(loop[i]));
        }
        if (max > 0f)
            for (int i = 0; i < loop.Length; i++) loop[i] *= peak / max;
        return loop;
    }

    /// <summary>Eases the last stretch of a buffer to silence, so a room's tail starts from quiet, not a cut.</summary>
    public static float[] FadeOut(float[] s, float seconds)
    {
        int n = Math.Min(s.Length, At(seconds));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= Smooth(i / (float)n);
        return s;
    }

    private static float Smooth(float u) => u * u * (3f - 2f * u);

    /// <summary>Adds src into dst starting at sample offset, scaled.</summary>
    public static void Mix(float[] dst, float[] src, int offset, float gain = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = i + offset;
            if ((uint)j < (uint)dst.Length) dst[j] += src[i] * gain;
        }
    }

    public static float[] WhiteNoise(int n, Xorshift rng)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = rng.Signed();
        return s;
    }

    /// <summary>A decaying sine whose pitch glides from f0 towards f1 with the given time constant.</summary>
    public static float[] Ping(float seconds, float f0, float f1, float glide, float decay, float phase = 0f)
    {
        var s = Buffer(seconds);
        double ph = phase;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = f1 + (f0 - f1) * MathF.Exp(-t / glide);
            ph += 2 * Math.PI * f / Rate;
            s[i] = MathF.Sin((float)ph) * MathF.Exp(-t / decay);
        }
        return s;
    }

    /// <summary>A burst of filtered noise with an exponential tail.</summary>
    public static float[] NoiseBurst(float seconds, float decay, Biquad filter, Xorshift rng, float attack = 0.0005f)
    {
        var s = WhiteNoise(At(seconds) + 1, rng);
        filter.Run(s);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] *= MathF.Exp(-t / decay) * MathF.Min(1f, t / attack);
        }
        return s;
    }

    /// <summary>
    /// A small stadium: parallel damped combs and two all-passes (the classic Schroeder room),
    /// mixed back in under the dry sound.
    /// </summary>
    public static float[] Room(float[] dry, float wet, float size = 1f, float damping = 0.35f, float tail = 0.6f)
    {
        int[] combs = [1557, 1617, 1491, 1422, 1277, 1356];
        int[] passes = [556, 441, 225];
        int extra = At(tail);
        // The wet sum becomes the output in place: a sound's worth less scratch.
        var acc = new float[dry.Length + extra];
        foreach (int len0 in combs)
        {
            int len = (int)(len0 * size);
            var line = new float[len];
            int p = 0;
            float store = 0f;
            const float feedback = 0.8f;
            for (int i = 0; i < acc.Length; i++)
            {
                float x = i < dry.Length ? dry[i] : 0f;
                float y = line[p];
                store = y * (1f - damping) + store * damping;
                line[p] = x + store * feedback;
                if (++p == len) p = 0;
                acc[i] += y;
            }
        }
        foreach (int len0 in passes)
        {
            int len = (int)(len0 * size);
            var line = new float[len];
            int p = 0;
            for (int i = 0; i < acc.Length; i++)
            {
                float b = line[p];
                float x = acc[i];
                line[p] = x + b * 0.5f;
                acc[i] = b - x;
                if (++p == len) p = 0;
            }
        }
        float scale = wet / combs.Length;
        for (int i = 0; i < acc.Length; i++) acc[i] = (i < dry.Length ? dry[i] : 0f) + acc[i] * scale;
        return acc;
    }

    /// <summary>Vowel formants (frequency, bandwidth-ish Q, gain) for crowd voices.</summary>
    public readonly record struct Vowel(float F1, float F2, float F3)
    {
        public static readonly Vowel Oh = new(450f, 800f, 2830f);
        public static readonly Vowel Eh = new(550f, 1770f, 2490f);
        public static readonly Vowel Ah = new(760f, 1250f, 2600f);
        public static readonly Vowel Ay = new(500f, 2000f, 2700f);

        public static Vowel Lerp(Vowel a, Vowel b, float t) =>
            new(a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t);
    }

    /// <summary>
    /// Passes a voice source through three formant resonators whose vowel follows a path over
    /// time, updated every 64 samples so the sound can move from "oh" to "eh" smoothly. The source
    /// is filtered in place and returned: each sample is read before it is written.
    /// </summary>
    public static float[] Formants(float[] source, Func<float, Vowel> vowelAt)
    {
        var f1 = new Biquad();
        var f2 = new Biquad();
        var f3 = new Biquad();
        const int Block = 64;
        for (int start = 0; start < source.Length; start += Block)
        {
            var v = vowelAt(start / (float)Rate);
            f1.SetBandPass(v.F1, 5f);
            f2.SetBandPass(v.F2, 8f);
            f3.SetBandPass(v.F3, 10f);
            int end = Math.Min(source.Length, start + Block);
            for (int i = start; i < end; i++)
            {
                float x = source[i];
                source[i] = f1.Step(x) + 0.75f * f2.Step(x) + 0.35f * f3.Step(x);
            }
        }
        return source;
    }

    /// <summary>A bright glottal pulse: a sawtooth with its corner rounded off, cheap and voice-like once filtered.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Glottal(double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return p < 0.85f ? p / 0.85f * 2f - 1f : 1f - (p - 0.85f) / 0.15f * 2f;
    }
}

/// <summary>A second-order filter section (the usual cookbook shapes), one sample at a time.</summary>
internal sealed class Biquad
{
    private float b0, b1, b2, a1, a2, z1, z2;

    public static Biquad LowPass(float hz, float q)
    {
        var f = new Biquad();
        f.Set(hz, q, 0);
        return f;
    }

    public static Biquad HighPass(float hz, float q)
    {
        var f = new Biquad();
        f.Set(hz, q, 1);
        return f;
    }

    public static Biquad BandPass(float hz, float q)
    {
        var f = new Biquad();
        f.Set(hz, q, 2);
        return f;
    }

    public void SetBandPass(float hz, float q) => Set(hz, q, 2);

    private void Set(float hz, float q, int kind)
    {
        hz = Math.Clamp(hz, 10f, Synth.Rate * 0.45f);
        double w = 2 * Math.PI * hz / Synth.Rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        double nb0, nb1, nb2;
        switch (kind)
        {
            case 0:
                nb0 = (1 - cos) / 2;
                nb1 = 1 - cos;
                nb2 = (1 - cos) / 2;
                break;
            case 1:
                nb0 = (1 + cos) / 2;
                nb1 = -(1 + cos);
                nb2 = (1 + cos) / 2;
                break;
            default: // band-pass with 0 dB at the centre
                nb0 = alpha;
                nb1 = 0;
                nb2 = -alpha;
                break;
        }
        b0 = (float)(nb0 / a0);
        b1 = (float)(nb1 / a0);
        b2 = (float)(nb2 / a0);
        a1 = (float)(-2 * cos / a0);
        a2 = (float)((1 - alpha) / a0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Step(float x)
    {
        // Transposed direct form II: two state values, good numerical behaviour in float.
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    public void Run(float[] s)
    {
        for (int i = 0; i < s.Length; i++) s[i] = Step(s[i]);
    }
}
