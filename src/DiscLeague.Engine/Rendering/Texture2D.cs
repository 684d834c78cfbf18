namespace DiscLeague.Engine;

/// <summary>
/// A picture whose pixels our code makes. Row 0 is the top row. After changing pixels call
/// <see cref="Apply"/>, which tells the backend to upload them again.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels { get; }

    /// <summary>Draw smoothed (true) or as hard pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; } = 1;

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    public void Apply() => Version++;
}

/// <summary>What a renderer draws with: a main texture (or none, for a flat colour) and a tint.</summary>
public sealed class Material(Texture2D? mainTexture = null, Color? color = null)
{
    public Texture2D? MainTexture { get; set; } = mainTexture;

    public Color Color { get; set; } = color ?? Color.White;
}
