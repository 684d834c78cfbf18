using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// A plain interface button: a tap that lifts over it calls <see cref="onClick"/> while it is
/// interactable; a button that is not looks greyed out. For the small panels that do not follow a
/// screen's own table of buttons.
/// </summary>
public sealed class UiButton : Component
{
    public bool interactable = true;
    public Action? onClick;
    public List<Renderer> tinted = new();

    private readonly TapReader taps = new();

    protected override void OnEnable() => taps.Reset(Runtime);

    protected override void Update()
    {
        var tint = interactable ? Color.White : new Color(0.5f, 0.5f, 0.55f, 0.8f);
        foreach (var r in tinted) r.Material.Color = tint;
        if (!taps.Tapped(Runtime, out var point) || !interactable) return;
        if (TapReader.Pick(Runtime, point, out _, out var hit) && hit.GameObject == GameObject) onClick?.Invoke();
    }
}
