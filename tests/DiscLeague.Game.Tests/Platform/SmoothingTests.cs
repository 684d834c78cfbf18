using System.Diagnostics;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Platform;
using DiscLeague.Net.Client;
using DiscLeague.Net.Service;

namespace DiscLeague.Game.Tests.Platform;

public class SmoothingTests
{
    /// <summary>A real room service on a free loopback port with two clients in one room.</summary>
    private sealed class Net : IDisposable
    {
        private readonly RoomService server = new(new RoomServiceOptions { Log = _ => { } });
        private readonly List<RoomClient> clients = [];

        public Net() => server.Start();

        public RoomClient Matched()
        {
            var client = new RoomClient();
            clients.Add(client);
            bool connected = false, failed = false;
            client.ConnectedToService += () => connected = true;
            client.JoinRandomFailed += () => failed = true;
            client.Connect("127.0.0.1", server.Port, "Soccer_MP_Room_1");
            PumpUntil(() => connected, what: "connected");
            client.JoinRandomRoom();
            PumpUntil(() => client.InRoom || failed, what: "join answered");
            if (!client.InRoom)
            {
                client.CreateRoom(2);
                PumpUntil(() => client.InRoom, what: "room created");
            }
            return client;
        }

        public void Poll()
        {
            foreach (var c in clients) c.Poll();
        }

        public void PumpUntil(Func<bool> done, double seconds = 5, string what = "condition")
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} not reached within {seconds} s");
                Poll();
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            foreach (var c in clients) c.Dispose();
            server.Dispose();
        }
    }

    /// <summary>One phone: a headless engine with the unit on it, networked as scene object 5.</summary>
    private static (HeadlessHost Host, GameObject Unit, NetTransformSync Sync) Phone(RoomClient client)
    {
        GameObject unit = null!;
        NetTransformSync sync = null!;
        var host = new HeadlessHost(scenes => scenes.Register("Game-MP", rt =>
        {
            unit = rt.CreateObject("PlayerUnit-1", "Player", new Vector3(0, 0, -0.5f));
            sync = unit.AddComponent(new NetTransformSync());
        }));
        host.LoadScene("Game-MP");
        var view = new NetView(5).Observe(sync);
        sync.View = view;
        client.Register(view);
        return (host, unit, sync);
    }

    [Fact]
    public void A_remote_copy_glides_to_the_owners_pose_and_stays_put_while_switched_off()
    {
        using var net = new Net();
        var a = net.Matched();
        var b = net.Matched();
        net.PumpUntil(() => a.OtherPeers.Count == 1 && b.OtherPeers.Count == 1);
        var owner = Phone(a);
        var copy = Phone(b);
        void Frames(float seconds)
        {
            for (float t = 0; t < seconds; t += 1f / 60)
            {
                net.Poll();
                owner.Host.Step();
                copy.Host.Step();
                Thread.Sleep(2);
            }
        }

        owner.Unit.Transform.Position = new Vector3(3, 1, -0.5f);
        owner.Unit.Transform.EulerAngles = new Vector3(0, 0, 170);
        net.PumpUntil(() => copy.Sync.Smoothing.TargetPosition == new Vector3(3, 1, -0.5f), what: "first pose");
        Frames(0.5f);
        Assert.True(Vector3.Distance(copy.Unit.Transform.Position, new Vector3(3, 1, -0.5f)) < 0.01f);
        Assert.Equal(170, copy.Unit.Transform.EulerAngles.Z, 0.5f);

        // Off, as syncOpt does around a snap: the pose keeps arriving but the copy is left alone.
        copy.Sync.Enabled = false;
        owner.Unit.Transform.Position = new Vector3(4, 2, -0.5f);
        owner.Unit.Transform.EulerAngles = new Vector3(0, 0, -170);
        net.PumpUntil(() => copy.Sync.Smoothing.TargetPosition == new Vector3(4, 2, -0.5f), what: "second pose");
        Frames(0.3f);
        Assert.True(Vector3.Distance(copy.Unit.Transform.Position, new Vector3(3, 1, -0.5f)) < 0.01f);

        copy.Sync.Enabled = true;
        Frames(0.1f);
        var halfway = copy.Unit.Transform.Position;
        Assert.True(halfway.X > 3.05f && halfway.X < 3.999f, $"glides rather than jumps: {halfway}");
        Frames(0.6f);
        Assert.True(Vector3.Distance(copy.Unit.Transform.Position, new Vector3(4, 2, -0.5f)) < 0.01f);
        // 170 to -170 is 20 degrees through 180, not 340 back through 0.
        Assert.Equal(0, TransformSmoothing.DeltaAngle(copy.Unit.Transform.EulerAngles.Z, -170), 0.5f);
        // The owner's own copy is never moved by what it streams.
        Assert.Equal(new Vector3(4, 2, -0.5f), owner.Unit.Transform.Position);
    }
}
