/*
 * Checks the stored preferences from two sides: through PrefsManager, as the game uses them, and
 * through Preferences and the host's log of writes and count of saves, which show what reached the
 * store. The first access to PrefsManager.Instance makes the manager and writes the defaults, with
 * INITPREFS marking that this is done, so tests that count take their count just before the step
 * they check. The high score and the titles are stored encrypted, the other values plain.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

public class PrefsTests
{
    /// <summary>
    /// The cast gives access to SaveCount and throws if the host was made with another kind of
    /// store.
    /// </summary>
    private static MemoryPreferenceStore Store(HeadlessHost host) => (MemoryPreferenceStore)host.Prefs;

    [Fact]
    public void The_first_access_writes_the_first_run_defaults_once()
    {
        using var host = GameHost.Started();
        var prefs = PrefsManager.Instance;
        Assert.Equal(1, prefs.SoundOnOff());
        Assert.Equal(0.8f, prefs.SoundBgm());
        Assert.Equal(1, Preferences.GetInt("INITPREFS"));
        // The order counts: INITPREFS comes last, after the defaults it vouches for.
        Assert.Equal(new[] { "SOUNDONOFF", "SOUNDBGM", "INITPREFS" }, host.PrefWrites.Select(w => w.key));
        Assert.Equal(2, Store(host).SaveCount);

        prefs.saveSoundBgm(0.3f);
        // After Die and a frame the next access must still read 0.3. Had the defaults been written
        // a second time, it would read 0.8.
        prefs.Die();
        host.Step();
        Assert.Equal(0.3f, PrefsManager.Instance.SoundBgm());
    }

    [Fact]
    public void A_fresh_installation_reads_its_defaults()
    {
        using var host = GameHost.Create();
        // Read before Instance is touched, since that access is what sets the mark to 1.
        Assert.Equal(0, Preferences.GetInt("INITPREFS"));
        var prefs = PrefsManager.Instance;
        Assert.Equal(0, prefs.GameCenterOnOff());
        Assert.False(prefs.GameCenterChecked());
        Assert.Equal("", prefs.HighScore());
        Assert.Equal("", prefs.Syogo());
        Assert.Equal(1, Preferences.GetInt("INITPREFS"));
    }

    [Fact]
    public void The_store_is_made_on_demand_and_made_again_in_a_later_scene()
    {
        using var host = GameHost.Started();
        GameHost.EmptyScene("title");
        var first = PrefsManager.Instance;
        Assert.Equal("PrefsManager", first.GameObject.Name);
        Assert.Same(first, PrefsManager.Instance);
        // Loading the scene ends the first manager, and the step lets the load finish. What was
        // stored outlives it, which is why the second manager has no defaults to write.
        SceneManager.LoadScene("title");
        host.Step();
        Assert.False(first.Exists());
        int writes = host.PrefWrites.Count;
        var second = PrefsManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.Exists());
        Assert.Equal(writes, host.PrefWrites.Count); // the defaults are not written again
    }

    [Fact]
    public void A_store_placed_in_a_scene_is_the_one_used()
    {
        using var host = GameHost.Create();
        // The scene's builder makes its own manager, and Instance has to find that one. A second
        // one made on demand would fail the check for a single holder.
        SceneManager.Register("with prefs", () => new GameObject("Placed").AddComponent<PrefsManager>());
        host.LoadScene("with prefs");
        Assert.Equal("Placed", PrefsManager.Instance.GameObject.Name);
        Assert.Single(GameObject.AllLive, o => o.GetComponent<PrefsManager>() != null);
    }

    /// <summary>
    /// The values 2 and -1 tell a test for exactly 1 from a test for "not zero". The switch is
    /// handed back as the raw number, so 2 stays 2.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_counts_as_asked_and_the_switch_comes_back_unchanged(int stored, bool asked)
    {
        using var host = GameHost.Started();
        Preferences.SetInt("GAMECENTERCHECK", stored);
        Preferences.SetInt("GAMECENTERONOFF", stored);
        Assert.Equal(asked, PrefsManager.Instance.GameCenterChecked());
        Assert.Equal(stored, PrefsManager.Instance.GameCenterOnOff());
    }

    [Fact]
    public void Every_save_operation_writes_its_value_and_saves_at_once()
    {
        using var host = GameHost.Started();
        var prefs = PrefsManager.Instance;
        var store = Store(host);
        (Action act, string key, object value)[] cases =
        [
            (() => prefs.saveSoundOnOff(0), "SOUNDONOFF", 0),
            (() => prefs.saveSoundBgm(0.25f), "SOUNDBGM", 0.25f),
            (() => prefs.saveGameCenterOnOff(1), "GAMECENTERONOFF", 1),
            (() => prefs.saveGameCenterChecked(), "GAMECENTERCHECK", 1),
        ];
        // The log holds values as objects, so the type is compared too: 0.25f must have been
        // written as a float and 0 as an int.
        foreach (var (act, key, value) in cases)
        {
            int saves = store.SaveCount;
            act();
            Assert.Equal((key, value), host.PrefWrites[^1]);
            Assert.Equal(saves + 1, store.SaveCount);
        }
        Assert.True(prefs.GameCenterChecked());
        Assert.Equal(0, prefs.SoundOnOff());
    }

    [Fact]
    public void The_high_score_is_stored_encrypted_and_reads_back_with_its_padding()
    {
        using var host = GameHost.Started();
        PrefsManager.Instance.saveHighScore("12345");
        Assert.Equal("J8TmxZEMxnwfs3pVrEH02g==", Preferences.GetString("HIGHSCORE"));
        var read = PrefsManager.Instance.HighScore();
        // The stored text is Base64 for 16 bytes. The five digits fill 5 of them and 11 zero
        // characters make up the rest, which reading does not remove, so the caller trims them
        // before using the number.
        Assert.Equal("12345" + new string('\0', 11), read);
        Assert.Equal(12345, int.Parse(read!.TrimEnd('\0')));
    }

    [Fact]
    public void An_empty_high_score_is_stored_as_the_empty_text()
    {
        using var host = GameHost.Started();
        PrefsManager.Instance.saveHighScore("");
        // Empty text is not encrypted into a padded block, so it also reads back empty, without
        // zero characters to trim.
        Assert.Equal("", Preferences.GetString("HIGHSCORE"));
        Assert.Equal("", PrefsManager.Instance.HighScore());
    }

    [Fact]
    public void A_damaged_stored_value_reads_as_none()
    {
        using var host = GameHost.Started();
        // Neither text is valid Base64: "12345" has a wrong length and "##" has characters outside
        // the alphabet. Reading gives null and does not throw, which keeps damage apart from the
        // empty text of no score.
        Preferences.SetString("HIGHSCORE", "12345");
        Preferences.SetString("SYOGO", "##");
        Assert.Null(PrefsManager.Instance.HighScore());
        Assert.Null(PrefsManager.Instance.Syogo());
    }

    [Fact]
    public void Initialize_resets_the_progress_with_one_save()
    {
        using var host = GameHost.Started();
        var prefs = PrefsManager.Instance;
        prefs.saveHighScore("777");
        prefs.saveSyogo("1,1,1\n");
        prefs.saveGameCenterChecked();
        prefs.saveSoundBgm(0.1f);
        // Counted after the four saves above, so the difference is that of initialize alone: three
        // values are reset with a single save.
        int saves = Store(host).SaveCount;
        prefs.initialize();
        Assert.Equal(saves + 1, Store(host).SaveCount);
        Assert.Equal("", prefs.HighScore());
        Assert.Equal("", prefs.Syogo());
        Assert.False(prefs.GameCenterChecked());
        // The volume is a setting and not progress, so it keeps 0.1 and does not return to the
        // default 0.8.
        Assert.Equal(0.1f, prefs.SoundBgm());
    }

    [Fact]
    public void The_store_uses_the_configured_password_and_salt()
    {
        using var host = GameHost.Started();
        PrefsManager.Instance.saveSyogo("1,1,0\n");
        var stored = Preferences.GetString("SYOGO");
        // The first check ties the stored text to the configuration, the second to fixed values. A
        // change of the configured password or salt therefore fails here, as text already stored
        // under the old ones would no longer decrypt.
        Assert.Equal(MyCrypt.EncryptText("1,1,0\n", Repo.Config.EncryptionPassword, Repo.Config.EncryptionSalt), stored);
        Assert.Equal(MyCrypt.EncryptText("1,1,0\n", "Hv4gTn8J", "Pq7cYm2R"), stored);
    }
}
