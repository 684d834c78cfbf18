using System.Numerics;

namespace DiscLeague.Engine;

public enum MeshShape { Quad, Disc }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Anything drawn in the world. The backend draws the visible ones far to near: larger z first,
/// so smaller z is nearer the viewer; equal z keeps creation order.
/// </summary>
public abstract class RenderComponent : Component
{
    /// <summary>Added to z for ordering only, to lift one thing over another at the same depth.</summary>
    public float SortOffset { get; set; }

    /// <summary>
    /// Drawn in a second pass over everything else, screen labels included, in the same order rules:
    /// for what covers the whole screen, such as an advert.
    /// </summary>
    public bool Overlay { get; set; }

    public bool IsVisible => IsActiveAndEnabled;

    internal override void EngineAttach() => Runtime.Render.Add(this);

    internal override void EngineDetach() => Runtime.Render.Remove(this);
}

/// <summary>A textured shape of <see cref="Size"/> world units, times the object's scale.</summary>
public class Renderer : RenderComponent
{
    public Material Material { get; set; } = new();

    public MeshShape Shape { get; set; } = MeshShape.Quad;

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// Degrees a disc's picture is turned about its centre, anticlockwise, on top of its object's
    /// rotation: the picture can spin while the body under it keeps still.
    /// </summary>
    public float Turn { get; set; }
}

/// <summary>A picture that can be mirrored left to right (and top to bottom).</summary>
public sealed class SpriteRenderer : Renderer
{
    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}

/// <summary>Text standing in the world, <see cref="CharacterSize"/> world units high.</summary>
public sealed class TextMesh : RenderComponent
{
    public string Text { get; set; } = "";

    public float CharacterSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>A dark edge round the letters, for text over busy art.</summary>
    public bool Outline { get; set; }
}

/// <summary>
/// The ribbon a moving object leaves: points older than <see cref="Time"/> seconds of game time fade
/// out. Points are recorded after the frame's steps.
/// </summary>
public sealed class TrailRenderer : RenderComponent
{
    private readonly List<(Vector3 point, double time)> points = new();

    public new float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.3f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public bool Emitting { get; set; } = true;

    /// <summary>A point is added when the object has moved this far since the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    public IReadOnlyList<(Vector3 point, double time)> Points => points;

    public void Clear() => points.Clear();

    protected internal override void LateUpdate()
    {
        double now = Runtime.Time.GameSeconds;
        points.RemoveAll(p => now - p.time > Time);
        if (!Emitting) return;
        var pos = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].point, pos) >= MinVertexDistance) points.Add((pos, now));
    }

    protected internal override void OnDisable() => points.Clear();
}

/// <summary>
/// Text fixed to the screen over the world, placed in the 1024 × 600 reference view with its origin
/// at the bottom left; the backend scales it with the window.
/// </summary>
public sealed class UiLabel : RenderComponent
{
    public string Text { get; set; } = "";

    public Vector2 ScreenPosition { get; set; }

    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public bool Outline { get; set; }
}
