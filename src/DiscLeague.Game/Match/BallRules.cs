using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>What the ball does the same on one device and online: its two drags, and the count of shots to goal.</summary>
public static class BallRules
{
    /// <summary>Below this speed the ball is nearly still and slows hard.</summary>
    public const float SlowSpeed = 0.5f;

    /// <summary>Sets the drag for the ball's speed and returns the speed.</summary>
    public static float Friction(Rigidbody body)
    {
        float speed = body.Velocity.Length();
        body.Drag = speed < SlowSpeed ? 2.0f : 0.9f;
        return speed;
    }

    /// <summary>
    /// Counts one shot to goal for the side on turn while the ball lies within the threshold of the
    /// goal it attacks; true when it counted, and the caller then disarms the check for 5 s.
    /// </summary>
    public static bool CountShotToGoal(ILog log, float distanceToOpponentGate, float distanceToPlayerGate, float threshold,
        bool playersTurn, bool opponentsTurn, ref int playerShootToGate, ref int opponentShootToGate)
    {
        if (distanceToOpponentGate <= threshold && playersTurn)
        {
            log.Write("[LEFT] Shoot to goal happened!");
            playerShootToGate++;
            return true;
        }
        if (distanceToPlayerGate <= threshold && opponentsTurn)
        {
            log.Write("[RIGHT] Shoot to goal happened!");
            opponentShootToGate++;
            return true;
        }
        return false;
    }
}
