namespace DiscLeague.Game.Shared;

/// <summary>
/// Every scene by the name the scene order registers it under. A screen or a match names the scene it
/// loads through these, so a misspelt target does not compile; the texts are the ones the game has
/// always used, "Config-room-MP" and its lower-case r among them, since both players' games load the
/// online scenes by name.
/// </summary>
public static class SceneNames
{
    public const string Consent = "Consent";
    public const string Splash = "Splash";
    public const string Menu = "Menu";
    public const string Config = "Config";
    public const string Game = "Game";
    public const string GameMp = "Game-MP";
    public const string Penalty = "Penalty";
    public const string Tournament = "Tournament";
    public const string Shop = "Shop";
    public const string ShopTeam = "ShopTeam";
    public const string ShopFormation = "ShopFormation";
    public const string Wheel = "Wheel";
    public const string ConfigRoomMp = "Config-room-MP";
    public const string ConfigFlagMp = "Config-Flag-MP";
    public const string FindingPlayer = "FindingPlayer";
}
