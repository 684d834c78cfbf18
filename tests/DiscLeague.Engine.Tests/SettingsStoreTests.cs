
namespace DiscLeague.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("discleague-settings-").FullName;

    private string PathOf => Path.Combine(dir, "DiscLeague", "settings.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private FileSettingsStore Open(MemoryLog? log = null) => new(PathOf, log ?? new MemoryLog());

    [Fact]
    public void Values_round_trip_through_the_file_by_case_sensitive_key()
    {
        var s = Open();
        s.SetInt("PlayerMoney", 5000);
        s.SetInt("playermoney", -7);
        s.SetString("Player_Nick", "Ana \"the flick\" Ruiz ✓");
        s.SetInt("TorunamentLevel", 2);
        s.Flush();

        var again = Open();
        Assert.Equal(5000, again.GetInt("PlayerMoney"));
        Assert.Equal(-7, again.GetInt("playermoney"));
        Assert.Equal("Ana \"the flick\" Ruiz ✓", again.GetString("Player_Nick"));
        Assert.Equal(2, again.GetInt("TorunamentLevel"));
        Assert.Null(again.RecoveryNotice);
    }

    [Fact]
    public void Reads_give_defaults_for_missing_keys_and_for_the_other_type()
    {
        var s = new MemorySettingsStore(new Dictionary<string, object> { ["n"] = 3, ["t"] = "x" });
        Assert.Equal(0, s.GetInt("missing"));
        Assert.Equal(1, s.GetInt("missing", 1));
        Assert.Equal("", s.GetString("missing"));
        Assert.Equal(0, s.GetInt("t"));
        Assert.Equal("", s.GetString("n"));
        Assert.True(s.HasKey("n"));
        s.DeleteKey("n");
        Assert.False(s.HasKey("n"));
        s.DeleteAll();
        Assert.False(s.HasKey("t"));
    }

    [Fact]
    public void The_runtime_writes_changes_at_the_end_of_the_frame_that_made_them_and_only_then()
    {
        var store = Open();
        var rt = new Runtime(new RuntimeServices { Settings = store, Log = new MemoryLog() });
        rt.Scenes.Register("S", _ => { });
        rt.LoadSceneNow("S");
        rt.Frame(1 / 60f);
        Assert.False(File.Exists(PathOf));

        store.SetInt("PlayerWins", 1);
        rt.Frame(1 / 60f);
        Assert.Equal(1, Open().GetInt("PlayerWins"));
        var stamp = File.GetLastWriteTimeUtc(PathOf);
        store.SetInt("PlayerWins", 1); // unchanged value: nothing to write
        Assert.False(store.IsDirty);
        rt.Frame(1 / 60f);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(PathOf));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_content_intact()
    {
        var s = Open();
        s.SetInt("PlayerMoney", 5000);
        s.Flush();

        s.SetInt("PlayerMoney", 1);
        s.BeforeCommit = () => throw new IOException("power cut");
        Assert.Throws<IOException>(s.Flush);

        var log = new MemoryLog();
        var after = Open(log);
        Assert.Equal(5000, after.GetInt("PlayerMoney"));
        Assert.False(File.Exists(PathOf + ".tmp"));
        Assert.True(log.Contains("unfinished save"));
        Assert.Null(after.RecoveryNotice);
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "truncated", "{\"PlayerMoney\": 12" },
        { "not JSON", "PlayerMoney=12" },
        { "empty", "" },
        { "an array", "[1, 2, 3]" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_is_used(string what, string content)
    {
        var s = Open();
        s.SetInt("PlayerMoney", 700);
        s.Flush();
        s.SetInt("PlayerMoney", 800); // the file before this write becomes the backup
        s.SetString("Player_Nick", "Kim");
        s.Flush();
        File.WriteAllText(PathOf, content);

        var log = new MemoryLog();
        var recovered = Open(log);

        Assert.Equal(700, recovered.GetInt("PlayerMoney"));
        Assert.NotNull(recovered.RecoveryNotice);
        var aside = Directory.GetFiles(Path.GetDirectoryName(PathOf)!, "settings.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Single(log.Lines, l => l.Contains("was damaged") && l.Contains("last good copy"));
        _ = what;

        recovered.Flush(); // the repaired values are written back at once
        Assert.Equal(700, Open().GetInt("PlayerMoney"));
    }

    [Fact]
    public void Wrong_value_types_lose_only_those_entries_and_take_them_from_the_backup()
    {
        var s = Open();
        s.SetInt("PlayerMoney", 700);
        s.SetInt("PlayerWins", 3);
        s.Flush();
        s.SetInt("PlayerWins", 4);
        s.Flush();
        File.WriteAllText(PathOf, "{\"PlayerMoney\": 12.5, \"PlayerWins\": 9, \"Team1\": true, \"Huge\": 99999999999, \"Player_Nick\": \"Lee\"}");

        var log = new MemoryLog();
        var r = Open(log);
        Assert.Equal(700, r.GetInt("PlayerMoney"));   // from the backup
        Assert.Equal(9, r.GetInt("PlayerWins"));      // the newer readable entry wins
        Assert.Equal("Lee", r.GetString("Player_Nick"));
        Assert.False(r.HasKey("Team1"));
        Assert.False(r.HasKey("Huge"));
        Assert.True(log.Contains("'PlayerMoney'") && log.Contains("'Team1'") && log.Contains("'Huge'"));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PathOf)!, "settings.json.damaged-*"));
    }

    [Fact]
    public void A_damaged_file_with_no_good_copy_starts_empty_and_says_so()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf)!);
        File.WriteAllText(PathOf, "\u0000\u0001garbage");
        var log = new MemoryLog();
        var s = Open(log);
        Assert.Empty(s.Values);
        Assert.Contains("could not be read", s.RecoveryNotice);
        Assert.True(log.Contains("no earlier copy"));
    }

    [Fact]
    public void The_default_file_lives_in_the_users_data_directory()
    {
        string p = FileSettingsStore.DefaultPath();
        Assert.EndsWith(Path.Combine("DiscLeague", "settings.json"), p);
        Assert.True(Path.IsPathRooted(p));
    }
}
