namespace DiscLeague.Engine;

/// <summary>
/// A picture whose pixels our code makes. Row 0 is the top row. After changing pixels call
/// <see cref="Apply"/>, which tells the backend to upload them again.
/// A picture made by <see cref="Painted"/> is painted the first time anything about it is needed,
/// and, until someone changes it, may drop its pixels once the backend holds its own copy: they are
/// painted again if they are ever wanted.
/// </summary>
public sealed class Texture2D
{
    private static long paintedBytes;

    private readonly object gate = new();
    private readonly Func<Texture2D>? painter;
    private volatile Color32[]? pixels;
    private string name;
    private int width, height;
    private volatile bool sized;
    private bool edited;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color32[width * height];
        sized = true;
    }

    private Texture2D(Func<Texture2D> painter)
    {
        this.painter = painter;
        name = "";
    }

    /// <summary>A picture that <paramref name="paint"/> makes when it is first needed, and again whenever its dropped pixels are.</summary>
    public static Texture2D Painted(Func<Texture2D> paint) => new(paint ?? throw new ArgumentNullException(nameof(paint)));

    /// <summary>
    /// The bytes of pixels painted pictures have made, on any thread, since the last call. Painters
    /// leave scratch several times that size behind them; a host uses this to give it back after a burst.
    /// </summary>
    public static long TakePaintedBytes() => Interlocked.Exchange(ref paintedBytes, 0);

    public string Name
    {
        get
        {
            EnsureSized();
            return name;
        }
    }

    public int Width
    {
        get
        {
            EnsureSized();
            return width;
        }
    }

    public int Height
    {
        get
        {
            EnsureSized();
            return height;
        }
    }

    public Color32[] Pixels
    {
        get
        {
            if (pixels is { } ready) return ready;
            lock (gate)
            {
                if (pixels is null) Paint();
                return pixels!;
            }
        }
    }

    /// <summary>True once the size is known without painting: made with a size, or painted at least once.</summary>
    public bool SizeKnown => sized;

    /// <summary>True while the pixels are in memory (a painted picture not yet needed, or dropped, has none).</summary>
    public bool HasPixels => pixels is not null;

    /// <summary>True when <see cref="ReleasePixels"/> would drop the pixels: a painted picture that nobody changed.</summary>
    public bool CanReleasePixels => painter is not null && !edited;

    /// <summary>Drop the pixels of a painted, unchanged picture; the backend calls it once it has its own copy.</summary>
    public void ReleasePixels()
    {
        lock (gate)
        {
            if (CanReleasePixels) pixels = null;
        }
    }

    /// <summary>Draw smoothed (true) or as hard pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>
    /// Whether a smoothed picture needs its smaller copies: false for one painted at about the size
    /// it is shown, which the GPU then holds without the third more that the copies cost.
    /// </summary>
    public bool Mipmapped { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; } = 1;

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    public void Apply()
    {
        // Changed pixels can no longer be painted again, so they stay.
        if (painter is not null)
        {
            lock (gate)
            {
                if (pixels is null) Paint();
                edited = true;
            }
        }
        Version++;
    }

    private void EnsureSized()
    {
        if (sized) return;
        lock (gate)
        {
            if (!sized) Paint();
        }
    }

    // Called under the lock.
    private void Paint()
    {
        var made = painter!();
        Interlocked.Add(ref paintedBytes, (long)made.width * made.height * 4);
        pixels = made.Pixels;
        name = made.name;
        width = made.width;
        height = made.height;
        Smooth &= made.Smooth;
        Mipmapped &= made.Mipmapped;
        sized = true;
    }
}

/// <summary>What a renderer draws with: a main texture (or none, for a flat colour) and a tint.</summary>
public sealed class Material(Texture2D? mainTexture = null, Color? color = null)
{
    public Texture2D? MainTexture { get; set; } = mainTexture;

    public Color Color { get; set; } = color ?? Color.White;
}
