using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The gift button's animation, driven by its integer "State": 1 (ready) bobs the button and shows it
/// in full colour, 2 (waiting) holds it still and dims it, so a glance tells whether there is a gift.
/// </summary>
public sealed class GiftAnimator : Component
{
    public const int Ready = 1;
    public const int Waiting = 2;

    /// <summary>The pictures the state tints; the button's own by default.</summary>
    public List<Renderer> tinted = new();

    private readonly Dictionary<string, int> integers = new(StringComparer.Ordinal);
    private float baseAngle;

    public void SetInteger(string name, int value) => integers[name] = value;

    public int GetInteger(string name) => integers.TryGetValue(name, out int v) ? v : 0;

    protected override void Start() => baseAngle = Transform.LocalEulerAngles.Z;

    protected override void Update()
    {
        bool ready = GetInteger("State") != Waiting;
        float wobble = ready ? 4f * MathF.Sin((float)Time.GameSeconds * 6f) * MathF.Max(0f, MathF.Sin((float)Time.GameSeconds * 1.6f)) : 0f;
        Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = baseAngle + wobble };
        var tint = ready ? Color.White : new Color(0.55f, 0.55f, 0.6f, 1f);
        foreach (var r in tinted) r.Material.Color = tint;
    }
}
