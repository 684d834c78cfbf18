using System.Numerics;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// Everything that decides how one thing of the frame is drawn: the thing itself, its picture and that
/// picture's version, its tint, where it lands and how large, its flags and text. Two equal keys in two
/// frames draw the same pixels.
/// </summary>
public readonly record struct DrawKey(object? Item, object? Picture = null, int PictureVersion = 0,
    Color32 Tint = default, Vector4 Place = default, Vector4 Place2 = default, int Flags = 0, string? Text = null);

/// <summary>Where a draw can put pixels, in window pixels: a box that holds all of them.</summary>
public readonly record struct DrawBounds(float MinX, float MinY, float MaxX, float MaxY)
{
    public bool Overlaps(DrawBounds o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;
}

/// <summary>
/// Which of a frame's draws can come from a picture of them kept from an earlier frame. A software
/// rasteriser pays for every pixel of every layer, and most of a screen (its backdrop, its panels,
/// the pitch, the labels) does not change from one frame to the next: drawn once into a texture, the
/// still draws then cost one full-screen copy a frame, and only the rest is drawn again over it.
/// A draw counts as still once it has not changed for <see cref="StillFrames"/> frames, so a pulse or
/// a sliding disc is not copied in and out every frame. A still draw goes into the picture only if no
/// draw beneath it is drawn live where it lies: the picture goes under everything drawn live, so what
/// it holds must come first wherever the two meet.
/// </summary>
public sealed class StillLayers
{
    /// <summary>Frames a draw must stay the same before it is kept in the picture.</summary>
    public const int StillFrames = 10;

    /// <summary>Fewer draws than this are drawn as they are: the copy would cost more than they do.</summary>
    public const int MinDraws = 2;

    private readonly List<DrawBounds> live = new();
    private DrawKey[] last = [];
    private long[] changedAt = [];
    private bool[] kept = [];
    private bool[] inPicture = [];
    private int lastCount;
    private int pictureCount = -1;
    private object? lastScene;

    /// <summary>Per draw of the last plan, whether it comes from the picture.</summary>
    public ReadOnlySpan<bool> Kept => kept.AsSpan(0, lastCount);

    /// <summary>How many draws the picture holds; 0 when there is none.</summary>
    public int KeptCount { get; private set; }

    /// <summary>
    /// Takes this frame's draws in order, where each can draw, and what they all hang on (the camera,
    /// the view). Returns whether the picture must be drawn anew before it is used (it was not there,
    /// one of its draws changed, or the draws it holds are not the ones it should); then
    /// <see cref="Kept"/> tells which draws it holds.
    /// </summary>
    public bool Plan(IReadOnlyList<DrawKey> keys, IReadOnlyList<DrawBounds> bounds, object scene, long frame)
    {
        int n = keys.Count;
        if (last.Length < n)
        {
            int size = Math.Max(n, 2 * last.Length);
            Array.Resize(ref last, size);
            Array.Resize(ref changedAt, size);
            Array.Resize(ref kept, size);
            Array.Resize(ref inPicture, size);
        }
        bool sceneChanged = !Equals(scene, lastScene);
        lastScene = scene;
        live.Clear();
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            if (sceneChanged || i >= lastCount || keys[i] != last[i])
            {
                changedAt[i] = frame;
                last[i] = keys[i];
            }
            bool keep = frame - changedAt[i] >= StillFrames && !OverlapsLive(bounds[i]);
            kept[i] = keep;
            if (keep) count++;
            else live.Add(bounds[i]);
        }
        lastCount = n;
        if (count < MinDraws)
        {
            Array.Clear(kept, 0, n);
            KeptCount = 0;
            pictureCount = -1;
            return false;
        }
        KeptCount = count;
        // A draw that changed is not still, so the picture is out of date exactly when it should hold other draws.
        bool same = pictureCount == n && kept.AsSpan(0, n).SequenceEqual(inPicture.AsSpan(0, n));
        if (same) return false;
        Array.Copy(kept, inPicture, n);
        pictureCount = n;
        return true;
    }

    private bool OverlapsLive(DrawBounds b)
    {
        foreach (var l in live)
            if (l.Overlaps(b)) return true;
        return false;
    }
}
