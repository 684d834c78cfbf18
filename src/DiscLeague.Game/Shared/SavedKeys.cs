using System.Globalization;
using DiscLeague.Engine;

namespace DiscLeague.Game.Shared;

/// <summary>
/// Every key the game saves: its type, what a plain read gives when it is absent, and the values the
/// game knows. The game reads the store through <see cref="Checked"/>, which reads a value of the wrong
/// type or one the game does not know as absent, so a damaged or hand-edited file cannot put ten
/// discs of one side on the pitch. Call sites name their keys through the constants below, so a misspelt key does not compile.
/// </summary>
public static class SavedKeys
{
    private static readonly Rule Flag = Rule.Flags;
    private static readonly Rule Bool = Rule.OneOf(0, 1);
    private static readonly Rule Count = Rule.AtLeast(0);
    // The five formations of the position table, and the options' ten volume steps (a test holds both to theirs).
    private static readonly Rule Formation = Rule.Between(0, 4);
    private static readonly Rule Volume = Rule.Between(0, 10);
    private static readonly Rule Stake = Rule.OneOf(500, 1000, 2000);

    // The keys, as the saved file names them; a family's name is followed by a decimal index.
    public const string PlayerMoney = "PlayerMoney";
    public const string PlayerWins = "PlayerWins";
    public const string GameMode = "GameMode";
    public const string IsTournament = "IsTournament";
    public const string IsPenalty = "IsPenalty";
    public const string GameTime = "GameTime";
    public const string PlayerFlag = "PlayerFlag";
    public const string PlayerFormation = "PlayerFormation";
    public const string Player2Flag = "Player2Flag";
    public const string Player2Formation = "Player2Formation";
    public const string OpponentFlag = "OpponentFlag";
    public const string OpponentFormation = "OpponentFormation";
    public const string Team1 = "Team1";
    public const string Team2 = "Team2";
    public const string Team3 = "Team3";
    public const string shopItem_ = "shopItem_";
    public const string TorunamentLevel = "TorunamentLevel";
    public const string TorunamentMatchResult = "TorunamentMatchResult";
    public const string TournamentTeams = "TournamentTeams";
    public const string MatchResultsLevelA = "MatchResultsLevelA";
    public const string WinnersLevelA = "WinnersLevelA";
    public const string MatchResultsLevelB = "MatchResultsLevelB";
    public const string WinnersLevelB = "WinnersLevelB";
    public const string Sected_Room = "Sected_Room";
    public const string GameCost = "GameCost";
    public const string GameReward = "GameReward";
    public const string SelectedTeam_ID = "SelectedTeam_ID";
    public const string Selected_Formation = "Selected_Formation";
    public const string Player_Nick = "Player_Nick";
    public const string LastGiftOpenedTime = "LastGiftOpenedTime";
    public const string lastPlayTime = "lastPlayTime";
    public const string GDPR = "GDPR";
    public const string GDPRConsent = "GDPRConsent";
    public const string SoundVolume = "SoundVolume";
    public const string MusicVolume = "MusicVolume";
    public const string FullScreen = "FullScreen";

