using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = DiscLeague.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// The GPU copies of the engine's textures: uploaded when first drawn, uploaded again when the
/// texture's version changes, and freed once nothing has drawn them for a while.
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
    private readonly ConcurrentDictionary<EngineTexture, (int version, byte[] chain, int levels)> prepared = new(ReferenceEqualityComparer.Instance);

    public int Count => entries.Count;

    /// <summary>
    /// Builds the mip chains of these textures ahead of their first draw; safe off the main thread,
    /// so the start scene's art is ready by the time the window is.
    /// </summary>
    public void Prepare(IEnumerable<EngineTexture> textures)
    {
        var distinct = textures.Where(t => t.Smooth).Distinct(ReferenceEqualityComparer.Instance).Cast<EngineTexture>().ToArray();
        // Half the cores: the window and its driver are starting up at the same time.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.ForEach(distinct, options, t =>
        {
            var chain = MipChain.Build(MemoryMarshal.AsBytes(t.Pixels.AsSpan()), t.Width, t.Height, out int levels);
            prepared[t] = (t.Version, chain, levels);
        });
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

    /// <summary>Frees the copies that no draw has asked for lately.</summary>
    public void Sweep(long frame)
    {
        foreach (var (tex, e) in entries)
            if (frame - e.LastUsed > UnusedFramesBeforeFree) stale.Add(tex);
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

    private GpuTexture Upload(EngineTexture texture)
    {
        var bytes = MemoryMarshal.AsBytes(texture.Pixels.AsSpan());
        GpuTexture gpu;
        if (!texture.Smooth) gpu = UploadRgba(bytes, texture.Width, texture.Height, 1);
        else if (prepared.TryRemove(texture, out var ready) && ready.version == texture.Version) gpu = UploadRgba(ready.chain, texture.Width, texture.Height, ready.levels);
        // Mipmaps keep thin painted lines clean when drawn smaller than made.
        else gpu = UploadRgba(MipChain.Build(bytes, texture.Width, texture.Height, out int levels), texture.Width, texture.Height, levels);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        return gpu;
    }

    /// <summary>Uploads RGBA bytes holding <paramref name="levels"/> mip levels end to end.</summary>
    internal static unsafe GpuTexture UploadRgba(ReadOnlySpan<byte> levelsData, int width, int height, int levels)
    {
        fixed (byte* data = levelsData)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }
}
