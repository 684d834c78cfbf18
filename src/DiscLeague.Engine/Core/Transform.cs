using System.Numerics;
using System.Runtime.Intrinsics;

namespace DiscLeague.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. Rotations are Euler angles in
/// degrees applied z, then x, then y; the game only turns things about z, the axis it looks along.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    /// <summary>
    /// The same turn as localRotation, so the two must be written together. Kept because angles
    /// given by code, such as 450, could not be recovered from the quaternion.
    /// </summary>
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    /// <summary>Bumped on every change, so physics knows when code moved a body.</summary>
    internal int Version { get; private set; }

    public Transform? Parent => parent;

    /// <summary>
    /// The live list, not a copy: reparenting a child while enumerating it breaks the loop.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set
        {
            localEuler = value;
            localRotation = FromEuler(value);
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            localEuler = ToEuler(localRotation);
            Touch();
        }
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set
        {
            if (parent is null) localPosition = value;
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
            Touch();
        }
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right factor first, so the local turn comes before the
        // parent's; the matrices in LocalToWorld chain the other way round.
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        // A root gives back its angles as they were set, while a child's are rebuilt from the
        // quaternion: 450 reads as 450 on a root and as 90 under an unrotated parent.
        get => parent is null ? localEuler : ToEuler(Rotation);
        set
        {
            if (parent is null) LocalEulerAngles = value;
            else Rotation = FromEuler(value);
        }
    }

    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
            return parent is null ? m : m * parent.LocalToWorld;
        }
    }

    /// <summary>The object's x axis in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// The offset is along world axes, whatever way the object or its parent is turned.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Where physics puts a body after a step: x, y and the turn about z, nothing else.</summary>
    internal void SetPlanar(float x, float y, float zDegrees)
    {
        // The arguments are world values, so a child must go through the converting setters.
        if (parent is not null)
        {
            Position = new Vector3(x, y, Position.Z);
            var e = EulerAngles;
            EulerAngles = new Vector3(e.X, e.Y, zDegrees);
            return;
        }
        localPosition = new Vector3(x, y, localPosition.Z);
        if (localEuler.Z != zDegrees)
        {
            localEuler = localEuler with { Z = zDegrees };
            localRotation = FromEuler(localEuler);
        }
        Touch();
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Checked before anything changes, so a refused move leaves the tree intact; starting at
        // newParent also refuses the object itself.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be its own ancestor");

        // World values must be read before the links change, since they depend on the old parent.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = newParent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local 0.5.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Touch();
        GameObject.OnParentChanged();
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.GameObject.Name == childName) return c;
        return null;
    }

    /// <summary>
    /// A parent scale near zero leaves the value undivided instead of yielding infinity.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void Touch()
    {
        Version++;
        // A child's world placement depends on this one, so its version must change too.
        foreach (var c in children) c.Touch();
    }

    /// <summary>Euler degrees to a rotation: z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 eulerDegrees)
    {
        // Nearly every turn in a top-down game is about z alone: the library's general case worked
        // with no yaw and no pitch (a -0 of either takes the long way), its sine and cosine from the
        // same vector code, so the quaternion is the same to the bit and matches play out alike.
        if (BitConverter.SingleToInt32Bits(eulerDegrees.X) == 0 && BitConverter.SingleToInt32Bits(eulerDegrees.Y) == 0)
        {
            var (sines, cosines) = Vector128.SinCos(Vector128.Create(eulerDegrees.Z * Mathx.Deg2Rad, 0f, 0f, 0f) * 0.5f);
            float sr = sines.GetElement(0), cr = cosines.GetElement(0);
            const float sp = 0f, cp = 1f, sy = 0f, cy = 1f;
            return new Quaternion(
                cy * sp * cr + sy * cp * sr,
                sy * cp * cr - cy * sp * sr,
                cy * cp * sr - sy * sp * cr,
                cy * cp * cr + sy * sp * sr);
        }
        return Quaternion.CreateFromYawPitchRoll(
            eulerDegrees.Y * Mathx.Deg2Rad, eulerDegrees.X * Mathx.Deg2Rad, eulerDegrees.Z * Mathx.Deg2Rad);
    }

    /// <summary>The inverse of <see cref="FromEuler"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix entries for the z-x-y order, read back into angles.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x;
        float y;
        float z;
        // Near x = ±90° the y and z turns share an axis and cannot be told apart, so y takes the
        // whole turn: (90, 30, 10) comes back as (90, 20, 0). This branch also keeps rounding past
        // 1 out of Asin.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * Mathx.Rad2Deg), Wrap(y * Mathx.Rad2Deg), Wrap(z * Mathx.Rad2Deg));
    }

    private static float Wrap(float deg)
    {
        float r = deg % 360f;
        // The remainder keeps its sign, so -90 becomes 270. Values within rounding of a full turn
        // then read as 0.
        if (r < 0f) r += 360f;
        return r >= 359.9995f ? 0f : r;
    }
}
