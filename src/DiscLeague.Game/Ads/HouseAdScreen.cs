using System.Collections;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Ads;

/// <summary>
/// The kept object the house adverts live on: it runs their loads, keeps them over the scene's
/// camera, takes the close tap, and pauses the game under an interstitial when asked to.
/// </summary>
public sealed class HouseAdScreen : Component
{
    public const float ReferenceWidth = 1024f;
    public const float ReferenceHeight = 600f;
    public const string CloseButtonName = "CloseAdBtn";
    public const string PictureName = "HouseAdPicture";

    // In front of the camera, nearer than anything a scene puts there; the interstitial nearest.
    internal const float BannerDepth = 0.06f;
    private const float InterstitialDepth = 0.04f;
    private const float CloseDepth = 0.03f;

    // The close control's size and its gap from the top right corner, in the reference view.
    private const float CloseSize = 54f;
    private const float CloseMargin = 16f;

    // Real seconds of the fades; while one fades out it still takes taps, so a second tap on close
    // does not land on the screen underneath.
    private const float FadeIn = 0.18f;
    private const float FadeOut = 0.25f;

    private readonly HouseAdService service;
    private readonly List<HouseBanner> banners = new();
    private readonly TapReader taps = new();
    private GameObject? cover;
    private GameObject? leaving;
    private bool paused;
    private float givenBackScale;
    private float givenBackVolume;

    internal HouseAdScreen(HouseAdService service) => this.service = service;

    public HouseInterstitial? Covering { get; private set; }

    /// <summary>The interstitial object on the screen or fading from it.</summary>
    public GameObject? CoverObject => cover ?? leaving;

    internal Routine Run(IEnumerator routine) => StartCoroutine(routine);

