using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>
/// A disc's picture turns as the disc slides: by a share of the distance it covers, the way it set
/// off deciding which way round. Once the disc comes to rest the picture eases back upright, so a
/// resting disc shows its flag the right way up. Only the picture turns: the body never does, so
/// the aim keeps its axes.
/// </summary>
public sealed class DiscSpin : Component
{
    /// <summary>Degrees the picture turns per world unit slid.</summary>
    public float degreesPerUnit = 25f;

    /// <summary>Slower than this (world units a second) counts as at rest.</summary>
    public float restSpeed = 0.2f;

    /// <summary>How quickly a resting picture comes back upright: the share of its tilt left after a second.</summary>
    public float settle = 0.004f;

    private Renderer? look;
    private Rigidbody? body;
    private float direction = 1f;
    private bool sliding;

    protected override void Start()
    {
        look = GetComponent<Renderer>();
        body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (look is null || body is null) return;
        var v = body.Velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Y * v.Y);
        float dt = Time.DeltaTime;
        if (speed > restSpeed)
        {
            // Struck towards the right it turns clockwise, towards the left anticlockwise.
            if (!sliding) direction = v.X >= 0f ? -1f : 1f;
            sliding = true;
            look.Turn = Wrap(look.Turn + direction * speed * degreesPerUnit * dt);
            return;
        }
        sliding = false;
        if (look.Turn == 0f) return;
        float turn = Wrap(look.Turn) * MathF.Pow(settle, dt);
        look.Turn = MathF.Abs(turn) < 0.05f ? 0f : turn;
    }

    /// <summary>The same angle between −180 and 180 degrees, so a picture comes back by the short way round.</summary>
    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
