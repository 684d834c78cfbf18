using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// A button's three looks: at rest, with the pointer over it, and held down. Purely what the player
/// sees; what a tap does is the screen controller's business.
/// </summary>
public sealed class ButtonLook : Component
{
    public Texture2D? idle;
    public Texture2D? hover;
    public Texture2D? pressed;

    private Renderer? look;

    protected override void Start() => look = GetComponent<Renderer>();

    protected override void Update()
    {
        if (look is null) return;
        bool over = PointerProbe.Over(Runtime) == GameObject;
        bool down = Input.GetMouseButton(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase != TouchPhase.Ended);
        var wanted = over && down ? pressed : over ? hover : idle;
        if (wanted is not null && !ReferenceEquals(look.Material.MainTexture, wanted)) look.Material.MainTexture = wanted;
    }

    protected override void OnDisable()
    {
        if (look is not null && idle is not null) look.Material.MainTexture = idle;
    }
}

/// <summary>
/// The object under the pointer (or the first finger), however many buttons ask. It is picked again
/// only when the pointer moved, a press began or ended, or a tap area came or went under a still
/// pointer: a frame in which nothing of that changed asks nothing of the screen layer.
/// </summary>
internal static class PointerProbe
{
    private static Runtime? runtime;
    private static long frame = -1;
    private static GameObject? over;
    private static (Vector3 at, bool held, int layer) pickedFor;

    public static GameObject? Over(Runtime rt)
    {
        if (ReferenceEquals(rt, runtime) && rt.Time.FrameCount == frame) return over;
        var input = rt.Input;
        bool touching = input.TouchCount > 0;
        var at = touching ? new Vector3(input.GetTouch(0).Position, 0f) : input.MousePosition;
        bool held = input.GetMouseButton(0) || (touching && input.GetTouch(0).Phase != TouchPhase.Ended);
        var key = (at, held, rt.ScreenLayer.Version);
        // A new runtime's scene, or the first frame after one was loaded, always picks.
        if (!ReferenceEquals(rt, runtime) || rt.Time.FrameCount != frame + 1 || key != pickedFor || over is { IsDestroyed: true })
            over = TapReader.Pick(rt, at, out _, out var hit) ? hit.GameObject : null;
        runtime = rt;
        frame = rt.Time.FrameCount;
        pickedFor = key;
        return over;
    }
}