    protected override void Awake() => Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDestroy() => Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
        // Read every frame, so the reader sees the press that a tap's release ends.
        bool tapped = taps.Tapped(Runtime, out var point);
        if (Covering is null) return;
        if (Input.GetKeyDown(Key.Escape) || (tapped && OnClose(point))) Uncover(Covering, closedByPlayer: true);
    }

    protected override void LateUpdate()
    {
        // Whatever set the time or the volume while covered is what the game gets back.
        if (paused) HoldPause();
        FollowNow();
    }

    internal void FollowNow()
    {
        var cam = Render.MainCamera;
        if (cam is null) return;
        // Labels of the overlay are drawn after its pictures: a banner's line would show through an interstitial.
        bool covered = cover is not null || leaving is not null;
        foreach (var b in banners) b.Follow(cam, lineShown: !covered);
        foreach (var go in new[] { cover, leaving })
        {
            if (go is null) continue;
            if (go.Transform.Find(PictureName)?.GameObject is { } picture)
                Place(picture, cam, new Vector2(ReferenceWidth / 2f, ReferenceHeight / 2f), new Vector2(ReferenceWidth, ReferenceHeight), InterstitialDepth);
            if (go.Transform.Find(CloseButtonName)?.GameObject is { } close)
            {
                var at = new Vector2(ReferenceWidth - CloseMargin - CloseSize / 2f, ReferenceHeight - CloseMargin - CloseSize / 2f);
                Place(close, cam, at, new Vector2(CloseSize, CloseSize), CloseDepth);
            }
        }
    }

    private void OnSceneLoaded(string _) => FollowNow();

    internal GameObject MakeBanner(HouseBanner banner, Texture2D picture, string line)
    {
        banners.Add(banner);
        // A group that is never scaled, so the picture's scale does not reach the text.
        var go = Runtime.CreateObject("HouseAdBanner", parent: GameObject);
        var look = Runtime.CreateObject(PictureName, parent: go);
        Picture(look, picture);
        look.AddComponent<TapBox>();
        float y = banner.Position == AdPosition.Top ? ReferenceHeight - banner.Size.Height / 2f : banner.Size.Height / 2f;
        // The small line under the headline, in the game's font so it stays sharp.
        var text = Runtime.CreateObject(HouseBanner.LineName, parent: go);
        Label(text, line, new Vector2(ReferenceWidth / 2f + banner.Size.Width * 0.06f, y - banner.Size.Height * 0.22f), 12.5f, Color.White.WithAlpha(0.92f));
        return go;
    }

    internal void Forget(HouseBanner banner) => banners.Remove(banner);

    internal void Cover(HouseInterstitial ad, Texture2D picture, HouseAdArt.AdCopy copy)
    {
        ClearLeaving();
        Covering = ad;
        var go = Runtime.CreateObject("HouseAdInterstitial", parent: GameObject);
        var look = Runtime.CreateObject(PictureName, parent: go);
        Picture(look, picture);
        // The whole screen takes taps, so none reaches the scene underneath.
        look.AddComponent<TapBox>();
        var body = Runtime.CreateObject("HouseAdText", parent: go);
        Label(body, copy.Body, new Vector2(ReferenceWidth / 2f, 118f), 25f, Color.White);
        var call = Runtime.CreateObject("HouseAdCall", parent: go);
        Label(call, copy.Call, new Vector2(ReferenceWidth / 2f, 78f), 19f, Color.FromRgb(0xFFD75A));
        var close = Runtime.CreateObject(CloseButtonName, parent: go);
        Picture(close, HouseAdArt.CloseButton);
        close.AddComponent<TapBox>();
        cover = go;
        FollowNow();
        StartCoroutine(Fade(go, 0f, 1f, FadeIn));

        if (service.PauseWhileCovered)
        {
            paused = true;
            givenBackScale = Time.TimeScale;
            givenBackVolume = Audio.GlobalVolume;
            HoldPause();
        }
    }

    internal void Uncover(HouseInterstitial ad, bool closedByPlayer)
    {
        if (Covering != ad) return;
        Covering = null;
        if (closedByPlayer) ad.Closed();
        if (paused)
        {
            paused = false;
            Time.TimeScale = givenBackScale;
            Audio.GlobalVolume = givenBackVolume;
        }
        service.Log(closedByPlayer ? "Interstitial closed" : "Interstitial taken down");
        var go = cover;
        cover = null;
        if (go is null) return;
        ClearLeaving();
        leaving = go;
        StartCoroutine(Leave(go));
    }

    private IEnumerator Leave(GameObject go)
    {
        yield return Fade(go, 1f, 0f, FadeOut);
        if (leaving == go) ClearLeaving();
    }

    private void ClearLeaving()
    {
        if (leaving is not null && !leaving.IsDestroyed) Runtime.Objects.Destroy(leaving);
        leaving = null;
    }

    private void HoldPause()
    {
        if (Time.TimeScale != 0f)
        {
            givenBackScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        if (Audio.GlobalVolume != 0f)
        {
            givenBackVolume = Audio.GlobalVolume;
            Audio.GlobalVolume = 0f;
        }
    }

    /// <summary>Whether a tap at the screen point lands on the close control of the advert on the screen.</summary>
    private bool OnClose(Vector3 point) =>
        TapReader.Pick(Runtime, point, out _, out var hit) && hit.GameObject.Name == CloseButtonName && hit.Transform.Parent?.GameObject == cover;

    private static IEnumerator Fade(GameObject go, float from, float to, float seconds)
    {
        float t = 0f;
        while (t < 1f && !go.IsDestroyed)
        {
            t = MathF.Min(1f, t + go.Runtime.Time.UnscaledDeltaTime / seconds);
            float a = from + (to - from) * t;
            foreach (var r in Renderers(go)) r.Material.Color = Color.White.WithAlpha(a);
            foreach (var l in Labels(go)) l.Color = l.Color.WithAlpha(a);
            yield return null;
        }
    }

    private static IEnumerable<Renderer> Renderers(GameObject go)
    {
        if (go.GetComponent<Renderer>() is { } r) yield return r;
        foreach (var child in go.Transform.Children)
            foreach (var c in Renderers(child.GameObject)) yield return c;
    }

    private static IEnumerable<UiLabel> Labels(GameObject go)
    {
        if (go.GetComponent<UiLabel>() is { } l) yield return l;
        foreach (var child in go.Transform.Children)
            foreach (var c in Labels(child.GameObject)) yield return c;
    }

    private static void Picture(GameObject go, Texture2D texture)
    {
        var r = go.AddComponent<Renderer>();
        r.Material = new Material(texture);
        r.Overlay = true;
    }

    private static void Label(GameObject go, string text, Vector2 at, float size, Color colour)
    {
        var l = go.AddComponent<UiLabel>();
        l.Text = text;
        l.ScreenPosition = at;
        l.FontSize = size;
        l.Color = colour;
        l.Outline = true;
        l.Overlay = true;
    }

    /// <summary>Puts a unit quad (and its collider) over a rectangle of the reference view, just in front of the camera.</summary>
    internal static void Place(GameObject go, Camera cam, Vector2 centre, Vector2 size, float depth)
    {
        var screen = go.Runtime.ScreenSize;
        var world = cam.ScreenToWorldPoint(new Vector3(centre.X / ReferenceWidth * screen.X, centre.Y / ReferenceHeight * screen.Y, depth));
        if (go.Transform.Position != world) go.Transform.Position = world;
        if (go.Transform.Rotation != cam.Transform.Rotation) go.Transform.Rotation = cam.Transform.Rotation;
        var scale = new Vector3(size.X / ReferenceWidth * cam.ViewWidth, size.Y / ReferenceHeight * cam.ViewHeight, 1f);
        if (go.Transform.LocalScale != scale) go.Transform.LocalScale = scale;
    }
}
