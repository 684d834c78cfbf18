/*
 * Serves queued floats and ints, each from its own queue in order, before turning to the fallback.
 */
namespace DiscLeague.Engine.Testing;

/// <summary>Plays back given values, for tests that need a particular draw.</summary>
public sealed class ScriptedRandomSource(IRandomSource fallback) : IRandomSource
{
    private readonly Queue<float> floats = new();
    private readonly Queue<int> ints = new();

    public void QueueFloat(params float[] values) { foreach (var v in values) floats.Enqueue(v); }

    public void QueueInt(params int[] values) { foreach (var v in values) ints.Enqueue(v); }

    /// <summary>
    /// The bounds are ordered first because Math.Clamp throws when min exceeds max.
    /// </summary>
    public float Range(float min, float max) => floats.Count > 0 ? Math.Clamp(floats.Dequeue(), MathF.Min(min, max), MathF.Max(min, max)) : fallback.Range(min, max);

    /// <summary>
    /// max is exclusive, so 9 queued for (0, 3) gives 2; an empty range leaves the queue untouched.
    /// </summary>
    public int Range(int min, int max) => ints.Count > 0 && max > min ? Math.Clamp(ints.Dequeue(), min, max - 1) : fallback.Range(min, max);
}
