using System.Diagnostics;
using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Network;
using DiscLeague.Game.Online;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Shared;
using HeadlessPhone;

// One phone of an online match with no window, for the end-to-end test and the benchmarks: from
// the stake screen through the team screen and matchmaking to the whole match, its turns played by
// a script, paced against the wall clock so that two of these meet in the same match time.
PhoneOptions options;
try
{
    options = PhoneOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("HeadlessPhone: " + e.Message);
    Console.Error.WriteLine(PhoneOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(PhoneOptions.Usage);
    return 0;
}

PlatformSettings.Current = new PlatformSettings { ServerAddress = options.Server, HostLocalServer = false };
// "PlayerMoney" is also the key PlayMatch reads back from the store for the result line.
var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions
{
    Seed = options.Seed,
    FrameTime = options.FrameTime,
    Settings = new Dictionary<string, object>
    {
        ["PlayerMoney"] = options.Money,
        ["Player_Nick"] = options.Nick,
        ["SelectedTeam_ID"] = options.Team,
        ["Selected_Formation"] = options.Formation,
        ["GameTime"] = options.GameTime,
    },
    EchoLog = options.Verbose ? new ConsoleLog(LogLevel.Info, writer: Console.Error) : null,
});
var phone = new Phone(host, options);
int exit = phone.Play();
// Play turns a TimeoutException into exit code 1, so the disconnect happens after a timeout too.
Multiplayer.Of(host.Runtime).Disconnect();
return exit;

namespace HeadlessPhone
{
    internal sealed class Phone(HeadlessHost host, PhoneOptions options)
    {
        private readonly Stopwatch wall = Stopwatch.StartNew();
        private readonly Pacer pacer = new(options.Speed, options.FrameTime);
        private readonly List<int> roundTrips = [];
        private Multiplayer Network => Multiplayer.Of(host.Runtime);

        private string Scene => host.Runtime.Scenes.ActiveSceneName;

        public int Play()
        {
            host.FrameTimed += _ => pacer.Wait();
            try
            {
                host.LoadScene(ConfigRoomMpScene.Name);
                host.Step(10);
                host.Tap("Room_" + options.Stake.ToString(CultureInfo.InvariantCulture));
                Until(() => Scene == ConfigFlagMpScene.Name, "the team screen");
                host.Run(0.5f);
                host.Tap("NextButton");
                Until(() => Network.InRoom, "a room");
                Say($"room master={Bool(Network.IsMasterClient)}");
                Until(() => Scene == GameMpScene.Name, "the match");
                // A phone that joins and never plays: its side is never created (the scene's start steps run in the next frame).
                if (options.Silent) host.Runtime.Objects.FindObjectOfType<OnlineSpawnManager>()!.Enabled = false;
                return PlayMatch();
            }
            catch (TimeoutException e)
            {
                Say("failed " + e.Message);
                return 1;
            }
        }

