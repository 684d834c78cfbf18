using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The pieces the screens around the matches are built from: a camera, a backdrop, buttons with their
/// three looks and a label, arrows, pictures, world text and the notice strip. Buttons are plain
/// objects with a tap area and a unique name; a screen's controller acts on that name.
/// </summary>
public static class ScreenKit
{
    // Depths, far to near.
    public const float BackdropZ = 5f;
    public const float PanelZ = 1f;
    public const float ButtonZ = 0f;
    public const float NoticeZ = -3f;

    /// <summary>How much of a button's height its icon stands.</summary>
    public const float IconShare = 0.72f;

    // Labels sit just in front of what carries them.
    private const float LabelLift = -0.05f;

    public static readonly Color TextColour = Color.White;
    public static readonly Color SoftText = Color.FromRgb(0xC9D6F0);
    public static readonly Color GoldText = Color.FromRgb(0xFFD34D);

    /// <summary>The main camera, <paramref name="orthographicSize"/> world units from the middle to the top.</summary>
    public static Camera Camera(Runtime rt, float orthographicSize)
    {
        var cam = rt.CreateObject("Main Camera", Engine.Camera.MainCameraTag, new Vector3(0, 0, -10));
        var view = cam.AddComponent<Camera>();
        view.OrthographicSize = orthographicSize;
        view.BackgroundColor = Color.FromRgb(0x050A18);
        return view;
    }

    /// <summary>A picture filling the whole view behind everything.</summary>
    public static GameObject Backdrop(Runtime rt, Camera view, Texture2D picture, Color? tint = null)
    {
        var go = rt.CreateObject("Backdrop", position: new Vector3(0, 0, BackdropZ));
        var r = Picture(go, picture, new Vector2(view.ViewWidth, view.ViewHeight));
        if (tint is { } t) r.Material.Color = t;
        return go;
    }

    /// <summary>A textured quad on an object, <paramref name="size"/> world units.</summary>
    public static Renderer Picture(GameObject go, Texture2D picture, Vector2 size)
    {
        var r = go.AddComponent<Renderer>();
        r.Material = new Material(picture);
        r.Size = size;
        return r;
    }

    /// <summary>A picture on its own object.</summary>
    public static GameObject Picture(Runtime rt, string name, GameObject? parent, Vector3 at, Texture2D picture, Vector2 size)
    {
        var go = rt.CreateObject(name, parent: parent);
        go.Transform.Position = at;
        Picture(go, picture, size);
        return go;
    }

    /// <summary>A picture sized by its height, keeping its texture's shape.</summary>
    public static GameObject PictureByHeight(Runtime rt, string name, GameObject? parent, Vector3 at, Texture2D picture, float height) =>
        Picture(rt, name, parent, at, picture, new Vector2(height * picture.Width / picture.Height, height));

    /// <summary>Text standing in the world, <paramref name="size"/> world units high.</summary>
    public static TextMesh Text(Runtime rt, string name, GameObject? parent, Vector3 at, string text, float size, Color? colour = null, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var go = rt.CreateObject(name, parent: parent);
        go.Transform.Position = at;
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = size;
        t.Color = colour ?? TextColour;
        t.Anchor = anchor;
        t.Outline = true;
        return t;
    }

