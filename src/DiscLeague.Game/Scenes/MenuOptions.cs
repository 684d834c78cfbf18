/*
 * Builds the options gear and its panel out of ScreenKit pieces and hands every piece that must
 * react to one OptionsPanel component. Add creates that component first, then fills its fields as
 * the objects come into being, calling Volume once for sound and once for music. Positions are
 * world positions even for children of the panel, so each one carries Z itself.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The menu's options: a gear in the top right corner, and the panel it opens over a cover, with a
/// meter and its two arrows for the sound and for the music, the full-screen switch and Done.
/// </summary>
public static class MenuOptions
{
    /// <summary>
    /// Smaller z is nearer the camera, so -5 puts the panel in front of the menu's buttons at 0 and
    /// the notice strip at -3.
    /// </summary>
    private const float Z = -5f;
    private static readonly Vector2 PanelSize = new(11.4f, 8.2f);
    // The meter's steps rise left to right, from the lowest to the tallest, their feet on one line.
    private const float StepWidth = 0.26f;
    private const float LowestStep = 0.28f;
    private const float TallestStep = 0.72f;
    /// <summary>
    /// Measured from centre to centre: with steps 0.26 wide, 0.12 stays open between neighbours.
    /// </summary>
    private const float StepGap = 0.38f;
    private const int Steps = PlayerOptions.VolumeSteps;
    private static readonly Color Lit = Color.FromRgb(0xFFD34D);
    private static readonly Color Unlit = Color.FromRgb(0x3A4560).WithAlpha(0.9f);

    public static GameObject Add(Runtime rt, Camera view)
    {
        var go = rt.CreateObject("Options");
        go.AddComponent<AudioSource>();
        var options = go.AddComponent<OptionsPanel>();
        options.tapSfx = MatchSounds.Tap;
        (options.lit, options.unlit) = (Lit, Unlit);

        // Placed from the view's own width and height, so the gear keeps to the corner: its right
        // edge is 0.25 from the side and its top 0.2 from the top.
        var gear = ScreenKit.Button(rt, "OptionsButton", null, new Vector3(view.ViewWidth / 2f - 0.75f, view.OrthographicSize - 0.7f, ScreenKit.ButtonZ), new Vector2(1f, 1f), ButtonStyle.Slate, "");
        ScreenKit.Picture(rt, "OptionsButton-Icon", gear, gear.Transform.Position + new Vector3(0, 0.02f, -0.05f), FrontendArt.Icon(IconKind.Options, 0.7f), new Vector2(0.7f, 0.7f));
        options.openButton = gear.AddComponent<UiButton>();

        // MenuScene finds this object by name to list it among the panels the banner gives way to,
        // so the name must match there and Add must run before that lookup.
        var panel = rt.CreateObject("OptionsPanel", position: new Vector3(0, 0, Z));
        MenuGifts.Cover(rt, "OptionsCover", panel, view, Z);
        ScreenKit.Panel(rt, "OptionsPanelBack", panel, new Vector3(0, 0.1f, Z - 0.05f), PanelSize);
        ScreenKit.PictureByHeight(rt, "OptionsTitle", panel, new Vector3(0, 3.95f, Z - 0.3f), FrontendArt.Title("OPTIONS", ButtonStyle.Blue), 1.3f);

        (options.soundDown, options.soundUp, options.soundMeter, options.soundValue) = Volume(rt, panel, "Sound", "SOUND", 1.75f);
        (options.musicDown, options.musicUp, options.musicMeter, options.musicValue) = Volume(rt, panel, "Music", "MUSIC", 0.25f);

        ScreenKit.Text(rt, "FullScreenCaption", panel, new Vector3(-3.1f, -1.25f, Z - 0.2f), "FULL SCREEN", 0.42f);
        // With an empty label Button creates no text of its own, which leaves the face free for
        // the value text below.
        var toggle = ScreenKit.Button(rt, "FullScreenButton", panel, new Vector3(2.2f, -1.25f, Z - 0.2f), new Vector2(2.6f, 0.95f), ButtonStyle.Blue, "", 0.4f);
        options.fullScreenButton = toggle.AddComponent<UiButton>();
        options.fullScreenValue = ScreenKit.Text(rt, "FullScreenValue", toggle, new Vector3(2.2f, -1.23f, Z - 0.3f), "", 0.42f).GameObject;
        ScreenKit.Text(rt, "FullScreenHint", panel, new Vector3(0, -2.15f, Z - 0.2f), "F11 switches full screen at any time.", 0.28f, ScreenKit.SoftText);

        var done = ScreenKit.Button(rt, "OptionsDone", panel, new Vector3(0, -3.1f, Z - 0.2f), new Vector2(3.4f, 1.1f), ButtonStyle.Green, "Done", 0.5f);
        options.doneButton = done.AddComponent<UiButton>();
        options.panel = panel;
        return panel;
    }

    /// <summary>A volume's row: its caption, the down arrow, the meter of ten steps, the up arrow and the value in words.</summary>
    private static (UiButton down, UiButton up, Renderer[] meter, GameObject value) Volume(Runtime rt, GameObject panel, string name, string caption, float y)
    {
        ScreenKit.Text(rt, name + "Caption", panel, new Vector3(-3.9f, y, Z - 0.2f), caption, 0.42f);
        var down = ScreenKit.Arrow(rt, name + "Down", panel, new Vector3(-2.35f, y, Z - 0.2f), 0.85f, left: true);
        float first = -1.55f;
        var meter = new Renderer[Steps];
        for (int i = 0; i < Steps; i++)
        {
            // The first step is 0.28 high and the last 0.72, with equal rises between; the
            // division needs at least two steps.
            float h = LowestStep + (TallestStep - LowestStep) * i / (Steps - 1);
            // Pictures are placed by their centre, so half the height is added to a shared foot
            // line at y - 0.36: the lowest step centres at y - 0.22, the tallest at y.
            var step = ScreenKit.Picture(rt, name + "Step" + i, panel, new Vector3(first + i * StepGap, y - TallestStep / 2f + h / 2f, Z - 0.2f), FrontendArt.MeterStep, new Vector2(StepWidth, h));
            meter[i] = step.GetComponent<Renderer>()!;
        }
        // Stands 0.8 past the last step's centre, as the down arrow stands 0.8 before the first;
        // with ten steps that is x = 2.67.
        var up = ScreenKit.Arrow(rt, name + "Up", panel, new Vector3(first + (Steps - 1) * StepGap + 0.8f, y, Z - 0.2f), 0.85f, left: false);
        var value = ScreenKit.Text(rt, name + "Value", panel, new Vector3(4.45f, y, Z - 0.2f), "", 0.36f, ScreenKit.GoldText).GameObject;
        // Both arrows have the same type, so swapping them here would still compile but reverse
        // the controls.
        return (down.AddComponent<UiButton>(), up.AddComponent<UiButton>(), meter, value);
    }
}
