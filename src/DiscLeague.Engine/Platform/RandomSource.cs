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
