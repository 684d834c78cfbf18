namespace DiscLeague.Engine;

/// <summary>
/// Scenes are built by code and registered by name in the scene order. A load asked for during a
/// frame takes effect at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<(string name, Action<Runtime> build)> scenes = new();
    private string? pending;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>The scene that was active before the last load: the same name when a scene reloaded itself; empty at first.</summary>
    public string PreviousSceneName { get; private set; } = "";

    public int ActiveSceneIndex => scenes.FindIndex(s => s.name == ActiveSceneName);

    public IReadOnlyList<string> SceneOrder => scenes.ConvertAll(s => s.name);

    public int SceneCount => scenes.Count;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Runtime> build)
    {
        if (IsRegistered(name)) throw new ArgumentException($"Scene '{name}' is registered twice", nameof(name));
        scenes.Add((name, build));
    }

    /// <summary>
    /// Every scene reads the saved settings through <paramref name="view"/> from now on: the game's
    /// own checks of what it finds there, say. The store underneath is still what is written and saved.
    /// </summary>
    public void ReadSettingsThrough(Func<ISettingsStore, ILog, ISettingsStore> view) => runtime.ReadSettingsThrough(view);

    public bool IsRegistered(string name) => scenes.Exists(s => s.name == name);

    public void LoadScene(string name)
    {
        if (!IsRegistered(name))
        {
            runtime.Log.Write($"LoadScene('{name}') ignored: no scene of that name is registered", LogLevel.Warning);
            return;
        }
        pending = name;
    }

    public void LoadScene(int index)
    {
        if (index < 0 || index >= scenes.Count)
        {
            runtime.Log.Write($"LoadScene({index}) ignored: the scene order has {scenes.Count} scenes", LogLevel.Warning);
            return;
        }
        pending = scenes[index].name;
    }

    public bool HasPendingLoad => pending is not null;

    internal void ApplyPending()
    {
        if (pending is null) return;
        string name = pending;
        pending = null;
        LoadNow(name);
    }

    /// <summary>Tears down the old scene and builds the new one at once.</summary>
    internal void LoadNow(string name)
    {
        int i = scenes.FindIndex(s => s.name == name);
        if (i < 0)
        {
            runtime.Log.Write($"LoadScene('{name}') ignored: no scene of that name is registered", LogLevel.Warning);
            return;
        }
        runtime.Objects.DestroySceneObjects();
        runtime.Routines.EndForSceneLoad();
        runtime.Time.ResetScene();
        runtime.Physics.ResetForScene();
        PreviousSceneName = ActiveSceneName;
        ActiveSceneName = name;
        runtime.Objects.Build(() => scenes[i].build(runtime));
        SceneLoaded?.Invoke(name);
    }
}
