using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>The preference file: atomic saves, the previous good file kept, damaged files moved aside.</summary>
public class PreferenceFileTests
{
    private static FilePreferenceStore Open(string folder, List<string> warnings) => new(folder, warnings.Add);

    [Fact]
    public void Saved_values_come_back_and_the_previous_file_is_kept_as_backup()
    {
        using var dir = new TempDir();
        var warnings = new List<string>();
        var a = Open(dir.Path, warnings);
        a.SetInt("highscore", 120);
        a.SetFloat("volume", 0.25f);
        a.SetString("name", "ぽむ \"quoted\"");
        a.Save();
        a.SetInt("highscore", 300);
        a.Save();

        var b = Open(dir.Path, warnings);
        Assert.Equal((300, 0.25f, "ぽむ \"quoted\""), (b.GetInt("highscore"), b.GetFloat("volume"), b.GetString("name")));
        var backup = new Platform.MemoryPreferenceStore();
        Assert.True(backup.TryLoadJson(File.ReadAllText(b.BackupPath)));
        Assert.Equal(120, backup.GetInt("highscore"));
        Assert.Empty(warnings);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp*"));
    }

    [Fact]
    public void A_first_run_starts_empty_without_a_warning()
    {
        using var dir = new TempDir();
        var warnings = new List<string>();
        var store = Open(Path.Combine(dir.Path, "new"), warnings);
        Assert.Equal((0, 0f, ""), (store.GetInt("x"), store.GetFloat("y"), store.GetString("z")));
        Assert.Empty(warnings);
    }

    /// <summary>Ways a save can be cut off: the temporary file left behind half written (the file itself untouched).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(-1)] // all but the last byte
    public void A_save_cut_off_mid_write_never_replaces_the_last_good_file(int keepBytes)
    {
        using var dir = new TempDir();
        var warnings = new List<string>();
        var good = Open(dir.Path, warnings);
        good.SetInt("highscore", 777);
        good.Save();

        // The next save dies while writing its temporary file.
        var next = new Platform.MemoryPreferenceStore();
        next.SetInt("highscore", 999);
        var json = System.Text.Encoding.UTF8.GetBytes(next.ToJson());
        int n = keepBytes >= 0 ? keepBytes : json.Length - 1;
        File.WriteAllBytes(good.FilePath + ".tmp-4242-0123456789abcdef", json[..n]);

        var reopened = Open(dir.Path, warnings);
        Assert.Equal(777, reopened.GetInt("highscore"));
        Assert.Empty(warnings);

        // And the next real save goes through.
        reopened.SetInt("highscore", 1000);
        reopened.Save();
        Assert.Equal(1000, Open(dir.Path, warnings).GetInt("highscore"));
    }

