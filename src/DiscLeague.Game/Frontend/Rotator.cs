using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// A constant spin about z at <see cref="speed"/> degrees a second, its sign from <see cref="dir"/>.
/// The angle is set from the game time, not added to, so it depends on nothing but the clock.
/// </summary>
public sealed class Rotator : Component
{
    public int dir = 1;
    public int speed = 40;

    protected override void Update() =>
        Transform.EulerAngles = new Vector3(0f, 180f, (float)(Time.GameSeconds * speed * dir % 360.0));
}
