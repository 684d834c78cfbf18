using System.Net;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Match;
using DiscLeague.Game.Network;
using DiscLeague.Game.Online;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Shared;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;
using DiscLeague.Net.Testing;

namespace DiscLeague.Game.Tests.Online;

/// <summary>
/// One player of the game in "Game-MP" over the real room service, and the other player played by
/// the test through the bare protocol: it records every call it hears, creates its own side and
/// sends what it likes.
/// </summary>
internal sealed class OnlineMatch : IDisposable
{
    public Network.Online Net { get; } = new();

    public HeadlessHost Player { get; private set; } = null!;

    public RoomClient Other { get; private set; } = null!;

    /// <summary>Every call the other player heard, as "method(arg) on view from actor".</summary>
    public List<string> Heard { get; } = [];

    public List<NetView> OtherCopies { get; } = [];

    public NetView Referee { get; } = new(GlobalGameManager_MP.SceneId);

    public NetView ChatView { get; } = new(Chating.SceneId);

    public List<NetView> OtherUnits { get; } = [];

    /// <summary>The other player's stream of each created object, by object id: what it writes of its own and what it reads of the player's.</summary>
    public Dictionary<int, StreamWire> Wires { get; } = [];

    public bool PlayerIsMaster { get; private set; }

    /// <summary>The player's line to the server when the match was started with one that can be cut; null otherwise.</summary>
    public DelayRelay? Line { get; private set; }

    private static readonly string[] Calls =
        ["Player_1Turn", "Player_2Turn", "manageGameStatus", "PostShoot", "Player_1_Scored_goal", "Player_2_Scored_goal", "TestAddForceOther", "Player_1_Message_RPC", "Player_2_Message_RPC"];

    private static void Scenes(SceneManager scenes)
    {
        SceneOrder.Register(scenes);
        scenes.Register("Lobby", _ => { });
    }

    /// <summary>
    /// The game's player is player 1 (it made the room) unless <paramref name="playerIsMaster"/> is false.
    /// The teams, when given, are each player's "Selected_TeamID", published as matchmaking does.
    /// </summary>
    public static OnlineMatch Start(bool playerIsMaster = true, Dictionary<string, object>? settings = null, string otherNick = "Bo", int? roomGameTime = null, int? playerTeam = null, int? otherTeam = null, bool cuttable = false)
    {
        var m = new OnlineMatch { PlayerIsMaster = playerIsMaster };
        if (cuttable)
        {
            // The player alone reaches the server through a relay the test can cut; the other player goes direct.
            m.Line = new DelayRelay(new IPEndPoint(IPAddress.Loopback, m.Net.Port), 0, 0);
            PlatformSettings.Current = new PlatformSettings { ServerAddress = $"127.0.0.1:{m.Line.Port}", HostLocalServer = false };
        }
        var all = new Dictionary<string, object> { ["GameReward"] = 500, ["PlayerMoney"] = 1000, ["Player_Nick"] = "Ann" };
        foreach (var (k, v) in settings ?? []) all[k] = v;
        m.Player = m.Net.Player(Scenes, "Lobby", all);
        var network = Multiplayer.Of(m.Player.Runtime);
        network.NickName = "Ann";
        if (!playerIsMaster)
        {
            m.Other = m.Net.Raw(nick: otherNick);
            if (roomGameTime is { } t) m.Other.SetProperty(GlobalGameManager_MP.MatchLengthProperty, t);
        }
        network.Connect("Soccer_MP_Room_1");
        m.Net.Until(() => network.IsConnected, what: "player connected");
        if (playerTeam is { } team) network.SetProperty(PeerMessages.SelectedTeamId, team);
        if (playerIsMaster && roomGameTime is { } mine) network.SetProperty(GlobalGameManager_MP.MatchLengthProperty, mine);
        network.JoinRandomRoom();
        m.Net.For(0.3f);
        if (playerIsMaster)
        {
            Assert.False(network.InRoom);
            network.CreateRoom(2);
            m.Net.Until(() => network.InRoom, what: "room created");
            m.Other = m.Net.Raw(nick: otherNick);
        }
        if (otherTeam is { } theirs) m.Other.SetProperty(PeerMessages.SelectedTeamId, theirs);
        m.Net.Until(() => network.InRoom && network.OtherPeers.Count == 1, what: "both in the room");
        m.Other.ObjectFactory = c =>
        {
            var wire = new StreamWire();
            m.Wires[c.ViewId] = wire;
            var view = new NetView(c).Observe(wire);
            m.Listen(view, c.Template);
            m.OtherCopies.Add(view);
            return view;
        };
        m.Listen(m.Referee, "GameController");
        m.Listen(m.ChatView, "Chat");
        m.Other.Register(m.Referee);
        m.Other.Register(m.ChatView);
        m.Player.LoadScene(GameMpScene.Name);
        m.Player.Step();
        return m;
    }

