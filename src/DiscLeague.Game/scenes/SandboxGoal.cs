/*
 * Runs a goal's celebration: the ball entering the trigger starts a coroutine that cheers, shows
 * the banner, waits, then halts the ball and returns it to the centre. The goals share one static
 * flag, so another entry during the pause is ignored.
 */
using System.Collections;
using DiscLeague.Engine;
using DiscLeague.Game.art;

namespace DiscLeague.Game.scenes;

/// <summary>A goal mouth: when the ball is wholly over the line, cheer, show the banner, then put the ball back.</summary>
public sealed class SandboxGoal : Component
{
    public UiLabel? Banner { get; set; }

    public string ScorerText { get; set; } = "";

    private static bool celebrating;

    /// <summary>
    /// A static field outlives a scene reload, so a restart during the pause could otherwise leave
    /// the flag set and block later goals.
    /// </summary>
    protected override void Start() => celebrating = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != SandboxScene.BallTag || celebrating) return;
        StartCoroutine(Celebrate(other.GameObject));
    }

    private IEnumerator Celebrate(GameObject ball)
    {
        celebrating = true;
        GetComponent<AudioSource>()?.PlayOneShot(SandboxArt.Cheer, 0.9f);
        if (Banner is not null)
        {
            Banner.Text = $"GOAL!\n{ScorerText}";
            Banner.Enabled = true;
        }
        yield return new WaitForSeconds(SandboxTuning.GoalPause);
        if (Banner is not null) Banner.Enabled = false;
        if (!ball.IsDestroyed)
        {
            ball.GetComponent<Rigidbody>()?.Halt();
            ball.Transform.Position = new(0f, 0f, SandboxTuning.PieceZ);
        }
        celebrating = false;
    }
}
