using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// A picture that is painted once the first frame is on screen, on another thread, and then swells
/// and fades into view. The splash's logo comes this way: painting it while the window opens would
/// hold back the first sight of the game.
/// </summary>
public sealed class PictureReveal : Component
{
    public Texture2D? picture;
    public float revealSeconds = 0.35f;
    public bool swell = true;

    private Renderer? look;
    private Vector3 restScale;
    private Task? painting;
    private int framesShown;
    private float t = -1f;

    protected override void Start()
    {
        look = GetComponent<Renderer>();
        restScale = Transform.LocalScale;
        if (look is not null) look.Material.Color = look.Material.Color.WithAlpha(0f);
    }

    protected override void Update()
    {
        if (look is null || picture is null) return;
        if (++framesShown == 2) painting = Task.Run(() => _ = picture.Pixels);
        if (t < 0f)
        {
            if (painting is not { IsCompleted: true }) return;
            look.Material.MainTexture = picture;
            t = 0f;
        }
        if (t >= 1f) return;
        // Real time: the reveal is the same however the game's clock runs.
        t = MathF.Min(1f, t + Time.UnscaledDeltaTime / revealSeconds);
        float u = Mathx.Smoothstep(0f, 1f, t);
        look.Material.Color = look.Material.Color.WithAlpha(u);
        if (swell) Transform.LocalScale = restScale * (0.85f + 0.15f * u);
    }

    /// <summary>True once the picture is painted and fully in view.</summary>
    public bool Shown => t >= 1f;
}
