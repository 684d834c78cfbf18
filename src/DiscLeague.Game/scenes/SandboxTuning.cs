using DiscLeague.Game.art;

namespace DiscLeague.Game.scenes;

/// <summary>
/// The sandbox's scene values in one place. Tuned on the 1024 × 600 view so that a full-power flick
/// of a disc carries about half the pitch, a struck ball runs on for most of it, and everything is
/// at rest within three or four seconds.
/// </summary>
public static class SandboxTuning
{
    /// <summary>Half the view height in world units: the pitch, its boards and both goals fill the view.</summary>
    public const float CameraSize = 5f;

    public static readonly PitchGeometry Pitch = new(
        HalfLength: 7.3f,
        HalfWidth: 4.0f,
        GoalHalfWidth: 1.25f,
        GoalDepth: 0.75f,
        PenaltyBoxDepth: 2.1f,
        PenaltyBoxHalfWidth: 2.5f,
        CentreCircleRadius: 1.2f);

    /// <summary>Grass between the lines and the boards, so a disc on the line is still on the pitch.</summary>
    public const float RunOff = 0.3f;

    public const float BoardThickness = 0.25f;

    /// <summary>Painted resolution of the pitch: sharp lines up to a window about 1.6 times the reference size.</summary>
    public const int PitchPixelsPerUnit = 96;

    /// <summary>Units and the ball sit here; smaller z draws nearer the viewer.</summary>
    public const float PieceZ = -0.5f;

    public const float DiscRadius = 0.42f;
    public const float DiscMass = 1f;
    /// <summary>A full-power flick (about 13 units a second) slides about 7 units before it stops.</summary>
    public const float DiscDrag = 1.9f;
    public const float DiscBounce = 0.55f;

    public const float BallRadius = 0.22f;
    /// <summary>Light against a disc, so a hit sends it off faster than the disc was going.</summary>
    public const float BallMass = 0.4f;
    public const float BallDrag = 1.1f;
    public const float BallBounce = 0.75f;

    public const float BoardBounce = 0.6f;

    /// <summary>Impulse per world unit of drag, and the longest drag that still adds power.</summary>
    public const float FlickPower = 5.5f;
    public const float MaxDrag = 2.4f;
    /// <summary>A shorter pull is taken as a tap and fires nothing.</summary>
    public const float DeadZone = 0.15f;

    /// <summary>Contacts slower than this (units a second) make no sound; full volume at the second value.</summary>
    public const float QuietImpact = 0.6f;
    public const float LoudImpact = 12f;

    /// <summary>How long the goal banner stays up before the ball goes back to the centre spot.</summary>
    public const float GoalPause = 1.8f;
}
