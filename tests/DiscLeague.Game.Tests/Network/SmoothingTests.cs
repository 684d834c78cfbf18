/*
 * Runs two headless phones in one room and checks how NetTransformSync brings a remote copy to the
 * pose its owner streams. Scenes builds the networked unit, Phone connects a client and puts it in
 * a room, and the test then moves the owner's unit and reads the copy's. The phones must be set up
 * one after the other, since the second joins the room that the first creates.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Network;
using DiscLeague.Net.Client;

namespace DiscLeague.Game.Tests.Network;

public class SmoothingTests
{
    /// <summary>One phone: the unit networked as scene object 5, its smoothing observed.</summary>
    private static void Scenes(SceneManager scenes) => scenes.Register("Game-MP", rt =>
    {
        var unit = rt.CreateObject("PlayerUnit-1", "Player", new Vector3(0, 0, -0.5f));
        var identity = unit.AddComponent(new NetIdentity { SceneId = 5 });
        identity.Observe(unit.AddComponent(new NetTransformSync()));
        // Phone reads these events to tell a refused random join from one that is still
        // unanswered.
        rt.CreateObject("Recorder").AddComponent(new EventRecorder());
    });

    private static (HeadlessHost Host, GameObject Unit, NetTransformSync Sync) Phone(Online online)
    {
        var host = online.Phone(Scenes, "Game-MP");
        var network = Multiplayer.Of(host.Runtime);
        network.Connect("Soccer_MP_Room_1");
        online.Until(() => network.IsConnected, what: "connected");
        network.JoinRandomRoom();
        var events = host.Runtime.Objects.FindObjectOfType<EventRecorder>()!.Events;
        // Either answer ends the wait. With no open room the join fails and this phone creates one
        // for two players; the next phone's random join then lands in it.
        online.Until(() => network.InRoom || events.Contains("join failed"), what: "join answered");
        if (!network.InRoom)
        {
            network.CreateRoom(2);
            online.Until(() => network.InRoom, what: "room created");
        }
        var unit = host.Object("PlayerUnit-1");
        return (host, unit, unit.GetComponent<NetTransformSync>()!);
    }

    [Fact]
    public void A_remote_copy_glides_to_the_owners_pose_and_stays_put_while_switched_off()
    {
        using var online = new Online();
        var owner = Phone(online);
        var copy = Phone(online);
        online.Until(() => Multiplayer.Of(owner.Host.Runtime).OtherPeers.Count == 1, what: "both in the room");
        Assert.True(Multiplayer.Of(owner.Host.Runtime).IsMasterClient);
        void Frames(float seconds) => online.For(seconds);

        owner.Unit.Transform.Position = new Vector3(3, 1, -0.5f);
        owner.Unit.Transform.EulerAngles = new Vector3(0, 0, 170);
        // The smoothing target shows what the network has delivered, apart from where the unit
        // stands, so waiting on it separates arrival from the glide.
        online.Until(() => copy.Sync.Smoothing.TargetPosition == new Vector3(3, 1, -0.5f), what: "first pose");
        Frames(0.5f);
        Assert.True(Vector3.Distance(copy.Unit.Transform.Position, new Vector3(3, 1, -0.5f)) < 0.01f);
        Assert.Equal(170, copy.Unit.Transform.EulerAngles.Z, 0.5f);

        // Off, as syncOpt does around a snap: the pose keeps arriving but the copy is left alone.
        copy.Sync.Enabled = false;
        owner.Unit.Transform.Position = new Vector3(4, 2, -0.5f);
        owner.Unit.Transform.EulerAngles = new Vector3(0, 0, -170);
        // The target must change even with the component off; otherwise a copy that stayed put
        // could just mean that the pose had not arrived yet.
        online.Until(() => copy.Sync.Smoothing.TargetPosition == new Vector3(4, 2, -0.5f), what: "second pose");
        Frames(0.3f);
        Assert.True(Vector3.Distance(copy.Unit.Transform.Position, new Vector3(3, 1, -0.5f)) < 0.01f);

        copy.Sync.Enabled = true;
        Frames(0.1f);
        // The copy has one unit to cover in X, from 3 to 4. After 0.1 s it must be past 3.05 but
        // short of 3.999, which rules out both a stall and a snap.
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