    [Fact]
    public void Temporary_files_left_by_killed_saves_are_removed_when_the_store_loads_and_those_of_a_running_save_stay()
    {
        using var dir = new TempDir();
        var file = dir.File(FilePreferenceStore.FileName);
        var gone = int.MaxValue; // no process has this id
        var self = Environment.ProcessId;
        string[] stale = [$"{file}.tmp-{gone}-0123456789abcdef", $"{file}.bak.tmp-{gone}-fedcba9876543210", $"{file}.tmp-{self}-00000000000000000000000000000001"];
        string[] kept = [$"{file}.tmp-{self}-00000000000000000000000000000002", dir.File("other.json.tmp-" + gone + "-0"), $"{file}.tmp-notes"];
        foreach (var f in stale.Concat(kept)) File.WriteAllText(f, "{");
        File.SetLastWriteTimeUtc(stale[2], DateTime.UtcNow.AddHours(-1)); // a running process, but no save takes an hour
        var warnings = new List<string>();
        Open(dir.Path, warnings);
        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// A save with nothing changed since the file was read or written leaves the file alone; a change makes the next
    /// save write. A marker put into the file shows whether a save wrote it (a write moves it to the backup).
    /// </summary>
    [Theory]
    [InlineData("file")]    // the values were read from the file
    [InlineData("none")]    // a first run: the first save writes the file even with nothing set
    [InlineData("backup")]  // restored from the backup: the first save writes the file again
    public void Saves_without_a_change_do_not_write_the_file(string loadedFrom)
    {
        using var dir = new TempDir();
        var warnings = new List<string>();
        var first = Open(dir.Path, warnings);
        first.SetInt("highscore", 10);
        first.Save();
        first.SetInt("highscore", 20);
        first.Save(); // the file holds 20, the backup 10
        if (loadedFrom == "none") { File.Delete(first.FilePath); File.Delete(first.BackupPath); }
        if (loadedFrom == "backup") File.Delete(first.FilePath);

        var store = Open(dir.Path, warnings);
        Assert.Empty(store.Writes); // the desktop store keeps no record of writes
        if (loadedFrom != "file")
        {
            store.Save();
            Assert.True(File.Exists(store.FilePath), "the first save writes a file that is not there");
        }
        const string marker = "{\"int\":{\"marker\":1}}";
        File.WriteAllText(store.FilePath, marker);
        store.Save();
        store.Save();
        Assert.Equal(marker, File.ReadAllText(store.FilePath));

        store.SetInt("highscore", 30);
        Assert.Empty(store.Writes);
        store.Save();
        Assert.Equal(30, Open(dir.Path, warnings).GetInt("highscore"));
        Assert.Equal(marker, File.ReadAllText(store.BackupPath));
        File.WriteAllText(store.FilePath, marker);
        store.Save();
        Assert.Equal(marker, File.ReadAllText(store.FilePath));
        Assert.Equal(loadedFrom == "backup" ? 1 : 0, warnings.Count);
    }

    /// <summary>
    /// A data folder that cannot be made or written: saving warns once (not at every save), the values stay in
    /// memory, and once a save goes through again a new failure warns again.
    /// </summary>
    [Theory]
    [InlineData("parent-is-a-file")]
    [InlineData("file-is-a-folder")]
    public void A_save_that_cannot_write_warns_once_and_keeps_the_values(string blocked)
    {
        using var dir = new TempDir();
        var blocker = dir.File("data");
        var folder = blocked == "parent-is-a-file" ? Path.Combine(blocker, "pomunade") : blocker;
        void Block()
        {
            if (blocked == "parent-is-a-file") File.WriteAllText(blocker, "not a folder");
            else
            {
                Directory.CreateDirectory(Path.Combine(blocker, FilePreferenceStore.FileName));
                File.WriteAllText(Path.Combine(blocker, FilePreferenceStore.FileName, "keep"), "x");
            }
        }
        void Unblock()
        {
            if (blocked == "parent-is-a-file") File.Delete(blocker);
            else Directory.Delete(Path.Combine(blocker, FilePreferenceStore.FileName), true);
        }

        Block();
        var warnings = new List<string>();
        var store = Open(folder, warnings);
        for (int i = 1; i <= 3; i++)
        {
            store.SetInt("highscore", i);
            store.Save();
        }
        var warning = Assert.Single(warnings);
        Assert.Contains("cannot be saved", warning);
        Assert.Equal(3, store.GetInt("highscore"));
        Assert.Equal(3, store.SaveCount);

        Unblock();
        store.SetInt("highscore", 4);
        store.Save();
        Assert.Single(warnings);
        Assert.Equal(4, Open(folder, warnings).GetInt("highscore"));

        if (blocked == "parent-is-a-file") Directory.Delete(blocker, true);
        else File.Delete(Path.Combine(blocker, FilePreferenceStore.FileName));
        Block();
        store.SetInt("highscore", 5);
        store.Save();
        store.Save();
        Assert.Equal(2, warnings.Count);
    }

    /// <summary>A save that fails (the file or its backup cannot be replaced): the failure is reported and no temporary file stays.</summary>
    [Theory]
    [InlineData("file")]   // the rename over the file fails
    [InlineData("backup")] // the rename of the backup copy fails
    public void A_failed_atomic_write_leaves_no_temporary_file(string blocked)
    {
        using var dir = new TempDir();
        var file = dir.File("prefs.json");
        var backup = file + ".bak";
        if (blocked == "file")
        {
            Directory.CreateDirectory(file);
            File.WriteAllText(Path.Combine(file, "keep"), "x"); // a folder that is not empty cannot be replaced by a file
        }
        else
        {
            File.WriteAllText(file, "old");
            Directory.CreateDirectory(backup);
            File.WriteAllText(Path.Combine(backup, "keep"), "x");
        }

        var ex = Record.Exception(() => AtomicFile.WriteAllText(file, "new", backup));
        Assert.True(ex is IOException or UnauthorizedAccessException, $"expected a file-system failure, got {ex?.GetType().Name ?? "none"}");
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp-*"));
        if (blocked == "backup") Assert.Equal("old", File.ReadAllText(file));
    }

    /// <summary>A damaged file (cut off, empty, not the format): moved aside, the backup restored, one warning.</summary>
    [Theory]
    [InlineData("{\"int\":{\"highscore\":12")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"int\":{\"highscore\":\"many\"}}")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    public void A_damaged_file_is_moved_aside_and_the_backup_restored(string damaged)
    {
        using var dir = new TempDir();
        var warnings = new List<string>();
        var store = Open(dir.Path, warnings);
        store.SetInt("highscore", 50);
        store.Save();
        store.SetInt("highscore", 60);
        store.Save(); // backup holds 50, the file 60
        File.WriteAllText(store.FilePath, damaged);

        var reopened = Open(dir.Path, warnings);
        Assert.Equal(50, reopened.GetInt("highscore"));
        var warning = Assert.Single(warnings);
        Assert.Contains("damaged", warning);
        Assert.NotNull(reopened.MovedAside);
        Assert.Equal(damaged, File.ReadAllText(reopened.MovedAside!));
        Assert.StartsWith("prefs.json.damaged-", Path.GetFileName(reopened.MovedAside));
    }

    [Fact]
    public void With_the_file_and_its_backup_damaged_the_store_starts_empty_with_one_warning()
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{\"int\":");
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json.bak"), "garbage");
        var warnings = new List<string>();
        var store = Open(dir.Path, warnings);
        Assert.False(store.HasKey("highscore"));
        Assert.Single(warnings);
        Assert.True(Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Length == 1);
        Assert.False(File.Exists(Path.Combine(dir.Path, "prefs.json")));
    }
}

