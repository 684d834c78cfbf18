using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Network;

namespace DiscLeague.Game.Online;

/// <summary>
/// Streams its object's position from the owner. The other player only stores it; the copy moves to
/// it at the snaps (after a shot and after a re-formation), never by the stream alone.
/// </summary>
public sealed class OnlineNetworkController : NetBehaviour, IOnlineObserved
{
    public Vector3 Position;
    public Vector3 rotation;
    private bool heard;

    public void OnStream(OnlineStream stream)
    {
        if (stream.IsWriting) stream.SendNext(Transform.Position);
        else
        {
            Position = stream.ReceiveVector3();
            heard = true;
        }
    }

    /// <summary>How far this player's copy is from where its owner last said it is; 0 on the owner's game or before its first word.</summary>
    public float Gap => IsMine || !heard ? 0f : Vector3.Distance(Transform.Position, Position);

    public void Update_TransForm()
    {
        Log("Transform-Updated");
        // Before the owner's first write there is nothing to snap to.
        if (IsMine || !heard) return;
        Transform.Position = Position;
    }
}
