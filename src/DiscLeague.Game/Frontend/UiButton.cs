using DiscLeague.Engine;
using DiscLeague.Game.Shared;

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
    /// <summary>Labels on the button, greyed with it: a bright word on a dim button still reads as pressable.</summary>
    public List<TextMesh> tintedLabels = new();

    private readonly TapReader taps = new();

    protected override void OnEnable() => taps.Reset(Runtime);

    protected override void Update()
    {
        var tint = interactable ? Color.White : new Color(0.5f, 0.5f, 0.55f, 0.8f);
        foreach (var r in tinted) r.Material.Color = tint;
        var ink = interactable ? Color.White : new Color(0.7f, 0.72f, 0.78f, 0.7f);
        foreach (var t in tintedLabels) t.Color = ink;
        if (!taps.Tapped(Runtime, out var point) || !interactable) return;
        if (TapReader.Pick(Runtime, point, out _, out var hit) && hit.GameObject == GameObject) onClick?.Invoke();
    }
}
