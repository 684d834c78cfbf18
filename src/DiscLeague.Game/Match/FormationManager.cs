using System.Numerics;

namespace DiscLeague.Game.Match;

/// <summary>
/// The five formations, laid out for player 1's half (negative x). The side defending positive x
/// mirrors x and keeps y, so formation 4 leans toward positive y on both sides.
/// </summary>
public static class FormationManager
{
    public const int formations = 5;
    public const float fixedZ = -0.5f;
    public const float yFixer = -0.75f;

    // (x, dy) per formation and slot; slot 0 is always the rearmost unit.
    private static readonly Vector2[,] table =
    {
        { new(-15, 0), new(-10, 5), new(-10, -5), new(-4.5f, 2), new(-4.5f, -2) },
        { new(-14, 0), new(-9.5f, 0), new(-7, 3.5f), new(-7, -3.5f), new(-3, 0) },
        { new(-15, 0), new(-11, 3.5f), new(-11, -3.5f), new(-6, 0), new(-3, 0) },
        { new(-14, 0), new(-11, 5.5f), new(-11, 2), new(-11, -2), new(-11, -5.5f) },
        { new(-15, 0), new(-12.5f, 2.5f), new(-9, 4.5f), new(-5, 5.5f), new(-1.5f, 5.5f) },
    };

    public static Vector3 getPositionInFormation(int formationIndex, int unitIndex)
    {
        if (formationIndex < 0 || formationIndex >= formations || unitIndex < 0 || unitIndex >= 5) return Vector3.Zero;
        var cell = table[formationIndex, unitIndex];
        return new Vector3(cell.X, yFixer + cell.Y, fixedZ);
    }
}
