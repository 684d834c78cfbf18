using System.Numerics;

namespace DiscLeague.Game.Match;

/// <summary>Each team's power value (x, scales every shot) and time value (y, seconds added to a turn).</summary>
public static class TeamsManager
{
    /// <summary>Distinct team rows; the pack teams repeat them.</summary>
    public const int teams = 11;

    private static readonly Vector2[] table =
    {
        new(7, 5), new(5, 6), new(4, 8), new(3, 6), new(9, 3), new(3, 10),
        new(5, 7), new(4, 9), new(8, 3), new(5, 6), new(3, 9),
    };

    public static Vector2 getTeamSettings(int teamID)
    {
        if (teamID < 0 || teamID >= 2 * teams) return new Vector2(3, 3);
        return table[teamID % teams];
    }
}
