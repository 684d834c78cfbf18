using DiscLeague.Engine;
using DiscLeague.Net.Client;

namespace DiscLeague.Game.Network;

/// <summary>
/// The client's position-and-rotation smoothing for an object's remote copies. Put it on a
/// networked object and list it with the object's <see cref="NetIdentity.Observe"/>. Switching the
/// component off (what the game's syncOpt does while a snap or physics should have the object)
/// stops the gliding; the stream goes on, so the order of the object's streamed values never shifts.
/// </summary>
public sealed class NetTransformSync : Component, IOnlineObserved
{
    private TransformSmoothing? smoothing;
    private NetIdentity? identity;

    public TransformSmoothing Smoothing => smoothing ??= new TransformSmoothing(
        () => Transform.Position, p => Transform.Position = p,
        () => Transform.EulerAngles, e => Transform.EulerAngles = e);

    public void OnStream(OnlineStream stream) => Smoothing.OnStream(stream.Inner);

    protected override void Update()
    {
        identity ??= GetComponent<NetIdentity>();
        if (identity is { IsMine: false }) Smoothing.Update(Time.DeltaTime);
    }
}
