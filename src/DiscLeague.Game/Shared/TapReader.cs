using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Shared;

/// <summary>
/// The tap test every screen shares: the first touch ending in this frame, else the left button
/// released in this frame. Only the first touch is looked at, and a finger still down never counts,
/// so a button fires when the finger lifts, not when it lands. A release counts only after a press
/// its reader saw: the press that left the last screen (or opened this panel) must not fire whatever
/// lies under the pointer when it comes up. Read it every frame, so it sees the presses.
/// </summary>
public sealed class TapReader
{
    private bool armed;
    private long frame = -1;
    private bool tapped;
    private Vector3 point;

    /// <summary>
    /// Forgets a press in progress, for a panel that has just been shown: neither a press nor a
    /// release of this frame counts, since this frame's press may be the one that opened it.
    /// </summary>
    public void Reset(Runtime runtime)
    {
        armed = false;
        tapped = false;
        frame = runtime.Time.FrameCount;
    }

    /// <summary>True in the frame of a tap, with its screen point; the same answer however often it is asked in a frame.</summary>
    public bool Tapped(Runtime runtime, out Vector3 screenPoint)
    {
        long now = runtime.Time.FrameCount;
        if (now != frame)
        {
            frame = now;
            Read(runtime.Input);
        }
        screenPoint = point;
        return tapped;
    }

    private void Read(Input input)
    {
        tapped = false;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began) armed = true;

        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Ended)
        {
            var p = input.GetTouch(0).Position;
            point = new Vector3(p.X, p.Y, 0f);
            tapped = armed;
            armed = false;
            return;
        }
        point = input.MousePosition;
        // In order, so a click whose press and release both came since the last frame is a tap, and
        // a release followed by a new press leaves that press waiting for its own release.
        foreach (var e in input.Events)
        {
            if (!e.IsButton || e.Button != 0) continue;
            if (e.Down)
            {
                armed = true;
                continue;
            }
            // A release ends its press, whether or not anybody acted on it; the first tap of a frame counts.
            if (armed && !tapped)
            {
                tapped = true;
                point = new Vector3(e.Position, 0f);
            }
            armed = false;
        }
    }

    /// <summary>The ray from the main camera through a screen point, and the front-most thing it meets.</summary>
    public static bool Pick(Runtime runtime, Vector3 screenPoint, out Ray ray, out PickHit hit)
    {
        hit = default;
        ray = default;
        var cam = runtime.Render.MainCamera;
        if (cam is null) return false;
        ray = cam.ScreenPointToRay(screenPoint);
        return runtime.ScreenLayer.Raycast(ray, out hit);
    }
}
