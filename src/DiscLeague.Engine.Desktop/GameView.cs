using System.Numerics;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// The part of the window the game is drawn in: the largest 1024:600 rectangle that fits, centred,
/// with bars on the two sides left over. Window pixels have their origin top left; game-view pixels,
/// as the engine reads them, bottom left.
/// </summary>
public readonly record struct GameView(int X, int Y, int Width, int Height)
{
    public const int ReferenceWidth = 1024;
    public const int ReferenceHeight = 600;

    /// <summary>Window pixels per reference-view pixel.</summary>
    public float Scale => Width / (float)ReferenceWidth;

    public Vector2 Size => new(Width, Height);

    public static GameView Fit(int windowWidth, int windowHeight)
    {
        // A minimised window reports zero; keep one pixel so nothing divides by zero.
        int w = Math.Max(1, windowWidth);
        int h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / (float)ReferenceWidth, h / (float)ReferenceHeight);
        int vw = Math.Clamp((int)MathF.Round(ReferenceWidth * scale), 1, w);
        int vh = Math.Clamp((int)MathF.Round(ReferenceHeight * scale), 1, h);
        return new GameView((w - vw) / 2, (h - vh) / 2, vw, vh);
    }

    /// <summary>A window point as the engine's pointer: relative to the view, y up.</summary>
    public Vector2 ToGame(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    public Vector2 ToWindow(Vector2 game) => new(X + game.X, Y + Height - game.Y);

    /// <summary>A point of the 1024 × 600 reference view (origin bottom left) in window pixels.</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) => ToWindow(reference * Scale);
}
