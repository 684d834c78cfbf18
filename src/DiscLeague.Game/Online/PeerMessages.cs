using System.Globalization;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// The game's own protocol between the two players, as it goes over the wire: the version strings
/// that keep the stakes apart, the custom property keys, the remote call names and the ids of the
/// networked scene objects. Both players run this code, so these texts are the contract.
/// </summary>
public static class PeerMessages
{
    /// <summary>The version string of a stake ("Sected_Room" 1, 2 or 3); null for any other value.</summary>
    public static string? VersionOf(int room) => room is >= 1 and <= 3 ? "Soccer_MP_Room_" + room.ToString(CultureInfo.InvariantCulture) : null;

    // Custom properties of a peer, all 32-bit integers.
    public const string PlayerId = "Player_ID";
    public const string SelectedTeamId = "Selected_TeamID";
    public const string FlagId = "FlagID";

    /// <summary>The peer's own formation, so the other player can name it (it is not otherwise sent).</summary>
    public const string FormationId = "FormationID";

    /// <summary>The peer's saved match length (0, 1, 2); both players play the master's.</summary>
    public const string GameTime = GlobalGameManager_MP.MatchLengthProperty;

    // Remote calls of the matchmaking screen, by their handlers.
    public const string SetPlayer2Flag = nameof(Player2Flag.SetPlayer2Flag);
    public const string StartMpGame = nameof(OnlineFindPlayer.Start_MP_Game);

    // The matchmaking screen's networked objects; the match scene's ids start at 1 and stay below 10.
    public const int FlagsSetupRpcId = 11;
    public const int FindPlayerId = 12;

    public const string MatchScene = SceneNames.GameMp;

    /// <summary>A saved or streamed "GameTime" as seconds; any other value is the short match.</summary>
    public static float MatchSeconds(int gameTime) => Match.MatchClock.Length(gameTime);

    /// <summary>The room creator's match length in seconds, as the match's referee takes it, to show before the match.</summary>
    public static float RoomMatchSeconds(Multiplayer network, int ownGameTime) => MatchSeconds(network.MasterPeer?.GetProperty(GameTime) ?? ownGameTime);
}
