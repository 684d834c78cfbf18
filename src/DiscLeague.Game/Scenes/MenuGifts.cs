using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// What the menu offers besides the ways to play: the daily gift on its button with the wheel it opens,
/// the free coins, the first-run nickname panel and the privacy button. Panels stand in front of the
/// menu with a cover that catches every tap meant for what lies behind them.
/// </summary>
public static class MenuGifts
{
    /// <summary>The gift comes once a day.</summary>
    public const float GiftPeriodMs = 24f * 3600f * 1000f;

    /// <summary>The wheel's segments, anticlockwise from the right: what each pays. About three wins a day on average.</summary>
    public static readonly int[] WheelPrizes = [100, 250, 50, 500, 150, 1000, 200, 300];

    // Degrees a frame at the start, and how fast that falls: about five seconds and five turns.
    public const float WheelSpeed = 12f;
    /// <summary>
    /// Worked through: 12 / 2.4 gives the five seconds, and a mean of 6 degrees over 300 frames
    /// gives 1800 degrees, five turns, at 60 frames a second. Changing either constant changes both
    /// figures.
    /// </summary>
    public const float WheelSlowing = 2.4f;

    /// <summary>
    /// Base depth of the gift panel. Its parts are layered by subtracting from this, from the cover
    /// at -4 to the reward text at -4.85.
    /// </summary>
    private const float PanelZ = -4f;
    private const float DiscRadius = 3.1f;
    /// <summary>
    /// Distance from the disc's centre to both the segment triggers and the pointer's trigger. They
    /// share it so that the pointer runs through the middle of each segment's circle.
    /// </summary>
    private const float PointerRadius = 2.45f;
    private static readonly Vector3 DiscCentre = new(0, -0.2f, PanelZ - 0.2f);

    /// <summary>
    /// Call it after the menu's buttons are built, since Wheel_Button and FreeCoinsButton are
    /// looked up and not created here. The notice may be null and is passed on as it is.
    /// </summary>
    public static void Add(Runtime rt, Camera view, MenuController menu, ScreenNotice? notice)
    {
        var wheel = GiftAndWheel(rt, view, menu);
        menu.wheel = wheel;
        // Must follow GiftAndWheel, which sets menu.WheelTimer; run earlier, the entry would get a
        // null gift without any error here.
        WheelEntry(rt, menu);
        FreeCoins(rt);
        Nickname(rt, view);
        Privacy(rt, notice);
    }

    private static Wheel GiftAndWheel(Runtime rt, Camera view, MenuController menu)
    {
        var button = rt.Objects.Find("Wheel_Button")!;
        button.AddComponent<AudioSource>();
        var gift = button.AddComponent<WheelButton>();
        var anim = button.AddComponent<GiftAnimator>();
        anim.tinted.Add(button.GetComponent<Renderer>()!);
        var timer = button.AddComponent<GiftsTimer>();
        timer.msToWait = GiftPeriodMs;
        timer.GiftButton = gift;
        timer.anim = anim;
        timer.GiftTimerText = rt.Objects.Find("Wheel_Button-Label");
        timer.GiftBtnPressedSFX = ProgressionArt.GiftPressed;
        timer.GiptPanelOpenSFX = ProgressionArt.GiftOpen;
        menu.WheelTimer = timer;

        var panel = rt.CreateObject("GiftPanel", position: new Vector3(0, 0, PanelZ));
        Cover(rt, "GiftCover", panel, view, PanelZ);
        ScreenKit.Panel(rt, "GiftPanelBack", panel, new Vector3(0, 0.1f, PanelZ - 0.05f), new Vector2(9.6f, 11.4f));
        ScreenKit.PictureByHeight(rt, "GiftTitle", panel, new Vector3(0, 4.85f, PanelZ - 0.3f), FrontendArt.Title("DAILY GIFT", ButtonStyle.Purple), 1.3f);
        var rewards = panel.AddComponent<WheelRewards>();
        timer.GiftPanel = panel;
        timer.WheelParent = rewards;

        var disc = WheelDisc(rt, panel, DiscCentre, out var pointer);
        rewards.WheelObject = disc.Transform.Parent!.GameObject;
        ScreenKit.Button(rt, "SpinWheelBtn", panel, new Vector3(0, -4.45f, PanelZ - 0.3f), new Vector2(3.6f, 1.2f), ButtonStyle.Green, "SPIN", 0.55f);

        var reward = rt.CreateObject("WheelRewardMessage", parent: panel);
        reward.Transform.Position = new Vector3(0, -0.2f, PanelZ - 0.8f);
        var strip = ScreenKit.Picture(reward, FrontendArt.Strip, new Vector2(8.6f, 8.6f * FrontendArt.Strip.Height / FrontendArt.Strip.Width));
        strip.Material.Color = Color.White.WithAlpha(0.97f);
        var rewardText = ScreenKit.Text(rt, "WheelRewardText", reward, new Vector3(0, -0.2f, PanelZ - 0.85f), "", 0.55f, ScreenKit.GoldText);
        reward.SetActive(false);

        var controller = rt.CreateObject("WheelController");
        var spin = controller.AddComponent<Wheel>();
        spin.wheel = disc;
        spin.WheelRewards = panel;
        spin.pointer = pointer;
        spin.rewardGO = reward;
        spin.rewardText = rewardText.GameObject;
        spin.rotationSpeed = WheelSpeed;
        spin.rotationDecreasePerSecond = WheelSlowing;
        spin.Enabled = false;
        pointer.GetComponent<WheelPointer>()!.wheel = spin;

        rewards.WheelObject.SetActive(false);
        panel.SetActive(false);
        return spin;
    }

