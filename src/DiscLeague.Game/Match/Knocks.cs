using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>
/// The soft knocks of pieces meeting each other or the boards, as loud as the blow was hard. Two
/// units that meet both hear of it; only one of them (the one whose name sorts first) sounds it.
/// </summary>
internal static class Knocks
{
    // Slower than this, pieces only touch; from FullSpeed on a knock is at its loudest.
    private const float MinSpeed = 1.5f;
    private const float FullSpeed = 22f;
    private const float Loudest = 0.7f;

    public static bool IsUnit(string tag) => tag is "Player" or "Player_2" or "Opponent";

    /// <summary>Disc on disc, or disc on a board: the clip for it at the blow's loudness.</summary>
    public static void Play(GameObject self, AudioSource? source, Collision collision, AudioClip? disc, AudioClip? board)
    {
        if (source is null) return;
        float speed = collision.RelativeVelocity.Length();
        if (speed < MinSpeed) return;
        float volume = Loudest * Mathx.Clamp(speed / FullSpeed, 0.15f, 1f);
        if (IsUnit(collision.Tag))
        {
            if (disc is not null && string.CompareOrdinal(self.Name, collision.GameObject.Name) < 0) source.PlayOneShot(disc, volume);
        }
        else if (IsBoard(collision.Tag) && board is not null)
        {
            source.PlayOneShot(board, volume);
        }
    }

    /// <summary>The walls round the pitch and the goals carry no tag; the ball and the posts have their own sounds.</summary>
    private static bool IsBoard(string tag) => tag == GameObject.Untagged;
}
