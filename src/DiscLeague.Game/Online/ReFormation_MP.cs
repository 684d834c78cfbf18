using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Network;

namespace DiscLeague.Game.Online;

/// <summary>
/// A unit's (or the ball's) way back to its formation spot after a goal. The owner streams its spot,
/// so the other player's copy glides to where the owner will put it; the ball jumps to the kick-off.
/// </summary>
public sealed class ReFormation_MP : NetBehaviour, IOnlineObserved
{
    public static readonly Vector3 KickOffSpot = new(0, -0.896f, -0.5f);

    public Vector3 MyPos;
    public bool IsBall;
    public Vector3 reformationPoint;
    public bool reform;

    private Rigidbody? body;

    protected override void Start()
    {
        MyPos = Transform.Position;
        // Until the owner's spot arrives, a copy goes back where it was created, not to the centre spot.
        reformationPoint = MyPos;
    }

    public void StartRerformimg() => reform = true;

    public void OnStream(OnlineStream stream)
    {
        if (stream.IsWriting) stream.SendNext(MyPos);
        else reformationPoint = stream.ReceiveVector3();
    }

    protected override void Update()
    {
        if (!reform) return;
        // Whatever still slides from the goal's last shot must not drift off its spot.
        body ??= GetComponent<Rigidbody>();
        body?.Halt();
        if (IsBall)
        {
            Transform.Position = KickOffSpot;
            reform = false;
            return;
        }
        // A copy with no owner on this player's side follows what the owner streamed.
        var target = IsMine || View is null || !Network.InRoom ? MyPos : reformationPoint;
        Transform.Position = Vector3.Lerp(Transform.Position, target, 0.5f);
        if (Vector3.Distance(Transform.Position, target) < 0.00001f)
        {
            Transform.Position = target;
            reform = false;
        }
    }
}
