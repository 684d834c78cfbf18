using System.Numerics;

namespace DiscLeague.Engine;

/// <summary>
/// A shape in the x–y plane at its object's z that only catches presses: a button, a panel, a plane
/// laid over the pitch. It is picked by the screen layer and never enters the physics world, so it
/// neither collides nor costs the physics step anything. The nearest one under the pointer, or a
/// collider nearer still, is what a press lands on.
/// </summary>
public abstract class TapArea : Component
{
    private int cachedVersion = -1;
    private Matrix4x4 worldToLocal;
    private bool invertible;
    private float planeZ;

    /// <summary>On the screen layer's list of active areas.</summary>
    internal bool listed;

    /// <summary>The depth it was last sorted at.</summary>
    internal float sortedZ;

    public Vector2 Center { get; set; }

    /// <summary>The depth of its plane.</summary>
    internal float Z
    {
        get
        {
            Refresh();
            return planeZ;
        }
    }

    /// <summary>True when the world point lies inside the shape, in the object's current placement.</summary>
    public bool ContainsPoint(Vector2 worldPoint)
    {
        Refresh();
        if (!invertible) return false;
        var local3 = Vector3.Transform(new Vector3(worldPoint, planeZ), worldToLocal);
        return ContainsLocal(new Vector2(local3.X, local3.Y) - Center);
    }

    // The placement changes far less often than it is asked about: a press animation, a panel moving.
    private void Refresh()
    {
        var t = Transform;
        if (t.Version == cachedVersion) return;
        cachedVersion = t.Version;
        var toWorld = t.LocalToWorld;
        planeZ = toWorld.Translation.Z;
        invertible = Matrix4x4.Invert(toWorld, out worldToLocal);
    }

    private protected abstract bool ContainsLocal(Vector2 local);

    internal override void EngineEnable() => Runtime.ScreenLayer.Add(this);

    internal override void EngineDisable() => Runtime.ScreenLayer.Remove(this);

    internal override void EngineDetach() => Runtime.ScreenLayer.Remove(this);
}

/// <summary>A rectangle that catches presses, <see cref="Size"/> in the object's local units.</summary>
public sealed class TapBox : TapArea
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set => size = new Vector2(MathF.Max(1e-3f, value.X), MathF.Max(1e-3f, value.Y));
    }

    private protected override bool ContainsLocal(Vector2 local) =>
        MathF.Abs(local.X) <= size.X / 2f && MathF.Abs(local.Y) <= size.Y / 2f;
}

/// <summary>A disc that catches presses, <see cref="Radius"/> in the object's local units.</summary>
public sealed class TapCircle : TapArea
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(1e-3f, value);
    }

    private protected override bool ContainsLocal(Vector2 local) => local.LengthSquared() <= radius * radius;
}
