using DiscLeague.Engine;
using DiscLeague.Game.Match;
using DiscLeague.Game.Shared;
using DiscLeague.Game.Tests.Match;

namespace DiscLeague.Game.Tests.Shared;

public class SavedKeysTests
{
    private const int Absent = -7;

    // key, value found in the file, packs bought, what the game reads (Absent: read as absent).
    [Theory]
    [InlineData("GameMode", 1, null, 1)]
    [InlineData("GameMode", 2, null, Absent)]
    [InlineData("GameMode", "1", null, Absent)]
    [InlineData("GameTime", 2, null, 2)]
    [InlineData("GameTime", 7, null, Absent)]
    [InlineData("IsPenalty", 5, null, Absent)]
    [InlineData("PlayerFormation", 4, null, 4)]
    [InlineData("OpponentFormation", 5, null, Absent)]
    [InlineData("PlayerMoney", 123456, null, 123456)]
    [InlineData("PlayerMoney", -5, null, Absent)]
    // The flag list holds the free teams and the packs bought, in pack order.
    [InlineData("PlayerFlag", 10, null, 10)]
    [InlineData("PlayerFlag", 11, null, Absent)]
    [InlineData("Player2Flag", -1, null, Absent)]
    [InlineData("OpponentFlag", 14, "Team1", 14)]
    [InlineData("OpponentFlag", 15, "Team1", Absent)]
    [InlineData("PlayerFlag", 13, "Team3", 13)]
    [InlineData("PlayerFlag", 14, "Team3", Absent)]
    // Families: the name and a decimal index.
    [InlineData("shopItem_12", 1, null, 1)]
    [InlineData("shopItem_12", 2, null, Absent)]
    [InlineData("TournamentTeams7", 30, null, Absent)]
    [InlineData("MatchResultsLevelB1", 1, null, 1)]
    [InlineData("GDPR", 3, null, 3)]
    [InlineData("GDPR", 1, null, Absent)]
    public void A_value_the_game_does_not_know_reads_as_absent(string key, object found, string? pack, int read)
    {
        var saved = new Dictionary<string, object> { [key] = found };
        if (pack is not null) saved[pack] = 1;
        var log = new MemoryLog();
        var prefs = SavedKeys.Checked(new MemorySettingsStore(saved), log);

        Assert.Equal(read, prefs.GetInt(key, Absent));
        Assert.Equal(read != Absent, prefs.HasKey(key));
        Assert.Equal(read == Absent ? 1 : 0, log.At(LogLevel.Warning).Count());
    }

    // A key the table does not list passes untouched, but reading one is a fault of the code: said once.
    [Theory]
    [InlineData("TournamentTeams8")]
    [InlineData("SomeOtherKey")]
    [InlineData("shopItem")]
    public void A_key_the_table_lacks_reads_unchecked_and_is_reported_once(string key)
    {
        var log = new MemoryLog();
        var prefs = SavedKeys.Checked(new MemorySettingsStore(new Dictionary<string, object> { [key] = 99 }), log);

        Assert.Equal(99, prefs.GetInt(key, Absent));
        Assert.True(prefs.HasKey(key));
        Assert.Equal(99, prefs.GetInt(key, Absent));
        Assert.Equal($"Settings: \"{key}\" is not in the table of saved keys; read unchecked", Assert.Single(log.At(LogLevel.Warning)));
    }

    [Theory]
    [InlineData("LastGiftOpenedTime", "638712345678901234", true)]
    [InlineData("LastGiftOpenedTime", "yesterday", false)]
    [InlineData("LastGiftOpenedTime", 5, false)]
    [InlineData("Player_Nick", "Kim", true)]
    [InlineData("Player_Nick", 5, false)]
    public void Texts_are_checked_the_same_way(string key, object found, bool usable)
    {
        var prefs = SavedKeys.Checked(new MemorySettingsStore(new Dictionary<string, object> { [key] = found }), new MemoryLog());
        Assert.Equal(usable ? found : "none", prefs.GetString(key, "none"));
        Assert.Equal(usable, prefs.HasKey(key));
    }

    [Fact]
    public void Each_bad_key_is_reported_once_however_often_it_is_read_and_writes_reach_the_store()
    {
        var store = new MemorySettingsStore(new Dictionary<string, object> { ["GameMode"] = 2, ["GameTime"] = "long", ["PlayerWins"] = 3 });
        var log = new MemoryLog();
        var prefs = SavedKeys.Checked(store, log);
        for (int i = 0; i < 5; i++)
        {
            prefs.GetInt("GameMode");
            prefs.HasKey("GameMode");
            prefs.GetInt("GameTime");
            prefs.GetInt("PlayerWins");
        }
        Assert.Equal(
            ["Settings: \"GameMode\" holds 2, not 0 or 1; read as absent", "Settings: \"GameTime\" holds a text, not 0, 1 or 2; read as absent"],
            log.At(LogLevel.Warning));

        prefs.SetInt("GameMode", 1);
        prefs.SetInt("PlayerWins", 4);
        prefs.Flush();
        Assert.Equal(1, store.GetInt("GameMode"));
        Assert.Equal(4, prefs.GetInt("PlayerWins"));
        Assert.Equal(1, store.FlushCount);
    }

    [Fact]
    public void A_match_started_with_an_unknown_mode_is_a_match_against_the_cpu()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 2 });
        host.Run(1.2f);
        Assert.Equal(0, GlobalGameManager.gameMode);
        Assert.Equal(5, host.Runtime.Objects.FindAllWithTag("Opponent").Length);
        Assert.Empty(host.Runtime.Objects.FindAllWithTag("Player_2"));
        Assert.Equal(("Player_1", "CPU"), (TurnCycleTests.Label(host, "PlayerOneName"), TurnCycleTests.Label(host, "PlayerTwoName")));
        Assert.Single(host.Log.At(LogLevel.Warning), l => l.Contains("\"GameMode\" holds 2", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("GameMode", "1")]
    [InlineData("GameTime", 7)]
    [InlineData("PlayerFlag", 15)]
    public void The_match_reads_a_bad_value_as_if_nothing_were_saved(string key, object found)
    {
        var plain = Reading(MatchHost.Start());
        var host = MatchHost.Start(new() { [key] = found });
        Assert.Equal(plain, Reading(host));
        Assert.Single(host.Log.At(LogLevel.Warning), l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
    }

    // What a match made of the saved settings: mode, length, shoot times and player 1's disc.
    private static (int, float, float, float, Texture2D?) Reading(Engine.Testing.HeadlessHost host) =>
        (GlobalGameManager.gameMode, GlobalGameManager.gameTimer, GlobalGameManager.instance!.p1ShootTime, GlobalGameManager.instance.p2ShootTime,
         host.Object("PlayerUnit-1").GetComponent<Renderer>()!.Material.MainTexture);
}
