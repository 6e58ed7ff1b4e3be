using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>
/// The progress values that do not decrypt (a changed character, another build's password) are taken from the store's
/// backup, and counts and scores stop at the largest value.
/// </summary>
public class DamagedProgressTests
{
    private static string Encrypt(string text, string? password = null) =>
        MyCrypt.EncryptText(text, password ?? Repo.Config.EncryptionPassword, Repo.Config.EncryptionSalt);

    private static string? Decrypt(string stored) => MyCrypt.DecryptText(stored, Repo.Config.EncryptionPassword, Repo.Config.EncryptionSalt);

    /// <summary>One Base64 character of a stored text changed for another of the alphabet: it still decodes, to other bytes.</summary>
    private static string OneCharacterChanged(string stored) => stored[..2] + (stored[2] == 'A' ? 'B' : 'A') + stored[3..];

    /// <summary>The count base with counts that add up to 109, as a returning player's record.</summary>
    private static string Record109()
    {
        var record = TextFileCommon.ParseCountBase(Repo.Text("Texts/countbase"));
        for (int i = 0; i < record.Count; i++) record[i].count = i == 0 ? 109 - (record.Count - 1) : 1;
        return TextFileCommon.SyogoListText(record);
    }

    private static int StoredSum(IPreferenceStore prefs) => TextFileCommon.StringToSyogoList(Decrypt(prefs.GetString("SYOGO"))!).Sum(c => c.count);

    [Theory]
    [InlineData("HIGHSCORE")]
    [InlineData("SYOGO")]
    [InlineData("HIGHSCORE,SYOGO")]
    public void A_value_that_does_not_decrypt_is_taken_from_the_backup_and_the_next_save_keeps_it(string damaged)
    {
        var backup = new MemoryPreferenceStore();
        backup.SetInt("INITPREFS", 1);
        backup.SetString("HIGHSCORE", Encrypt("400000"));
        backup.SetString("SYOGO", Encrypt(Record109()));
        var prefs = new MemoryPreferenceStore { Backup = backup };
        prefs.TryLoadJson(backup.ToJson());
        var keys = damaged.Split(',');
        foreach (var key in keys) prefs.SetString(key, OneCharacterChanged(prefs.GetString(key)));
        Assert.All(keys, key => Assert.NotEqual(backup.GetString(key), prefs.GetString(key)));

        using var host = GameHost.Started(new HeadlessOptions { Prefs = prefs });
        Assert.Equal(109, GameManager.instance!.syogoCountList.Sum(c => c.count));
        Assert.Equal("400000", PrefsManager.Instance.HighScore()!.TrimEnd('\0'));
        Assert.Equal("400000", PrefsManager.Instance.HighScore()!.TrimEnd('\0'));
        Assert.Equal(keys.Order(), prefs.DamagedKeys.Order()); // each told once, however often it is read

        GameManager.instance.UpdateSyogoCount(3, 1);
        Assert.Equal(110, StoredSum(prefs));
        Assert.Equal(backup.GetString("HIGHSCORE"), prefs.GetString("HIGHSCORE"));
    }

    [Fact]
    public void Values_stored_with_another_password_are_told_once_and_read_as_nothing_stored()
    {
        // The backup was written by the same build as the file: its values do not decrypt either.
        var backup = new MemoryPreferenceStore();
        backup.SetInt("INITPREFS", 1);
        backup.SetString("HIGHSCORE", Encrypt("400000", "Other123"));
        backup.SetString("SYOGO", Encrypt(Record109(), "Other123"));
        var prefs = new MemoryPreferenceStore { Backup = backup };
        prefs.TryLoadJson(backup.ToJson());

        using var host = GameHost.Started(new HeadlessOptions { Prefs = prefs });
        Assert.Equal(0, GameManager.instance!.syogoCountList.Sum(c => c.count)); // the count base
        Assert.False(Ranks.TryParseHighScore(PrefsManager.Instance.HighScore() ?? "", out _));
        PrefsManager.Instance.HighScore();
        Assert.Equal(["SYOGO", "HIGHSCORE"], prefs.DamagedKeys);
        // One trace line for each damaged value, however often it is read.
        Assert.Equal(["SYOGO", "HIGHSCORE"], host.TraceSink.Lines.Where(l => l.Contains("\"prefs.damaged\"")).Select(l => l.Contains("\"SYOGO\"") ? "SYOGO" : "HIGHSCORE"));
        Assert.Equal(backup.GetString("HIGHSCORE"), prefs.GetString("HIGHSCORE")); // left as it is until a game stores anew
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("1,1,0\n1,2,5\n\0\0\0", true)]
    [InlineData("1,1,-3\n", true)]
    [InlineData("1,1,99999999999\n", true)]
    [InlineData("1,1,0\n1,2,5", false)]      // the last line feed lost
    [InlineData("1,1,0\n\uFFFD\u0001,2\n", false)]
    [InlineData("1,1,x\n", false)]
    [InlineData("\uFFFD\uFFFD\0", false)]
    public void A_record_reads_as_one_this_game_stores_or_as_damaged(string text, bool readable) =>
        Assert.Equal(readable, TextFileCommon.IsSyogoRecordText(text));

    [Fact]
    public void Counts_stop_at_the_largest_value_and_a_negative_stored_count_reads_as_0()
    {
        var list = TextFileCommon.StringToSyogoList("1,1,-5\n1,2,99999999999\n1,3,2147483647\n\0\0");
        Assert.Equal([0, int.MaxValue, int.MaxValue], list.Select(c => c.count));

        using var host = GameHost.Started();
        var gm = GameManager.instance!;
        gm.syogoCountList = list;
        Assert.Equal(int.MaxValue, gm.UpdateSyogoCount(1, 3));
        Assert.Equal(1, gm.UpdateSyogoCount(1, 1));
        Assert.Equal([1, int.MaxValue, int.MaxValue], TextFileCommon.StringToSyogoList(PrefsManager.Instance.Syogo()!).Select(c => c.count));
    }

    [Fact]
    public void The_stage_s_score_stops_at_the_largest_value()
    {
        using var stage = new Stage();
        stage.Display.tokuten = int.MaxValue - 5;
        stage.Display.AddScore(9999, 1, Vector3.Zero);
        Assert.Equal(int.MaxValue, stage.Score);
        stage.Display.AddScore(9999, 1, Vector3.Zero);
        Assert.Equal(int.MaxValue, stage.Score);
    }
}
