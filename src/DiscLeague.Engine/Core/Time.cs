namespace DiscLeague.Engine;

/// <summary>
/// Game time. Time scale 0 gives a frame time of 0, which freezes waits, physics and the clock
/// while per-frame steps and input go on.
/// </summary>
public sealed class GameTime
{
    /// <summary>Physics runs in fixed steps of game time, never by the variable frame time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame longer than this is cut short, so a stall cannot fire a burst of physics steps.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private float timeScale = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of this frame whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Game seconds since the runtime started.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Game seconds since the active scene was loaded.</summary>
    public double SceneSeconds { get; private set; }

    public float TimeSinceLevelLoad => (float)SceneSeconds;

    public double RealSeconds { get; private set; }

    public long FrameCount { get; private set; }

    internal double Accumulator;

    internal void BeginFrame(float rawDelta)
    {
        float d = float.IsFinite(rawDelta) && rawDelta > 0f ? MathF.Min(rawDelta, MaxFrameTime) : 0f;
        UnscaledDeltaTime = d;
        DeltaTime = d * timeScale;
        GameSeconds += DeltaTime;
        SceneSeconds += DeltaTime;
        RealSeconds += d;
        Accumulator += DeltaTime;
        FrameCount++;
    }

    internal void ResetScene()
    {
        SceneSeconds = 0;
        Accumulator = 0;
    }
}