    private void Listen(NetView view, string what)
    {
        foreach (string call in Calls)
            view.On(call, c => Heard.Add($"{c.Method}({c.Arg}) on {what} from {c.SenderActor}"));
    }

    /// <summary>How many calls starting so the game's player has sent.</summary>
    public int Count(string prefix) => Heard.Count(h => h.StartsWith(prefix, StringComparison.Ordinal) && h.EndsWith($" from {PlayerActor}", StringComparison.Ordinal));

    public int PlayerActor => Multiplayer.Of(Player.Runtime).LocalPeer.ActorNumber;

    /// <summary>Until the master player has created its side and the ball and given player 1 the first turn.</summary>
    public void UntilKickOff() => Net.Until(() => OtherCopies.Count == 6 && Count("Player_1Turn") == 1, what: "start");

    /// <summary>
    /// The other player creates its side, as it does at its scene start: player 2's five units on the
    /// far half, or player 1's ball and five units. Without it the player takes the other as gone.
    /// </summary>
    public void CreateOtherSide(int formation = 0)
    {
        if (!PlayerIsMaster) Other.Instantiate("BallTemplate", ReFormation_MP.KickOffSpot, Vector3.Zero);
        for (int i = 0; i < 5; i++)
        {
            var p = FormationManager.getPositionInFormation(formation, i);
            OtherUnits.Add(PlayerIsMaster
                ? Other.Instantiate("Playe_2Template", p with { X = -p.X }, Vector3.Zero)
                : Other.Instantiate("PlayerTemplate", p, Vector3.Zero));
        }
        string side = PlayerIsMaster ? "Player_2" : "Player";
        Net.Until(() => Player.Runtime.Objects.FindAllWithTag(side).Length == 5, what: "the other player's units in the player's game");
    }

    public void Send(NetView view, string method, RpcArg arg = default) => Other.Rpc(view, method, arg);

    /// <summary>Rolls this player's copy of the ball into a goal: the one player 1 scores in (at positive x), or the other.</summary>
    public void RollBallIntoGoal(bool byPlayer1)
    {
        var ball = Player.Runtime.Objects.FindWithTag("ball")!;
        float side = byPlayer1 ? 1f : -1f;
        ball.Transform.Position = new Vector3(side * 16.4f, MatchSceneKit.PitchCentreY, -0.5f);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(side * 8f, 0, 0);
    }

    public GlobalGameManager_MP Referee_ => Player.Runtime.Objects.FindObjectOfType<GlobalGameManager_MP>()!;

    public string Label(string name) => Player.Object(name).GetComponent<UiLabel>()!.Text;

    public void Dispose()
    {
        Net.Dispose();
        Line?.Dispose();
    }
}

/// <summary>
/// The other player's stream of one created object: the values it writes when the object is its own
/// (none until a test gives some) and every value it last read of the player's.
/// </summary>
internal sealed class StreamWire : INetObserved
{
    public object[] Write { get; set; } = [];

    public IReadOnlyList<object> LastRead { get; private set; } = [];

    public void OnStream(NetStream stream)
    {
        if (stream.IsWriting)
        {
            foreach (var v in Write) stream.SendNext(v);
            return;
        }
        var read = new List<object>();
        try
        {
            while (true) read.Add(stream.ReceiveNext());
        }
        catch (InvalidOperationException)
        {
            // The end of the write.
        }
        LastRead = read;
    }
}
