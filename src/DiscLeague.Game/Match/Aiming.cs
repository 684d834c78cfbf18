using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>
/// The slingshot of a person's unit, the same on one device and online: how far the drag counts,
/// the power it gives, where the arrow, the ring and the far helper go, and the force of the release.
/// </summary>
public static class Aiming
{
    /// <summary>Power per unit of drag.</summary>
    public const float PowerPerUnit = 12f;

    /// <summary>A release with a shorter drag is a cancel.</summary>
    public const float ShortestShot = 0.75f;

    /// <summary>What a drag from a unit to the pointer gives: the distance, the part of it that counts, the power, the direction to the pointer and the far helper's spot.</summary>
    public readonly record struct Drag(float CurrentDistance, float SafeDistance, float Power, Vector3 Direction, Vector3 HelperEnd);

    public static Drag Measure(Vector3 unit, Vector3 anchor, float maxDistance)
    {
        float current = Vector3.Distance(anchor, unit);
        float safe = current <= maxDistance ? current : maxDistance;
        var toAnchor = Direction(unit, anchor);
        return new Drag(current, safe, MathF.Abs(safe) * PowerPerUnit, toAnchor, (unit - toAnchor * current) with { Z = -0.5f });
    }

    /// <summary>The arrow ahead of the unit, turned and grown with the drag, and the ring under it.</summary>
    public static void PlaceArrow(Transform unit, Vector3 anchor, float currentDistance, float safeDistance, float maxDistance, GameObject arrowPlane, GameObject shootCircle)
    {
        var at = unit.Position;
        arrowPlane.Transform.Position = currentDistance <= maxDistance
            ? new Vector3(2f * at.X - anchor.X, 2f * at.Y - anchor.Y, -1.5f)
            : (at - Direction(at, anchor) * maxDistance) with { Z = -1.5f };
        shootCircle.Transform.Position = at + new Vector3(0, 0, 0.05f);

        // Units stand with their forward axis along -y in the pitch; the arrow picture points to -x.
        var d = anchor - at;
        float a = Mathx.Angle(d, -unit.Up);
        float b = Mathx.Angle(d, unit.Right);
        arrowPlane.Transform.EulerAngles = new Vector3(0, 0, a > 90f ? b : -b);

        float k = 2.2f * MathF.Log2(safeDistance * 0.5f + 1f);
        arrowPlane.Transform.LocalScale = new Vector3(k + 1f, k + 1f, 0.001f);
        shootCircle.Transform.LocalScale = new Vector3(3f * k + 1f, 3f * k + 1f, 0.001f);
    }

    /// <summary>The impulse of a release: away from the pointer, scaled by the team of <paramref name="flag"/>, a very strong one damped.</summary>
    public static Vector3 Force(Vector3 shootDirection, float power, int flag) =>
        ShotStrength.damped(shootDirection * power * -1f * ShotStrength.teamFactor(flag), ShotStrength.playerDamping);

    public static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector3.Zero;
    }
}