        private int PlayMatch()
        {
            // The scene's start steps reset the match state.
            host.Step();
            bool master = Network.IsMasterClient;
            Say($"match master={Bool(master)} length={GlobalGameManager_MP.gameTimer.ToString(CultureInfo.InvariantCulture)}");
            var start = Snapshot();
            double matchWallStart = wall.Elapsed.TotalSeconds;
            var shooter = new ScriptedShooter(host, master, options);
            var referee = host.Runtime.Objects.FindObjectOfType<GlobalGameManager_MP>()!;
            // The waits for the other side and for the server are the network's: wall-clock seconds, whatever the speed.
            referee.opponentWait *= (float)options.Speed;
            referee.serverCheckWait *= (float)options.Speed;
            int clockStart = referee.ClockMessagesSent;
            long roundTripsSeen = Network.RoundTripsMeasured;
            var chat = host.Runtime.Objects.FindObjectOfType<Chating>()!;
            var said = (P1: new SortedSet<string>(StringComparer.Ordinal), P2: new SortedSet<string>(StringComparer.Ordinal));
            bool chatted = false, quit = false, otherSideOnTurn = false;
            // Player 2's phone may hold its result after its own clock, until the master's whistle comes.
            while (referee.matchResult < 0 && !referee.PlayerLeftPanel.ActiveSelf && referee.ConnectionLostPanel?.ActiveSelf != true)
            {
                CheckTimeout("the final whistle");
                double now = host.Runtime.Time.SceneSeconds;
                if (options.QuitAt >= 0 && now >= options.QuitAt)
                {
                    quit = true;
                    break;
                }
                if (options.Chat >= 0 && !chatted && now >= 5)
                {
                    chatted = true;
                    host.Tap(master ? "P1-ChatBtn" : "P2-ChatBtn");
                    host.Step();
                    host.Tap("ChatMessage-" + options.Chat.ToString(CultureInfo.InvariantCulture));
                }
                if (options.Cheat == "post-shoot")
                {
                    // A modified game: "PostShoot" as soon as the other side's turn begins, to take it over.
                    bool theirs = master ? GlobalGameManager_MP.opponentsTurn : GlobalGameManager_MP.playersTurn;
                    if (theirs && !otherSideOnTurn) referee.View!.Rpc(nameof(GlobalGameManager_MP.PostShoot), master ? "Player" : "Player_2");
                    otherSideOnTurn = theirs;
                }
                if (!shooter.TryShoot()) host.Step();
                if (chat.messagePanel_P1.GameObject.ActiveInHierarchy) said.P1.Add(chat.messagePanel_P1.MessageText!.GetComponent<UiLabel>()!.Text);
                if (chat.messagePanel_P2.GameObject.ActiveInHierarchy) said.P2.Add(chat.messagePanel_P2.MessageText!.GetComponent<UiLabel>()!.Text);
                // Each of the transport's measurements once (on loopback many are 0 ms).
                if (Network.RoundTripsMeasured != roundTripsSeen)
                {
                    roundTripsSeen = Network.RoundTripsMeasured;
                    roundTrips.Add(Network.RoundTripTime);
                }
                if (Scene != GameMpScene.Name) break;
            }
            if (quit)
            {
                Say("quit");
                return 5;
            }
            double matchWall = wall.Elapsed.TotalSeconds - matchWallStart;
            var end = Snapshot();
            int clockCalls = referee.ClockMessagesSent - clockStart;
            bool left = referee.PlayerLeftPanel.ActiveSelf;
            bool stopped = referee.ConnectionLostPanel?.ActiveSelf == true;
            // Both phones' last messages, the other's whistle among them, arrive before the result is read.
            host.Run(2f);
            int refused = host.Log.Lines.Count(l => l.StartsWith("PostShoot from player", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));
            Say(string.Create(CultureInfo.InvariantCulture,
                $"result p1={GlobalGameManager_MP.playerGoals} p2={GlobalGameManager_MP.opponentGoals} money={host.Store.GetInt(SavedKeys.PlayerMoney)} master={Bool(master)} ended={(left ? "opponent-left" : stopped ? "stopped" : "clock")} shots={shooter.Shots} refused={refused} scene={Scene}"));
            Say("said p1=" + string.Join('|', said.P1).Replace(' ', '_').Replace('\n', '_') + " p2=" + string.Join('|', said.P2).Replace(' ', '_').Replace('\n', '_'));
            // How far the two pitches disagreed at each snap after a shot.
            var drift = host.Log.Lines.Where(l => l.StartsWith("Snap drift: ", StringComparison.Ordinal))
                .Select(l => double.Parse(l.AsSpan("Snap drift: ".Length), CultureInfo.InvariantCulture)).Order().ToList();
            double At(double p) => drift.Count == 0 ? 0 : drift[Math.Min(drift.Count - 1, (int)(p * (drift.Count - 1) + 0.5))];
            Say(string.Create(CultureInfo.InvariantCulture, $"drift snaps={drift.Count} median={At(0.5):0.000} p99={At(0.99):0.000} max={At(1):0.000}"));
            roundTrips.Sort();
            Say(string.Create(CultureInfo.InvariantCulture,
                $"traffic seconds={matchWall:0.0} calls-sent={end.CallsSent - start.CallsSent} clock-calls-sent={clockCalls} calls-received={end.CallsReceived - start.CallsReceived} streams-sent={end.StreamsSent - start.StreamsSent} streams-received={end.StreamsReceived - start.StreamsReceived} bytes-sent={end.BytesSent - start.BytesSent} bytes-received={end.BytesReceived - start.BytesReceived} rtt-samples={roundTrips.Count} rtt-median={Percentile(0.5)} rtt-p95={Percentile(0.95)} rtt-p99={Percentile(0.99)} rtt-max={Percentile(1)}"));
            // Stay a moment: leaving before the other phone's own whistle would hand it a win.
            pacer.Reset(1);
            var linger = Stopwatch.StartNew();
            while (linger.Elapsed.TotalSeconds < options.Linger) host.Step();
            return left ? 3 : stopped ? 4 : 0;
        }

        private (long CallsSent, long CallsReceived, long StreamsSent, long StreamsReceived, long BytesSent, long BytesReceived) Snapshot()
        {
            var t = Network.Traffic;
            return (t.CallsSent, t.CallsReceived, t.StreamsSent, t.StreamsReceived, t.BytesSent, t.BytesReceived);
        }

        private int Percentile(double p) => roundTrips.Count == 0 ? 0 : roundTrips[Math.Min(roundTrips.Count - 1, (int)(p * (roundTrips.Count - 1) + 0.5))];

        private void Until(Func<bool> done, string what)
        {
            while (!done())
            {
                CheckTimeout(what);
                host.Step();
            }
        }

        private void CheckTimeout(string what)
        {
            if (wall.Elapsed.TotalSeconds > options.Timeout)
                throw new TimeoutException($"{what} not reached within {options.Timeout.ToString(CultureInfo.InvariantCulture)} s (scene {Scene})");
        }

        private static string Bool(bool b) => b ? "true" : "false";

        private static void Say(string line)
        {
            Console.WriteLine(line);
            Console.Out.Flush();
        }
    }

    /// <summary>Holds the frames to the wall clock at the chosen speed; a phone that falls behind catches up, at most a second's worth.</summary>
    internal sealed class Pacer(double speed, float frameTime)
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private double due;

        public void Reset(double newSpeed)
        {
            speed = newSpeed;
            due = clock.Elapsed.TotalSeconds;
        }

        public void Wait()
        {
            due += frameTime / speed;
            double now = clock.Elapsed.TotalSeconds;
            if (now - due > 1) due = now - 1;
            while ((now = clock.Elapsed.TotalSeconds) < due)
            {
                double ahead = due - now;
#pragma warning disable RS0030 // a harness outside the game: it holds the frame loop to the wall clock
                // A sleep rather than a spin to the very end: several phones and the tests beside
                // them share the machine, and a frame a tenth of a millisecond late costs nothing.
                if (ahead > 0.0002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
#pragma warning restore RS0030
                else Thread.Yield();
            }
        }
    }
}
