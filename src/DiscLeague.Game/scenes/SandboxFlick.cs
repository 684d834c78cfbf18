using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.art;

namespace DiscLeague.Game.scenes;

/// <summary>
/// Shooting a disc: press on it, pull away, let go. The disc gets one impulse opposite to the pull,
/// growing with its length up to a limit; an arrow shows the shot while the pull is held.
/// </summary>
public sealed class SandboxFlick : Component
{
    private static readonly Color Soft = Color.FromRgb(0xB6F36B);
    private static readonly Color Hard = Color.FromRgb(0xFF5A3C);

    /// <summary>The arrow and the pull-back dots, shared by every disc of the scene.</summary>
    public Renderer? Arrow { get; set; }

    public IReadOnlyList<Renderer> Dots { get; set; } = [];

    private Rigidbody? body;
    private AudioSource? voice;
    private bool aiming;
    private Vector2 pull;

    /// <summary>The impulse a pull (from the disc to the pointer) gives: opposite to it, capped, none below the dead zone.</summary>
    public static Vector2 ShotFor(Vector2 pull)
    {
        float length = pull.Length();
        if (!(length >= SandboxTuning.DeadZone)) return Vector2.Zero;
        float counted = MathF.Min(length, SandboxTuning.MaxDrag);
        return -pull / length * counted * SandboxTuning.FlickPower;
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        voice = GetComponent<AudioSource>();
    }

    protected override void OnMouseDown()
    {
        aiming = true;
        pull = Vector2.Zero;
    }

    protected override void OnMouseDrag()
    {
        if (!aiming || Render.MainCamera is not { } cam) return;
        var pointer = cam.ScreenToWorldPoint(Input.MousePosition);
        var at = Transform.Position;
        pull = new Vector2(pointer.X - at.X, pointer.Y - at.Y);
        ShowAim();
    }

    protected override void OnMouseUp()
    {
        if (!aiming) return;
        aiming = false;
        HideAim();
        var shot = ShotFor(pull);
        if (shot == Vector2.Zero || body is null) return;
        body.AddForce(new Vector3(shot, 0f), ForceMode.Impulse);
        float power = shot.Length() / (SandboxTuning.MaxDrag * SandboxTuning.FlickPower);
        voice?.PlayOneShot(SandboxArt.Kick, 0.35f + 0.65f * power);
    }

    protected override void OnDisable()
    {
        if (aiming) HideAim();
        aiming = false;
    }

    private void ShowAim()
    {
        var shot = ShotFor(pull);
        if (shot == Vector2.Zero)
        {
            HideAim();
            return;
        }
        float power = shot.Length() / (SandboxTuning.MaxDrag * SandboxTuning.FlickPower);
        var dir = Vector2.Normalize(shot);
        var centre = Transform.Position;
        var tint = Color.Lerp(Soft, Hard, power);

        if (Arrow is not null)
        {
            float length = 0.5f + 2.2f * power;
            float start = SandboxTuning.DiscRadius + 0.08f;
            var mid = new Vector2(centre.X, centre.Y) + dir * (start + length / 2f);
            Arrow.Transform.Position = new Vector3(mid, Arrow.Transform.Position.Z);
            Arrow.Transform.EulerAngles = new Vector3(0f, 0f, MathF.Atan2(dir.Y, dir.X) * Mathx.Rad2Deg);
            Arrow.Size = new Vector2(length, 0.34f + 0.12f * power);
            Arrow.Material.Color = tint;
            Arrow.Enabled = true;
        }

        // Dots from the disc back towards the pointer, as far as the pull counts.
        float counted = MathF.Min(pull.Length(), SandboxTuning.MaxDrag);
        var back = -dir;
        for (int i = 0; i < Dots.Count; i++)
        {
            float along = SandboxTuning.DiscRadius + (i + 1) / (float)Dots.Count * MathF.Max(0f, counted - SandboxTuning.DiscRadius);
            var dot = Dots[i];
            var p = new Vector2(centre.X, centre.Y) + back * along;
            dot.Transform.Position = new Vector3(p, dot.Transform.Position.Z);
            dot.Material.Color = Color.White.WithAlpha(0.35f + 0.5f * (1f - i / (float)Dots.Count));
            dot.Enabled = counted > SandboxTuning.DiscRadius;
        }
    }

    private void HideAim()
    {
        if (Arrow is not null) Arrow.Enabled = false;
        foreach (var d in Dots) d.Enabled = false;
    }
}
