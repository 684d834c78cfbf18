using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>The sounds a human unit makes: a kick when it strikes the ball, a knock on another unit or a board.</summary>
public sealed class playerColliderManager : Component
{
    public AudioClip? unitsBallHit;
    public AudioClip? unitsGeneralHit;
    public AudioClip? unitsDiscHit;

    private AudioSource? source;

    protected override void Start() => source = GetComponent<AudioSource>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == "ball")
        {
            if (unitsBallHit is not null) source?.PlayIfIdle(unitsBallHit);
            return;
        }
        Knocks.Play(GameObject, source, collision, unitsDiscHit, unitsGeneralHit);
    }
}
