using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace DiscLeague.Game.Art;

/// <summary>
/// Pictures and sounds by key, each made once for the process. Different keys are made at the same
/// time on different threads; a second caller of the same key waits for the first one's result.
/// </summary>
// Lazy asks that what it makes keep a public parameterless constructor; ours are always made by a function.
internal sealed class PaintCache<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T> where T : class
{
    private readonly ConcurrentDictionary<string, Lazy<T>> items = new(StringComparer.Ordinal);

    public T Get(string key, Func<T> make) =>
        items.GetOrAdd(key, _ => new Lazy<T>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
}
