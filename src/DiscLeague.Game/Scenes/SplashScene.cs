using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The first thing the game shows: its name over a night-blue glow and a spinner, for two seconds,
/// while the menu's pictures are painted behind it. Its own pictures are small, so the window shows
/// something almost as soon as it opens.
/// </summary>
public static class SplashScene
{
    public const string Name = SceneNames.Splash;

    private const float LogoHeight = 5.6f;

    public static void Build(Runtime rt)
    {
        var view = ScreenKit.Camera(rt, 6f);
        Reveal(rt, "Backdrop", new Vector3(0, 0, ScreenKit.BackdropZ), new Vector2(view.ViewWidth, view.ViewHeight), FrontendArt.SplashBackdrop, 0.4f, swell: false);
        Reveal(rt, "Logo", new Vector3(0, 0.9f, ScreenKit.PanelZ), new Vector2(LogoHeight * FrontendArt.LogoAspect, LogoHeight), FrontendArt.Logo, 0.35f, swell: true);
        var spinner = Reveal(rt, "Spinner", new Vector3(0, -3.55f, ScreenKit.PanelZ), new Vector2(1.15f, 1.15f), FrontendArt.Spinner, 0.25f, swell: false);
        var turn = spinner.AddComponent<Rotator>();
        turn.speed = 270;
        turn.dir = 1;
        ScreenKit.Text(rt, "Loading", null, new Vector3(0, -4.65f, ScreenKit.PanelZ), "Getting the pitch ready...", 0.36f, ScreenKit.SoftText);

        var splash = rt.CreateObject("SplashScreen").AddComponent<SplashScreen>();
        splash.timer = 2f;
        splash.levelToLoad = MenuScene.Name;
        // The menu is next: its pictures go to the GPU as they are painted, while the splash shows.
        // The screens after it paint their own when they open, so the menu carries none of theirs.
        splash.preload = [() => MenuScene.PrepareArt(rt.Render.UploadAhead)];
    }

    /// <summary>The splash's glow and spinner, for a scene before it that passes straight on: painted while the window opens, they fade in at once.</summary>
    public static void PrepareArt() => FrontendArt.Prepare([() => FrontendArt.SplashBackdrop, () => FrontendArt.Spinner]);

    private static GameObject Reveal(Runtime rt, string name, Vector3 at, Vector2 size, Texture2D picture, float seconds, bool swell)
    {
        var go = rt.CreateObject(name, position: at);
        var look = go.AddComponent<Renderer>();
        look.Material = new Material(null, Color.White.WithAlpha(0f));
        look.Size = size;
        var reveal = go.AddComponent<PictureReveal>();
        reveal.picture = picture;
        reveal.revealSeconds = seconds;
        reveal.swell = swell;
        return go;
    }
}
