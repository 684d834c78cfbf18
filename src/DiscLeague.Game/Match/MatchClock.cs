using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Match;

/// <summary>
/// The match clock and the scoreboard, the same on one device and online: the three lengths, the
/// time left rounded up, its "mm : ss" text, and the texts rebuilt only when a number changes.
/// </summary>
public sealed class MatchClock
{
    private int shownClock = int.MinValue;
    private int shownKicks = int.MinValue;
    private int shownPlayerGoals = int.MinValue;
    private int shownOpponentGoals = int.MinValue;

    /// <summary>The saved "GameTime" as seconds: 0 the short match, 1 the middle, 2 the long; anything else (stale or unknown) the short one.</summary>
    public static float Length(int gameTime) => gameTime switch { 1 => 300f, 2 => 480f, _ => 180f };

    /// <summary>
    /// Whole seconds left, rounded up; never below 0, so a long frame that steps past the end still
    /// ends the match and reads 00 : 00.
    /// </summary>
    public static int Remaining(float gameTimer, double sceneSeconds) => Math.Max(0, (int)Math.Ceiling(gameTimer - sceneSeconds));

    public static string Text(int minutes, int seconds) => string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", minutes, seconds);

    /// <summary>Shows the clock when it changed; returns its text.</summary>
    public string ShowClock(GameObject? timeText, int minutes, int seconds, string current)
    {
        int clock = minutes * 60 + seconds;
        if (clock == shownClock) return current;
        shownClock = clock;
        string text = Text(minutes, seconds);
        TextDisplay.Show(timeText, text);
        return text;
    }

    /// <summary>
    /// The shoot-out's count where the clock stands: the kick to be taken of all of them, and under
    /// it how many are left; the shoot-out has no clock to show.
    /// </summary>
    public static (string count, string left) Kicks(int taken, int all)
    {
        taken = Math.Clamp(taken, 0, all);
        int left = all - taken;
        string count = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(taken + 1, all), all);
        return (count, left switch
        {
            0 => "NO KICKS LEFT",
            1 => "LAST KICK",
            _ => string.Format(CultureInfo.InvariantCulture, "{0} KICKS LEFT", left),
        });
    }

    /// <summary>Shows the shoot-out's count when it changed; returns the count's text.</summary>
    public string ShowKicks(GameObject? countText, GameObject? leftText, int taken, int all, string current)
    {
        if (taken == shownKicks) return current;
        shownKicks = taken;
        var (count, left) = Kicks(taken, all);
        TextDisplay.Show(countText, count);
        TextDisplay.Show(leftText, left);
        return count;
    }

    public void ShowScore(GameObject? playerGoalsText, GameObject? opponentGoalsText, int playerGoals, int opponentGoals)
    {
        if (playerGoals != shownPlayerGoals)
        {
            shownPlayerGoals = playerGoals;
            TextDisplay.Show(playerGoalsText, playerGoals.ToString(CultureInfo.InvariantCulture));
        }
        if (opponentGoals != shownOpponentGoals)
        {
            shownOpponentGoals = opponentGoals;
            TextDisplay.Show(opponentGoalsText, opponentGoals.ToString(CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>A side's shoot-time bar: its length is its local x scale, which empties in the side's shoot time.</summary>
public static class ShootTimeBar
{
    public static void Drain(ref float current, GameObject bar, float shootTime, float deltaTime)
    {
        current -= deltaTime / shootTime;
        var s = bar.Transform.LocalScale;
        bar.Transform.LocalScale = new System.Numerics.Vector3(Math.Max(0f, current), s.Y, s.Z);
    }

    public static void Fill(ref float current, float full, GameObject bar)
    {
        current = full;
        if (bar.Transform.LocalScale != System.Numerics.Vector3.One) bar.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>
    /// After a release: counts the hand-over time in frame time, and ends early when a goal comes,
    /// whose sequence then decides the next turn. The caller checks the goal flag afterwards.
    /// </summary>
    public static System.Collections.IEnumerator AfterShot(GameTime time, float seconds, Func<bool> goalHappened)
    {
        float t = 0f;
        while (t < seconds)
        {
            t += time.DeltaTime;
            if (goalHappened()) yield break;
            yield return null;
        }
    }
}
