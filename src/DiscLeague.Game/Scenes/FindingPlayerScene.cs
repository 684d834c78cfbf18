/*
 * Builds the matchmaking screen around two networked objects: OnlineFindPlayer, which gets the
 * status, waiting time, stake and friend code labels, and Player2Flag, which gets the names, flags
 * and formations of both players. Build creates these two first and then fills their fields as the
 * cards are drawn. The opponent's card holds two children in the same place, one for the search
 * and one for the player found, so the content can change by switching objects. PrepareArt paints
 * the screen's larger pictures ahead and shares the size fields with Build.
 */
using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Network;
using DiscLeague.Game.Online;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// Matchmaking: this player's card on the left (name, flag, formation), the opponent's on the right
/// (a spinner and a question mark while searching, then the name, flag and formation), the status
/// and the time waited below, the balance at the top right where the stake flies off when paid.
/// </summary>
public static class FindingPlayerScene
{
    public const string Name = SceneNames.FindingPlayer;

    /// <summary>
    /// The layout fits within y = ±6: the title's top edge reaches about 5.63 and the Back button's
    /// lower edge −5.55.
    /// </summary>
    public const float OrthographicSize = 6f;

    /// <summary>
    /// With cards 7.2 wide, the inner edges fall at x = ±1.6. The 3.2 gap between them holds the
    /// "VS" and the 2.9 wide match length plate, so widening the cards or moving them inwards
    /// covers the plate's ends.
    /// </summary>
    private const float CardX = 5.2f;
    /// <summary>
    /// The cards span y = −2.75 to 3.45, which keeps them above the status line at −3.45. The
    /// contents are placed relative to this value and move with it.
    /// </summary>
    private const float CardY = 0.35f;
    private static readonly Vector2 CardSize = new(7.2f, 6.2f);
    private static readonly Vector2 FlagSize = new(3.6f, 2.4f);
    private static readonly Vector2 BackSize = new(3.4f, 1.2f);
    /// <summary>
    /// This size and the other plate, card and button sizes here are used by both Build and
    /// PrepareArt; the two must agree, or a picture is painted ahead at a size the screen does not
    /// show.
    /// </summary>
    private static readonly Vector2 LengthPlate = new(2.9f, 0.72f);
    private static readonly Vector2 CodePlate = new(5.4f, 1.6f);
    private static readonly Vector2 NewCodeSize = new(3.2f, 1.05f);
    /// <summary>
    /// Only the paid amount and the flying coins are placed from this point. ShopKit.Balance gets
    /// no position from here, so moving the pill means changing both places.
    /// </summary>
    private static readonly Vector3 BalanceAt = new(7.4f, 4.95f, ScreenKit.PanelZ);

