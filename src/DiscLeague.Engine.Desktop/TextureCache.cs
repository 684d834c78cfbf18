using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = DiscLeague.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// The GPU copies of the engine's textures: uploaded when first drawn, uploaded again when the
/// texture's version changes, and freed once nothing has drawn them for a while. A picture that can
/// be painted again gives up its own pixels once they are on their way to the GPU; its GPU copy is
/// then kept as long as the scene still holds it, so it is not painted twice in one scene.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    // Five seconds at 60 frames a second: long enough that a menu flipping between two screens
    // does not upload the same art over and over.
    private const long UnusedFramesBeforeFree = 300;

    private sealed class Entry
    {
        public GpuTexture Gpu;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> stale = new();
    private readonly List<EngineTexture> fresh = new();
    // A chain of smaller copies, or null for a picture that goes up from its own pixels.
    private readonly ConcurrentQueue<(EngineTexture texture, int version, byte[]? chain, int levels)> ready = new();

    public int Count => entries.Count;

    /// <summary>The textures of every renderer in the scene, shown or not.</summary>
    public static IEnumerable<EngineTexture> HeldBy(Runtime runtime)
    {
        foreach (var item in runtime.Render.All)
            if (item is Renderer { Material.MainTexture: { } t }) yield return t;
    }

    /// <summary>
    /// The textures shown now that have no GPU copy yet: a new scene's, or those of a panel just
    /// opened. Hidden panels wait until they are shown, so a panel nobody opens is never painted or
    /// uploaded. Cheap enough to ask every frame.
    /// </summary>
    public IReadOnlyList<EngineTexture> NewlyShown(Runtime runtime)
    {
        fresh.Clear();
        foreach (var item in runtime.Render.All)
            if (item is Renderer { IsVisible: true, Material.MainTexture: { } t } && !entries.ContainsKey(t) && !fresh.Contains(t)) fresh.Add(t);
        return fresh;
    }

    /// <summary>
    /// Paints these textures if need be and builds their mip chains ahead of their first draw, on
    /// up to <paramref name="cores"/> threads; safe off the main thread, so the start scene's art is
    /// painted while the window opens. The chains wait for <see cref="UploadReady"/>; a picture
    /// without one waits with its own pixels, which go up as they are.
    /// </summary>
    public void Prepare(IEnumerable<EngineTexture> textures, int cores)
    {
        var wanted = textures.Distinct(ReferenceEqualityComparer.Instance).Cast<EngineTexture>().ToArray();
        // Largest first: the pitch takes longest, and the small ones fill in round it. A picture not
        // yet painted has no size until it is: it goes first rather than being painted here, one at
        // a time on this thread, just to be sorted.
        Array.Sort(wanted, (a, b) => Area(b).CompareTo(Area(a)));
        wanted = Array.FindAll(wanted, t => !entries.TryGetValue(t, out var e) || e.Version != t.Version);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, cores) };
        Parallel.ForEach(wanted, options, t =>
        {
            int version = t.Version;
            var chain = ChainFor(t, out int levels);
            ready.Enqueue((t, version, chain, levels));
            // The chain starts with a copy of the picture itself.
            if (chain is not null) t.ReleasePixels();
        });
    }

    private static long Area(EngineTexture t) => t.SizeKnown ? (long)t.Width * t.Height : long.MaxValue;

    /// <summary>
    /// On the main thread: uploads the chains <see cref="Prepare"/> has made of the pictures shown
    /// now. A panel that hid itself as its scene started is dropped, to be painted again when opened.
    /// </summary>
    /// <returns>Whether anything went up.</returns>
    public bool UploadReady(Runtime runtime)
    {
        if (ready.IsEmpty) return false;
        bool any = false;
        var shown = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        foreach (var item in runtime.Render.All)
            if (item is Renderer { IsVisible: true, Material.MainTexture: { } t }) shown.Add(t);
        while (ready.TryDequeue(out var item))
        {
            var (texture, version, chain, levels) = item;
            // A picture changed since its chain was made goes up from its new pixels when drawn.
            if (version != texture.Version) continue;
            if (!shown.Contains(texture))
            {
                // Hidden since: its pixels go too, as its chain does, and are painted again when it is shown.
                if (chain is null) texture.ReleasePixels();
                continue;
            }
            if (entries.TryGetValue(texture, out var old)) Raylib.UnloadTexture(old.Gpu);
            entries[texture] = new Entry { Gpu = chain is null ? Upload(texture) : UploadRgba(chain, texture.Width, texture.Height, levels, texture.Smooth), Version = version };
            any = true;
        }
        return any;
    }

    /// <summary>
    /// On the main thread: takes the GPU copies of the pictures handed over ahead of the screen that
    /// shows them, as far as they are painted, and lets their pixels go.
    /// </summary>
    /// <returns>Whether anything went up.</returns>
    public bool UploadAhead(Runtime runtime, long frame)
    {
        bool any = false;
        while (runtime.Render.TryTakeAhead(out var texture))
        {
            if (!texture.HasPixels || entries.ContainsKey(texture)) continue;
            entries[texture] = new Entry { Gpu = Upload(texture), Version = texture.Version, LastUsed = frame };
            any = true;
        }
        return any;
    }

    /// <summary>The GPU texture for this frame's draw, uploading or refreshing it as needed.</summary>
    public GpuTexture Get(EngineTexture texture, long frame)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version };
            entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            // Every level of the chain changes with the picture, so it goes up whole again.
            Raylib.UnloadTexture(e.Gpu);
            e.Gpu = Upload(texture);
            e.Version = texture.Version;
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    /// <summary>
    /// As a new scene opens: frees the copies of the pictures it does not hold, before it paints and
    /// uploads its own, so that the screen before does not weigh on the one after.
    /// </summary>
    /// <returns>Whether anything was freed.</returns>
    public bool DropUnheld(IEnumerable<EngineTexture> held)
    {
        var keep = held.ToHashSet(ReferenceEqualityComparer.Instance);
        foreach (var tex in entries.Keys)
            if (!keep.Contains(tex)) stale.Add(tex);
        foreach (var tex in stale)
        {
            Raylib.UnloadTexture(entries[tex].Gpu);
            entries.Remove(tex);
        }
        bool freed = stale.Count > 0;
        stale.Clear();
        return freed;
    }

    /// <summary>Frees the copies that no draw has asked for lately, except those of pictures the scene still holds that would have to be painted again.</summary>
    public void Sweep(long frame, IEnumerable<EngineTexture> held)
    {
        foreach (var (tex, e) in entries)
            if (frame - e.LastUsed > UnusedFramesBeforeFree) stale.Add(tex);
        if (stale.Count == 0) return;
        if (stale.Exists(t => !t.HasPixels))
        {
            var keep = held.ToHashSet(ReferenceEqualityComparer.Instance);
            stale.RemoveAll(t => !t.HasPixels && keep.Contains(t));
        }
        foreach (var tex in stale)
        {
            Raylib.UnloadTexture(entries[tex].Gpu);
            entries.Remove(tex);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }

    private static GpuTexture Upload(EngineTexture texture)
    {
        // A picture without a chain goes up from its own pixels: the driver makes its copy from them.
        var chain = ChainFor(texture, out int levels);
        var gpu = chain is not null
            ? UploadRgba(chain, texture.Width, texture.Height, levels, texture.Smooth)
            : UploadRgba(MemoryMarshal.AsBytes(texture.Pixels.AsSpan()), texture.Width, texture.Height, 1, texture.Smooth);
        // The GPU has its copy now.
        texture.ReleasePixels();
        return gpu;
    }

    /// <summary>
    /// Paints the picture if need be and makes its chain of smaller copies, level 0 first; null for a
    /// picture that goes up as it is (<paramref name="levels"/> 1). Mipmaps keep thin painted lines
    /// clean when drawn smaller than made; a picture painted at the size it is shown says so as it is
    /// painted, so the question waits for the painting.
    /// </summary>
    internal static byte[]? ChainFor(EngineTexture texture, out int levels)
    {
        var pixels = texture.Pixels;
        levels = 1;
        if (!texture.Smooth || !texture.Mipmapped) return null;
        return MipChain.Build(MemoryMarshal.AsBytes(pixels.AsSpan()), texture.Width, texture.Height, out levels);
    }

    private static GpuTexture UploadRgba(ReadOnlySpan<byte> levelsData, int width, int height, int levels, bool smooth)
    {
        var gpu = UploadRgba(levelsData, width, height, levels);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, !smooth ? TextureFilter.Point : levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return gpu;
    }

    /// <summary>Uploads RGBA bytes holding <paramref name="levels"/> mip levels end to end.</summary>
    internal static GpuTexture UploadRgba(ReadOnlySpan<byte> levelsData, int width, int height, int levels) =>
        Upload(levelsData, width, height, levels, PixelFormat.UncompressedR8G8B8A8);

    /// <summary>Uploads pixels of <paramref name="format"/> holding <paramref name="levels"/> mip levels end to end.</summary>
    internal static unsafe GpuTexture Upload(ReadOnlySpan<byte> levelsData, int width, int height, int levels, PixelFormat format)
    {
        fixed (byte* data = levelsData)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = format,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }
}
