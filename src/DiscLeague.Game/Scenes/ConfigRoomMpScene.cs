using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Online;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The stake screen: three stake cards, the balance at the top right, the way back at the bottom;
/// a spinner while connecting, and the two messages that cover the screen: too few coins for a
/// stake, and a server that cannot be reached. "Play a friend" opens a panel over the cards: a
/// stake to invite a friend for on one side, the friend's code to type on the other.
/// </summary>
public static class ConfigRoomMpScene
{
    public const string Name = SceneNames.ConfigRoomMp;

    public const float OrthographicSize = 6f;

    // Card colours climb with the stake.
    private static readonly ButtonStyle[] Styles = [ButtonStyle.Green, ButtonStyle.Blue, ButtonStyle.Gold];
    private static readonly string[] Captions = ["Friendly", "Challenge", "High Roller"];

    private static readonly Vector2 CardSize = new(4.6f, 5.4f);
    private const float CardGap = 0.75f;
    private const float CardY = 0.1f;
    private static readonly Vector2 BackSize = new(3.4f, 1.2f);
    private static readonly Vector2 MessageSize = new(11f, 5.6f);
    private static readonly Vector2 SmallButton = new(3.4f, 1.15f);
    private static readonly Vector2 FriendButton = new(4.4f, 1.2f);
    private static readonly Vector2 FriendBox = new(16.4f, 9.2f);
    private static readonly Vector2 InviteButton = new(5.6f, 1.15f);
    private static readonly Vector2 CodeBox = new(5.6f, 1.4f);
    private static readonly Vector2 JoinButton = new(3.6f, 1.15f);

    /// <summary>How long the spinner may turn before the screen says the server cannot be reached.</summary>
    public const float ConnectTimeout = 10f;

    public static void Build(Runtime rt)
    {
        var view = ScreenKit.Camera(rt, OrthographicSize);
        ScreenKit.Backdrop(rt, view, FrontendArt.Backdrop, new Color(0.62f, 0.64f, 0.7f));

        var controller = rt.CreateObject("RoomSelection");
        controller.AddComponent<AudioSource>();
        // A fresh stake screen starts with no connection; the stake chosen here makes the next one.
        controller.AddComponent<DisconnectFromServer>();
        var rooms = controller.AddComponent<RoomSelection>();
        rooms.tapSfx = MatchSounds.Tap;
        rooms.buttonAnimationSpeed = 9f;
        rooms.connectTimeout = ConnectTimeout;

        ScreenKit.PictureByHeight(rt, "Title", null, new Vector3(0, 4.9f, ScreenKit.PanelZ), FrontendArt.Title("PLAY ONLINE", ButtonStyle.Purple), 1.45f);
        ScreenKit.Text(rt, "Subtitle", null, new Vector3(0, 3.75f, ScreenKit.PanelZ), "Pick your stake. The winner takes twice as much.", 0.36f, ScreenKit.SoftText);
        rooms.coins = ShopKit.Balance(rt);

        float first = -(CardSize.X + CardGap);
        for (int i = 0; i < RoomSelection.Stakes.Length; i++)
            StakeCard(rt, i, new Vector3(first + i * (CardSize.X + CardGap), CardY, ScreenKit.ButtonZ));

        ScreenKit.Button(rt, "Btn-Back", null, new Vector3(-8.1f, -4.95f, ScreenKit.ButtonZ), BackSize, ButtonStyle.Slate, "Back", 0.48f, IconKind.Back);
        ScreenKit.Text(rt, "SameStakeHint", null, new Vector3(0.2f, -4.95f, ScreenKit.PanelZ), "You meet players who chose the same stake.", 0.3f, ScreenKit.SoftText);
        ScreenKit.Button(rt, "Btn-Friend", null, new Vector3(7.45f, -4.95f, ScreenKit.ButtonZ), FriendButton, ButtonStyle.Purple, "Play a friend", 0.44f);

        rooms.ConnectionAnimation = Connecting(rt, out rooms.ConnectionText);
        Friend(rt, view, rooms);
        rooms.NotEnoughCoinsPanel = Message(rt, view, "NotEnoughCoins", "Not enough coins",
            "Win matches, spin the daily wheel or collect\nfree coins to play for this stake.", out _, out _,
            ("CloseNotEnoughCoins", ButtonStyle.Green, "OK"));
        rooms.ConnectionFailedPanel = Message(rt, view, "ConnectionFailed", "", "", out rooms.ConnectionFailedTitle, out rooms.ConnectionFailedText,
            ("Btn-CloseFailed", ButtonStyle.Slate, "Back"), ("Btn-Retry", ButtonStyle.Green, "Try again"));
        rooms.CodeRefusedPanel = Message(rt, view, "CodeRefused", "", "", out rooms.CodeRefusedTitle, out rooms.CodeRefusedText,
            ("Btn-CloseCodeRefused", ButtonStyle.Green, "OK"));
        ScreenKit.Notice(rt, view, -2.9f);
    }

