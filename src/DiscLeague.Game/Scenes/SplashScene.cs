using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The first thing the game shows: its name over a night-blue glow and a spinner, for two seconds,
/// while the menu's and the match's pictures and sounds are painted behind it. Its own pictures are
/// small, so the window shows something almost as soon as it opens.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    private const float LogoHeight = 5.6f;

    public static void Build(Runtime rt)
    {
        var view = ScreenKit.Camera(rt, 6f);
        ScreenKit.Backdrop(rt, view, FrontendArt.SplashBackdrop);
        // The logo is painted after the first frame and swells in: the window shows something at once.
        var logo = rt.CreateObject("Logo", position: new Vector3(0, 0.9f, ScreenKit.PanelZ));
        var look = logo.AddComponent<Renderer>();
        look.Material = new Material(null, Color.White.WithAlpha(0f));
        look.Size = new Vector2(LogoHeight * FrontendArt.LogoAspect, LogoHeight);
        logo.AddComponent<PictureReveal>().picture = FrontendArt.Logo;
        var spinner = ScreenKit.Picture(rt, "Spinner", null, new Vector3(0, -3.55f, ScreenKit.PanelZ), FrontendArt.Spinner, new Vector2(1.15f, 1.15f));
        var turn = spinner.AddComponent<Rotator>();
        turn.speed = 270;
        turn.dir = 1;
        ScreenKit.Text(rt, "Loading", null, new Vector3(0, -4.65f, ScreenKit.PanelZ), "Getting the pitch ready...", 0.36f, ScreenKit.SoftText);

        var splash = rt.CreateObject("SplashScreen").AddComponent<SplashScreen>();
        splash.timer = 2f;
        splash.levelToLoad = MenuScene.Name;
        // The menu is next, so its pictures come first; the setup screen and the match after it.
        splash.preload = [MenuScene.PrepareArt, () => Parallel.Invoke(ConfigScene.PrepareArt, MatchSceneKit.PaintAhead)];
    }

    /// <summary>The pictures of the splash's first frame (the logo comes later), for a scene before it that passes straight on.</summary>
    public static void PrepareArt() => FrontendArt.Prepare([() => FrontendArt.SplashBackdrop, () => FrontendArt.Spinner]);
}
