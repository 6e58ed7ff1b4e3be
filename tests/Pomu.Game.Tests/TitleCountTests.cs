/*
 * Checks how the award count of each title is loaded at a start, raised by UpdateSyogoCount and
 * stored encrypted under the SYOGO preference. A test keeps one preference store and starts the
 * game on it, so a later start reads what an earlier one wrote. StartWith also swaps in small
 * tables, to set a stored record against a title table that differs from it. StoredRecord decrypts
 * the preference, which shows the exact rows written.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

public class TitleCountTests
{
    private static List<SyogoCountData> CountBase() => TextFileCommon.ParseCountBase(Repo.Text("Texts/countbase"));

    /// <summary>
    /// Reads the current store with the game's own password and salt. Callers cut trailing '\0'
    /// characters before they compare.
    /// </summary>
    private static string StoredRecord() =>
        MyCrypt.DecryptText(Preferences.GetString("SYOGO"), Repo.Config.EncryptionPassword, Repo.Config.EncryptionSalt)!;

    private static HeadlessHost RestartWith(IPreferenceStore prefs, string? resources = null) =>
        GameHost.Started(new HeadlessOptions { Prefs = prefs, ResourcesRoot = resources });

    /// <summary>A start with this title table (and a count base of the same rows) and this stored record.</summary>
    private static (IDisposable resources, HeadlessHost host) StartWith(string titles, string countBase, string record)
    {
        // Callers pass data rows only; the header goes in front because the first line of a table
        // is not data.
        var res = FixtureResources.WithShippedTables(new()
        {
            ["Texts/syogoallEN"] = "rank,no,name\n" + titles,
            ["Texts/countbase"] = "rank,no,count\n" + countBase,
        });
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("SYOGO", MyCrypt.EncryptText(record, Repo.Config.EncryptionPassword, Repo.Config.EncryptionSalt));
        return (res, RestartWith(prefs, res.Root));
    }

    [Fact]
    public void A_first_start_loads_the_count_base_and_a_finished_game_stores_it_with_one_count_raised()
    {
        var prefs = new MemoryPreferenceStore();
        // The store outlives the host, so the second start below finds the record written here.
        using (var host = RestartWith(prefs))
        {
            Assert.Equal(CountBase(), GameManager.instance!.syogoCountList);
            Assert.Equal(1, GameManager.instance.UpdateSyogoCount(3, 2));
            var expected = CountBase();
            expected.Single(c => c.rank == 3 && c.no == 2).count = 1;
            Assert.Equal(TextFileCommon.SyogoListText(expected), StoredRecord().TrimEnd('\0'));
        }
        using (var host = RestartWith(prefs))
        {
            var again = GameManager.instance!.syogoCountList;
            Assert.Equal(1, again.Single(c => c.rank == 3 && c.no == 2).count);
            // The count goes on from the stored 1 instead of starting again at 0.
            Assert.Equal(2, GameManager.instance.UpdateSyogoCount(3, 2));
        }
    }

    [Fact]
    public void An_award_for_a_title_the_record_lacks_reports_0_and_is_still_stored()
    {
        using var host = GameHost.Started();
        // Writes made during the start are counted first, so that only the one from the award is
        // measured.
        int writes = host.PrefWrites.Count(w => w.key == "SYOGO");
        Assert.Equal(0, GameManager.instance!.UpdateSyogoCount(7, 1));
        Assert.Equal(writes + 1, host.PrefWrites.Count(w => w.key == "SYOGO"));
        Assert.Equal(CountBase(), GameManager.instance.syogoCountList);
    }

    [Fact]
    public void Every_matching_entry_is_raised_and_the_last_count_reported()
    {
        using var host = GameHost.Started();
        var gm = GameManager.instance!;
        gm.syogoCountList =
        [
            new SyogoCountData { rank = 1, no = 1, count = 5 },
            new SyogoCountData { rank = 2, no = 1, count = 0 },
            new SyogoCountData { rank = 1, no = 1, count = 1 },
        ];
        // Both 1-1 rows rise, 5 to 6 and 1 to 2, and the result is the later one's 2; row 2-1
        // stays at 0.
        Assert.Equal(2, gm.UpdateSyogoCount(1, 1));
        Assert.Equal(new[] { 6, 0, 2 }, gm.syogoCountList.Select(c => c.count));
        Assert.Equal("1,1,6\n2,1,0\n1,1,2\n", StoredRecord().TrimEnd('\0'));
    }

    [Fact]
    public void An_empty_stored_record_loads_the_count_base_on_the_next_start()
    {
        var prefs = new MemoryPreferenceStore();
        using (var host = RestartWith(prefs))
        {
            // A record without rows must not leave the game without titles, so the next start
            // takes the count base instead.
            GameManager.instance!.syogoCountList = [];
            GameManager.instance.SaveSyogoCount();
            Assert.Equal("", Preferences.GetString("SYOGO"));
        }
        using (var host = RestartWith(prefs))
            Assert.Equal(CountBase(), GameManager.instance!.syogoCountList);
    }

    [Theory]
    [InlineData("not Base64 at all!")]
    [InlineData("AAAA")]
    [InlineData("J8TmxZEMxnwfs3pVrEH02g==")] // the high score 12345 stored under the wrong key
    public void A_damaged_stored_record_starts_the_game_with_the_tables_titles_and_no_fault(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        // The text is stored as it stands, without encryption, so that reading it back fails.
        prefs.SetString("SYOGO", stored);
        using var host = RestartWith(prefs);
        Assert.Equal(CountBase(), GameManager.instance!.syogoCountList);
        Assert.Equal(1, GameManager.instance.UpdateSyogoCount(1, 1));
    }

    [Fact]
    public void A_record_written_with_another_password_reads_as_garbage_but_the_game_goes_on()
    {
        var prefs = new MemoryPreferenceStore();
        // The rows and the salt are right here and only the password differs, so the fallback must
        // come from what the decryption yields.
        prefs.SetString("SYOGO", MyCrypt.EncryptText(TextFileCommon.SyogoListText(CountBase()), "otherPass", Repo.Config.EncryptionSalt));
        using var host = RestartWith(prefs);
        Assert.Equal(CountBase(), GameManager.instance!.syogoCountList);
    }

    [Fact]
    public void A_record_stored_before_the_table_gained_titles_keeps_its_counts_in_the_tables_rows_and_order()
    {
        // An older release had three titles; this one has five, two of them new and one in between.
        var (res, host) = StartWith("1,1,Top\n2,1,Second\n2,2,New second\n3,1,Third\n3,2,New third\n",
            "1,1,0\n2,1,0\n2,2,0\n3,1,0\n3,2,0\n", "1,1,4\n2,1,2\n3,1,9\n");
        // Using declarations are disposed in reverse order, so the host ends before its resource
        // folder goes.
        using var _ = res;
        using var __ = host;
        var gm = GameManager.instance!;
        // Stored counts are matched by rank and number, not by position: the stored third row
        // 3,1,9 moves to fourth place, and the new 2-2 and 3-2 start at 0.
        Assert.Equal(
            new[] { (1, 1, 4), (2, 1, 2), (2, 2, 0), (3, 1, 9), (3, 2, 0) },
            gm.syogoCountList.Select(c => (c.rank, c.no, c.count)));
        // Both lists must run in step, because the title list on screen pairs a name and a count
        // by index.
        Assert.Equal(gm.syogoDataList.Select(t => (t.rank, t.no)), gm.syogoCountList.Select(c => (c.rank, c.no)));
        Assert.Equal(1, gm.UpdateSyogoCount(2, 2));
        Assert.Equal("1,1,4\n2,1,2\n2,2,1\n3,1,9\n3,2,0\n", StoredRecord().TrimEnd('\0'));
    }

    [Fact]
    public void Rows_the_table_lacks_and_a_repeated_row_survive_a_start_and_a_finished_game()
    {
        // 4-4 is a title of another release; 1-1 is stored twice.
        var (res, host) = StartWith("1,1,Top\n2,1,Second\n", "1,1,0\n2,1,0\n", "1,1,4\n4,4,7\n2,1,2\n1,1,8\n");
        using var _ = res;
        using var __ = host;
        var gm = GameManager.instance!;
        // Table rows come first and take the first stored match, here 1-1 with 4. The leftovers
        // 4-4 and the second 1-1 follow in their stored order.
        Assert.Equal(gm.syogoDataList.Select(t => (t.rank, t.no)), gm.syogoCountList.Take(2).Select(c => (c.rank, c.no)));
        // Every row of a title is raised and the last one's count reported, as for any record.
        Assert.Equal(9, gm.UpdateSyogoCount(1, 1));
        Assert.Equal("1,1,5\n2,1,2\n4,4,7\n1,1,9\n", StoredRecord().TrimEnd('\0'));
    }

    [Fact]
    public void A_missing_title_table_is_a_packaging_fault()
    {
        // A null text leaves the table out of the resources.
        using var res = FixtureResources.WithShippedTables(new() { ["Texts/syogoallEN"] = null });
        using var host = GameHost.Create(new HeadlessOptions { ResourcesRoot = res.Root });
        host.LoadScene("Title_Logo");
        // Loading the scene does not throw yet; the missing table shows when the first frame runs,
        // wrapped in a GameFaultException that names it.
        var fault = Assert.Throws<GameFaultException>(() => host.Step());
        Assert.IsType<MissingTextResourceException>(fault.InnerException);
        Assert.Contains("Texts/syogoallEN", fault.Message);
    }
}