    /// <summary>The table. A family stands for its name followed by a decimal index, as in "shopItem_2".</summary>
    public static readonly IReadOnlyList<SavedKey> All =
    [
        Int(PlayerMoney, 0, Count),
        Int(PlayerWins, 0, Count),
        Int(GameMode, 0, Rule.OneOf(0, 1)),
        Int(IsTournament, 0, Bool),
        Int(IsPenalty, 0, Bool),
        Int(GameTime, 0, Rule.OneOf(0, 1, 2)),
        // Player 2's and the CPU's flags fall back to 1 where their sides are placed.
        Int(PlayerFlag, 0, Flag),
        Int(PlayerFormation, 0, Formation),
        Int(Player2Flag, 0, Flag),
        Int(Player2Formation, 0, Formation),
        Int(OpponentFlag, 0, Flag),
        Int(OpponentFormation, 0, Formation),
        Int(Team1, 0, Bool),
        Int(Team2, 0, Bool),
        Int(Team3, 0, Bool),
        Family(shopItem_, SavedKey.Unbounded, Bool),
        // The cup has three rounds: a level past the final is not one the game wrote.
        Int(TorunamentLevel, 0, Rule.Between(0, 3)),
        Int(TorunamentMatchResult, 0, Bool),
        Family(TournamentTeams, 8, Flag),
        Family(MatchResultsLevelA, 4, Bool),
        Family(WinnersLevelA, 4, Flag),
        Family(MatchResultsLevelB, 2, Bool),
        Family(WinnersLevelB, 2, Flag),
        Int(Sected_Room, 0, Rule.OneOf(1, 2, 3)),
        Int(GameCost, 0, Stake),
        Int(GameReward, 0, Stake),
        Int(SelectedTeam_ID, 0, Flag),
        Int(Selected_Formation, 0, Formation),
        Text(Player_Nick, "any text", _ => true),
        Text(LastGiftOpenedTime, "a count of ticks", t => long.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out _)),
        Int(lastPlayTime, 0, Count),
        Int(GDPR, 0, Rule.OneOf(0, 3)),
        Int(GDPRConsent, 0, Bool),
        // The options panel's, our own: volumes in tenths (read with 10 and 7 when absent), and full screen.
        Int(SoundVolume, 0, Volume),
        Int(MusicVolume, 0, Volume),
        Int(FullScreen, 0, Bool),
    ];

    private static readonly Dictionary<string, SavedKey> single = All.Where(k => k.Indices is null).ToDictionary(k => k.Name, StringComparer.Ordinal);
    private static readonly SavedKey[] families = All.Where(k => k.Indices is not null).ToArray();

    /// <summary>The row for a key, or null for a key the table does not list.</summary>
    public static SavedKey? Find(string key)
    {
        if (single.TryGetValue(key, out var row)) return row;
        foreach (var family in families)
            if (family.Matches(key)) return family;
        return null;
    }

    /// <summary>The store as the game reads it. Scene order lays it over the store of every host.</summary>
    public static ISettingsStore Checked(ISettingsStore store, ILog log) => new CheckedSettings(store, log);

    private static SavedKey Int(string name, int absent, Rule rule) => new(name, null, SavedType.Int, absent, rule.Known, rule.Accepts, null);

    private static SavedKey Family(string prefix, int indices, Rule rule) => new(prefix, indices, SavedType.Int, 0, rule.Known, rule.Accepts, null);

    private static SavedKey Text(string name, string known, Func<string, bool> accepts) => new(name, null, SavedType.Text, "", known, null, accepts);
}

public enum SavedType { Int, Text }

/// <summary>One row of the table of saved keys.</summary>
public sealed class SavedKey
{
    /// <summary>A family whose indices have no upper limit.</summary>
    public const int Unbounded = int.MaxValue;

    private readonly Func<int, ISettingsStore, bool>? ints;
    private readonly Func<string, bool>? texts;

    internal SavedKey(string name, int? indices, SavedType type, object absent, string known,
        Func<int, ISettingsStore, bool>? ints, Func<string, bool>? texts)
    {
        Name = name;
        Indices = indices;
        Type = type;
        Absent = absent;
        Known = known;
        this.ints = ints;
        this.texts = texts;
    }

    /// <summary>The key, or for a family what its keys start with.</summary>
    public string Name { get; }

    /// <summary>For a family, how many indexed keys it has (from 0); null for a single key.</summary>
    public int? Indices { get; }

    public SavedType Type { get; }

    /// <summary>What a plain read gives when the key is absent.</summary>
    public object Absent { get; }

    /// <summary>The values the game knows, in words, for the log.</summary>
    public string Known { get; }

    public bool Matches(string key)
    {
        if (Indices is not { } count) return key == Name;
        if (key.Length <= Name.Length || !key.StartsWith(Name, StringComparison.Ordinal)) return false;
        var digits = key.AsSpan(Name.Length);
        // Indices are written without leading zeros.
        if (digits.Length > 1 && digits[0] == '0') return false;
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < count;
    }

    public bool Knows(int value, ISettingsStore store) => ints is not null && ints(value, store);

    public bool Knows(string value) => texts is not null && texts(value);
}

/// <summary>The values an integer key may hold, and how to say so.</summary>
internal sealed record Rule(string Known, Func<int, ISettingsStore, bool> Accepts)
{
    public static Rule OneOf(params int[] values) =>
        new(Words(values.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray()), (v, _) => values.Contains(v));

    public static Rule Between(int low, int high) => new($"{low} to {high}", (v, _) => v >= low && v <= high);

    public static Rule AtLeast(int low) => new($"{low} or more", (v, _) => v >= low);

    /// <summary>A flag index of the list the player owns: the free teams and the packs bought.</summary>
    public static readonly Rule Flags = new("a team the player has", (v, store) => v >= 0 && v < FlagList.length(store));

    private static string Words(string[] values) =>
        values.Length == 1 ? values[0] : string.Join(", ", values[..^1]) + " or " + values[^1];
}