    /// <summary>A stake card: its name, the coin and the stake, and what the winner takes.</summary>
    private static void StakeCard(Runtime rt, int i, Vector3 at)
    {
        string name = "Room_" + (i + 1).ToString(CultureInfo.InvariantCulture);
        int stake = RoomSelection.Stakes[i];
        var card = ScreenKit.Button(rt, name, null, at, CardSize, Styles[i], "");
        ScreenKit.Text(rt, name + "-Caption", card, at + new Vector3(0, 1.9f, -0.1f), Captions[i], 0.5f);
        ScreenKit.Picture(rt, name + "-Coin", card, at + new Vector3(0, 0.55f, -0.05f), FrontendArt.Icon(IconKind.Coin, 1.7f), new Vector2(1.7f, 1.7f));
        ScreenKit.Text(rt, name + "-Stake", card, at + new Vector3(0, -0.85f, -0.1f), stake.ToString("N0", CultureInfo.InvariantCulture), 0.85f, ScreenKit.GoldText);
        ScreenKit.Text(rt, name + "-Win", card, at + new Vector3(0, -1.85f, -0.1f), "Win " + (2 * stake).ToString("N0", CultureInfo.InvariantCulture), 0.4f, Color.White.WithAlpha(0.92f));
    }

    /// <summary>
    /// The friend's panel, over the cards and under the messages: on the left the stakes to invite a
    /// friend for, on the right the box for a friend's code and the button that joins with it.
    /// </summary>
    private static void Friend(Runtime rt, Camera view, RoomSelection rooms)
    {
        const float z = -1.2f;
        var panel = rt.CreateObject("FriendPanel", position: new Vector3(0, 0, z));
        var cover = ScreenKit.Picture(rt, "FriendCover", panel, new Vector3(0, 0, z), ProgressionArt.White, new Vector2(view.ViewWidth, view.ViewHeight));
        cover.GetComponent<Renderer>()!.Material.Color = new Color(0.02f, 0.04f, 0.1f, 0.72f);
        cover.AddComponent<TapBox>().Size = new Vector2(view.ViewWidth, view.ViewHeight);
        // Opaque, so the cards behind do not show through the words.
        ScreenKit.Panel(rt, "FriendBox", panel, new Vector3(0, 0.05f, z - 0.1f), FriendBox).GetComponent<Renderer>()!.Material.Color = Color.White;
        ScreenKit.Text(rt, "FriendTitle", panel, new Vector3(0, 3.85f, z - 0.2f), "PLAY A FRIEND", 0.62f, ScreenKit.GoldText);
        ScreenKit.Picture(rt, "FriendDivider", panel, new Vector3(0, 0.2f, z - 0.15f), ProgressionArt.White, new Vector2(0.05f, 5.8f))
            .GetComponent<Renderer>()!.Material.Color = Color.White.WithAlpha(0.18f);

        const float left = -4.1f, right = 4.1f;
        ScreenKit.Text(rt, "InviteHeading", panel, new Vector3(left, 2.8f, z - 0.2f), "Invite a friend", 0.48f);
        ScreenKit.Text(rt, "InviteHint", panel, new Vector3(left, 1.95f, z - 0.2f), "Pick the stake. You get a code\nto give your friend.", 0.3f, ScreenKit.SoftText);
        for (int i = 0; i < RoomSelection.Stakes.Length; i++)
        {
            int stake = RoomSelection.Stakes[i];
            string label = stake.ToString("N0", CultureInfo.InvariantCulture) + " coins  -  win " + (2 * stake).ToString("N0", CultureInfo.InvariantCulture);
            ScreenKit.Button(rt, "Friend-Room_" + (i + 1).ToString(CultureInfo.InvariantCulture), panel, new Vector3(left, 0.75f - i * 1.4f, z - 0.2f),
                InviteButton, Styles[i], label, 0.38f);
        }

        ScreenKit.Text(rt, "JoinHeading", panel, new Vector3(right, 2.8f, z - 0.2f), "Join a friend", 0.48f);
        ScreenKit.Text(rt, "JoinHint", panel, new Vector3(right, 1.95f, z - 0.2f), "Type the code your friend\nwas given.", 0.3f, ScreenKit.SoftText);
        var box = ScreenKit.Picture(rt, "FriendCodeBox", panel, new Vector3(right, 0.6f, z - 0.2f), FrontendArt.Pill(CodeBox.X, CodeBox.Y), CodeBox);
        var field = box.AddComponent<TextField>();
        // Room for the space a code is shown with; only its six letters are kept.
        field.maxLength = 7;
        field.placeholder = "- - - - - -";
        field.display = ScreenKit.Text(rt, "FriendCodeText", box, new Vector3(right, 0.6f, z - 0.3f), "", 0.62f);
        field.onSubmit = rooms.JoinWithCode;
        rooms.FriendCodeField = field;
        rooms.FriendCodeError = ScreenKit.Text(rt, "FriendCodeError", panel, new Vector3(right, -0.45f, z - 0.2f), "", 0.28f, Color.FromRgb(0xFF8A7A)).GameObject;
        ScreenKit.Button(rt, "Btn-JoinCode", panel, new Vector3(right, -1.45f, z - 0.2f), JoinButton, ButtonStyle.Green, "Join", 0.5f);

        ScreenKit.Button(rt, "Btn-CloseFriend", panel, new Vector3(0, -3.55f, z - 0.2f), SmallButton, ButtonStyle.Slate, "Back", 0.46f);
        rooms.FriendPanel = panel;
    }

