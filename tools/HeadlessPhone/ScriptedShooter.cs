using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Online;

namespace HeadlessPhone;

/// <summary>
/// Plays this phone's side: on each of its turns, after a moment's thought, the unit nearest the
/// ball flicks at full strength through a point just behind it, toward the goal the side attacks,
/// a few degrees off at random. It holds its fire near the end, so that no goal falls in the
/// moment between the two phones' final whistles.
/// </summary>
internal sealed class ScriptedShooter(HeadlessHost host, bool master, PhoneOptions options)
{
    private const float StrikeBehind = 0.6f;
    private const float MaxAimErrorDegrees = 8f;

    // Its own draws, apart from the game's, so the script does not shift what the game draws.
    private readonly SeededRandomSource random = new(options.Seed);
    private double turnSeenAt = -1;
    private double thinkFor;

    public int Shots { get; private set; }

    /// <summary>Takes the turn when it is time; true when frames ran doing it.</summary>
    public bool TryShoot()
    {
        bool mine = master ? GlobalGameManager_MP.playersTurn : GlobalGameManager_MP.opponentsTurn;
        if (GlobalGameManager_MP.gameIsFinished || GlobalGameManager_MP.goalHappened || GlobalGameManager_MP.shootHappened || !mine)
        {
            turnSeenAt = -1;
            return false;
        }
        double now = host.Runtime.Time.SceneSeconds;
        if (turnSeenAt < 0)
        {
            turnSeenAt = now;
            thinkFor = options.Think * random.Range(0.5f, 1.5f);
        }
        if (now - turnSeenAt < thinkFor || GlobalGameManager_MP.gameTimer - now < options.QuietEnd) return false;

        var objects = host.Runtime.Objects;
        var ball = objects.FindWithTag("ball");
        var goal = objects.FindWithTag(master ? "opponentGoalTrigger" : "playerGoalTrigger");
        if (ball is null || goal is null) return false;
        var b = ball.Transform.Position;
        GameObject? shooter = null;
        foreach (var unit in objects.FindAllWithTag(master ? "Player" : "Player_2"))
        {
            if (unit.GetComponent<PlayerController_MP>() is not { canShoot: true, IsMine: true }) continue;
            // A unit gliding back into formation has its collider off: a press would find nothing.
            if (unit.GetComponent<Collider>() is not { Enabled: true }) continue;
            if (shooter is null || Vector3.Distance(unit.Transform.Position, b) < Vector3.Distance(shooter.Transform.Position, b)) shooter = unit;
        }
        if (shooter is null) return false;

        var toGoal = Flat(goal.Transform.Position - b);
        var strike = b - new Vector3(toGoal, 0) * StrikeBehind;
        float error = random.Range(-MaxAimErrorDegrees, MaxAimErrorDegrees) * MathF.PI / 180f;
        var aim = Vector2.Transform(Flat(strike - shooter.Transform.Position), Matrix3x2.CreateRotation(error));
        host.Flick(shooter.Name, -aim * GlobalGameManager_MP.maxDistance);
        if (GlobalGameManager_MP.shootHappened) Shots++;
        // A flick that did not count is tried again after another moment's thought.
        turnSeenAt = -1;
        return true;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var d = new Vector2(v.X, v.Y);
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector2.UnitX;
    }
}
