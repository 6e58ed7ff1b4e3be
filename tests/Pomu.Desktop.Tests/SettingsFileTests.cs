/*
 * Checks the file that keeps the chosen language and the window's place, apart from the game's
 * preferences. The constructor reads the file, changes are made on Language and Window, and Save
 * writes them, so most tests save with one instance and look at a second one opened on the same
 * folder. A file that is refused is moved aside with one warning and leaves an empty language and
 * a null window. The remaining tests check which monitor positions are accepted for a restored
 * window, and that the real executable honours the kept language.
 */
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>The desktop's own settings file beside prefs.json: what it keeps, what it refuses, and that it never stops the game.</summary>
public class SettingsFileTests
{
    /// <summary>
    /// Callers pass the same list to several openings, so its count covers all the runs a test
    /// imitates. The system language is what RunLanguage falls back on when nothing was chosen.
    /// </summary>
    private static SettingsFile Open(string folder, List<string> warnings, string system = "English") => new(folder, system, warnings.Add);

    [Fact]
    public void The_window_s_place_and_the_language_come_back_and_an_unchanged_run_writes_nothing()
    {
        using var dir = new TempDir();
        var warnings = new List<string>();
        var a = Open(dir.Path, warnings);
        a.Save();
        Assert.False(File.Exists(a.FilePath), "a first run that chose nothing writes no file");
        a.Language = "ja";
        // A negative x is a valid place, on a monitor to the left of the main one, and has to
        // survive the round trip.
        a.Window = new SettingsFile.WindowPlace(-1200, 40, 1000, 700, true);
        a.Save();
        var b = Open(dir.Path, warnings);
        Assert.Equal(("ja", a.Window), (b.Language, b.Window));
        var stamp = File.GetLastWriteTimeUtc(b.FilePath);
        // The file's time is set back an hour so that a rewrite would show, even if it came within
        // the resolution of the file system's clock.
        File.SetLastWriteTimeUtc(b.FilePath, stamp.AddHours(-1));
        b.Save();
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(b.FilePath));
        Assert.Empty(warnings);
        // A temporary file left over would mean that a save did not finish its replacement of the
        // real one.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp*"));
    }

    /// <summary>
    /// A file is accepted only with the right format name, version 1, a known language code and a
    /// window with every field in range. One bad part refuses the whole, so a valid language beside
    /// a broken window is not used.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"int\":{},\"float\":{},\"string\":{}}")]                                  // a preference file
    [InlineData("{\"format\":\"other-game\",\"version\":1}")]
    [InlineData("{\"format\":\"pomunade-settings\"}")]
    [InlineData("{\"format\":\"pomunade-settings\",\"version\":2}")]                          // from a newer game
    [InlineData("{\"format\":\"pomunade-settings\",\"version\":1,\"language\":\"fr\"}")]
    [InlineData("{\"format\":\"pomunade-settings\",\"version\":1,\"language\":3}")]
    [InlineData("{\"format\":\"pomunade-settings\",\"version\":1,\"window\":[]}")]
    [InlineData("{\"format\":\"pomunade-settings\",\"version\":1,\"window\":{\"x\":0,\"y\":0,\"width\":\"big\",\"height\":600,\"fullscreen\":false}}")]
    [InlineData("{\"format\":\"pomunade-settings\",\"version\":1,\"window\":{\"x\":0,\"y\":0,\"width\":9,\"height\":600,\"fullscreen\":false}}")]
    [InlineData("{\"format\":\"pomunade-settings\",\"version\":1,\"window\":{\"x\":0,\"y\":0,\"width\":800,\"height\":600}}")]
    [InlineData("{\"format\":\"pomunade-settings\",\"version\":1,\"language\":\"ja\",\"language\":\"en\"}")]
    public void A_damaged_or_foreign_file_is_moved_aside_with_one_warning_and_the_defaults_are_used(string text)
    {
        using var dir = new TempDir();
        var file = dir.File(SettingsFile.FileName);
        File.WriteAllText(file, text);
        var warnings = new List<string>();
        var s = Open(dir.Path, warnings);
        Assert.Equal(("", (SettingsFile.WindowPlace?)null), (s.Language, s.Window));
        Assert.Single(warnings);
        Assert.Contains(SettingsFile.FileName, warnings[0]);
        Assert.False(File.Exists(file));
        // The text is kept unchanged under another name, which matters when the file came from a
        // newer version of the game and is not damaged at all.
        Assert.Equal(text, File.ReadAllText(s.MovedAside!));
        // The next save writes a good file, which the next run reads without a word.
        s.Language = "en";
        s.Save();
        Assert.Equal("en", Open(dir.Path, warnings).Language);
        Assert.Single(warnings);
    }

    /// <summary>
    /// Both stores write into the same folder, so deleting all preferences could reach the settings
    /// if they shared a file. Opening the settings anew checks the disk and not the instance in
    /// memory.
    /// </summary>
    [Fact]
    public void Resetting_the_preferences_leaves_the_settings_alone()
    {
        using var dir = new TempDir();
        var warnings = new List<string>();
        var s = Open(dir.Path, warnings);
        s.Language = "ja";
        s.Save();
        var prefs = new FilePreferenceStore(dir.Path, warnings.Add);
        prefs.SetInt("GAMECENTERCHECK", 1);
        prefs.DeleteAll();
        prefs.Save();
        Assert.Equal("ja", Open(dir.Path, warnings).Language);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The option and the choice are codes such as "ja", the system's language and the result are
    /// names such as "Japanese". An empty choice means that none was made, and only then is the
    /// system's language used, whichever it is.
    /// </summary>
    [Theory]
    // --lang, the choice, the system's language → the run's language
    [InlineData(null, "", "Japanese", "Japanese")]
    [InlineData(null, "", "French", "French")]
    [InlineData(null, "en", "Japanese", "English")]
    [InlineData(null, "ja", "English", "Japanese")]
    [InlineData("en", "ja", "Japanese", "English")]
    [InlineData("ja", "", "English", "Japanese")]
    public void The_language_option_beats_the_choice_which_beats_the_system(string? option, string choice, string system, string expected)
    {
        using var dir = new TempDir();
        var s = Open(dir.Path, [], system);
        s.Language = choice;
        Assert.Equal(expected, s.RunLanguage(option));
    }

    /// <summary>
    /// The window must lie wholly inside one monitor, and touching the edges is allowed. At y 500
    /// with height 640 it ends at 1140, below the left monitor's 1024. From x -600 with width 1136
    /// it ends at 536, so it spans both monitors and is refused though every part of it is visible.
    /// </summary>
    [Theory]
    // window x, y, width, height → whether it is restored on a 1920 × 1080 monitor at 0,0 and a 1280 × 1024 one to its left
    [InlineData(100, 100, 1136, 640, true)]
    [InlineData(0, 0, 1920, 1080, true)]
    [InlineData(-1280, 0, 1280, 1024, true)]         // the left monitor
    [InlineData(-1200, 500, 1136, 640, false)]       // hangs below the left monitor
    [InlineData(1800, 100, 1136, 640, false)]        // half off the right edge
    [InlineData(2500, 100, 800, 600, false)]         // where a monitor was unplugged
    [InlineData(-600, 100, 1136, 640, false)]        // across both
    public void A_window_is_restored_only_where_it_fits_a_connected_monitor(int x, int y, int w, int h, bool fits)
    {
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1080), (-1280, 0, 1280, 1024) };
        Assert.Equal(fits, WindowFrontEnd.Fits(new SettingsFile.WindowPlace(x, y, w, h, false), monitors));
    }

    [Theory]
    // the kept choice, --lang → the run's language in the trace's start line
    [InlineData("ja", null, "Japanese")]
    [InlineData("en", null, "English")]
    [InlineData("ja", "en", "English")]
    [InlineData("en", "ja", "Japanese")]
    public void The_executable_speaks_the_kept_choice_unless_the_language_option_says_otherwise(string choice, string? option, string expected)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // The choice is saved before the process starts, since the executable can learn of it only
        // through the file in its data folder.
        new SettingsFile(data, "English") { Language = choice }.Save();
        var args = new List<string> { "--headless", "--data-dir", data, "--seconds", "0.5", "--trace", dir.File("t.jsonl") };
        if (option != null) args.AddRange(["--lang", option]);
        // With LC_ALL set to "C" the system's language is English, so a Japanese result can come
        // only from the kept choice or the option.
        var r = Pomunade.Run(args, env: new Dictionary<string, string?> { ["LC_ALL"] = "C", ["LANG"] = null, ["LC_MESSAGES"] = null });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal(expected, TraceFile.Read(dir.File("t.jsonl"))[0].Str("language"));
        Assert.Equal(choice, new SettingsFile(data, "English").Language); // --lang is for one run only
    }
}