    /// <summary>
    /// A button: its body is <paramref name="size"/> world units and catches taps; its picture changes
    /// under the pointer and when held. The label, and the icon when given, are its children, so they
    /// swell with it when pressed.
    /// </summary>
    public static GameObject Button(Runtime rt, string name, GameObject? parent, Vector3 at, Vector2 size, ButtonStyle style, string label,
        float labelSize = 0.5f, IconKind? icon = null, float density = FrontendArt.PixelsPerUnit)
    {
        var go = rt.CreateObject(name, parent: parent);
        go.Transform.Position = at;
        float m = 2f * FrontendArt.ButtonMargin(density);
        Picture(go, FrontendArt.Button(style, size.X, size.Y, ButtonState.Idle, density), size + new Vector2(m, m));
        go.AddComponent<TapBox>().Size = size;
        var states = go.AddComponent<ButtonLook>();
        states.idle = FrontendArt.Button(style, size.X, size.Y, ButtonState.Idle, density);
        states.hover = FrontendArt.Button(style, size.X, size.Y, ButtonState.Hover, density);
        states.pressed = FrontendArt.Button(style, size.X, size.Y, ButtonState.Pressed, density);

        // The face sits above the lip: labels go a touch above the middle.
        float faceY = at.Y + 0.04f;
        if (icon is { } kind)
        {
            float s = size.Y * IconShare;
            float x = at.X - size.X / 2f + size.Y * 0.55f;
            // On a screen the icon is painted at its size; the match's buttons share one for their sizes.
            var picture = density == FrontendArt.PixelsPerUnit ? FrontendArt.Icon(kind, s) : FrontendArt.Icon(kind);
            Picture(rt, name + "-Icon", go, new Vector3(x, faceY, at.Z + LabelLift), picture, new Vector2(s, s));
            // The label centred in the room the icon leaves.
            Text(rt, name + "-Label", go, new Vector3(at.X + size.Y * 0.45f, faceY, at.Z + 2f * LabelLift), label, labelSize);
        }
        else if (label.Length > 0)
        {
            Text(rt, name + "-Label", go, new Vector3(at.X, faceY, at.Z + LabelLift), label, labelSize);
        }
        return go;
    }

    /// <summary>A round arrow button, pointing right or (mirrored) left.</summary>
    public static GameObject Arrow(Runtime rt, string name, GameObject? parent, Vector3 at, float diameter, bool left, ButtonStyle style = ButtonStyle.Blue)
    {
        var go = rt.CreateObject(name, parent: parent);
        go.Transform.Position = at;
        float m = 2f * FrontendArt.ButtonMargin();
        var look = go.AddComponent<SpriteRenderer>();
        look.Material = new Material(FrontendArt.Arrow(style, diameter, ButtonState.Idle));
        look.Size = new Vector2(diameter + m, diameter + m);
        look.FlipX = left;
        go.AddComponent<TapCircle>().Radius = diameter / 2f;
        var states = go.AddComponent<ButtonLook>();
        states.idle = FrontendArt.Arrow(style, diameter, ButtonState.Idle);
        states.hover = FrontendArt.Arrow(style, diameter, ButtonState.Hover);
        states.pressed = FrontendArt.Arrow(style, diameter, ButtonState.Pressed);
        return go;
    }

    /// <summary>A glass panel behind a group, on the group's object so it moves with it.</summary>
    public static GameObject Panel(Runtime rt, string name, GameObject? parent, Vector3 at, Vector2 size, float density = FrontendArt.PixelsPerUnit)
    {
        var go = Picture(rt, name, parent, at, FrontendArt.Panel(size.X, size.Y, density), size);
        go.GetComponent<Renderer>()!.Material.Color = Color.White.WithAlpha(0.93f);
        return go;
    }

    /// <summary>The strip a screen's short messages appear in, hidden until one is shown.</summary>
    public static ScreenNotice Notice(Runtime rt, Camera view, float y)
    {
        var go = rt.CreateObject("Notice", position: new Vector3(0, y, NoticeZ));
        float w = view.ViewWidth * 0.62f;
        // Tall enough for two lines.
        var strip = Picture(go, FrontendArt.Strip, new Vector2(w, w * 0.15f));
        strip.Material.Color = Color.White.WithAlpha(0.95f);
        var notice = go.AddComponent<ScreenNotice>();
        notice.strip = strip;
        notice.text = Text(rt, "NoticeText", go, new Vector3(0, y, NoticeZ - 0.05f), "", view.OrthographicSize * 0.062f);
        return notice;
    }

    /// <summary>A meter anchored at its left end: only its local x scale is set, from 0 (empty) to 1 (full).</summary>
    public static GameObject Meter(Runtime rt, string name, GameObject? parent, Vector3 leftEnd, float length, float height, Color colour)
    {
        var back = Picture(rt, name + "Back", parent, leftEnd + new Vector3(length / 2f, 0, 0.02f), FrontendArt.MeterBack, new Vector2(length, height));
        var bar = rt.CreateObject(name, parent: back);
        bar.Transform.Position = leftEnd + new Vector3(0, 0, -0.01f);
        var fill = Picture(rt, name + "Fill", bar, leftEnd + new Vector3(length / 2f, 0, -0.01f), FrontendArt.MeterFill, new Vector2(length, height));
        fill.GetComponent<Renderer>()!.Material.Color = colour;
        return bar;
    }
}
