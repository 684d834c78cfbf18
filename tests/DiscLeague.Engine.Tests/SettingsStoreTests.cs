/*
 * Tests that saved settings survive damage, crashes, failing disks and a second running copy.
 * Tests write a file through one FileSettingsStore, then spoil it, block it or stop a save
 * halfway, and open another store on the same path to see which values come back, what is logged,
 * what the player is told and which files are left. Open first disposes the earlier stores, as a
 * restart would, while OpenBeside leaves them holding the file; choosing the wrong one changes
 * whether the new store may write.
 */
using System.Text;

namespace DiscLeague.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("discleague-settings-").FullName;
    /// <summary>
    /// Stores stay listed after they are disposed, so Open and Dispose may dispose one several
    /// times; FileSettingsStore.Dispose has to bear that.
    /// </summary>
    private readonly List<FileSettingsStore> opened = [];
    private readonly List<IDisposable> sockets = [];

    private string PathOf => Path.Combine(dir, "DiscLeague", "settings.json");

    private string Folder => Path.GetDirectoryName(PathOf)!;

    /// <summary>
    /// Stores and sockets are closed before the folder goes, so that nothing still holds a file in
    /// it when it is deleted.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in opened) s.Dispose();
        foreach (var s in sockets) s.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Opens the store as a new start of the game would, after the previous one has quit.</summary>
    private FileSettingsStore Open(MemoryLog? log = null)
    {
        foreach (var s in opened) s.Dispose();
        return OpenBeside(log);
    }

    /// <summary>Opens the store while the earlier ones are still open, as a second copy of the game would.</summary>
    private FileSettingsStore OpenBeside(MemoryLog? log = null)
    {
        var store = new FileSettingsStore(PathOf, log ?? new MemoryLog());
        opened.Add(store);
        return store;
    }

    /// <summary>
    /// Takes the notices out of the store as it reads them, so a second call returns only what was
    /// added since.
    /// </summary>
    private static List<string> Notices(ISettingsStore s)
    {
        var all = new List<string>();
        while (s.TryTakeNotice(out var n)) all.Add(n);
        return all;
    }

    private string[] Aside() => Directory.GetFiles(Folder, "settings.json.damaged-*");

    /// <summary>Every file of the folder but the lock, with its bytes.</summary>
    private SortedDictionary<string, string> Snapshot() =>
        new(Directory.GetFiles(Folder).Where(f => !f.EndsWith(".lock")).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(File.ReadAllBytes(f)))!);

    /// <summary>Two saves, so the file holds 800 and "Kim" and its backup 700.</summary>
    private void SaveTwice()
    {
        // This store is left open on return. The next Open closes it, but an OpenBeside straight
        // after would find it still holding the file and be read-only.
        var s = Open();
        s.SetInt("PlayerMoney", 700);
        s.Flush();
        s.SetInt("PlayerMoney", 800);
        s.SetString("Player_Nick", "Kim");
        s.Flush();
    }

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
        Assert.Empty(Notices(again));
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
        // Nothing was set, so a frame must not even create the file.
        Assert.False(File.Exists(PathOf));

        store.SetInt("PlayerWins", 1);
        rt.Frame(1 / 60f);
        // Reads the file through a second store because Open would dispose the one the runtime is
        // still using, and disposing could itself write and hide a missing save.
        Assert.Equal(1, OpenBeside().GetInt("PlayerWins"));
        var stamp = File.GetLastWriteTimeUtc(PathOf);
        store.SetInt("PlayerWins", 1); // unchanged value: nothing to write
        Assert.False(store.IsDirty);
        rt.Frame(1 / 60f);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(PathOf));
    }

    /// <summary>
    /// The steps come in this order, starting from a file with 800 and a backup with 700. After
    /// "written" only the temporary file is new. After "backed up" the backup holds 800 too. After
    /// "renamed" the file holds 900 and the backup 800. So the next start reads 800, 800 or 900,
    /// and with the file deleted the backup gives 700, 800 or 800.
    /// </summary>
    [Theory]
    [InlineData("written")]
    [InlineData("backed up")]
    [InlineData("renamed")]
    public void A_crash_at_any_step_of_a_save_leaves_a_whole_file_and_a_whole_backup(string step)
    {
        SaveTwice();
        var s = Open();
        s.SetInt("PlayerMoney", 900);
        // Not an I/O error, which the store would handle: the process simply stops here.
        s.CommitStep = at => { if (at == step) throw new InvalidOperationException("power cut"); };
        Assert.Throws<InvalidOperationException>(s.Flush);

        var log = new MemoryLog();
        var after = Open(log);
        int expected = step == "renamed" ? 900 : 800;
        Assert.Equal(expected, after.GetInt("PlayerMoney"));
        Assert.Null(after.RecoveryNotice);
        Assert.False(File.Exists(PathOf + ".tmp"));
        Assert.False(File.Exists(PathOf + ".bak.tmp"));
        // Only a save stopped before the rename leaves a temporary file behind for the next start
        // to find, clear away and mention.
        Assert.Equal(step != "renamed", log.Contains("unfinished save"));
        // The backup is always a whole earlier save: the one before this attempt, or the last one.
        File.Delete(PathOf);
        Assert.Equal(step == "written" ? 700 : 800, Open().GetInt("PlayerMoney"));
    }

    /// <summary>
    /// Contents that must be refused as a whole, not entry by entry. Some are well formed at first
    /// sight: the surrogate cases are plain ASCII whose escapes stand for no valid character, the 1
    /// MiB case is good JSON padded with spaces, and in the Latin-1 case the byte C3 opens a
    /// two-byte UTF-8 character that 28 cannot finish.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", "{\"PlayerMoney\": 12"u8.ToArray() },
        { "not JSON", "PlayerMoney=12"u8.ToArray() },
        { "empty", [] },
        { "an array", "[1, 2, 3]"u8.ToArray() },
        { "a hand edit saved as Latin-1", Encoding.Latin1.GetBytes("{\"Player_Nick\": \"\u00c3\u0028\"}") },
        { "a key with a bad byte", Encoding.Latin1.GetBytes("{\"Player\u00ff\": 3}") },
        { "a lone surrogate escape", "{\"Player_Nick\": \"\\ud800\"}"u8.ToArray() },
        { "a key that is a lone surrogate", "{\"\\udc00\": 1}"u8.ToArray() },
        { "a string over the bound", Encoding.UTF8.GetBytes($"{{\"Player_Nick\": \"{new string('n', SettingsStoreBase.MaxStringLength + 1)}\"}}") },
        { "over 1 MiB", Encoding.UTF8.GetBytes("{\"PlayerMoney\": 1" + new string(' ', FileSettingsStore.MaxFileBytes) + "}") },
        { "nested deeper than any setting", "{\"a\": [[[[[[1]]]]]]}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_is_used(string what, byte[] content)
    {
        // Leaves 700 in the backup and 800 in the file about to be overwritten, so reading 700
        // below proves that the backup was used.
        SaveTwice();
        File.WriteAllBytes(PathOf, content);

        var log = new MemoryLog();
        var recovered = Open(log);

        Assert.Equal(700, recovered.GetInt("PlayerMoney"));
        Assert.NotNull(recovered.RecoveryNotice);
        // The same text is offered as a property and as a notice, and must be queued once, not
        // twice.
        Assert.Equal([recovered.RecoveryNotice], Notices(recovered));
        Assert.Single(Aside());
        Assert.Equal(content, File.ReadAllBytes(Aside()[0]));
        Assert.Single(log.Lines, l => l.Contains("was damaged") && l.Contains("last good copy"));
        Assert.Single(log.Lines);
        // The label only names the case in the test results; the discard counts as a use of the
        // parameter, which xUnit's analyzer asks for.
        _ = what;

        recovered.Flush(); // the repaired values are written back at once
        Assert.Equal(700, Open().GetInt("PlayerMoney"));
    }

    /// <summary>
    /// The file is cut short and the backup holds a lone Latin-1 byte E9, which is not valid UTF-8.
    /// With neither readable the store starts empty, but the bytes of whatever was there must still
    /// be found among the files put aside.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_backup_behind_a_damaged_or_missing_file_starts_empty_and_keeps_both(bool fileThere)
    {
        SaveTwice();
        byte[] badFile = "{\"PlayerMoney\": 1"u8.ToArray();
        byte[] badBackup = Encoding.Latin1.GetBytes("{\"PlayerMoney\": \"\u00e9\"}");
        if (fileThere) File.WriteAllBytes(PathOf, badFile);
        else File.Delete(PathOf);
        File.WriteAllBytes(PathOf + ".bak", badBackup);

        var log = new MemoryLog();
        var s = Open(log);

        Assert.Empty(s.Values);
        Assert.Contains("could not be read", s.RecoveryNotice);
        Assert.Single(log.Lines, l => l.Contains("no earlier copy") && l.Contains("not valid UTF-8"));
        var kept = Aside().Select(File.ReadAllBytes).ToList();
        Assert.Contains(badBackup, kept);
        // With the file deleted there is only the backup to keep, so its bad content must appear
        // exactly when it was written above.
        Assert.Equal(fileThere, kept.Any(b => b.SequenceEqual(badFile)));

        // Play goes on and saves; the next start is clean.
        s.SetInt("PlayerMoney", 5000);
        s.Flush();
        var next = Open();
        Assert.Equal(5000, next.GetInt("PlayerMoney"));
        Assert.Null(next.RecoveryNotice);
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
        // The backup holds PlayerMoney 700 and PlayerWins 3 at this point. 12.5 is no integer, so
        // 700 is taken from the backup; 9 is readable and beats the older 3. Team1 is a boolean
        // and Huge passes the int limit of 2,147,483,647, and as the backup has neither, both end
        // up missing.
        File.WriteAllText(PathOf, "{\"PlayerMoney\": 12.5, \"PlayerWins\": 9, \"Team1\": true, \"Huge\": 99999999999, \"Player_Nick\": \"Lee\", \"Bad\\u001b[2J\": [1]}");

        var log = new MemoryLog();
        var r = Open(log);
        Assert.Equal(700, r.GetInt("PlayerMoney"));   // from the backup
        Assert.Equal(9, r.GetInt("PlayerWins"));      // the newer readable entry wins
        Assert.Equal("Lee", r.GetString("Player_Nick"));
        Assert.False(r.HasKey("Team1"));
        Assert.False(r.HasKey("Huge"));
        Assert.True(log.Contains("'PlayerMoney'") && log.Contains("'Team1'") && log.Contains("'Huge'"));
        // A key is named in the log, never written raw: no escape code reaches the terminal.
        Assert.True(log.Contains("'Bad\\u001b[2J'"));
        Assert.DoesNotContain(log.Lines, l => l.Contains('\u001b'));
        Assert.Single(Aside());
    }

    public static TheoryData<string, string> HandEdits => new()
    {
        { "a byte-order mark", "\uFEFF{\"PlayerMoney\": 1234, \"Player_Nick\": \"Jo\"}" },
        { "comments", "{\n  // coins, after my last win\n  \"PlayerMoney\": 1234, /* me */ \"Player_Nick\": \"Jo\"\n}" },
        { "a trailing comma", "{\"PlayerMoney\": 1234, \"Player_Nick\": \"Jo\",}" },
        { "all three", "\uFEFF{ \"PlayerMoney\": 1234, // more\n\"Player_Nick\": \"Jo\", }" },
    };

    [Theory]
    [MemberData(nameof(HandEdits))]
    public void Hand_edits_the_readme_invites_are_read_as_they_are(string what, string content)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(PathOf, content, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        var log = new MemoryLog();
        var s = Open(log);
        Assert.Equal(1234, s.GetInt("PlayerMoney"));
        Assert.Equal("Jo", s.GetString("Player_Nick"));
        Assert.Null(s.RecoveryNotice);
        // An empty log and nothing put aside show that the text was accepted as it stands, not
        // repaired or fetched from a backup.
        Assert.Empty(log.Lines);
        Assert.Empty(Aside());
        _ = what;
    }

    /// <summary>
    /// The bounds are inclusive: a string of exactly MaxStringLength is saved and read back, and
    /// one character more throws when it is set, long before a save.
    /// </summary>
    [Fact]
    public void Keys_and_strings_over_their_bounds_are_refused_and_so_is_a_save_over_the_file_bound()
    {
        var s = Open();
        Assert.Throws<ArgumentException>(() => s.SetString("Player_Nick", new string('x', SettingsStoreBase.MaxStringLength + 1)));
        Assert.Throws<ArgumentException>(() => s.SetInt(new string('k', SettingsStoreBase.MaxKeyLength + 1), 1));
        s.SetString("Player_Nick", new string('x', SettingsStoreBase.MaxStringLength));
        s.Flush();
        Assert.Equal(SettingsStoreBase.MaxStringLength, Open().GetString("Player_Nick").Length);

        // Enough long strings to pass the file bound: that save fails like a full disk, never
        // writing a file the next start would refuse.
        var log = new MemoryLog();
        var big = Open(log);
        // Dividing rounds down, so one string more than the quotient takes the text alone past
        // MaxFileBytes, whatever the two constants are.
        for (int i = 0; i < FileSettingsStore.MaxFileBytes / SettingsStoreBase.MaxStringLength + 1; i++)
            big.SetString($"k{i}", new string('y', SettingsStoreBase.MaxStringLength));
        big.Flush();
        Assert.True(big.IsFailing);
        // The file still has its earlier content of one long string, so the refused save did not
        // replace it.
        Assert.True(new FileInfo(PathOf).Length < 10_000);
        Assert.True(log.Contains("more than"));
    }

    public static TheoryData<string> SaveFailures => ["settings.json is a folder", "its temporary file is a folder", "the disk is full"];

    [Theory]
    [MemberData(nameof(SaveFailures))]
    public void A_save_that_keeps_failing_is_told_once_retried_with_pauses_and_told_again_when_it_works(string failure)
    {
        SaveTwice();
        var log = new MemoryLog();
        var store = Open(log);
        long ms = 0;
        // The store measures its pauses by this variable, which the loops below move on by hand,
        // so a minute of retries takes no real minute.
        store.NowMs = () => ms;
        int attempts = 0;
        bool diskFull = failure == "the disk is full";
        string? blocker = failure switch
        {
            "settings.json is a folder" => PathOf,
            "its temporary file is a folder" => PathOf + ".tmp",
            _ => null,
        };
        // The file has to go first, since a folder cannot be created under a name already taken.
        if (blocker == PathOf) File.Delete(PathOf);
        if (blocker is not null) Directory.CreateDirectory(blocker);
        // An attempt is counted once its temporary file is written. A folder in that file's place
        // stops a save before this step, so the count is checked for the other two failures only.
        store.CommitStep = at =>
        {
            if (at != "written") return;
            attempts++;
            if (diskFull) throw new IOException("No space left on device");
        };
        var rt = new Runtime(new RuntimeServices { Settings = store, Log = log });
        rt.Scenes.Register("S", _ => { });
        rt.LoadSceneNow("S");

        // A minute of play, a change every frame.
        for (int frame = 0; frame < 3600; frame++)
        {
            // A new value each frame keeps the store in need of saving, so the pauses alone hold
            // back the attempts. 3,600 frames of 16 ms, as 1000 / 60 rounds down, make 57.6 s, and
            // the last value is 1000 + 3599 = 4599.
            store.SetInt("PlayerMoney", 1000 + frame);
            rt.Frame(1 / 60f);
            ms += 1000 / 60;
        }

        Assert.Single(log.Lines);
        Assert.Contains("playing on from memory", log.Lines[0]);
        Assert.Equal(["Your progress cannot be saved right now. The game goes on and keeps trying."], Notices(store));
        Assert.True(store.IsFailing);
        Assert.Equal(4599, store.GetInt("PlayerMoney"));
        if (blocker != PathOf + ".tmp")
            Assert.InRange(attempts, 5, 8); // 0, 1, 3, 7, 15, 31 s... not 3,600 times

        // The obstacle goes: within the longest pause, saving works again and says so.
        if (blocker is not null) Directory.Delete(blocker);
        diskFull = false;
        // Nothing is changed in this loop: the values still waiting must be saved by a retry
        // alone. It ends at the first good save, or after 1,860 frames of 16 ms, about 30 s, when
        // the assert below fails.
        for (int frame = 0; frame < 31 * 60 && store.IsFailing; frame++)
        {
            rt.Frame(1 / 60f);
            ms += 1000 / 60;
        }
        Assert.False(store.IsFailing);
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("saving works again", log.Lines[1]);
        Assert.Equal(["Saving works again: your progress is safe."], Notices(store));
        Assert.Equal(4599, Open().GetInt("PlayerMoney"));
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    [Fact]
    public void A_second_copy_of_the_game_reads_but_never_writes_and_says_so()
    {
        SaveTwice();
        var first = Open();
        var log = new MemoryLog();
        var second = OpenBeside(log);

        Assert.True(second.IsReadOnly);
        Assert.False(first.IsReadOnly);
        Assert.Equal(800, second.GetInt("PlayerMoney"));
        Assert.Single(Notices(second), n => n.Contains("already open"));
        Assert.Single(log.Lines, l => l.Contains("another copy"));

        first.SetInt("PlayerMoney", 900);
        first.Flush();
        // The second copy can change its values in memory, but its Flush must leave the file
        // alone: 900 is read below, not 1.
        second.SetInt("PlayerMoney", 1);
        second.Flush();
        Assert.Equal(900, OpenBeside().GetInt("PlayerMoney"));
        // Nor does it tidy up what the first copy may be in the middle of writing.
        File.WriteAllText(PathOf + ".tmp", "{}");
        // This store is read-only as well, since the first copy still holds the file, so the
        // temporary file must outlive its start.
        _ = OpenBeside();
        Assert.True(File.Exists(PathOf + ".tmp"));

        // Once the first copy has quit, the next start writes again.
        var next = Open();
        Assert.False(next.IsReadOnly);
        next.SetInt("PlayerMoney", 950);
        next.Flush();
        Assert.Equal(950, Open().GetInt("PlayerMoney"));
    }

    /// <summary>Puts a pipe, a socket or a link to a device where a settings file would be.</summary>
    private void PutNonFile(string path, string kind)
    {
        // A pipe, a socket and a link can each be made only under a free name.
        File.Delete(path);
        switch (kind)
        {
            case "pipe":
                // 0x1A4 is octal 644, read and write for the owner and read for others, in hex
                // because C# has no octal literals. mkfifo returns 0 on success.
                Assert.Equal(0, MakeFifo(path, 0x1A4));
                break;
            case "socket":
                // Held open to the end: closing it takes its file away.
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                sockets.Add(socket);
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                break;
            default:
                // Reading /dev/zero never reaches an end, so a store that simply read the whole
                // file would not come back.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }

    /// <summary>
    /// Linux takes paths as bytes, so the string is handed over as UTF-8.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Opens the store on another thread, so a start that hangs fails the test instead of stopping it.</summary>
    private FileSettingsStore OpenWithin(MemoryLog log)
    {
        // Opening a pipe for reading blocks until someone opens it for writing, which nobody does
        // here. On a timeout the task is left blocked and only the assert fails.
        var opening = Task.Run(() => Open(log));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), "opening the settings never finished");
        return opening.Result;
    }

    [SkippableTheory]
    [InlineData("pipe", false)]
    [InlineData("socket", false)]
    [InlineData("device", false)]
    [InlineData("pipe", true)]
    public void A_pipe_socket_or_device_in_a_files_place_is_never_opened_but_moved_aside_and_the_game_starts(string kind, bool backup)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the kind of a file is told on Linux");
        SaveTwice();
        // In the file's place the last good copy is used; in the backup's, behind a missing file, nothing is.
        if (backup) File.Delete(PathOf);
        string target = backup ? PathOf + ".bak" : PathOf;
        PutNonFile(target, kind);

        var log = new MemoryLog();
        var s = OpenWithin(log);
        // The backup's 700 stands in for a replaced file; with the backup replaced and the file
        // deleted there is nothing left to read, so the default 0 comes back.
        Assert.Equal(backup ? 0 : 700, s.GetInt("PlayerMoney"));
        Assert.Equal([s.RecoveryNotice!], Notices(s));
        Assert.Contains("not a file the game can read", s.RecoveryNotice);
        Assert.Single(log.Lines, l => l.Contains("pipe, socket or device"));
        Assert.False(File.Exists(target) || Directory.Exists(target));
        // These entries get a prefix of their own, so the search for damaged files finds none.
        // Asking for file system entries counts the moved thing whatever its kind.
        Assert.Single(Directory.GetFileSystemEntries(Folder, "settings.json.not-a-file-*"));
        Assert.Empty(Aside());

        s.SetInt("PlayerMoney", 900);
        s.Flush();
        Assert.Equal(900, OpenWithin(new MemoryLog()).GetInt("PlayerMoney"));
    }

    [SkippableFact]
    public void A_pipe_put_in_the_files_place_during_play_does_not_hold_the_next_save()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the kind of a file is told on Linux");
        SaveTwice();
        var s = Open();
        // The store has already loaded its values, so the pipe is met only by the save, for
        // instance when it copies the old file to the backup. Flush runs on another thread with a
        // time limit because such an open could block for good.
        PutNonFile(PathOf, "pipe");
        s.SetInt("PlayerMoney", 900);
        Assert.True(Task.Run(s.Flush).Wait(TimeSpan.FromSeconds(10)), "the save never finished");
        Assert.Equal(900, Open().GetInt("PlayerMoney"));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_the_game_may_not_read_is_not_called_damaged_nor_moved_nor_saved_over(bool fileForbidden)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "permissions are Unix's here");
        // Root is not held back by permission bits, so for root the file would still be readable
        // and the test would prove nothing.
        Skip.If(Environment.UserName == "root", "root reads every file; the app's test plays this as another user");
        SaveTwice();
        // The file itself, its backup used; or the backup behind a missing file.
        if (!fileForbidden) File.Delete(PathOf);
        string target = fileForbidden ? PathOf : PathOf + ".bak";
        // Taken while the target can still be read, because Snapshot reads the bytes of the files.
        // For the same reason the permissions are given back before the second snapshot.
        var before = Snapshot();
        File.SetUnixFileMode(target, UnixFileMode.None);
        try
        {
            var log = new MemoryLog();
            var s = Open(log);
            // With the file forbidden the backup's 700 is used; with the file deleted and the
            // backup forbidden there is only the default 0. Either way the store turns read-only,
            // so that a later save cannot replace progress it was unable to see.
            Assert.Equal(fileForbidden ? 700 : 0, s.GetInt("PlayerMoney"));
            Assert.True(s.IsReadOnly);
            Assert.Contains("may not read your saved progress", s.RecoveryNotice);
            Assert.DoesNotContain("damaged", s.RecoveryNotice);
            Assert.Single(log.Lines, l => l.Contains("not allowed to read") && !l.Contains("damaged") && l.Contains("will not save"));

            // Play goes on; nothing is moved, written or replaced.
            s.SetInt("PlayerMoney", 1);
            s.Flush();
            File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(before, Snapshot());
        }
        finally
        {
            // Repeats the restoring for the case that an assert failed before it, so the target is
            // not left without permissions.
            if (File.Exists(target)) File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [Fact]
    public void The_default_file_lives_in_the_users_data_directory()
    {
        // Only the end of the path and its being absolute are checked, since the folder above
        // differs between users and systems.
        string p = FileSettingsStore.DefaultPath();
        Assert.EndsWith(Path.Combine("DiscLeague", "settings.json"), p);
        Assert.True(Path.IsPathRooted(p));
    }
}
