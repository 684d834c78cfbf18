using System.Collections.Concurrent;

namespace DiscLeague.Game.Art;

/// <summary>
/// Pictures and sounds by key, each made once for the process. Different keys are made at the same
/// time on different threads; a second caller of the same key waits for the first one's result.
/// </summary>
internal sealed class PaintCache<T> where T : class
{
    private readonly ConcurrentDictionary<string, Lazy<T>> items = new(StringComparer.Ordinal);

    public T Get(string key, Func<T> make) =>
        items.GetOrAdd(key, _ => new Lazy<T>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
}
