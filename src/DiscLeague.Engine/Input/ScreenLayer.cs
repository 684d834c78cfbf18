using System.Numerics;

namespace DiscLeague.Engine;

/// <summary>What a pick found: the object, the shape of it that was hit (a tap area or a collider), and where.</summary>
public readonly record struct PickHit(Component Shape, Vector3 Point, float Distance)
{
    public GameObject GameObject => Shape.GameObject;

    public Transform Transform => Shape.Transform;
}

/// <summary>
/// Where presses land. The active tap areas are kept in a list of their own in depth order, nearest
/// the camera first, so a pick looks at those and the physics world's colliders and nothing else.
/// <see cref="Version"/> changes whenever an area comes or goes, so a caller that only needs the
/// object under a still pointer can ask again only when something opened or closed under it.
/// </summary>
public sealed class ScreenLayer
{
    private readonly Runtime runtime;
    private readonly List<TapArea> areas = new();
    private bool sorted = true;

    internal ScreenLayer(Runtime runtime) => this.runtime = runtime;

    /// <summary>Changes whenever an area is switched on or off, shown or hidden, made or destroyed.</summary>
    public int Version { get; private set; }

    /// <summary>How many picks were made; what a still pointer should not drive up.</summary>
    public long PickCount { get; private set; }

    public int AreaCount => areas.Count;

    internal void Add(TapArea area)
    {
        if (area.listed) return;
        area.listed = true;
        areas.Add(area);
        sorted = false;
        Version++;
    }

    internal void Remove(TapArea area)
    {
        if (!area.listed) return;
        area.listed = false;
        areas.Remove(area);
        Version++;
    }

    /// <summary>The front-most shape under a screen point, through the main camera.</summary>
    public bool Pick(Vector3 screenPoint, out PickHit hit)
    {
        hit = default;
        var cam = runtime.Render.MainCamera;
        return cam is not null && Raycast(cam.ScreenPointToRay(screenPoint), out hit);
    }

    /// <summary>
    /// The shape the ray meets first: the nearest tap area in front of the ray's origin that holds the
    /// point where the ray crosses its plane, unless a collider of the physics world is nearer. At equal
    /// depth the one made first wins.
    /// </summary>
    public bool Raycast(Ray ray, out PickHit hit)
    {
        PickCount++;
        hit = default;
        var dir = Vector3.Normalize(ray.Direction);
        if (MathF.Abs(dir.Z) < 1e-6f) return false;
        bool found = false;
        var hitArea = FirstArea(ray.Origin, dir);
        if (hitArea is { } a)
        {
            hit = a;
            found = true;
        }
        if (runtime.Physics.Raycast(ray, out var body) && (!found || body.Distance < hit.Distance
            || (body.Distance == hit.Distance && body.Collider.order < hit.Shape.order)))
        {
            hit = new PickHit(body.Collider, body.Point, body.Distance);
            found = true;
        }
        return found;
    }

    private PickHit? FirstArea(Vector3 origin, Vector3 dir)
    {
        Sort();
        // Nearest first, whichever way the camera looks along z.
        int n = areas.Count;
        for (int k = 0; k < n; k++)
        {
            var area = areas[dir.Z > 0f ? k : n - 1 - k];
            float t = (area.sortedZ - origin.Z) / dir.Z;
            if (t < 0f) continue;
            var p = origin + dir * t;
            if (area.ContainsPoint(new Vector2(p.X, p.Y))) return new PickHit(area, p, t);
        }
        return null;
    }

    private void Sort()
    {
        foreach (var area in areas)
        {
            float z = area.Z;
            if (z != area.sortedZ || !sorted)
            {
                area.sortedZ = z;
                sorted = false;
            }
        }
        if (sorted) return;
        areas.Sort(static (a, b) => a.sortedZ != b.sortedZ ? a.sortedZ.CompareTo(b.sortedZ) : a.order.CompareTo(b.order));
        sorted = true;
    }

    /// <summary>Every active tap area and collider whose shape holds the point, ignoring depth.</summary>
    public List<GameObject> OverlapPoint(Vector2 point)
    {
        var list = new List<GameObject>();
        foreach (var area in areas)
            if (area.ContainsPoint(point)) list.Add(area.GameObject);
        foreach (var c in runtime.Physics.OverlapPoint(point)) list.Add(c.GameObject);
        return list;
    }
}