    public static void Build(Runtime rt)
    {
        var view = ScreenKit.Camera(rt, OrthographicSize);
        ScreenKit.Backdrop(rt, view, FrontendArt.Backdrop, new Color(0.62f, 0.64f, 0.7f));

        var controller = rt.CreateObject("OnlineFindPlayer");
        controller.AddComponent<AudioSource>();
        // The fixed id comes from PeerMessages, so both players' copies of this object carry the
        // same one. It is set in the initialiser, before the component is attached.
        controller.AddComponent(new NetIdentity { SceneId = PeerMessages.FindPlayerId });
        var find = controller.AddComponent<OnlineFindPlayer>();
        find.tapSfx = MatchSounds.Tap;
        find.buttonAnimationSpeed = 9f;

        var flagsObject = rt.CreateObject("FlagsSetupRPC");
        flagsObject.AddComponent(new NetIdentity { SceneId = PeerMessages.FlagsSetupRpcId });
        var flags = flagsObject.AddComponent<Player2Flag>();
        // Entry i is flag i of MatchArt, without the split into free and purchased teams that the
        // setup scene makes, so a team number can index the list directly.
        for (int i = 0; i < MatchArt.FlagCount; i++) flags.Flags.Add(MatchArt.Flag(i));
        // The very array the setup scene uses, so a formation number has the same name on both
        // screens.
        flags.AvailableFormations = ConfigScene.FormationNames;
        find.FlagsSetupRPC = flagsObject;

        ScreenKit.PictureByHeight(rt, "Title", null, new Vector3(-1.2f, 4.9f, ScreenKit.PanelZ), FrontendArt.Title("MATCHMAKING", ButtonStyle.Purple), 1.45f);
        find.CurrencyAnimator = Balance(rt);
        find.stakeLabel = ScreenKit.Text(rt, "StakeLabel", null, new Vector3(-1.2f, 3.95f, ScreenKit.PanelZ), "", 0.36f, ScreenKit.GoldText).GameObject;

        // This player.
        var own = Card(rt, "Own", -CardX, "YOU");
        flags.ownName = ScreenKit.Text(rt, "OwnName", own, new Vector3(-CardX, CardY + 1.95f, -0.1f), "", 0.52f).GameObject;
        flags.DefaultFlags = ScreenKit.Picture(rt, "OwnFlag", own, new Vector3(-CardX, CardY + 0.15f, -0.05f), MatchArt.Flag(0), FlagSize);
        flags.Formationtxt = ScreenKit.Text(rt, "OwnFormation", own, new Vector3(-CardX, CardY - 1.75f, -0.1f), "", 0.44f, ScreenKit.SoftText).GameObject;

        ScreenKit.Text(rt, "Versus", null, new Vector3(0, CardY + 0.3f, ScreenKit.ButtonZ), "VS", 1.1f, ScreenKit.GoldText);
        // It has no parent, so hiding the opponent's card does not hide it; it starts empty. It
        // lies 0.05 in front of the plate built further down, which does belong to that card.
        flags.matchLength = ScreenKit.Text(rt, "MatchLength", null, new Vector3(0, CardY - 0.75f, ScreenKit.ButtonZ - 0.05f), "", 0.34f, ScreenKit.SoftText).GameObject;

        // The opponent's place: the search, then the opponent.
        var other = Card(rt, "Opponent", CardX, "OPPONENT");
        // Everything shown during the search goes under this object, the friend code panel
        // included, so hiding it clears the whole place at once.
        var waiting = rt.CreateObject("WaitingCard", parent: other);
        // The match's length comes with the opponent, on a plate of its own: the crowd behind would swallow it.
        var found = rt.CreateObject("OpponentCard", parent: other);
        // A child of the opponent's card although it sits at x = 0 between the two, so it appears
        // and goes with the opponent. The picture is painted at the size it is shown, which keeps
        // its round ends from stretching.
        ScreenKit.Picture(rt, "MatchLengthPlate", found, new Vector3(0, CardY - 0.75f, ScreenKit.ButtonZ), FrontendArt.Pill(LengthPlate.X, LengthPlate.Y), LengthPlate);
        flags.waitingCard = waiting;
        var spinner = ScreenKit.Picture(rt, "ConnectingImage", waiting, new Vector3(CardX, CardY + 0.15f, -0.1f), FrontendArt.Spinner, new Vector2(2.6f, 2.6f));
        var turn = spinner.AddComponent<Rotator>();
        turn.speed = 200;
        turn.dir = 1;
        find.ConnectingImage = spinner;
        // A sibling of the spinner, not its child, so it stays upright while the spinner turns,
        // and 0.05 nearer in z so it is drawn over it.
        find.unknownMark = ScreenKit.Text(rt, "Unknown", waiting, new Vector3(CardX, CardY + 0.15f, -0.15f), "?", 1.2f, ScreenKit.GoldText).GameObject;
        FriendCode(rt, waiting, find);
        flags.opponentCard = found;
        flags.opponentName = ScreenKit.Text(rt, "OpponentName", found, new Vector3(CardX, CardY + 1.95f, -0.1f), "", 0.52f).GameObject;
        var theirFlag = ScreenKit.Picture(rt, "OpponentFlag", found, new Vector3(CardX, CardY + 0.15f, -0.05f), MatchArt.Flag(0), FlagSize);
        // The opponent's flag is handed over as its renderer, whereas this player's own flag above
        // is handed over as the object.
        flags.FlagImage = theirFlag.GetComponent<Renderer>();
        flags.Formationtxt2 = ScreenKit.Text(rt, "OpponentFormation", found, new Vector3(CardX, CardY - 1.75f, -0.1f), "", 0.44f, ScreenKit.SoftText).GameObject;

        find.statusText = ScreenKit.Text(rt, "Status", null, new Vector3(0, -3.45f, ScreenKit.PanelZ), "", 0.55f).GameObject;
        find.waitedText = ScreenKit.Text(rt, "Waited", null, new Vector3(0, -4.25f, ScreenKit.PanelZ), "", 0.36f, ScreenKit.SoftText).GameObject;
        find.backButton = ScreenKit.Button(rt, "Btn-Back", null, new Vector3(-8.1f, -4.95f, ScreenKit.ButtonZ), BackSize, ButtonStyle.Slate, "Back", 0.48f, IconKind.Back);
        ScreenKit.Notice(rt, view, -4.35f);
    }

