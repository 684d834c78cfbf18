using System.Numerics;

namespace DiscLeague.Engine;

public enum ForceMode
{
    /// <summary>Spread over one physics step: Δv = F × step ÷ mass.</summary>
    Force,
    /// <summary>At once: Δv = F ÷ mass.</summary>
    Impulse,
    /// <summary>At once, whatever the mass: Δv = F.</summary>
    VelocityChange,
}

/// <summary>
/// Makes an object a moving body. The game is planar: bodies move in x and y and turn about z;
/// their z stays where the scene put it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private bool freezeRotation;
    private Vector2 pendingVelocity;
    private float pendingAngular;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            mass = value;
            GameObject.body?.ApplyMass();
        }
    }

    /// <summary>Linear drag: velocity is multiplied by (1 − step × drag), at least 0, every physics step.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            if (Body is { } b) b.LinearDamping = drag;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            if (Body is { } b) b.AngularDamping = angularDrag;
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            GameObject.body?.RefreshType();
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Body is { } b) b.FixedRotation = value;
        }
    }

    /// <summary>Velocity in world units a second (z is always 0).</summary>
    public Vector3 Velocity
    {
        get
        {
            if (Body is { } b) return new Vector3(b.LinearVelocity.X, b.LinearVelocity.Y, 0f);
            return new Vector3(pendingVelocity, 0f);
        }
        set
        {
            pendingVelocity = new Vector2(value.X, value.Y);
            if (Body is { } b)
            {
                b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(value.X, value.Y);
                b.Awake = true;
            }
        }
    }

    /// <summary>Angular velocity in radians a second, about z.</summary>
    public Vector3 AngularVelocity
    {
        get => new(0f, 0f, Body?.AngularVelocity ?? pendingAngular);
        set
        {
            pendingAngular = value.Z;
            if (Body is { } b) { b.AngularVelocity = value.Z; b.Awake = true; }
        }
    }

    public float Speed => Velocity.Length();

    public bool IsSleeping => Body is { } b && !b.Awake;

    internal nkast.Aether.Physics2D.Dynamics.Body? Body => GameObject.body?.Body;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
        {
            Log($"AddForce on '{Name}' ignored: the force is not a finite number", LogLevel.Warning);
            return;
        }
        Vector2 dv = mode switch
        {
            ForceMode.Impulse => new Vector2(force.X, force.Y) / mass,
            ForceMode.VelocityChange => new Vector2(force.X, force.Y),
            _ => new Vector2(force.X, force.Y) * GameTime.FixedStep / mass,
        };
        Velocity += new Vector3(dv, 0f);
    }

    /// <summary>Stops the body where it is.</summary>
    public void Halt()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    internal (Vector2 velocity, float angular) PendingMotion => (pendingVelocity, pendingAngular);

    internal void RememberMotion(Vector2 velocity, float angular)
    {
        pendingVelocity = velocity;
        pendingAngular = angular;
    }

    internal override void EngineEnable() => Runtime.Physics.Attach(GameObject);

    internal override void EngineDisable() => Runtime.Physics.Refresh(GameObject);

    internal override void EngineDetach() => Runtime.Physics.Refresh(GameObject);
}
