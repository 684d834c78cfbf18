using DiscLeague.Engine;
using DiscLeague.Game.art;

namespace DiscLeague.Game.scenes;

/// <summary>
/// A disc or the ball: keeps its shadow and its light (which must not spin with it) in place, and
/// sounds its knocks, louder the harder they are.
/// </summary>
public sealed class SandboxPiece : Component
{
    public bool IsBall { get; set; }

    public Transform? Shadow { get; set; }

    public Transform? Shine { get; set; }

    /// <summary>Where the shadow falls, for light from the top left.</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0.05f, -0.07f);

    private AudioSource? voice;

    protected override void Awake()
    {
        voice = GetComponent<AudioSource>();
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (Shadow is not null) Shadow.Position = new(p.X + ShadowOffset.X, p.Y + ShadowOffset.Y, Shadow.Position.Z);
        if (Shine is not null) Shine.Position = new(p.X, p.Y, Shine.Position.Z);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (speed < SandboxTuning.QuietImpact || voice is null) return;
        var other = collision.GameObject.GetComponent<SandboxPiece>();
        AudioClip clip;
        if (other is null) clip = SandboxArt.Thud;
        else if (IsBall) clip = SandboxArt.Kick;
        // Both pieces hear the knock; one of them plays it.
        else if (other.IsBall || string.CompareOrdinal(Name, other.Name) > 0) return;
        else clip = SandboxArt.Clack;
        float loud = Mathx.Clamp01((speed - SandboxTuning.QuietImpact) / (SandboxTuning.LoudImpact - SandboxTuning.QuietImpact));
        voice.PlayOneShot(clip, 0.2f + 0.8f * loud);
    }
}
