/*
 * Assembles the prize wheel screen and connects the components that run it. Build creates the disc
 * and its pointer first, then the spin button with its timer, then the hidden reward message, and
 * last the Wheel that refers to the disc, pointer and message. WheelScreen receives the balance
 * text, the timer and the Wheel, which gives it a handle on each part. The order matters because
 * later components take references to objects made earlier.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>The prize wheel as a screen of its own: the balance, the wheel, the wait or the spin button, and the way back.</summary>
public static class WheelScene
{
    public const string Name = SceneNames.Wheel;

    public const float OrthographicSize = 6f;

    /// <summary>
    /// The reward message shares this centre but has a z lower by 0.6, which layers it over the
    /// disc.
    /// </summary>
    private static readonly Vector3 DiscCentre = new(0, -0.1f, ScreenKit.ButtonZ - 0.2f);

    public static void Build(Runtime rt)
    {
        var view = ScreenKit.Camera(rt, OrthographicSize);
        ScreenKit.Backdrop(rt, view, FrontendArt.Backdrop);
        var controller = rt.CreateObject("WheelScreen");
        controller.AddComponent<AudioSource>();
        var screen = controller.AddComponent<WheelScreen>();
        screen.tapSfx = MatchSounds.Tap;

        ScreenKit.PictureByHeight(rt, "Title", null, new Vector3(0, 4.9f, ScreenKit.PanelZ), FrontendArt.Title("PRIZE WHEEL", ButtonStyle.Purple), 1.45f);
        screen.playerMoney = ShopKit.Balance(rt);

        var board = rt.CreateObject("WheelBoard");
        var rewards = board.AddComponent<WheelRewards>();
        var disc = MenuGifts.WheelDisc(rt, board, DiscCentre, out var pointer);
        // WheelRewards is given the disc's parent, not the disc itself, so the disc returned by
        // WheelDisc must have one.
        rewards.WheelObject = disc.Transform.Parent!.GameObject;

        var spinButton = ScreenKit.Button(rt, "SpinWheelBtn", null, new Vector3(6.6f, -1.2f, ScreenKit.ButtonZ), new Vector2(4.2f, 1.4f), ButtonStyle.Green, "SPIN", 0.6f);
        spinButton.AddComponent<AudioSource>();
        var gift = spinButton.AddComponent<WheelButton>();
        var anim = spinButton.AddComponent<GiftAnimator>();
        anim.tinted.Add(spinButton.GetComponent<Renderer>()!);
        // The timer sits on the spin button's own object and links the button, its animation and
        // the rewards. Its wait comes from MenuGifts, so changing that constant changes this
        // screen too.
        var timer = spinButton.AddComponent<GiftsTimer>();
        timer.msToWait = MenuGifts.GiftPeriodMs;
        timer.GiftButton = gift;
        timer.anim = anim;
        timer.WheelParent = rewards;
        timer.GiftTimerText = ScreenKit.Text(rt, "WheelStatus", null, new Vector3(6.6f, 0.6f, ScreenKit.ButtonZ - 0.1f), "", 0.5f, ScreenKit.GoldText).GameObject;
        timer.GiftBtnPressedSFX = ProgressionArt.GiftPressed;
        timer.GiptPanelOpenSFX = ProgressionArt.GiftOpen;
        ScreenKit.Text(rt, "WheelHint", null, new Vector3(6.6f, -2.6f, ScreenKit.ButtonZ - 0.1f), "One spin a day, shared\nwith the menu's gift.", 0.28f, ScreenKit.SoftText);
        screen.timer = timer;

        var reward = rt.CreateObject("WheelRewardMessage");
        reward.Transform.Position = new Vector3(0, -0.1f, ScreenKit.ButtonZ - 0.8f);
        // The height follows the strip picture's proportions at a width of 8.6. Multiplying by the
        // float first keeps the division from being done in whole numbers.
        var strip = ScreenKit.Picture(reward, FrontendArt.Strip, new Vector2(8.6f, 8.6f * FrontendArt.Strip.Height / FrontendArt.Strip.Width));
        strip.Material.Color = Color.White.WithAlpha(0.97f);
        var rewardText = ScreenKit.Text(rt, "WheelRewardText", reward, new Vector3(0, -0.1f, ScreenKit.ButtonZ - 0.85f), "", 0.55f, ScreenKit.GoldText);
        // Switched off only after the strip and text are in place; the text is a child, so it is
        // hidden and shown with the message.
        reward.SetActive(false);

        var spin = rt.CreateObject("WheelController").AddComponent<Wheel>();
        spin.wheel = disc;
        spin.WheelRewards = null;
        spin.pointer = pointer;
        spin.rewardGO = reward;
        spin.rewardText = rewardText.GameObject;
        spin.rotationSpeed = MenuGifts.WheelSpeed;
        spin.rotationDecreasePerSecond = MenuGifts.WheelSlowing;
        // The Wheel starts disabled, so opening the screen does not set it running.
        spin.Enabled = false;
        // Wheel and pointer refer to each other, so this half of the link has to wait until the
        // Wheel exists.
        pointer.GetComponent<WheelPointer>()!.wheel = spin;
        screen.wheel = spin;

        ScreenKit.Button(rt, "Btn-Back", null, new Vector3(-8.1f, -4.75f, ScreenKit.ButtonZ), new Vector2(3.4f, 1.2f), ButtonStyle.Slate, "Back", 0.48f, IconKind.Back);
        ScreenKit.Notice(rt, view, 3.35f);
    }
}
