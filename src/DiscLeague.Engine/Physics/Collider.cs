using System.Numerics;

namespace DiscLeague.Engine;

/// <summary>
/// A shape in the x–y plane at its object's z. Two colliders touch only when their depths overlap
/// (|Δz| ≤ the sum of their half depths), so interface buttons in front of the pitch never hit units.
/// A trigger reports entries and does not push.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private float bounciness;
    private float friction = 0.2f;

    // The placement a pick last saw; a still object is not inverted again.
    private int placedVersion = -1;
    private Matrix4x4 worldToLocal;
    private bool invertible;
    private float placedZ;

    public Vector2 Center { get; set; }

    /// <summary>Half the collider's extent along z.</summary>
    public float HalfDepth { get; set; } = 0.5f;

    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; Rebuild(); }
    }

    /// <summary>Restitution, 0 (dead) to 1 (elastic).</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Mathx.Clamp01(value); Rebuild(); }
    }

    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); Rebuild(); }
    }

    public Rigidbody? AttachedRigidbody => GameObject.GetComponent<Rigidbody>();

    internal nkast.Aether.Physics2D.Dynamics.Fixture? Fixture { get; set; }

    /// <summary>The scale the fixture was built at; a change rebuilds it.</summary>
    internal Vector2 BuiltScale { get; set; }

    /// <summary>True when the world point lies inside the shape, in the object's current placement.</summary>
    public bool ContainsPoint(Vector2 worldPoint)
    {
        var t = Transform;
        if (t.Version != placedVersion)
        {
            placedVersion = t.Version;
            var toWorld = t.LocalToWorld;
            placedZ = toWorld.Translation.Z;
            invertible = Matrix4x4.Invert(toWorld, out worldToLocal);
        }
        if (!invertible) return false;
        var local3 = Vector3.Transform(new Vector3(worldPoint, placedZ), worldToLocal);
        return ContainsLocal(new Vector2(local3.X, local3.Y) - Center);
    }

    private protected abstract bool ContainsLocal(Vector2 local);

    internal abstract float Area(Vector2 scale);

    internal abstract nkast.Aether.Physics2D.Dynamics.Fixture CreateFixture(nkast.Aether.Physics2D.Dynamics.Body body, Vector2 scale, float density);

    private protected void Rebuild()
    {
        if (gameObject is not null && Fixture is not null) Runtime.Physics.Refresh(GameObject);
    }

    internal override void EngineEnable() => Runtime.Physics.Attach(GameObject);

    internal override void EngineDisable() => Runtime.Physics.Refresh(GameObject);

    internal override void EngineDetach() => Runtime.Physics.Refresh(GameObject);
}

public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(1e-3f, value); Rebuild(); }
    }

    private protected override bool ContainsLocal(Vector2 local) => local.LengthSquared() <= radius * radius;

    private static float ScaleOf(Vector2 s) => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));

    internal override float Area(Vector2 scale)
    {
        float r = radius * ScaleOf(scale);
        return MathF.PI * r * r;
    }

    internal override nkast.Aether.Physics2D.Dynamics.Fixture CreateFixture(nkast.Aether.Physics2D.Dynamics.Body body, Vector2 scale, float density)
    {
        var offset = new nkast.Aether.Physics2D.Common.Vector2(Center.X * scale.X, Center.Y * scale.Y);
        return body.CreateCircle(radius * ScaleOf(scale), density, offset);
    }
}

public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { size = new Vector2(MathF.Max(1e-3f, value.X), MathF.Max(1e-3f, value.Y)); Rebuild(); }
    }

    private protected override bool ContainsLocal(Vector2 local) =>
        MathF.Abs(local.X) <= size.X / 2f && MathF.Abs(local.Y) <= size.Y / 2f;

    internal override float Area(Vector2 scale) => MathF.Abs(size.X * scale.X * size.Y * scale.Y);

    internal override nkast.Aether.Physics2D.Dynamics.Fixture CreateFixture(nkast.Aether.Physics2D.Dynamics.Body body, Vector2 scale, float density)
    {
        var offset = new nkast.Aether.Physics2D.Common.Vector2(Center.X * scale.X, Center.Y * scale.Y);
        return body.CreateRectangle(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y), density, offset);
    }
}

/// <summary>What a collision entry tells: the other object and how fast the two met.</summary>
public sealed class Collision(GameObject other, Collider otherCollider, Vector3 relativeVelocity, Vector3 point)
{
    public GameObject GameObject { get; } = other;

    public Collider Collider { get; } = otherCollider;

    public string Tag => GameObject.Tag;

    public Vector3 RelativeVelocity { get; } = relativeVelocity;

    public Vector3 Point { get; } = point;
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Vector3.Normalize(Direction) * distance;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
