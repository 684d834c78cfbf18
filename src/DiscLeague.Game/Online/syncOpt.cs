using System.Collections;
using DiscLeague.Engine;
using DiscLeague.Game.Network;

namespace DiscLeague.Game.Online;

/// <summary>Switches the object's position smoothing off for about one round trip, so a snap or a knock is not glided over.</summary>
public sealed class syncOpt : NetBehaviour
{
    public NetTransformSync? PPS;

    protected override void Start() => PPS = GetComponent<NetTransformSync>();

    public void DisableSync()
    {
        if (PPS is null) return;
        PPS.Enabled = false;
        Log("CubeLerp----Disabled");
        StartCoroutine(Enable());
    }

    private IEnumerator Enable()
    {
        yield return new WaitForSeconds(Network.RoundTripTime / 1000);
        if (PPS is not null) PPS.Enabled = true;
        Log("cubelerf----Enabled");
    }
}