    /// <summary>
    /// The disc, its segments and the pointer. Each segment is a trigger on the disc that the pointer's
    /// trigger meets as it turns past; the picture's segment k and the trigger of segment k share one angle.
    /// </summary>
    public static GameObject WheelDisc(Runtime rt, GameObject parent, Vector3 centre, out GameObject pointer)
    {
        // The group stays put and holds the pointer; the disc inside it turns and carries the
        // segments and labels along.
        var group = rt.CreateObject("WheelObject", parent: parent);
        group.Transform.Position = centre;
        var disc = rt.CreateObject("WheelDisc", parent: group);
        disc.Transform.Position = centre;
        var face = disc.AddComponent<SpriteRenderer>();
        face.Material = new Material(ProgressionArt.WheelFace);
        face.Size = new Vector2(2f * DiscRadius, 2f * DiscRadius);
        face.Shape = MeshShape.Quad;
        disc.AddComponent<flipWheelSprite>().sprite = face;

        // Half the distance between neighbouring segment centres, so adjacent circles just touch.
        // With eight segments it is 2.45 * sin(22.5°), about 0.94.
        float segmentRadius = PointerRadius * MathF.Sin(MathF.PI / ProgressionArt.WheelSegments);
        // WheelPrizes needs at least WheelSegments entries, or the lookup below throws.
        for (int k = 0; k < ProgressionArt.WheelSegments; k++)
        {
            // With eight segments, k = 3 gives 135 degrees: upper left, about 1.73 left of and
            // above the centre, paying 500.
            float a = k * 360f / ProgressionArt.WheelSegments;
            var dir = new Vector3(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f), 0);
            var segment = rt.CreateObject("WheelSegment-" + k, parent: disc);
            segment.Transform.Position = centre + dir * PointerRadius;
            segment.AddComponent<WheelReward>().chipReward = WheelPrizes[k];
            var trigger = segment.AddComponent<CircleCollider>();
            trigger.Radius = segmentRadius;
            trigger.IsTrigger = true;
            // Moved by its parent, not by forces: a body of its own so the pointer's trigger sees it pass.
            segment.AddComponent<Rigidbody>().IsKinematic = true;
            var label = ScreenKit.Text(rt, "WheelSegment-" + k + "-Label", disc, centre + dir * (DiscRadius * 0.66f) + new Vector3(0, 0, -0.05f),
                WheelPrizes[k].ToString(CultureInfo.InvariantCulture), 0.5f);
            // Turns the text's top outward: the segment at 90 degrees stands upright and the one
            // at 0 is turned by -90.
            label.GameObject.Transform.EulerAngles = new Vector3(0, 0, a - 90f);
        }

