using DiscLeague.Engine;
using DiscLeague.Game.Network;

namespace DiscLeague.Game.Online;

/// <summary>Ends the connection to the room service when its scene starts: a fresh stake screen starts with none.</summary>
public sealed class DisconnectFromServer : Component
{
    protected override void Start()
    {
        var network = Multiplayer.Of(Runtime);
        if (!network.IsConnected && !network.IsConnecting && !network.InRoom) return;
        network.Disconnect();
        Log("Disconnected from the server");
    }
}
