using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace DiscLeague.Engine;

/// <summary>
/// The planar rigid-body world. One physics body per object that has colliders or a rigidbody;
/// the object's transform is the truth between steps, the body's during them.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;
    private readonly AetherWorld world = new(AetherVector2.Zero);
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<(AetherFixture a, AetherFixture b, Vector3 relVel, Vector3 point)> began = new();

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world.ContactManager.ContactFilter = DepthsOverlap;
        world.ContactManager.BeginContact = OnBeginContact;
    }

    public int BodyCount => bodies.Count;

    public long StepCount { get; private set; }

    /// <summary>Wall time spent in the steps so far, the bodies' moves in and out included and their events not.</summary>
    public TimeSpan StepTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, stepTicks);

    private long stepTicks;

    internal AetherWorld Aether => world;

    internal void Attach(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.body is null)
        {
            var t = go.Transform;
            var p = t.Position;
            var b = world.CreateBody(new AetherVector2(p.X, p.Y), t.EulerAngles.Z * Mathx.Deg2Rad, BodyType.Static);
            go.body = new PhysicsBody(this, go, b);
            bodies.Add(go.body);
        }
        go.body.Rebuild();
    }

    /// <summary>Brings the body in line with the object's components after one changed.</summary>
    internal void Refresh(GameObject go)
    {
        if (go.body is null) return;
        if (go.IsDestroyed || !go.body.HasPhysicsComponents())
        {
            Remove(go.body);
            return;
        }
        go.body.Rebuild();
    }

    internal void Remove(PhysicsBody pb)
    {
        pb.Detach();
        world.Remove(pb.Body);
        bodies.Remove(pb);
        pb.GameObject.body = null;
    }

    internal void ResetForScene() => began.Clear();

    internal void Step(float dt)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var pb in bodies) pb.PushTransform();
        began.Clear();
        world.Step(dt);
        StepCount++;
        foreach (var pb in bodies) pb.PullTransform();
        stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        DeliverEvents();
    }

    private bool DepthsOverlap(AetherFixture a, AetherFixture b)
    {
        if (a.Tag is not Collider ca || b.Tag is not Collider cb) return true;
        float dz = MathF.Abs(ca.Transform.Position.Z - cb.Transform.Position.Z);
        return dz <= ca.HalfDepth + cb.HalfDepth;
    }

    private bool OnBeginContact(AetherContact contact)
    {
        var a = contact.FixtureA;
        var b = contact.FixtureB;
        var va = a.Body.LinearVelocity;
        var vb = b.Body.LinearVelocity;
        var mid = (a.Body.Position + b.Body.Position) * 0.5f;
        began.Add((a, b, new Vector3(va.X - vb.X, va.Y - vb.Y, 0f), new Vector3(mid.X, mid.Y, 0f)));
        return true;
    }

    private void DeliverEvents()
    {
        if (began.Count == 0) return;
        var batch = began.ToArray();
        began.Clear();
        foreach (var (fa, fb, relVel, point) in batch)
        {
            if (fa.Tag is not Collider ca || fb.Tag is not Collider cb) continue;
            if (!ca.IsActiveAndEnabled || !cb.IsActiveAndEnabled) continue;
            var goA = ca.GameObject;
            var goB = cb.GameObject;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                runtime.Objects.Send(goA, "OnTriggerEnter", c => c.OnTriggerEnter(cb));
                runtime.Objects.Send(goB, "OnTriggerEnter", c => c.OnTriggerEnter(ca));
            }
            else
            {
                var pointZ = point with { Z = goA.Transform.Position.Z };
                runtime.Objects.Send(goA, "OnCollisionEnter", c => c.OnCollisionEnter(new Collision(goB, cb, relVel, pointZ)));
                runtime.Objects.Send(goB, "OnCollisionEnter", c => c.OnCollisionEnter(new Collision(goA, ca, -relVel, pointZ)));
            }
        }
    }

    /// <summary>
    /// The collider the ray meets first: of every enabled collider on an active object in front of the
    /// ray's origin whose shape holds the point where the ray crosses its plane, the one nearest the origin
    /// (at equal depth, the one made first). Triggers count; colliders switched off do not. Only what the
    /// world holds is looked at; presses on buttons and panels are the screen layer's.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, int layerMask = -1)
    {
        hit = default;
        bool found = false;
        float best = float.PositiveInfinity;
        long bestOrder = long.MaxValue;
        var dir = Vector3.Normalize(ray.Direction);
        if (MathF.Abs(dir.Z) < 1e-6f) return false;
        foreach (var pb in bodies)
            foreach (var c in pb.GameObject.components)
            {
                if (c is not Collider col || !col.IsActiveAndEnabled) continue;
                if ((layerMask & (1 << col.GameObject.Layer)) == 0) continue;
                float z = col.Transform.Position.Z;
                float t = (z - ray.Origin.Z) / dir.Z;
                if (t < 0f || t > best || (t == best && col.order > bestOrder)) continue;
                var p = ray.Origin + dir * t;
                if (!col.ContainsPoint(new Vector2(p.X, p.Y))) continue;
                best = t;
                bestOrder = col.order;
                hit = new RaycastHit(col, p, t);
                found = true;
            }
        return found;
    }

    /// <summary>Every enabled collider on an active object whose shape holds the point, ignoring z.</summary>
    public List<Collider> OverlapPoint(Vector2 point)
    {
        var list = new List<Collider>();
        foreach (var pb in bodies)
            foreach (var c in pb.GameObject.components)
                if (c is Collider col && col.IsActiveAndEnabled && col.ContainsPoint(point)) list.Add(col);
        return list;
    }
}