        pointer = rt.CreateObject("WheelPointer", parent: group);
        pointer.Transform.Position = centre + new Vector3(0, PointerRadius, -0.1f);
        var tip = pointer.AddComponent<CircleCollider>();
        // Small, yet wide enough to leave no dead spot: with eight segments the circles leave a
        // gap of about 0.04 along the pointer's path, and this tip is 0.06 across. At a boundary
        // it therefore touches both neighbours.
        tip.Radius = 0.03f;
        tip.IsTrigger = true;
        pointer.AddComponent<Rigidbody>();
        pointer.AddComponent<WheelPointer>();
        // Only a picture, drawn just beyond the rim at 3.3; the trigger at 2.45 is what meets the
        // segments.
        ScreenKit.Picture(rt, "WheelPointerPicture", group, centre + new Vector3(0, DiscRadius + 0.2f, -0.3f), ProgressionArt.WheelPointer, new Vector2(0.9f, 1.12f));
        return disc;
    }

    /// <summary>
    /// The way to the wheel's own screen, between the logo and the counters and on their line, clear
    /// of the banner above.
    /// </summary>
    private static void WheelEntry(Runtime rt, MenuController menu)
    {
        var at = new Vector3(-1.1f, MenuScene.CountersY, ScreenKit.ButtonZ);
        var button = ScreenKit.Button(rt, "PrizeWheelButton", null, at, new Vector2(3.8f, 1.05f), ButtonStyle.Purple, "Prize Wheel", 0.4f);
        var loader = button.AddComponent<WheelLoader>();
        loader.gift = menu.WheelTimer as GiftsTimer;
        loader.errorUI = ScreenKit.Text(rt, "PrizeWheelError", null, at + new Vector3(0, -0.82f, -0.1f), "", 0.28f, ScreenKit.GoldText).GameObject;
        menu.WheelLoader = loader;
    }

    private static void FreeCoins(Runtime rt)
    {
        var button = rt.Objects.Find("FreeCoinsButton")!;
        var free = button.AddComponent<FreeCoinController>();
        var at = button.Transform.Position;
        free.offerText = ScreenKit.Text(rt, "FreeCoinsOffer", button, at + new Vector3(0, 0.95f, -0.1f), "", 0.26f, ScreenKit.GoldText).GameObject;
    }

    private static void Nickname(Runtime rt, Camera view)
    {
        // Nearer than the gift panel's front layer at -4.85, so this panel covers that one too.
        const float z = -6f;
        var nick = rt.CreateObject("NickName").AddComponent<NickName>();
        // The cover has no parent and is not under the panel, so NickName gets both; hiding one
        // leaves the other up.
        nick.BlockRaycastObj = Cover(rt, "NickNameCover", null, view, z);
        var panel = rt.CreateObject("NickNamePanel", position: new Vector3(0, 0, z - 0.1f));
        ScreenKit.Panel(rt, "NickNamePanelBack", panel, new Vector3(0, 0.3f, z - 0.1f), new Vector2(10f, 6.2f));
        ScreenKit.Text(rt, "NickNameTitle", panel, new Vector3(0, 2.45f, z - 0.2f), "Welcome! What should we call you?", 0.48f);
        ScreenKit.Text(rt, "NickNameHint", panel, new Vector3(0, 1.7f, z - 0.2f), "Other players see this name when you play online.", 0.3f, ScreenKit.SoftText);
        var box = ScreenKit.Picture(rt, "NameFieldBox", panel, new Vector3(0, 0.55f, z - 0.2f), FrontendArt.Pill(7f, 1.2f), new Vector2(7f, 1.2f));
        var field = box.AddComponent<TextField>();
        field.placeholder = "Type your name";
        field.display = ScreenKit.Text(rt, "NameFieldText", box, new Vector3(0, 0.55f, z - 0.3f), "", 0.5f);
        nick.NameField = field;
        var ok = ScreenKit.Button(rt, "SetNameButton", panel, new Vector3(0, -1.35f, z - 0.2f), new Vector2(3.4f, 1.2f), ButtonStyle.Green, "OK", 0.55f);
        var click = ok.AddComponent<UiButton>();
        click.tinted.Add(ok.GetComponent<Renderer>()!);
        // If the label is missing or has no TextMesh, only the button's face is tinted.
        if (ok.Transform.Find("SetNameButton-Label")?.GameObject.GetComponent<TextMesh>() is { } okLabel) click.tintedLabels.Add(okLabel);
        nick.SetNameButton = click;
        nick.NickNamePanel = panel;
    }

    private static void Privacy(Runtime rt, ScreenNotice? notice)
    {
        var button = ScreenKit.Button(rt, "PolicyButton", null, new Vector3(4.9f, -4.55f, ScreenKit.ButtonZ), new Vector2(2.9f, 1.0f), ButtonStyle.Slate, "Privacy", 0.38f);
        var policy = button.AddComponent<Policy>();
        // Read once while the menu is built; a later change to the setting does not reach this
        // button.
        policy.url = PlatformSettings.Current.PrivacyPolicyUrl;
        policy.notice = notice;
        button.AddComponent<UiButton>().onClick = policy.PolUrl;
    }

    /// <summary>A dark veil over the whole view that catches taps, so nothing behind a panel can be pressed.</summary>
    internal static GameObject Cover(Runtime rt, string name, GameObject? parent, Camera view, float z)
    {
        var cover = ScreenKit.Picture(rt, name, parent, new Vector3(0, 0, z), ProgressionArt.White, new Vector2(view.ViewWidth, view.ViewHeight));
        cover.GetComponent<Renderer>()!.Material.Color = new Color(0.02f, 0.04f, 0.1f, 0.72f);
        cover.AddComponent<TapBox>().Size = new Vector2(view.ViewWidth, view.ViewHeight);
        return cover;
    }
}
