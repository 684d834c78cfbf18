/*
 * Each frame the main camera turns the pointer's screen position into a world point; the object
 * takes its x and y, while its depth stays pinned at zOffset.
 */
using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>Keeps the aiming anchor under the pointer, on the units' plane.</summary>
public sealed class mouseFollow : Component
{
    public float zOffset = -0.5f;
    public Vector3 tmpPosition;

    protected override void Start()
    {
        var p = Transform.Position;
        Transform.Position = p with { Z = zOffset };
    }

    protected override void Update()
    {
        var cam = Render.MainCamera;
        // Without a main camera the object stays where it was.
        if (cam is null) return;
        var mouse = Input.MousePosition;
        tmpPosition = cam.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, 10f));
        Transform.Position = new Vector3(tmpPosition.X, tmpPosition.Y, zOffset);
    }
}