    /// <summary>Where the friend will appear: the code to pass on, how long it is good for, and a new one when it is not.</summary>
    private static void FriendCode(Runtime rt, GameObject waiting, OnlineFindPlayer find)
    {
        // The code plate covers the same middle of the card as the spinner and the question mark.
        // The three reach the finder as separate objects, so they can be switched independently.
        var panel = rt.CreateObject("FriendCodePanel", parent: waiting);
        ScreenKit.Text(rt, "FriendCodeCaption", panel, new Vector3(CardX, CardY + 1.75f, -0.15f), "Give your friend this code", 0.36f, ScreenKit.SoftText);
        ScreenKit.Picture(rt, "FriendCodePlate", panel, new Vector3(CardX, CardY + 0.45f, -0.1f), FrontendArt.Pill(CodePlate.X, CodePlate.Y), CodePlate);
        find.friendCodeText = ScreenKit.Text(rt, "FriendCode", panel, new Vector3(CardX, CardY + 0.45f, -0.15f), "", 0.95f, ScreenKit.GoldText).GameObject;
        find.friendCodeTime = ScreenKit.Text(rt, "FriendCodeTime", panel, new Vector3(CardX, CardY - 0.85f, -0.15f), "", 0.34f, ScreenKit.SoftText).GameObject;
        // Its lower edge is at about y = −2.13, leaving 0.6 to the card's edge at −2.75.
        find.newCodeButton = ScreenKit.Button(rt, "Btn-NewCode", panel, new Vector3(CardX, CardY - 1.95f, -0.15f), NewCodeSize, ButtonStyle.Green, "New code", 0.42f);
        find.friendCodePanel = panel;
    }

    /// <summary>A player's card with its caption; the card's object carries what is shown on it.</summary>
    private static GameObject Card(Runtime rt, string name, float x, string caption)
    {
        // The caption sits 2.75 above the centre, 0.35 inside the card's top edge, which is 3.1
        // up.
        var card = rt.CreateObject(name + "Side", position: new Vector3(x, CardY, ScreenKit.ButtonZ));
        ScreenKit.Panel(rt, name + "Panel", card, new Vector3(x, CardY, ScreenKit.PanelZ), CardSize);
        ScreenKit.Text(rt, name + "Caption", card, new Vector3(x, CardY + 2.75f, -0.1f), caption, 0.34f, ScreenKit.SoftText);
        return card;
    }

    /// <summary>The balance pill, the red amount that leaves it and the coins that fly off it.</summary>
    private static CoinsPaidAnimation Balance(Runtime rt)
    {
        var go = rt.CreateObject("CurrencyAnimator");
        var paid = go.AddComponent<CoinsPaidAnimation>();
        paid.balance = ShopKit.Balance(rt);
        // Starts empty, 0.95 below the balance point and nearer in z, so the pill does not cover
        // it.
        paid.amount = ScreenKit.Text(rt, "PaidAmount", go, BalanceAt + new Vector3(0.3f, -0.95f, -0.3f), "", 0.6f, Color.FromRgb(0xFF5A4E)).GameObject;
        paid.flyTo = new Vector3(0, -0.6f, -0.5f);
        var coins = new GameObject[6];
        // The six coins start stacked on one spot, 1.3 left of the balance point at (6.1, 4.95);
        // spreading them is left to the animation.
        for (int i = 0; i < coins.Length; i++)
            coins[i] = ScreenKit.Picture(rt, "FlyingCoin" + i.ToString(CultureInfo.InvariantCulture), go, BalanceAt + new Vector3(-1.3f, 0, -0.4f), FrontendArt.Icon(IconKind.Coin, 0.75f), new Vector2(0.75f, 0.75f));
        paid.flyingCoins = coins;
        return paid;
    }

    /// <summary>
    /// Collects the painting as delegates, so nothing is painted until FrontendArt.Prepare gets the
    /// finished list.
    /// </summary>
    public static void PrepareArt()
    {
        var jobs = new List<Func<Texture2D>>
        {
            () => FrontendArt.Backdrop, () => FrontendArt.Title("MATCHMAKING", ButtonStyle.Purple), () => FrontendArt.Spinner,
            () => FrontendArt.Panel(CardSize.X, CardSize.Y), () => FrontendArt.Icon(IconKind.Coin), () => FrontendArt.Icon(IconKind.Back),
            () => FrontendArt.Pill(3.9f, 1.05f), () => FrontendArt.Pill(LengthPlate.X, LengthPlate.Y), () => FrontendArt.Strip,
            () => FrontendArt.Pill(CodePlate.X, CodePlate.Y),
        };
        // One picture per button state, for both button styles on this screen. The foreach
        // variable is new on each pass, so each delegate keeps its own state; a shared variable
        // would leave them all painting the last one.
        foreach (var state in Enum.GetValues<ButtonState>())
        {
            jobs.Add(() => FrontendArt.Button(ButtonStyle.Slate, BackSize.X, BackSize.Y, state));
            jobs.Add(() => FrontendArt.Button(ButtonStyle.Green, NewCodeSize.X, NewCodeSize.Y, state));
        }
        FrontendArt.Prepare(jobs);
    }
}
