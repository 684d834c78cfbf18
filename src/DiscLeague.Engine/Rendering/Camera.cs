using System.Numerics;

namespace DiscLeague.Engine;

/// <summary>
/// An orthographic camera looking along +z from its position. Its view is
/// 2 × <see cref="OrthographicSize"/> world units high and <see cref="Aspect"/> times that wide,
/// and it fills the game view on screen.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize { get; set; } = 5f;

    public float Aspect { get; set; } = 1024f / 600f;

    public Color BackgroundColor { get; set; } = Color.Black;

    public float ViewHeight => 2f * OrthographicSize;

    public float ViewWidth => ViewHeight * Aspect;

    private Vector2 Screen => Runtime.ScreenSize;

    /// <summary>A screen point (pixels, origin bottom left) with z as distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Screen;
        float nx = screen.X / MathF.Max(1f, s.X) - 0.5f;
        float ny = screen.Y / MathF.Max(1f, s.Y) - 0.5f;
        var local = new Vector3(nx * ViewWidth, ny * ViewHeight, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Screen;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        return new Vector3((local.X / ViewWidth + 0.5f) * s.X, (local.Y / ViewHeight + 0.5f) * s.Y, local.Z);
    }

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(screen with { Z = 0f });
        return new Ray(origin, Vector3.Transform(Vector3.UnitZ, Transform.Rotation));
    }

    internal override void EngineAttach() => Runtime.Render.AddCamera(this);

    internal override void EngineDetach() => Runtime.Render.RemoveCamera(this);
}