/// <summary>A value the game cannot read (it does not decrypt): the backup's taken, the file kept aside, the backup kept.</summary>
public class DamagedValueTests
{
    private const string Backup = """{"int":{"INITPREFS":1},"float":{},"string":{"HIGHSCORE":"good","SYOGO":"counts"}}""";
    private const string Damaged = """{"int":{"INITPREFS":1},"float":{},"string":{"HIGHSCORE":"bad","SYOGO":"counts"}}""";

    private static bool Readable(string value) => value is "good" or "counts" or "new";

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a save before the damage is found has already replaced the backup on disk
    public void A_damaged_value_is_taken_from_the_backup_as_it_was_at_load_and_the_file_kept_aside(bool savedFirst)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), Damaged);
        File.WriteAllText(dir.File("prefs.json.bak"), Backup);
        var warnings = new List<string>();
        var store = new FilePreferenceStore(dir.Path, warnings.Add);
        if (savedFirst) { store.SetInt("SOUNDONOFF", 1); store.Save(); }

        Assert.True(store.RestoreString("HIGHSCORE", Readable));
        Assert.Equal("good", store.GetString("HIGHSCORE"));
        Assert.False(store.RestoreString("HIGHSCORE", Readable)); // told once
        var warning = Assert.Single(warnings);
        Assert.Contains("\"HIGHSCORE\"", warning);
        Assert.Contains("restored from prefs.json.bak", warning);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        Assert.Equal(Damaged, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), warning);

        var backupBefore = File.ReadAllText(dir.File("prefs.json.bak"));
        store.SetInt("SOUNDONOFF", 0);
        store.Save();
        store.SetInt("SOUNDONOFF", 1);
        store.Save();
        Assert.Equal("good", new FilePreferenceStore(dir.Path).GetString("HIGHSCORE"));
        Assert.Equal(backupBefore, File.ReadAllText(dir.File("prefs.json.bak"))); // the run's saves leave the backup alone
    }

    [Fact]
    public void Values_no_copy_can_read_another_password_s_are_kept_aside_before_a_save_replaces_them()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), Damaged);
        File.WriteAllText(dir.File("prefs.json.bak"), Damaged);
        var warnings = new List<string>();
        var store = new FilePreferenceStore(dir.Path, warnings.Add);
        Assert.False(store.RestoreString("HIGHSCORE", Readable));
        Assert.False(store.RestoreString("SYOGO", v => false));
        Assert.Equal(2, warnings.Count); // one a value
        Assert.All(warnings, w => Assert.Contains("holds no readable one", w));
        Assert.Equal("bad", store.GetString("HIGHSCORE"));

        // The game stores anew: the file as it was stays aside, and so does the backup.
        store.SetString("HIGHSCORE", "new");
        store.Save();
        store.Save();
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        Assert.Equal(Damaged, File.ReadAllText(aside));
        Assert.Equal(Damaged, File.ReadAllText(dir.File("prefs.json.bak")));
        Assert.Equal("new", new FilePreferenceStore(dir.Path).GetString("HIGHSCORE"));
    }

    /// <summary>
    /// The executable on a returning player's folder whose high score and title counts each had one Base64 character
    /// changed, beside a good backup (400,000 and 109 games): the games played count on top of the backup's values.
    /// </summary>
    [Fact]
    public void The_game_plays_on_from_the_backup_s_progress_when_the_file_s_does_not_decrypt()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var config = Game.GameConfig.Load(Path.Combine(Pomunade.RepoRoot, "resources"));
        string Encrypt(string text) => Game.MyCrypt.EncryptText(text, config.EncryptionPassword, config.EncryptionSalt);
        var record = Game.TextFileCommon.ParseCountBase(File.ReadAllText(Path.Combine(Pomunade.RepoRoot, "resources", "Texts", "countbase.txt")));
        for (int i = 0; i < record.Count; i++) record[i].count = i == 0 ? 109 - (record.Count - 1) : 1;
        var good = new Platform.MemoryPreferenceStore();
        good.TryLoadJson(Pomu.Bench.KillDuringSave.ReturningPlayer);
        good.SetString("HIGHSCORE", Encrypt("400000"));
        good.SetString("SYOGO", Encrypt(Game.TextFileCommon.SyogoListText(record)));
        File.WriteAllText(Path.Combine(data, "prefs.json.bak"), good.ToJson());
        static string Changed(string s) => s[..5] + (s[5] == 'A' ? 'B' : 'A') + s[6..];
        good.SetString("HIGHSCORE", Changed(good.GetString("HIGHSCORE")));
        good.SetString("SYOGO", Changed(good.GetString("SYOGO")));
        File.WriteAllText(Path.Combine(data, "prefs.json"), good.ToJson());

        var trace = dir.File("t.jsonl");
        var r = Pomunade.Run(["--headless", "--autoplay", "--seed", "3", "--seconds", "100", "--data-dir", data, "--trace", trace]);
        Assert.True(r.ExitCode == 0, r.ToString());
        int games = TraceFile.Read(trace).Count(l => l.Str("event") == "award");
        Assert.True(games >= 1, r.ToString());
        Assert.Equal(2, r.StderrLines.Count(l => l.Contains("restored from prefs.json.bak")));
        Assert.Single(Directory.GetFiles(data, "prefs.json.damaged-*"));

        var state = Pomu.Bench.KillDuringSave.Read(data, config);
        Assert.True(state.High >= 400000, $"high score {state.High}");
        Assert.Equal(109 + games, state.Counts.Values.Sum());
    }
}