    /// <summary>The spinner and its line while the connection is being made; it catches no taps.</summary>
    private static GameObject Connecting(Runtime rt, out GameObject line)
    {
        var group = rt.CreateObject("ConnectionAnimation", position: new Vector3(0, -3.55f, ScreenKit.PanelZ - 0.5f));
        var spinner = ScreenKit.Picture(rt, "ConnectionSpinner", group, new Vector3(-2.6f, -3.55f, -0.6f), FrontendArt.Spinner, new Vector2(0.8f, 0.8f));
        var turn = spinner.AddComponent<Rotator>();
        turn.speed = 270;
        turn.dir = 1;
        line = ScreenKit.Text(rt, "ConnectionText", group, new Vector3(0.4f, -3.55f, -0.6f), "Connecting to the game server...", 0.36f).GameObject;
        return group;
    }

    /// <summary>
    /// A message over the whole screen: a cover that catches every other tap, a panel with a title
    /// and a text, and its buttons side by side.
    /// </summary>
    internal static GameObject Message(Runtime rt, Camera view, string name, string title, string text,
        out GameObject titleObject, out GameObject textObject, params (string name, ButtonStyle style, string label)[] buttons)
    {
        var panel = rt.CreateObject(name + "Panel", position: new Vector3(0, 0, -2f));
        var cover = ScreenKit.Picture(rt, name + "Cover", panel, new Vector3(0, 0, -2f), ProgressionArt.White, new Vector2(view.ViewWidth, view.ViewHeight));
        cover.GetComponent<Renderer>()!.Material.Color = new Color(0f, 0f, 0f, 0.6f);
        cover.AddComponent<TapBox>().Size = new Vector2(view.ViewWidth, view.ViewHeight);
        // Opaque, so the cards behind do not show through the words.
        ScreenKit.Panel(rt, name + "Box", panel, new Vector3(0, 0.2f, -2.1f), MessageSize).GetComponent<Renderer>()!.Material.Color = Color.White;
        titleObject = ScreenKit.Text(rt, name + "Title", panel, new Vector3(0, 2.05f, -2.2f), title, 0.58f, ScreenKit.GoldText).GameObject;
        textObject = ScreenKit.Text(rt, name + "Text", panel, new Vector3(0, 0.55f, -2.2f), text, 0.38f).GameObject;
        float step = SmallButton.X + 0.6f;
        float x0 = -(buttons.Length - 1) * step / 2f;
        for (int i = 0; i < buttons.Length; i++)
            ScreenKit.Button(rt, buttons[i].name, panel, new Vector3(x0 + i * step, -1.45f, -2.2f), SmallButton, buttons[i].style, buttons[i].label, 0.46f);
        return panel;
    }

    public static void PrepareArt()
    {
        var jobs = new List<Func<Texture2D>>
        {
            () => FrontendArt.Backdrop, () => FrontendArt.Title("PLAY ONLINE", ButtonStyle.Purple), () => FrontendArt.Spinner,
            () => FrontendArt.Icon(IconKind.Coin), () => FrontendArt.Icon(IconKind.Back), () => FrontendArt.Panel(MessageSize.X, MessageSize.Y),
            () => FrontendArt.Pill(3.9f, 1.05f), () => FrontendArt.Strip, () => FrontendArt.Panel(FriendBox.X, FriendBox.Y),
            () => FrontendArt.Pill(CodeBox.X, CodeBox.Y),
        };
        foreach (var state in Enum.GetValues<ButtonState>())
        {
            foreach (var style in Styles) jobs.Add(() => FrontendArt.Button(style, CardSize.X, CardSize.Y, state));
            jobs.Add(() => FrontendArt.Button(ButtonStyle.Slate, BackSize.X, BackSize.Y, state));
            jobs.Add(() => FrontendArt.Button(ButtonStyle.Green, SmallButton.X, SmallButton.Y, state));
            jobs.Add(() => FrontendArt.Button(ButtonStyle.Slate, SmallButton.X, SmallButton.Y, state));
            jobs.Add(() => FrontendArt.Button(ButtonStyle.Purple, FriendButton.X, FriendButton.Y, state));
            jobs.Add(() => FrontendArt.Button(ButtonStyle.Green, JoinButton.X, JoinButton.Y, state));
            foreach (var style in Styles) jobs.Add(() => FrontendArt.Button(style, InviteButton.X, InviteButton.Y, state));
        }
        FrontendArt.Prepare(jobs);
    }
}