/// <summary>The physics body behind one object, and the bookkeeping that keeps the two in step.</summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld world;
    private int syncedVersion = -1;

    public PhysicsBody(PhysicsWorld world, GameObject go, AetherBody body)
    {
        this.world = world;
        GameObject = go;
        Body = body;
        body.Tag = go;
    }

    public GameObject GameObject { get; }

    public AetherBody Body { get; }

    private Rigidbody? ActiveRigidbody
    {
        get
        {
            var rb = GameObject.GetComponent<Rigidbody>();
            return rb is not null && rb.IsActiveAndEnabled && rb.awoken ? rb : null;
        }
    }

    public bool HasPhysicsComponents()
    {
        if (!GameObject.ActiveInHierarchy) return false;
        foreach (var c in GameObject.components)
            if ((c is Collider || c is Rigidbody) && c.IsActiveAndEnabled && c.awoken) return true;
        return false;
    }

    public void RefreshType()
    {
        var rb = ActiveRigidbody;
        var type = rb is null ? BodyType.Static : rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        if (Body.BodyType != type) Body.BodyType = type;
        if (rb is not null)
        {
            Body.LinearDamping = rb.Drag;
            Body.AngularDamping = rb.AngularDrag;
            Body.FixedRotation = rb.FreezeRotation;
        }
    }

    public void Rebuild()
    {
        // A moving body keeps its motion through a rebuild (a collider switched off or on), rather
        // than going back to the last velocity code set.
        if (Body.BodyType != BodyType.Static && GameObject.GetComponent<Rigidbody>() is { } moving)
            moving.RememberMotion(new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y), Body.AngularVelocity);
        Detach();
        var scale3 = GameObject.Transform.LossyScale;
        var scale = new Vector2(scale3.X, scale3.Y);
        var rb = ActiveRigidbody;
        var colliders = new List<Collider>();
        foreach (var c in GameObject.components)
            if (c is Collider col && col.IsActiveAndEnabled && col.awoken) colliders.Add(col);

        float solidArea = 0f;
        foreach (var col in colliders) if (!col.IsTrigger) solidArea += col.Area(scale);
        float density = rb is not null && solidArea > 0f ? rb.Mass / solidArea : 1f;

        foreach (var col in colliders)
        {
            var f = col.CreateFixture(Body, scale, col.IsTrigger ? 0f : density);
            f.IsSensor = col.IsTrigger;
            f.Friction = col.Friction;
            f.Restitution = col.Bounciness;
            f.Tag = col;
            col.Fixture = f;
            col.BuiltScale = scale;
        }
        RefreshType();
        ApplyMass();
        Body.Enabled = GameObject.ActiveInHierarchy;
        if (rb is not null && Body.BodyType != BodyType.Static)
        {
            var (v, w) = rb.PendingMotion;
            Body.LinearVelocity = new AetherVector2(v.X, v.Y);
            Body.AngularVelocity = w;
        }
        syncedVersion = -1;
        _ = world;
    }

    public void ApplyMass()
    {
        var rb = ActiveRigidbody;
        if (rb is null || Body.BodyType != BodyType.Dynamic) return;
        // A body whose colliders are all triggers still needs the mass its impulses divide by.
        if (MathF.Abs(Body.Mass - rb.Mass) > 1e-5f * rb.Mass) Body.Mass = rb.Mass;
    }

    public void Detach()
    {
        foreach (var c in GameObject.components)
            if (c is Collider col && col.Fixture is { } f)
            {
                if (f.Body == Body) Body.Remove(f);
                col.Fixture = null;
            }
        // Fixtures of colliders already taken off the object.
        while (Body.FixtureList.Count > 0) Body.Remove(Body.FixtureList[0]);
    }

    /// <summary>Before a step: a transform moved by code teleports the body, and a new scale reshapes it.</summary>
    public void PushTransform()
    {
        var t = GameObject.Transform;
        if (t.Version == syncedVersion) return;
        var s = t.LossyScale;
        foreach (var c in GameObject.components)
            if (c is Collider col && col.Fixture is not null && col.BuiltScale != new Vector2(s.X, s.Y))
            {
                Rebuild();
                break;
            }
        var p = t.Position;
        Body.SetTransform(new AetherVector2(p.X, p.Y), t.EulerAngles.Z * Mathx.Deg2Rad);
        Body.Awake = true;
        syncedVersion = t.Version;
    }

    /// <summary>After a step: moving bodies carry their objects, which keep their own z.</summary>
    public void PullTransform()
    {
        if (Body.BodyType == BodyType.Static || !Body.Awake) return;
        var t = GameObject.Transform;
        var p = Body.Position;
        // The body's angle is unbounded; the transform keeps it in [0, 360).
        float z = Body.Rotation * Mathx.Rad2Deg % 360f;
        if (z < 0f) z += 360f;
        t.SetPlanar(p.X, p.Y, z);
        syncedVersion = t.Version;
    }
}
