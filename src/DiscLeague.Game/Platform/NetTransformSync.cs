using DiscLeague.Engine;
using DiscLeague.Net.Client;

namespace DiscLeague.Game.Platform;

/// <summary>
/// The client's position-and-rotation smoothing for an object's remote copies. Add it to the object,
/// set <see cref="View"/> and observe it on that view. Switching the component off (what the game's
/// syncOpt does while a snap or physics should have the object) stops the gliding; the stream goes on.
/// </summary>
public sealed class NetTransformSync : Component, INetObserved
{
    private TransformSmoothing? _smoothing;

    public NetView? View { get; set; }

    public TransformSmoothing Smoothing => _smoothing ??= new TransformSmoothing(
        () => Transform.Position, p => Transform.Position = p,
        () => Transform.EulerAngles, e => Transform.EulerAngles = e);

    public void OnStream(NetStream stream) => Smoothing.OnStream(stream);

    protected override void Update()
    {
        if (View is { IsMine: false })
            Smoothing.Update(Time.DeltaTime);
    }
}
