namespace DiscLeague.Engine.Desktop;

/// <summary>
/// The game's frame as the desktop runs it before drawing: a scene opened in the frame runs its start
/// steps at once, with no time passing, as the first scene does while the window opens. So the frame
/// drawn next shows the scene as its start steps leave it: a panel that hides itself at start is
/// neither shown for a frame nor painted and uploaded for nothing.
/// </summary>
public sealed class SceneStarts
{
    /// <summary>Scenes that pass straight on to the next as they start, started within one frame; any more wait for the next.</summary>
    public const int MostInAFrame = 4;

    private readonly Runtime runtime;
    private int loads;

    public SceneStarts(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Scenes.SceneLoaded += _ => loads++;
    }

    /// <summary>One frame of <paramref name="deltaSeconds"/>, and the start of any scene it opened.</summary>
    public void Frame(float deltaSeconds)
    {
        int before = loads;
        runtime.Frame(deltaSeconds);
        for (int started = 0; loads != before && started < MostInAFrame; started++)
        {
            before = loads;
            runtime.Frame(0f);
        }
    }
}
