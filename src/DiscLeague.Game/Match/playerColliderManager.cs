using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>The knock a human unit makes when it strikes the ball.</summary>
public sealed class playerColliderManager : Component
{
    public AudioClip? unitsBallHit;
    public AudioClip? unitsGeneralHit;

    private AudioSource? source;

    protected override void Start() => source = GetComponent<AudioSource>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == "ball" && unitsBallHit is not null) source?.PlayIfIdle(unitsBallHit);
    }
}
