namespace DiscLeague.Game.Art;

/// <summary>
/// The pitch in world units, centred on the origin, length along x. The scene builder and the pitch
/// art both read it, so the painted lines match the walls and goals.
/// </summary>
public sealed record PitchGeometry(
    float HalfLength,
    float HalfWidth,
    float GoalHalfWidth,
    float GoalDepth,
    float PenaltyBoxDepth,
    float PenaltyBoxHalfWidth,
    float CentreCircleRadius);
