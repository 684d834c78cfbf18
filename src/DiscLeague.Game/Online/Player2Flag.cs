using DiscLeague.Engine;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// The two sides on the matchmaking screen: this player's flag and formation from the start, and the
/// opponent's name, flag and formation once player 1 says the opponent is here. The team goes out
/// as a custom property before the search. A flag or formation index the other player sends that the
/// lists do not hold shows the first flag and no formation name.
/// </summary>
public sealed class Player2Flag : NetBehaviour, IOnPeerPropertyChanged
{
    public List<Texture2D> Flags = new();
    public Renderer? FlagImage;
    public GameObject? DefaultFlags;
    public GameObject? Formationtxt;
    public GameObject? Formationtxt2;
    public string[] AvailableFormations = [];

    // The names over the two flags, and what stands in the opponent's place until one comes.
    public GameObject? ownName;
    public GameObject? opponentName;
    public GameObject? opponentCard;
    public GameObject? waitingCard;
    public GameObject? matchLength;

    /// <summary>The opponent whose flag is shown, if any.</summary>
    public OnlinePeer? shownOpponent { get; private set; }

    protected override void Start()
    {
        int team = Prefs.GetInt(SavedKeys.SelectedTeam_ID);
        Network.SetProperty(PeerMessages.FlagId, team);
        var own = DefaultFlags?.GetComponent<Renderer>();
        if (own is not null && FlagList.Pick(Flags, team) is { } flag) own.Material.MainTexture = flag;
        TextDisplay.Show(Formationtxt, formationName(Prefs.GetInt(SavedKeys.Selected_Formation)));
        string nick = OnlineText.CleanNickname(Prefs.GetString(SavedKeys.Player_Nick));
        TextDisplay.Show(ownName, nick.Trim().Length > 0 ? nick : "You");
        ClearOpponent();
    }

    /// <summary>Sent by player 1 to both players when the second player has come.</summary>
    [NetCall(From = NetCaller.Master)]
    public void SetPlayer2Flag()
    {
        SetFlags();
        FindObjectOfType<OnlineFindPlayer>()?.OpponentShown();
    }

    /// <summary>Shows the first other peer of the room as the opponent.</summary>
    public void SetFlags()
    {
        var opponent = Network.OtherPeers.FirstOrDefault();
        if (opponent is null) return;
        shownOpponent = opponent;
        if (FlagImage is not null && FlagList.Pick(Flags, opponent.GetProperty(PeerMessages.FlagId, 0)) is { } flag) FlagImage.Material.MainTexture = flag;
        TextDisplay.Show(Formationtxt2, opponent.GetProperty(PeerMessages.FormationId) is { } f ? formationName(f) : "");
        TextDisplay.Show(opponentName, opponent.NickName.Trim().Length > 0 ? opponent.NickName : "Opponent");
        TextDisplay.Show(matchLength, (PeerMessages.RoomMatchSeconds(Network, Prefs.GetInt(SavedKeys.GameTime)) / 60f).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " min match");
        opponentCard?.SetActive(true);
        waitingCard?.SetActive(false);
    }

    /// <summary>Nobody in the opponent's place: the search shows there instead.</summary>
    public void ClearOpponent()
    {
        shownOpponent = null;
        opponentCard?.SetActive(false);
        waitingCard?.SetActive(true);
        TextDisplay.Show(matchLength, "");
    }

    public void OnPeerPropertyChanged(OnlinePeer peer, string key)
    {
        // A team that reached the room after the opponent was shown still gets shown.
        if (shownOpponent is not null && peer.ActorNumber == shownOpponent.ActorNumber && key is PeerMessages.FlagId or PeerMessages.FormationId or PeerMessages.GameTime)
            SetFlags();
    }

    public void Next() => Scenes.LoadScene(SceneNames.FindingPlayer);

    public void Back() => Scenes.LoadScene(SceneNames.ConfigRoomMp);

    private string formationName(int index) => index >= 0 && index < AvailableFormations.Length ? AvailableFormations[index] : "";
}
