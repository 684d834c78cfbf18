using DiscLeague.Engine;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// A unit's team colours online. The owner streams its team; the other player's copy wears what it
/// last heard, and flag 0 until the first value comes. A value the lists do not hold (the other
/// player decides what arrives) is not taken: the copy keeps the flag it wore.
/// </summary>
public sealed class Set_Flag_MP : NetBehaviour, IOnlineObserved
{
    public List<Texture2D> AllFlags = new();
    public Renderer? rend;
    public int TeamID;
    public int TeamID2;

    protected override void Start()
    {
        // The team this player published for matchmaking; a match begun without one wears the saved team.
        TeamID = Network.LocalPeer.GetProperty(PeerMessages.SelectedTeamId) ?? Prefs.GetInt(SavedKeys.SelectedTeam_ID);
        rend = GetComponent<Renderer>();
    }

    public void OnStream(OnlineStream stream)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(TeamID);
            return;
        }
        int team = stream.ReceiveInt();
        if (Holds(team)) TeamID2 = team;
    }

    protected override void Update()
    {
        if (rend is null || AllFlags.Count == 0) return;
        int team = IsMine ? TeamID : TeamID2;
        // This player's own save may name a team its lists no longer hold.
        var flag = AllFlags[Holds(team) ? team : 0];
        if (rend.Material.MainTexture != flag) rend.Material.MainTexture = flag;
    }

    private bool Holds(int team) => team >= 0 && team < AllFlags.Count;
}
