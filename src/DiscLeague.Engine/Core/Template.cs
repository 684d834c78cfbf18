namespace DiscLeague.Engine;

/// <summary>
/// What a live copy is made from: a name and the code that dresses a fresh object (its components,
/// children and values). Copies are made by name too, which is how networked creation finds them.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal Action<GameObject> Build { get; } = build;
}
