using System.Collections;
using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>The sounds and the banner of a goal, and the crowd's chants, the same on one device and online.</summary>
public static class GoalCelebration
{
    /// <summary>Progress per second of each of the banner's slides: about half a second each.</summary>
    public const float SlideSpeed = 2f;

    /// <summary>A goal whistle on the referee's source if it is idle, and a cheer over whatever plays.</summary>
    public static void Sounds(IRandomSource random, AudioSource? source, AudioClip[] goalSfx, AudioClip[] goalHappenedSfx)
    {
        if (goalSfx.Length > 0) source?.PlayIfIdle(goalSfx[random.Range(0, goalSfx.Length)]);
        if (goalHappenedSfx.Length > 0) source?.PlayOneShot(goalHappenedSfx[random.Range(0, goalHappenedSfx.Length)], 1f);
    }

    /// <summary>The scene's confetti and lights for a goal by the left side (player 1) or the right, when it has them.</summary>
    public static void Party(Component referee, bool leftScored) =>
        referee.Runtime.Objects.FindObjectOfType<GoalParty>()?.Celebrate(leftScored);

    /// <summary>
    /// The banner slides in from x = 30 to the middle, holds 0.75 s, slides out to x = -30, and is
    /// destroyed 1.5 s later without holding the sequence up.
    /// </summary>
    public static IEnumerator Banner(Component referee, Template goalPlane)
    {
        var banner = referee.Instantiate(goalPlane, new Vector3(30, 0, -2), new Vector3(0, 180, 0));
        var time = referee.Runtime.Time;
        float t = 0f;
        do
        {
            t += time.DeltaTime * SlideSpeed;
            banner.Transform.Position = new Vector3(Mathx.Smoothstep(30, 0, t), 0, -2);
            yield return null;
        }
        while (t < 1f);
        yield return new WaitForSeconds(0.75f);
        float t2 = 0f;
        do
        {
            t2 += time.DeltaTime * SlideSpeed;
            banner.Transform.Position = new Vector3(Mathx.Smoothstep(0, -30, t2), 0, -2);
            yield return null;
        }
        while (t2 < 1f);
        referee.Destroy(banner, 1.5f);
    }

    /// <summary>One chant at once over whatever plays, then 15 to 34 whole seconds of quiet.</summary>
    public static IEnumerator ChantThenQuiet(IRandomSource random, AudioSource? source, AudioClip[] crowdChants)
    {
        if (crowdChants.Length > 0) source?.PlayOneShot(crowdChants[random.Range(0, crowdChants.Length)], 1f);
        yield return new WaitForSeconds(random.Range(15, 35));
    }
}
