using System.Collections;
using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// Shows the game's name for <see cref="timer"/> seconds, then loads <see cref="levelToLoad"/>. While it
/// shows, the pictures and sounds of the screens ahead are painted on other threads, so the menu and
/// the first match open without a wait.
/// </summary>
public sealed class SplashScreen : Component
{
    public float timer = 2f;
    public string levelToLoad = "level1";
    /// <summary>What to paint ahead, in order, the next scene's art first.</summary>
    public Action[] preload = [];

    private Task? painting;
    private int framesShown;
    private int finished;
    private Exception? failure;

    protected override void Start() => StartCoroutine(loadNext());

    protected override void Update()
    {
        // Begin once the first frame is on screen: it is the player's first sight of the game.
        if (++framesShown == 2) painting = Task.Run(PaintAll);
    }

    private IEnumerator loadNext()
    {
        yield return new WaitForSeconds(timer);
        // On a slow machine the next scene's art may still be in the making: the spinner keeps
        // turning rather than the window freezing on the load.
        yield return new WaitUntil(() => painting is not null && (preload.Length == 0 || Volatile.Read(ref finished) > 0));
        if (failure is { } e) Log($"Painting ahead failed ({e.GetType().Name}: {e.Message}); the rest is painted when first shown");
        Scenes.LoadScene(levelToLoad);
    }

    private void PaintAll()
    {
        foreach (var job in preload)
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                failure ??= e;
            }
            Interlocked.Increment(ref finished);
        }
    }
}
