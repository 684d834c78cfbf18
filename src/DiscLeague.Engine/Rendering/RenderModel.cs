using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace DiscLeague.Engine;

/// <summary>A line for the development overlay, shown for its duration of game time.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until);

/// <summary>
/// Everything there is to draw, for the backend to read and the tests to check: cameras, world
/// renderers, screen labels and development lines.
/// </summary>
public sealed class RenderModel
{
    private readonly Runtime runtime;
    private readonly List<RenderComponent> items = new();
    private readonly List<Camera> cameras = new();
    private readonly List<DebugLine> lines = new();
    private readonly List<RenderComponent> drawList = new();
    private readonly ConcurrentQueue<Texture2D> ahead = new();

    internal RenderModel(Runtime runtime) => this.runtime = runtime;

    /// <summary>The first active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Tag == Camera.MainCameraTag) return c;
                any ??= c;
            }
            return any;
        }
    }

    public IReadOnlyList<DebugLine> DebugLines => lines;

    public IEnumerable<RenderComponent> All => items;

    /// <summary>Draws a line in the development overlay; release builds of the game never call it.</summary>
    public void DrawLine(Vector3 from, Vector3 to, Color color, float duration = 0f) =>
        lines.Add(new DebugLine(from, to, color, runtime.Time.GameSeconds + duration));

    /// <summary>
    /// Visible world items in drawing order, far to near, of the first pass or of the overlay pass.
    /// The list is reused between calls.
    /// </summary>
    public IReadOnlyList<RenderComponent> WorldDrawList(bool overlay = false)
    {
        drawList.Clear();
        foreach (var r in items)
            if (r is not UiLabel && r.IsVisible && r.Overlay == overlay) drawList.Add(r);
        drawList.Sort(static (a, b) =>
        {
            int byZ = (b.Transform.Position.Z + b.SortOffset).CompareTo(a.Transform.Position.Z + a.SortOffset);
            return byZ != 0 ? byZ : a.order.CompareTo(b.order);
        });
        return drawList;
    }

    /// <summary>Visible screen labels of the first pass or of the overlay pass, in creation order.</summary>
    public IEnumerable<UiLabel> VisibleLabels(bool overlay = false)
    {
        foreach (var r in items)
            if (r is UiLabel l && l.IsVisible && l.Overlay == overlay) yield return l;
    }

    /// <summary>
    /// Hands over a picture the next screen will show, once it is painted, from any thread: a
    /// backend with a GPU may take its copy while the screen before still shows, so that the pixels
    /// go at once rather than sit beside the GPU's copies when the screen opens.
    /// </summary>
    public void UploadAhead(Texture2D picture) => ahead.Enqueue(picture);

    /// <summary>The next picture handed over with <see cref="UploadAhead"/>, for the backend.</summary>
    public bool TryTakeAhead([NotNullWhen(true)] out Texture2D? picture) => ahead.TryDequeue(out picture);

    /// <summary>Finds the visible renderer of the object with this name, for tests.</summary>
    public T? VisibleOn<T>(string objectName) where T : RenderComponent
    {
        foreach (var r in items)
            if (r is T t && t.IsVisible && t.Name == objectName) return t;
        return null;
    }

    internal void Add(RenderComponent r) => items.Add(r);

    internal void Remove(RenderComponent r) => items.Remove(r);

    internal void AddCamera(Camera c) => cameras.Add(c);

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    internal void AfterFrame()
    {
        double now = runtime.Time.GameSeconds;
        if (lines.Count > 0) lines.RemoveAll(l => l.Until < now);
    }
}
