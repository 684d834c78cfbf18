using System.Numerics;

namespace DiscLeague.Game.Match;

/// <summary>
/// How hard a shot goes and how it counts, the same for a person's flick and for the CPU: the team
/// factor scales it, a very strong one is damped, and only one above the pass threshold is a shot.
/// </summary>
public static class ShotStrength
{
    /// <summary>A force of more than this counts as a shot, up to it as a pass.</summary>
    public const float passThreshold = 24f;

    /// <summary>A force of this much or more is damped.</summary>
    public const float dampingThreshold = 40f;

    /// <summary>What a person's strong flick keeps.</summary>
    public const float playerDamping = 0.85f;

    /// <summary>What a strong CPU shot keeps.</summary>
    public const float cpuDamping = 0.82f;

    /// <summary>1 + the team's power value ÷ 50.</summary>
    public static float teamFactor(int flag) => 1f + TeamsManager.getTeamSettings(flag).X / 50f;

    public static Vector3 damped(Vector3 force, float damping) => force.Length() >= dampingThreshold ? force * damping : force;

    public static bool isShot(float strength) => strength > passThreshold;

    /// <summary>Adds one shot or one pass to player 1's statistics or the other side's, on one device.</summary>
    public static void count(bool byPlayer1, float strength)
    {
        if (byPlayer1) count(ref GlobalGameManager.playerShoots, ref GlobalGameManager.playerPasses, strength);
        else count(ref GlobalGameManager.opponentShoots, ref GlobalGameManager.opponentPasses, strength);
    }

    /// <summary>Adds one to a side's shots when the strength makes it one, else to its passes.</summary>
    public static void count(ref int shoots, ref int passes, float strength)
    {
        if (isShot(strength)) shoots++;
        else passes++;
    }
}
