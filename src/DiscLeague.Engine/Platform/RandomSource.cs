namespace DiscLeague.Engine;

/// <summary>Uniform random numbers as the game draws them.</summary>
public interface IRandomSource
{
    /// <summary>A float in the closed range [min, max].</summary>
    float Range(float min, float max);

    /// <summary>An integer in the half-open range [min, max); min itself when the range is empty.</summary>
    int Range(int min, int max);
}

public sealed class SeededRandomSource(int seed) : IRandomSource
{
    // 2^24 steps keep every float of the draw representable and let both ends come up.
    private const int Steps = 1 << 24;

#pragma warning disable RS0030 // the one place the system generator is used
    private readonly Random rng = new(seed);

    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        double u = rng.Next(0, Steps + 1) / (double)Steps;
        return (float)(min + (max - min) * u);
    }

    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);
#pragma warning restore RS0030
}

/// <summary>Plays back given values, for tests that need a particular draw.</summary>
public sealed class ScriptedRandomSource(IRandomSource fallback) : IRandomSource
{
    private readonly Queue<float> floats = new();
    private readonly Queue<int> ints = new();

    public void QueueFloat(params float[] values) { foreach (var v in values) floats.Enqueue(v); }

    public void QueueInt(params int[] values) { foreach (var v in values) ints.Enqueue(v); }

    public float Range(float min, float max) => floats.Count > 0 ? Math.Clamp(floats.Dequeue(), MathF.Min(min, max), MathF.Max(min, max)) : fallback.Range(min, max);

    public int Range(int min, int max) => ints.Count > 0 && max > min ? Math.Clamp(ints.Dequeue(), min, max - 1) : fallback.Range(min, max);
}
