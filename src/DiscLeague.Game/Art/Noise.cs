namespace DiscLeague.Game.Art;

/// <summary>
/// A tiny xorshift generator: the art must come out the same on every run, so it never touches a
/// shared or time-seeded source.
/// </summary>
internal sealed class Xorshift
{
    private uint state;

    public Xorshift(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 8) * (1f / 16777216f);

    public float Range(float a, float b) => a + (b - a) * Float();

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => Float() * 2f - 1f;
}

/// <summary>Stateless hashed noise, so any pixel can be asked for in any order from any thread.</summary>
internal static class Noise
{
    public static uint Hash(int x, int y, uint seed)
    {
        uint h = seed ^ 0x27D4EB2Fu;
        h ^= (uint)x * 0x85EBCA6Bu;
        h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xC2B2AE35u;
        h *= 0x165667B1u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }

    /// <summary>White noise in [0, 1) for an integer cell.</summary>
    public static float Cell(int x, int y, uint seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>Smooth value noise in [0, 1).</summary>
    public static float Value(float x, float y, uint seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float ux = fx * fx * (3f - 2f * fx), uy = fy * fy * (3f - 2f * fy);
        float a = Cell(ix, iy, seed), b = Cell(ix + 1, iy, seed);
        float c = Cell(ix, iy + 1, seed), d = Cell(ix + 1, iy + 1, seed);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    /// <summary>Fractal value noise in roughly [0, 1): octaves of halving size and weight.</summary>
    public static float Fbm(float x, float y, uint seed, int octaves = 4)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + (uint)o * 1013u) * amp;
            norm += amp;
            x *= 2.03f;
            y *= 2.03f;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}

/// <summary>Small shading curves used across the art.</summary>
internal static class Shade
{
    /// <summary>A bell curve, 1 at 0 falling to e⁻¹ at ±1.</summary>
    public static float Bell(float u) => MathF.Exp(-u * u);
}
