using static DiscLeague.Game.Art.Synth;

namespace DiscLeague.Game.Art;

/// <summary>The recipes behind every match sound. Each one seeds its own generator, so it comes out the same every run.</summary>
internal static class SoundArt
{
    /// <summary>One blast of a referee's pea whistle: a bright tone chopped by the spinning pea.</summary>
    private static float[] Blast(float seconds, float pitch, uint seed)
    {
        var rng = new Xorshift(seed);
        var s = Buffer(seconds);
        var breath = WhiteNoise(s.Length, rng);
        Biquad.BandPass(pitch, 4f).Run(breath);
        Biquad.BandPass(pitch, 4f).Run(breath);
        double ph = 0, pea = 0;
        float peaRate = 26f + rng.Float() * 6f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The pea's speed wobbles, so the trill is never a clean tremolo.
            pea += (peaRate + 4f * MathF.Sin(t * 7.3f)) / Rate;
            float chop = 0.5f + 0.5f * MathF.Tanh(3f * MathF.Sin((float)(2 * Math.PI * pea)));
            float scoop = 1f - 0.06f * MathF.Exp(-t / 0.025f);
            float f = pitch * scoop * (1f + 0.03f * chop);
            ph += f / Rate;
            float tone = MathF.Sin((float)(2 * Math.PI * ph)) + 0.18f * MathF.Sin((float)(4 * Math.PI * ph));
            float env = MathF.Min(1f, t / 0.012f) * MathF.Min(1f, (seconds - t) / 0.035f);
            env *= 0.9f + 0.1f * MathF.Min(1f, t / 0.1f);
            s[i] = env * ((0.45f + 0.55f * chop) * tone + 0.5f * breath[i]);
        }
        return s;
    }

    public static float[] Whistle() => Finish(Room(Blast(0.38f, 2950f, 11u), 0.15f, 0.8f, 0.4f, 0.08f), 0.8f, 0.002f, 0.03f);

    /// <summary>The final whistle: two short blasts and a long one.</summary>
    public static float[] WhistleEnd()
    {
        var s = Buffer(2.0f);
        Mix(s, Blast(0.26f, 2900f, 21u), 0);
        Mix(s, Blast(0.26f, 2900f, 22u), At(0.42f));
        Mix(s, Blast(1.0f, 2870f, 23u), At(0.84f));
        return Finish(Room(s, 0.15f, 0.8f, 0.4f, 0.12f), 0.8f, 0.002f, 0.04f);
    }

    /// <summary>Disc on disc: a short hollow knock with a click on top.</summary>
    public static float[] Kick()
    {
        var rng = new Xorshift(31u);
        var s = Buffer(0.16f);
        Mix(s, Ping(0.16f, 300f, 140f, 0.012f, 0.03f), 0, 0.9f);
        Mix(s, Ping(0.08f, 880f, 830f, 0.01f, 0.014f), 0, 0.35f);
        Mix(s, Ping(0.06f, 1460f, 1400f, 0.01f, 0.008f), 0, 0.2f);
        Mix(s, NoiseBurst(0.02f, 0.0025f, Biquad.BandPass(2600f, 1.2f), rng), 0, 0.9f);
        return Finish(s, 0.85f, 0.0005f, 0.01f);
    }

    /// <summary>The ball on a post: the inharmonic ring of a struck metal tube.</summary>
    public static float[] PostHit()
    {
        var rng = new Xorshift(41u);
        var s = Buffer(1.0f);
        float[] ratios = [1f, 2.756f, 5.404f, 8.933f, 13.34f];
        float[] gains = [1f, 0.7f, 0.45f, 0.28f, 0.16f];
        float[] decays = [0.8f, 0.5f, 0.32f, 0.2f, 0.12f];
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = 440f * ratios[k];
            // Each mode is a close pair, which beats the way a real tube shimmers.
            Mix(s, Ping(1.0f, f, f, 1f, decays[k], k * 0.7f), 0, gains[k] * 0.5f);
            Mix(s, Ping(1.0f, f * 1.004f, f * 1.004f, 1f, decays[k] * 0.9f, k * 1.3f), 0, gains[k] * 0.4f);
        }
        Mix(s, NoiseBurst(0.03f, 0.004f, Biquad.HighPass(3000f, 0.8f), rng), 0, 1.2f);
        Mix(s, Ping(0.2f, 180f, 120f, 0.02f, 0.04f), 0, 0.6f);
        return Finish(Room(FadeOut(s, 0.3f), 0.25f, 1f, 0.3f, 0.2f), 0.8f, 0.0005f, 0.08f);
    }

    /// <summary>A disc or the ball against the padded boards: low and soft.</summary>
    public static float[] WallHit()
    {
        var rng = new Xorshift(51u);
        var s = Buffer(0.18f);
        Mix(s, Ping(0.18f, 130f, 80f, 0.03f, 0.04f), 0, 1f);
        Mix(s, NoiseBurst(0.08f, 0.012f, Biquad.LowPass(700f, 0.7f), rng, 0.002f), 0, 1.4f);
        Mix(s, Ping(0.06f, 420f, 380f, 0.02f, 0.01f), 0, 0.15f);
        return Finish(s, 0.7f, 0.001f, 0.02f);
    }

    /// <summary>Disc on disc: a soft, dry clack, quieter and higher than the kick of a disc on the ball.</summary>
    public static float[] Knock()
    {
        var rng = new Xorshift(57u);
        var s = Buffer(0.09f);
        Mix(s, Ping(0.09f, 620f, 520f, 0.008f, 0.014f), 0, 0.7f);
        Mix(s, Ping(0.05f, 1350f, 1250f, 0.005f, 0.006f), 0, 0.25f);
        Mix(s, NoiseBurst(0.015f, 0.0018f, Biquad.BandPass(3200f, 1.1f), rng), 0, 0.6f);
        return Finish(s, 0.55f, 0.0003f, 0.01f);
    }

    /// <summary>
    /// The crowd under a whole match: the stadium's murmur and a low hum of voices, eight seconds that
    /// loop without a seam because the end is folded back over the start.
    /// </summary>
    public static float[] CrowdBed()
    {
        const float T = 8f, X = 1.5f;
        var rng = new Xorshift(97u);
        var s = Murmur(T + X, 0.5f, rng);
        Mix(s, Crowd(T + X, 14, rng, t => 150f + 20f * MathF.Sin(t * 0.9f), t => 0.05f + 0.025f * MathF.Sin(t * 1.7f + 1f),
            t => Vowel.Lerp(Vowel.Oh, Vowel.Ah, 0.5f + 0.5f * MathF.Sin(t * 0.6f)), 0.06f, 0.4f), 0, 0.6f);
        int n = At(T), x = At(X);
        var loop = new float[n];
        Array.Copy(s, loop, n);
        // An equal-power crossfade: the tail fades out over the head as the head fades in.
        for (int i = 0; i < x; i++)
        {
            float w = i / (float)x * MathF.PI / 2f;
            loop[i] = s[i] * MathF.Sin(w) + s[n + i] * MathF.Cos(w);
        }
        return LevelLoop(loop, 0.5f);
    }

    /// <summary>A menu click: a tiny tick and a bright blip.</summary>
    public static float[] Tap()
    {
        var rng = new Xorshift(61u);
        var s = Buffer(0.07f);
        Mix(s, NoiseBurst(0.01f, 0.0008f, Biquad.HighPass(2500f, 0.7f), rng), 0, 0.6f);
        Mix(s, Ping(0.07f, 2100f, 1700f, 0.01f, 0.012f), 0, 0.8f);
        Mix(s, Ping(0.04f, 4200f, 3400f, 0.01f, 0.005f), 0, 0.25f);
        return Finish(s, 0.6f, 0.0003f, 0.01f);
    }

    /// <summary>
    /// Many voices together: each sings a glottal tone near its own pitch, slightly out of time
    /// and tune with the rest, and the whole crowd is shaped by one vowel path.
    /// </summary>
    private static float[] Crowd(float seconds, int voices, Xorshift rng, Func<float, float> pitchAt, Func<float, float> loudnessAt,
        Func<float, Vowel> vowelAt, float spread = 0.035f, float timing = 0.03f)
    {
        var src = Buffer(seconds);
        // The crowd's shared line, worked out once; each voice reads it with its own delay.
        var pitch = new float[src.Length];
        var loud = new float[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            float t = i / (float)Rate;
            pitch[i] = pitchAt(t) / Rate;
            loud[i] = loudnessAt(t);
        }
        for (int v = 0; v < voices; v++)
        {
            // Two registers: most of the crowd an octave below the rest.
            float octave = rng.Float() < 0.7f ? 1f : 2f;
            float detune = 1f + rng.Signed() * spread;
            int lag = At(rng.Float() * timing);
            float vibRate = 4.5f + rng.Float() * 2f, vibPhase = rng.Float() * 6.28f;
            float gain = 0.6f + rng.Float() * 0.4f;
            double ph = rng.Float();
            const int Block = 32;
            for (int start = lag; start < src.Length; start += Block)
            {
                float t = start / (float)Rate;
                float k = octave * detune * (1f + 0.012f * MathF.Sin(t * vibRate * 6.283f + vibPhase));
                int end = Math.Min(src.Length, start + Block);
                for (int i = start; i < end; i++)
                {
                    float l = loud[i - lag];
                    ph += pitch[i - lag] * k;
                    if (l > 0.0005f) src[i] += Glottal(ph) * l * gain;
                }
            }
        }
        return Formants(src, vowelAt);
    }

    /// <summary>A crowd of hands clapping once, spread over a few milliseconds.</summary>
    private static void Clap(float[] dst, float time, int hands, float gain, Xorshift rng)
    {
        for (int h = 0; h < hands; h++)
        {
            float jitter = (rng.Float() + rng.Float() - 1f) * 0.018f;
            var burst = NoiseBurst(0.03f, 0.004f + rng.Float() * 0.003f, Biquad.BandPass(900f + rng.Float() * 1500f, 1.4f), rng, 0.0008f);
            Mix(dst, burst, At(MathF.Max(0f, time + jitter)), gain * (0.6f + rng.Float() * 0.4f));
        }
    }

    /// <summary>The stadium's murmur under everything.</summary>
    private static float[] Murmur(float seconds, float level, Xorshift rng)
    {
        var s = WhiteNoise(At(seconds), rng);
        Biquad.BandPass(500f, 0.6f).Run(s);
        var slow = Biquad.LowPass(3f, 0.7f);
        // The wobble's noise is drawn as it is used, in the order a buffer of it would have been filled.
        for (int i = 0; i < s.Length; i++) s[i] *= level * (1f + 6f * slow.Step(rng.Signed()));
        return s;
    }

    /// <summary>The roar after a goal: a swell of open-vowel shouting that peaks and slowly fades.</summary>
    public static float[] GoalCheer()
    {
        const float T = 2.5f;
        var rng = new Xorshift(71u);
        static float Swell(float t) => MathF.Min(1f, t / 0.35f) * (t < 1.2f ? 1f : MathF.Exp(-(t - 1.2f) / 0.7f));
        var s = Buffer(T);
        // Shouts: voices rise in pitch as they open up, each group on its own vowel.
        Mix(s, Crowd(T, 36, rng, t => 170f + 60f * MathF.Min(1f, t / 0.5f) - 20f * MathF.Max(0f, t - 1.4f), Swell, _ => Vowel.Ah, 0.12f, 0.2f), 0, 0.9f);
        Mix(s, Crowd(T, 24, rng, t => 210f + 70f * MathF.Min(1f, t / 0.4f), t => Swell(t) * 0.8f, t => Vowel.Lerp(Vowel.Eh, Vowel.Ah, t / T), 0.14f, 0.25f), 0, 0.7f);
        // The roar's breath: broadband noise shaped like an open vowel.
        var roar = WhiteNoise(s.Length, rng);
        roar = Formants(roar, _ => Vowel.Ah);
        for (int i = 0; i < s.Length; i++) s[i] += roar[i] * 0.9f * Swell(i / (float)Rate);
        Mix(s, Murmur(T, 0.05f, rng), 0);
        // A few fans whistle through their fingers on top.
        for (int k = 0; k < 3; k++)
        {
            float start = 0.3f + rng.Float() * 0.8f, f = 2200f + rng.Float() * 900f;
            var w = Ping(0.6f, f * 0.9f, f, 0.08f, 0.35f);
            Mix(s, w, At(start), 0.05f);
        }
        return Finish(Room(FadeOut(s, 0.6f), 0.45f, 1.3f, 0.4f, 0.4f), 0.75f, 0.05f, 0.3f);
    }

    public static float[] CrowdChant(int i)
    {
        var rng = new Xorshift(81u + (uint)i * 17u);
        float[] s = i switch
        {
            0 => ClapChant(rng),
            1 => SungChant(rng),
            _ => RisingClaps(rng),
        };
        return Finish(Room(FadeOut(s, 0.4f), 0.5f, 1.3f, 0.4f, 0.5f), 0.7f, 0.03f, 0.25f);
    }

    /// <summary>"Clap, clap, clap-clap-clap" twice, then "oh-eh!".</summary>
    private static float[] ClapChant(Xorshift rng)
    {
        const float T = 3.3f, beat = 0.36f;
        var s = Buffer(T);
        float[] pattern = [0f, 1f, 2f, 2.5f, 3f];
        for (int bar = 0; bar < 2; bar++)
            foreach (float b in pattern) Clap(s, 0.05f + (bar * 4f + b) * beat, 22, 0.16f, rng);
        float sing = 0.05f + 8f * beat;
        Mix(s, Crowd(T, 30, rng, t => t < sing + 0.3f ? 196f : 165f,
            t => t < sing ? 0f : MathF.Min(1f, (t - sing) / 0.05f) * MathF.Max(0f, 1f - (t - sing - 0.55f) / 0.35f),
            t => t < sing + 0.28f ? Vowel.Oh : Vowel.Eh), 0, 0.6f);
        Mix(s, Murmur(T, 0.04f, rng), 0);
        return s;
    }

    /// <summary>A sung "oh-eh, oh-eh, oh-eh-oh" over claps on the beat.</summary>
    private static float[] SungChant(Xorshift rng)
    {
        const float T = 3.4f;
        // (start, length, pitch, vowel)
        (float at, float len, float hz, Vowel v)[] notes =
        [
            (0.05f, 0.42f, 220f, Vowel.Oh), (0.5f, 0.42f, 185f, Vowel.Eh),
            (0.95f, 0.42f, 220f, Vowel.Oh), (1.4f, 0.42f, 185f, Vowel.Eh),
            (1.85f, 0.3f, 220f, Vowel.Oh), (2.17f, 0.3f, 247f, Vowel.Eh), (2.5f, 0.7f, 220f, Vowel.Oh),
        ];
        (float at, float len, float hz, Vowel v) NoteAt(float t)
        {
            var best = notes[0];
            foreach (var n in notes) if (t >= n.at - 0.02f) best = n;
            return best;
        }
        float Loud(float t)
        {
            var n = NoteAt(t);
            float u = t - n.at;
            if (u < 0f) return 0f;
            return MathF.Min(1f, u / 0.04f) * MathF.Max(0f, MathF.Min(1f, (n.len - u) / 0.08f + 0.15f));
        }
        var s = Crowd(T, 40, rng, t => NoteAt(t).hz, Loud, t => NoteAt(t).v, 0.03f, 0.04f);
        for (int k = 0; k < 7; k++) Clap(s, 0.05f + k * 0.45f, 18, 0.1f, rng);
        Mix(s, Murmur(T, 0.03f, rng), 0);
        return s;
    }

    /// <summary>Slow claps that quicken into a roll and end in a shouted "hey!".</summary>
    private static float[] RisingClaps(Xorshift rng)
    {
        const float T = 3.3f;
        var s = Buffer(T);
        float t = 0.05f, gap = 0.55f;
        while (t < 2.55f)
        {
            Clap(s, t, 24, 0.14f + 0.06f * t / 2.5f, rng);
            t += gap;
            gap = MathF.Max(0.12f, gap * 0.82f);
        }
        const float hey = 2.65f;
        Mix(s, Crowd(T, 36, rng, u => 240f - 50f * MathF.Max(0f, u - hey) / 0.4f,
            u => u < hey ? 0f : MathF.Min(1f, (u - hey) / 0.03f) * MathF.Exp(-MathF.Max(0f, u - hey - 0.15f) / 0.18f),
            u => u < hey + 0.05f ? Vowel.Ay : Vowel.Eh, 0.08f, 0.05f), 0, 0.7f);
        Mix(s, Murmur(T, 0.04f, rng), 0);
        return s;
    }
}
