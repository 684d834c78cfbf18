using DiscLeague.Engine;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Network;

namespace DiscLeague.Game.Online;

/// <summary>
/// The quick chat: each player shows only its own side's chat and formation buttons; a ready-made
/// message picked on the panel goes to both players and into that side's bubble.
/// </summary>
public sealed class Chating : NetBehaviour
{
    public const int SceneId = 2;

    /// <summary>The most characters a bubble holds on its two lines.</summary>
    public const int MaxMessageLength = 32;

    /// <summary>
    /// The position in this array is the number in the scene object's name: "ChatMessage-3" sends
    /// "So close!", so reordering changes what each object sends.
    /// </summary>
    public static readonly string[] Messages = ["Nice shot!", "Good luck!", "Wow!", "So close!", "Well played", "Oops!", "Hurry up!", "GG"];

    public GameObject P1_Chail_Planel = null!;
    public GameObject P2_Chail_Planel = null!;
    public MessagePanel messagePanel_P1 = null!;
    public MessagePanel messagePanel_P2 = null!;
    public GameObject PLayer1_Chat_Btn = null!;
    public GameObject Player2_Chat_Btn = null!;
    public GameObject? Player1_formation_Button;
    public GameObject? Player2_formation_Button;
    public NetIdentity? view;

    private readonly Shared.TapReader taps = new();

    protected override void Start()
    {
        view = View;
        bool master = isPlayer1;
        PLayer1_Chat_Btn.SetActive(master);
        Player1_formation_Button?.SetActive(master);
        Player2_Chat_Btn.SetActive(!master);
        Player2_formation_Button?.SetActive(!master);
        P1_Chail_Planel.SetActive(false);
        P2_Chail_Planel.SetActive(false);
        messagePanel_P1.GameObject.SetActive(false);
        messagePanel_P2.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!taps.Tapped(Runtime, out var point)) return;
        if (!Runtime.ScreenLayer.Pick(point, out var hit)) return;
        var target = hit.GameObject;
        if (target == PLayer1_Chat_Btn) OpenChail_P1();
        else if (target == Player2_Chat_Btn) OpenChail_P2();
        else if (target.Name.StartsWith("ChatMessage-", StringComparison.Ordinal) && int.TryParse(target.Name.AsSpan("ChatMessage-".Length), out int i) && i >= 0 && i < Messages.Length)
        {
            if (target.Transform.Parent?.GameObject == P1_Chail_Planel) P1_Message(Messages[i]);
            else if (target.Transform.Parent?.GameObject == P2_Chail_Planel) P2_Message(Messages[i]);
        }
    }

    public void OpenChail_P1() => P1_Chail_Planel.SetActive(!P1_Chail_Planel.ActiveSelf);

    public void OpenChail_P2() => P2_Chail_Planel.SetActive(!P2_Chail_Planel.ActiveSelf);

    // The roles the match began with: the room may pass to player 2 if player 1 leaves.
    private bool isPlayer1 => GlobalGameManager_MP.instance?.IsPlayer1 ?? (Network.IsMasterClient || !Network.InRoom);

    public void P1_Message(string x)
    {
        // Each player speaks only in its own side's bubble.
        if (!isPlayer1) return;
        view?.Rpc(nameof(Player_1_Message_RPC), x);
        OpenChail_P1();
    }

    public void P2_Message(string x)
    {
        if (isPlayer1) return;
        view?.Rpc(nameof(Player_2_Message_RPC), x);
        OpenChail_P2();
    }

    [NetCall(From = NetCaller.Master)]
    public void Player_1_Message_RPC(string x) => Show(messagePanel_P1, x);

    [NetCall(From = NetCaller.NotMaster)]
    public void Player_2_Message_RPC(string x) => Show(messagePanel_P2, x);

    private static void Show(MessagePanel bubble, string x)
    {
        // Off and on again, so a bubble still showing starts over.
        bubble.GameObject.SetActive(false);
        bubble.GameObject.SetActive(true);
        // The text may come from the other player: cleaned, cut to what the bubble holds, and laid out on its lines.
        bubble.ShowMessage(ChatBubble.Lines(OnlineText.Clean(x, MaxMessageLength)));
    }
}
