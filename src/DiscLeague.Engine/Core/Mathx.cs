using System.Numerics;

namespace DiscLeague.Engine;

/// <summary>Small numeric helpers the game's timed slides and aiming share.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// Eases from <paramref name="from"/> to <paramref name="to"/> as u runs from 0 to 1.
    /// u is clamped, and u ≥ 1 gives exactly <paramref name="to"/> so slides land on their target.
    /// </summary>
    public static float Smoothstep(float from, float to, float u)
    {
        if (u <= 0f) return from;
        if (u >= 1f) return to;
        return from + (to - from) * (u * u * (3f - 2f * u));
    }

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static float Clamp01(float v) => Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Unsigned angle between two vectors in degrees, 0 to 180; 0 when either is zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float cos = Clamp(Vector3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    /// <summary>Rounded up, as the clock and bars display whole seconds.</summary>
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }
}
