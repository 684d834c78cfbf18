using System.Collections;

namespace DiscLeague.Engine;

/// <summary>Yield this from a routine to wait for a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait until the condition holds; it is checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running routine: a C# iterator resumed by the engine. It yields null to wait one frame,
/// a wait object, another iterator (run to its end first) or another routine (waited for).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private readonly RoutineRunner runner;
    private object? wait;
    private double waitStartGame;
    private double waitStartReal;
    private long waitFrame;

    internal Routine(RoutineRunner runner, Component? owner, IEnumerator body, bool isInvoke)
    {
        this.runner = runner;
        Owner = owner;
        IsInvoke = isInvoke;
        stack.Push(body);
    }

    public Component? Owner { get; }

    public bool IsDone { get; private set; }

    internal bool IsInvoke { get; }

    /// <summary>Routines the runtime owns (delayed destruction) survive only until the next scene load unless kept.</summary>
    internal bool KeepAcrossLoads { get; init; }

    public void Stop() => IsDone = true;

    internal bool OwnerGone => Owner is not null && (Owner.destroyed || Owner.gameObject is null || !Owner.gameObject.ActiveInHierarchy);

    internal bool Ready(GameTime time)
    {
        if (time.FrameCount <= waitFrame) return false;
        switch (wait)
        {
            case null: return true;
            case WaitForSeconds w: return time.GameSeconds - waitStartGame >= w.Seconds - 1e-6;
            case WaitForSecondsRealtime w: return time.RealSeconds - waitStartReal >= w.Seconds - 1e-6;
            case WaitUntil w: return w.Condition();
            case WaitWhile w: return !w.Condition();
            case Routine r: return r.IsDone;
            default: return true;
        }
    }

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Advance(GameTime time)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                IsDone = true;
                runner.Log.Write($"Routine of {Describe()} threw and was ended: {e.GetType().Name}: {e.Message}", LogLevel.Error);
                return;
            }
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0) IsDone = true;
                continue;
            }
            object? current = top.Current;
            if (current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            if (current is not (null or WaitForSeconds or WaitForSecondsRealtime or WaitUntil or WaitWhile or Routine))
                runner.Log.Write($"Routine of {Describe()} yielded {current.GetType().Name}; treated as one frame", LogLevel.Warning);
            wait = current;
            waitStartGame = time.GameSeconds;
            waitStartReal = time.RealSeconds;
            waitFrame = time.FrameCount;
            return;
        }
    }

    private string Describe() => Owner is null ? "the runtime" : $"{Owner.GetType().Name} on '{Owner.gameObject?.Name}'";
}

/// <summary>Keeps the live routines and resumes them once a frame, after the per-frame steps.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> live = new();
    private readonly Runtime runtime;

    internal RoutineRunner(Runtime runtime) => this.runtime = runtime;

    internal ILog Log => runtime.Log;

    public int Count => live.Count;

    internal Routine Start(Component? owner, IEnumerator body, bool isInvoke = false, bool keep = false)
    {
        var r = new Routine(this, owner, body, isInvoke || body is Routines.InvokeMarker) { KeepAcrossLoads = keep };
        if (owner is not null && !owner.IsActiveAndEnabledForRoutines())
        {
            Log.Write($"Routine on '{owner.gameObject?.Name}' not started: the object is inactive or destroyed", LogLevel.Warning);
            r.Stop();
            return r;
        }
        r.Advance(runtime.Time);
        if (!r.IsDone) live.Add(r);
        return r;
    }

    internal void ResumeAll()
    {
        // Routines started during this pass wait for the next frame.
        int count = live.Count;
        for (int i = 0; i < count; i++)
        {
            var r = live[i];
            if (r.IsDone) continue;
            if (r.OwnerGone) { r.Stop(); continue; }
            bool ready;
            try
            {
                ready = r.Ready(runtime.Time);
            }
            catch (Exception e)
            {
                r.Stop();
                Log.Write($"Routine wait condition threw and the routine was ended: {e.GetType().Name}: {e.Message}", LogLevel.Error);
                continue;
            }
            if (ready) r.Advance(runtime.Time);
        }
        live.RemoveAll(r => r.IsDone);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in live)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopInvokes(Component owner)
    {
        foreach (var r in live)
            if (r.Owner == owner && r.IsInvoke) r.Stop();
    }

    /// <summary>A scene load ends every routine of the old scene.</summary>
    internal void EndForSceneLoad()
    {
        foreach (var r in live)
            if (r.Owner is null ? !r.KeepAcrossLoads : r.OwnerGone) r.Stop();
        live.RemoveAll(r => r.IsDone);
    }
}

internal static class Routines
{
    /// <summary>Marks the iterators behind Invoke and InvokeRepeating, which CancelInvoke stops.</summary>
    internal interface InvokeMarker;

    internal static IEnumerator Delayed(Action action, float delay) => new InvokeIterator(action, delay, -1f);

    internal static IEnumerator Repeating(Action action, float delay, float rate) => new InvokeIterator(action, delay, rate);

    private sealed class InvokeIterator(Action action, float delay, float rate) : IEnumerator, InvokeMarker
    {
        private int state;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    Current = new WaitForSeconds(delay);
                    return true;
                case 1:
                    action();
                    if (rate < 0f) { state = 2; return false; }
                    Current = new WaitForSeconds(MathF.Max(rate, 0f));
                    return true;
                default:
                    return false;
            }
        }

        public void Reset() => state = 0;
    }
}

internal static class ComponentRoutineExtensions
{
    internal static bool IsActiveAndEnabledForRoutines(this Component c) =>
        !c.destroyed && c.gameObject is not null && c.gameObject.ActiveInHierarchy;
}
