/*
 * Checks desktop services that need no window: language and data-folder detection, link opening,
 * scripted input, the local score and achievement store, sharing and text wrapping. The services
 * reach the outside world through delegates such as the environment lookup, Launch, Now and the
 * warning sink, so the tests swap these and inspect what arrives. Whatever a test writes goes into
 * its own TempDir, which keeps the tests independent of each other. Persistence is checked by
 * constructing a second service on the same folder, as a later run of the game would. Where input
 * or the trace is involved, a HeadlessHost supplies the runtime.
 */
using Pomu.Platform;
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>Device facts, the input script, the local game service, sharing and text breaking, without a window.</summary>
public class ServiceTests
{
    /// <summary>
    /// Only the leading language code counts: territory, encoding and modifier leave the answer
    /// alone, so "de_DE@euro" gives German just as "ja_JP.UTF-8" gives Japanese. The names "C" and
    /// "POSIX" and an empty text fall to English.
    /// </summary>
    [Theory]
    [InlineData("ja", "Japanese")]
    [InlineData("ja_JP.UTF-8", "Japanese")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("en", "English")]
    [InlineData("en_GB.UTF-8", "English")]
    [InlineData("C", "English")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("POSIX", "English")]
    [InlineData("", "English")]
    [InlineData("fr_FR.UTF-8", "French")]
    [InlineData("de_DE@euro", "German")]
    public void Locale_names_give_the_language(string locale, string language) =>
        Assert.Equal(language, DesktopDevice.LanguageName(locale));

    /// <summary>
    /// The columns are the option, LC_ALL, LC_MESSAGES, LANG and the expected language. The first
    /// one that is neither null nor empty decides and ends the search: in the fourth row LC_ALL is
    /// "C", so the Japanese LC_MESSAGES after it is not consulted.
    /// </summary>
    [Theory]
    [InlineData(null, "ja_JP.UTF-8", "en_US.UTF-8", "fr_FR.UTF-8", "Japanese")] // LC_ALL first
    [InlineData(null, null, "ja_JP.UTF-8", "en_US.UTF-8", "Japanese")]        // then LC_MESSAGES
    [InlineData(null, "", "", "ja_JP.UTF-8", "Japanese")]                     // empty counts as unset
    [InlineData(null, "C", "ja_JP.UTF-8", null, "English")]                   // C is English
    [InlineData("en", "ja_JP.UTF-8", null, null, "English")]                  // the option wins
    [InlineData("ja", null, null, "C", "Japanese")]
    public void The_language_comes_from_the_option_then_the_locale_variables(string? option, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        // The dictionary takes the place of the process environment, and the invariant culture
        // that of the machine's own, so the result is the same on a developer's Japanese desktop
        // and on a build server.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, DesktopDevice.DetectLanguage(option, k => env.GetValueOrDefault(k), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Both ways to a folder must end with it existing, because the stores that are given this
    /// folder write their files straight into it.
    /// </summary>
    [Fact]
    public void The_data_folder_follows_the_option_or_the_platform_and_is_made()
    {
        using var dir = new TempDir();
        // Neither "a" nor "b" exists yet, so the missing parent has to be created along with the
        // folder itself.
        var chosen = DesktopDevice.DataFolder(Path.Combine(dir.Path, "a", "b"));
        Assert.True(Directory.Exists(chosen));
        // XDG_DATA_HOME is a Linux desktop convention, so the expectation holds on that platform
        // alone.
        if (OperatingSystem.IsLinux())
        {
            // A null option is what lets the lookup be asked. The variable names a base folder
            // shared by many programs, hence the game's own "pomunade" below it in the expected
            // path.
            var xdg = DesktopDevice.DataFolder(null, k => k == "XDG_DATA_HOME" ? Path.Combine(dir.Path, "xdg") : null);
            Assert.Equal(Path.Combine(dir.Path, "xdg", "pomunade"), xdg);
            Assert.True(Directory.Exists(xdg));
        }
    }

    /// <summary>
    /// Two kinds of target pass: http or https addresses, and files that exist inside the resources
    /// folder. Other schemes, absolute paths, missing files and an empty text are refused, since an
    /// accepted target is handed to the system to open.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?q=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Docs/privacy.html", true)]
    [InlineData("Docs/../../secret.txt", false)]
    [InlineData("Docs/missing.html", false)]
    [InlineData("", false)]
    public void Only_web_addresses_and_files_of_the_resources_are_opened(string url, bool allowed)
    {
        using var dir = new TempDir();
        var res = Path.Combine(dir.Path, "resources");
        Directory.CreateDirectory(Path.Combine(res, "Docs"));
        File.WriteAllText(Path.Combine(res, "Docs", "privacy.html"), "<p>privacy</p>");
        // This file really exists one level above the resources, where "Docs/../../secret.txt"
        // leads. The refusal therefore has to come from where the path ends up, not from a file
        // that is missing.
        File.WriteAllText(Path.Combine(dir.Path, "secret.txt"), "secret");
        // AllowedTarget answers null for a refusal, so the rule can be tested apart from the
        // launching.
        Assert.Equal(allowed, DesktopDevice.AllowedTarget(url, res) != null);

        var opened = new List<string>();
        var warnings = new List<string>();
        // Launch is replaced so that no browser starts during the tests; it records what would
        // have been started and reports success.
        var device = new DesktopDevice("English", dir.Path, false, res, warnings.Add) { Launch = psi => { opened.Add(psi.FileName); return true; } };
        // The three checks go together: an allowed target returns true with one launch and no
        // warning, a refused one returns false with no launch and exactly one warning.
        Assert.Equal(allowed, device.OpenUrl(url));
        Assert.Equal(allowed ? 1 : 0, opened.Count);
        Assert.Equal(allowed ? 0 : 1, warnings.Count);
    }

    /// <summary>
    /// Process.Start throws Win32Exception when the program to run cannot be found, as on a system
    /// without a link opener. OpenUrl has to catch it and answer false, or a click on a link would
    /// end the game.
    /// </summary>
    [Fact]
    public void A_missing_opener_is_a_warning_not_a_crash()
    {
        using var dir = new TempDir();
        var warnings = new List<string>();
        var device = new DesktopDevice("English", dir.Path, false, dir.Path, warnings.Add)
        {
            Launch = _ => throw new System.ComponentModel.Win32Exception("no opener"),
        };
        Assert.False(device.OpenUrl("https://example.org"));
        Assert.Single(warnings);
    }

    /// <summary>
    /// The order of the properties does not matter, as the third row puts "type" before "t".
    /// Positions may lie exactly on 0 or 1, and a key event needs a key name in place of a
    /// position.
    /// </summary>
    [Theory]
    [InlineData("{\"t\":1.25,\"type\":\"down\",\"x\":0.5,\"y\":0.4}", "down", 1.25)]
    [InlineData("{\"t\":0,\"type\":\"move\",\"x\":0,\"y\":1}", "move", 0)]
    [InlineData("{\"type\":\"up\",\"t\":3,\"x\":1,\"y\":0}", "up", 3)]
    [InlineData("{\"t\":9,\"type\":\"key\",\"key\":\"Escape\"}", "key", 9)]
    [InlineData("{\"t\":2,\"type\":\"key\",\"key\":\"space\"}", "key", 2)] // names in any case
    public void Input_script_lines_are_read(string line, string type, double t)
    {
        var e = ScriptedInput.ParseLine(line);
        Assert.Equal((type, t), (e.Type, e.T));
    }

    /// <summary>
    /// Covers an unknown type, a missing or negative time, key texts that are not one plain key
    /// name, and lines that are not a JSON object. The numeric key texts matter because .NET's enum
    /// parsing accepts numbers and comma-separated lists, so a bare parse would let them through.
    /// </summary>
    [Theory]
    [InlineData("{\"t\":1,\"type\":\"jump\"}")]
    [InlineData("{\"type\":\"down\",\"x\":0.5,\"y\":0.5}")]
    [InlineData("{\"t\":-1,\"type\":\"up\",\"x\":0,\"y\":0}")]
    [InlineData("{\"t\":1,\"type\":\"key\",\"key\":\"Hyper\"}")]
    [InlineData("{\"t\":1,\"type\":\"key\",\"key\":\"42\"}")]           // a number that is no key
    [InlineData("{\"t\":1,\"type\":\"key\",\"key\":\"3\"}")]            // a number that happens to be a key's value
    [InlineData("{\"t\":1,\"type\":\"key\",\"key\":\"-1\"}")]
    [InlineData("{\"t\":1,\"type\":\"key\",\"key\":\"Escape,Back\"}")]  // a list of names
    [InlineData("{\"t\":1,\"type\":\"key\",\"key\":\"None\"}")]
    [InlineData("[1,2]")]
    [InlineData("{not json")]
    public void Bad_input_script_lines_are_refused(string line)
    {
        using var dir = new TempDir();
        var file = dir.File("in.jsonl");
        File.WriteAllLines(file, ["# a comment", "", line]);
        var ex = Assert.Throws<FormatException>(() => ScriptedInput.Load(file));
        Assert.Contains("line 3", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    /// <summary>Each bad line is one plain sentence naming the line and what is wrong, never the JSON library's own words.</summary>
    [Theory]
    [InlineData("{\"t\":\"1\",\"type\":\"up\",\"x\":0,\"y\":0}", "\"t\" must be a number")]
    [InlineData("{\"t\":1e400,\"type\":\"up\",\"x\":0,\"y\":0}", "\"t\" must be a finite number")]
    [InlineData("{\"t\":1,\"type\":\"down\",\"x\":1.5,\"y\":0.5}", "\"x\" must be from 0 to 1")]
    [InlineData("{\"t\":1,\"type\":\"move\",\"x\":0.5,\"y\":-0.1}", "\"y\" must be from 0 to 1")]
    [InlineData("{\"t\":1,\"type\":\"move\",\"x\":0.5}", "lacks \"y\"")]
    [InlineData("{\"t\":1,\"type\":7}", "\"type\" must be a text")]
    [InlineData("{\"t\":1,\"type\":\"up\",", "is not valid JSON")]
    public void A_bad_input_script_line_is_said_in_one_plain_sentence(string line, string fault)
    {
        using var dir = new TempDir();
        var file = dir.File("in.jsonl");
        // A good line comes first, so the reported number must be that of the faulty line, and the
        // good one must not hide the fault after it.
        File.WriteAllLines(file, ["{\"t\":0,\"type\":\"move\",\"x\":0,\"y\":1}", line]);
        var ex = Assert.Throws<FormatException>(() => ScriptedInput.Load(file));
        Assert.StartsWith($"{file} line 2: ", ex.Message);
        Assert.Contains(fault, ex.Message);
        // System.Text.Json puts "LineNumber" in its parse errors and speaks of an "element" when a
        // value has the wrong kind. Finding either word would mean that a library message was
        // passed on to the player.
        Assert.DoesNotContain("LineNumber", ex.Message);
        Assert.DoesNotContain("element", ex.Message);
    }

    /// <summary>
    /// An event at script time t is due once the run reaches Origin + t. Apply hands due events to
    /// the input, and the Step after it makes them visible through the static Input members, so
    /// each check here needs that pair of calls first.
    /// </summary>
    [Fact]
    public void Scripted_events_reach_the_input_in_screen_pixels_from_the_bottom_left_when_due()
    {
        using var dir = new TempDir();
        var file = dir.File("in.jsonl");
        File.WriteAllLines(file, ["{\"t\":0.5,\"type\":\"down\",\"x\":0.25,\"y\":0.75}", "{\"t\":1,\"type\":\"up\",\"x\":0.5,\"y\":0.5}"]);
        var script = ScriptedInput.Load(file);
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        // The script's time counts from the first frame it is applied to (here one that reaches 0.1 s of the run).
        script.Apply(input, 0.1, 1000, 600);
        Assert.Equal(0.1, script.Origin);
        host.Step();
        // With an origin of 0.1, only 0.4 s of script time have passed here, so the press at 0.5
        // is not yet due and the button must still be up.
        script.Apply(input, 0.5, 1000, 600);
        host.Step();
        Assert.False(Platform.Input.GetMouseButton(0));
        // Now 0.6 - 0.1 = 0.5, exactly the time of the press, which shows that an event is due at
        // its time and not only after it.
        script.Apply(input, 0.6, 1000, 600);
        host.Step();
        Assert.True(Platform.Input.GetMouseButtonDown(0));
        // The fractions are scaled by the screen size given to Apply: 0.25 × 1000 = 250 and 0.75 ×
        // 600 = 450. The y value is not flipped, since both sides count from the bottom.
        Assert.Equal(new System.Numerics.Vector3(250, 450, 0), Platform.Input.MousePosition);
        // A press without any movement leaves a single point in the frame's pointer path.
        Assert.Single(Platform.Input.PointerPath);
        // The release is due at 1.1 s of the run, so a frame that arrives late at 2 s must still
        // deliver it. It is the last event, which makes the script Done.
        script.Apply(input, 2, 1000, 600);
        host.Step();
        Assert.True(Platform.Input.GetMouseButtonUp(0));
        Assert.True(script.Done);
    }

    /// <summary>
    /// Answers are queued until Deliver is called, so game code that expects a callback after its
    /// own call has returned behaves as with an online service.
    /// </summary>
    [Fact]
    public void The_local_game_service_answers_a_frame_later_and_keeps_the_best_results()
    {
        using var dir = new TempDir();
        var gs = new LocalGameService(dir.Path);
        var answers = new List<string>();
        gs.Authenticate(ok => answers.Add($"auth {ok}"));
        Assert.Empty(answers);
        gs.Deliver();
        Assert.Equal(["auth True"], answers);
        gs.ReportScore(500, "board", ok => answers.Add($"score {ok}"));
        // A lower score, like the lower progress for "ten" below, must not replace the better
        // value already held. Both are also reported without a callback, which has to be accepted.
        gs.ReportScore(300, "board");
        gs.ReportProgress("first", 100, ok => answers.Add($"ach {ok}"));
        gs.ReportProgress("ten", 40);
        gs.ReportProgress("ten", 20);
        // The one answer is still that of the sign-in: neither report may call back before the
        // next Deliver, which then gives both answers in the order of the reports.
        Assert.Single(answers);
        gs.Deliver();
        Assert.Equal(["auth True", "score True", "ach True"], answers);

        // A second service on the same folder sees only what reached the disk, and no explicit
        // save was called.
        var again = new LocalGameService(dir.Path);
        Assert.Equal(500, again.BestScores["board"]);
        Assert.Equal(40, again.Achievements["ten"]);
        Assert.Equal(100, again.Achievements["first"]);
    }

    /// <summary>A damaged game-service file: the service starts empty with one warning, and keeps working.</summary>
    [Theory]
    [InlineData("{\"bestScores\":{\"a\":1,\"a\":2}}")]                     // a name twice
    [InlineData("{\"bestScores\":{\"a\":1},\"bestScores\":{\"b\":2}}")]   // a name twice at the top
    [InlineData("{\"achievements\":{\"x\":10,\"x\":20},\"bestScores\":{\"a\":5}}")]
    [InlineData("{\"bestScores\":{\"a\":1")]                                // cut off
    [InlineData("\u0000\u0000")]
    [InlineData("{\"achievements\":{\"x\":1e400}}")]                     // out of range: would read as infinity
    [InlineData("{\"achievements\":{\"x\":-1e400},\"bestScores\":{\"a\":5}}")]
    public void A_damaged_game_service_file_starts_the_service_empty_with_one_warning(string damaged)
    {
        // The whole file is refused, not just the broken entry: two of the rows hold an intact "a"
        // score of 5 that must not show up either.
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, LocalGameService.FileName), damaged);
        var warnings = new List<string>();
        var gs = new LocalGameService(dir.Path, warnings.Add);
        var warning = Assert.Single(warnings);
        Assert.Contains(LocalGameService.FileName, warning);
        Assert.Empty(gs.BestScores);
        Assert.Empty(gs.Achievements);
        // The damaged file is renamed, not deleted, and the next check compares its text, so a
        // player's records could still be recovered by hand.
        Assert.StartsWith("gameservice.json.damaged-", Path.GetFileName(gs.MovedAside));
        Assert.Equal(damaged, File.ReadAllText(gs.MovedAside!));

        gs.Authenticate(_ => { });
        gs.Deliver();
        gs.ReportScore(42, "board");
        // No Deliver comes between the report and this reading, so the score is written when it is
        // reported and only its answer waits.
        Assert.Equal(42, new LocalGameService(dir.Path, warnings.Add).BestScores["board"]);
        // The second service used the same warning list, so a count that is still one proves the
        // newly written file was read without complaint.
        Assert.Single(warnings);
    }

    /// <summary>A damaged game-service file is set aside and the last good one, kept by every save, restores the records.</summary>
    [Fact]
    public void A_damaged_game_service_file_is_set_aside_and_the_last_good_one_restored()
    {
        using var dir = new TempDir();
        // A fixed clock makes the unlock time predictable, so it can be compared exactly after the
        // restore.
        var at = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);
        var gs = new LocalGameService(dir.Path) { Now = () => at };
        gs.Authenticate(_ => { });
        gs.Deliver();
        // Three saves follow. The first holds the 500, the second adds the achievement "first",
        // and the third brings the 900 while the backup keeps the state of the second.
        gs.ReportScore(500, "board");
        gs.ReportProgress("first", 100);
        gs.ReportScore(900, "board"); // the backup holds the file before this save
        var file = dir.File(LocalGameService.FileName);
        // Keeping only the first 40 characters leaves JSON that is cut off, as after a write that
        // was interrupted.
        File.WriteAllText(file, File.ReadAllText(file)[..40]);

        var warnings = new List<string>();
        var again = new LocalGameService(dir.Path, warnings.Add);
        var warning = Assert.Single(warnings);
        Assert.Contains("restored from gameservice.json.bak", warning);
        // The 900 existed only in the damaged file, so going back one save gives 500 as the best
        // and only score, with the achievement and its time intact.
        Assert.Equal(500, again.BestScores["board"]);
        Assert.Equal([500L], again.TopScores("board").Select(r => r.Score));
        Assert.Equal(at, again.UnlockedAt("first"));
        Assert.NotNull(again.MovedAside);
        Assert.Contains(Path.GetFileName(again.MovedAside!), warning);
        // The restored records are in memory at this point. The damaged file has been moved away
        // and nothing has been written in its place yet.
        Assert.False(File.Exists(file));

        // With the backup damaged too, the service starts empty, still with one warning.
        File.WriteAllText(file, "{");
        File.WriteAllText(file + ".bak", "{\"bestScores\":");
        warnings.Clear();
        var empty = new LocalGameService(dir.Path, warnings.Add);
        Assert.Contains("damaged too", Assert.Single(warnings));
        Assert.Empty(empty.BestScores);
    }

    /// <summary>
    /// The share sheet takes no picture itself: it raises ScreenshotRequested with the wanted path
    /// and leaves the drawing side to save it. Text and address go to the clipboard joined by one
    /// space.
    /// </summary>
    [Fact]
    public void Sharing_copies_text_and_address_and_asks_for_a_screenshot()
    {
        using var dir = new TempDir();
        var device = new DesktopDevice("Japanese", dir.Path, false, dir.Path);
        var share = new DesktopShareSheet(device);
        var shots = new List<string>();
        var confirmations = new List<string>();
        share.ScreenshotRequested += shots.Add;
        share.Confirm += confirmations.Add;
        share.Share(dir.File("share.png"), "スコア 1200", "https://example.org/pomu");
        Assert.Equal("スコア 1200 https://example.org/pomu", device.Clipboard);
        Assert.Equal([dir.File("share.png")], shots);
        Assert.Single(confirmations);
    }

    [Fact]
    public void The_local_service_keeps_the_ten_best_distinct_scores_and_the_first_unlock_times_across_runs()
    {
        using var dir = new TempDir();
        var warnings = new List<string>();
        var now = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);
        // The lambda reads the variable "now" at each call, so moving the variable forward later
        // in the test also moves the service's clock.
        var gs = new LocalGameService(dir.Path, warnings.Add) { Now = () => now };
        gs.Authenticate(_ => { });
        gs.Deliver();
        // Thirteen reports with 500 twice make twelve distinct scores, so the two lowest, 50 and
        // 100, fall off a list of ten. The mixed order shows that the list is sorted by score and
        // not by arrival.
        foreach (var score in new long[] { 500, 300, 500, 900, 100, 200, 800, 700, 600, 400, 1000, 50, 1100 })
        {
            // The clock moves before each report, so the first 500 is stamped 10:01 and the
            // repeated one comes at 10:03. The earlier time must be the one kept.
            now = now.AddMinutes(1);
            gs.ReportScore(score, "board");
        }
        // Progress of 40 is not an unlock. The time is taken when 100 is first reached, a day
        // later, and the same report another day on must not move it.
        gs.ReportProgress("a", 40);
        now = now.AddDays(1);
        gs.ReportProgress("a", 100);
        var unlockedAt = now;
        now = now.AddDays(1);
        gs.ReportProgress("a", 100);

        var again = new LocalGameService(dir.Path, warnings.Add);
        var top = again.TopScores("board");
        Assert.Equal([1100L, 1000, 900, 800, 700, 600, 500, 400, 300, 200], top.Select(r => r.Score));
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 10, 1, 0, TimeSpan.Zero), top.Single(r => r.Score == 500).At); // its first report
        Assert.Equal(unlockedAt, again.UnlockedAt("a"));
        Assert.Null(again.UnlockedAt("b"));
        Assert.Equal(1100, again.BestScores["board"]);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The first row lacks the score list and the unlock times but is still valid, so it loads
    /// without a warning. In the others a value has the wrong kind or a time cannot be read, which
    /// counts as damage to the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"achievements\":{\"a\":100},\"bestScores\":{\"board\":5}}", false)]   // a file from before the records
    [InlineData("{\"topScores\":{\"board\":[{\"score\":\"many\",\"at\":\"2026-12-24T00:00:00Z\"}]}}", true)]
    [InlineData("{\"topScores\":{\"board\":[{\"score\":5,\"at\":\"yesterday\"}]}}", true)]
    [InlineData("{\"topScores\":[]}", true)]
    [InlineData("{\"unlockedAt\":{\"a\":5}}", true)]
    public void Records_of_the_wrong_kind_start_the_service_empty_with_one_warning(string json, bool damaged)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(LocalGameService.FileName), json);
        var warnings = new List<string>();
        var gs = new LocalGameService(dir.Path, warnings.Add);
        Assert.Equal(damaged ? 1 : 0, warnings.Count);
        Assert.Empty(gs.TopScores("board"));
        // The old file's best score is kept, yet it is not turned into an entry of the top list,
        // since no time is known for it.
        if (!damaged) Assert.Equal(5, gs.BestScores["board"]);
    }

    /// <summary>
    /// Before the flag is set, showing a view raises ViewRequested. Once GameDrawsViews is true
    /// neither view raises it, so only the first call leaves an entry and no second panel would
    /// cover the game's own.
    /// </summary>
    [Fact]
    public void A_game_that_draws_the_views_silences_the_service_s_own_panels()
    {
        using var dir = new TempDir();
        var gs = new LocalGameService(dir.Path, _ => { });
        var views = new List<string>();
        gs.ViewRequested += (kind, _) => views.Add(kind);
        gs.ShowAchievements();
        gs.GameDrawsViews = true;
        gs.ShowAchievements();
        gs.ShowLeaderboard("board");
        Assert.Equal(["achievements"], views);
    }

    [Theory]
    // the run's language, a picture path asked for, someone to take the screenshot → the notice's lines
    [InlineData("English", true, true, "The share text and link are copied to the clipboard|The screenshot is saved as {0}")]
    [InlineData("Japanese", true, true, "シェアする文とリンクをクリップボードにコピーしました|スクリーンショットを保存しました：{0}")]
    [InlineData("English", false, true, "The share text and link are copied to the clipboard")]
    [InlineData("English", true, false, "The share text and link are copied to the clipboard")]  // headless: no picture is taken
    // the game's note of what else it saved comes last
    [InlineData("English", true, true, "The share text and link are copied to the clipboard|The screenshot is saved as {0}|The replay is saved as /r.pomureplay", "The replay is saved as /r.pomureplay")]
    [InlineData("Japanese", true, false, "シェアする文とリンクをクリップボードにコピーしました|リプレイを保存できませんでした。", "リプレイを保存できませんでした。")]
    public void The_share_notice_says_what_was_copied_and_where_the_picture_is_and_is_traced(string language, bool withFile, bool drawn, string expected, string? note = null)
    {
        using var dir = new TempDir();
        // The host has to exist before the share, because its trace sink is where the notice's
        // line is looked for afterwards.
        using var host = new Platform.HeadlessHost();
        var device = new DesktopDevice(language, dir.Path, false, dir.Path);
        var share = new DesktopShareSheet(device);
        var notices = new List<string>();
        // Having a subscriber is what tells the share sheet that a picture will be taken. Without
        // one, the notice must not claim a saved screenshot even though a path was given.
        if (drawn) share.ScreenshotRequested += _ => { };
        share.Confirm += notices.Add;
        share.Share(withFile ? dir.File("share.png") : null, "Score 1200", "https://example.org/pomu", note);
        // The note belongs to the notice alone and must not reach the clipboard, where it would be
        // pasted into the player's post.
        Assert.Equal("Score 1200 https://example.org/pomu", device.Clipboard);
        // In the rows "|" stands for a line break and {0} for the picture's full path, which is
        // known only once the temporary folder exists.
        var want = string.Format(expected, Path.GetFullPath(dir.File("share.png"))).Replace('|', '\n');
        Assert.Equal([want], notices);
        // Single also demands that the notice is traced exactly once.
        var line = System.Text.Json.JsonDocument.Parse(host.TraceSink.Lines.Single(l => l.Contains("share.notice"))).RootElement;
        Assert.Equal(want, line.GetProperty("text").GetString());
    }

    /// <summary>
    /// Widths are given in multiples of the font size, and 0 means no limit, so only line breaks
    /// split the text. At 2.5 two full-width characters fit on a line, which makes four lines of
    /// the eight.
    /// </summary>
    [Theory]
    [InlineData("one line", 0, 1)]
    [InlineData("two\nlines", 0, 2)]
    [InlineData("crlf\r\nlines", 0, 2)]
    [InlineData("aaaa bbbb cccc", 5, 3)]     // broken at the spaces
    [InlineData("ぽむぽむぽむぽむ", 2.5, 4)] // Japanese breaks between any two characters
    public void Texts_break_at_line_breaks_and_at_the_width(string text, double widthInEms, int lines)
    {
        var font = BitmapFont.Parse(Path.Combine(Pomunade.RepoRoot, "resources", "Fonts", "pomu.fnt"));
        float width = (float)(widthInEms * font.Size);
        // For the Latin row the 5 from the table is replaced by a measured width: one word with
        // its space fits, two words do not, so the three words take three lines.
        if (text.StartsWith('a')) width = font.Measure(TextWrap.Codepoints("aaaa ")) + 1;
        var wrapped = TextWrap.Wrap(font, text, width);
        Assert.Equal(lines, wrapped.Count);
        // Half a pixel of slack keeps rounding in the summed glyph widths from failing a line that
        // fits.
        if (width > 0) Assert.All(wrapped, l => Assert.True(font.Measure(l) <= width + 0.5f));
    }

    [Theory]
    [InlineData("/home/player/.local/share/pomunade/ssimage.png", "ssimage.png")]
    [InlineData(@"C:\Users\player\AppData\Roaming\PomuNade\ssimage.png", "ssimage.png")]
    public void A_long_path_breaks_after_a_folder_not_inside_a_name(string path, string lastLine)
    {
        var font = BitmapFont.Parse(Path.Combine(Pomunade.RepoRoot, "resources", "Fonts", "pomu.fnt"));
        // At 45% of the path's width at least three lines are needed, since two would hold only
        // 90%. So there is at least one middle line whose end can be checked.
        float width = font.Measure(TextWrap.Codepoints(path)) * 0.45f;
        // Wrap gives lines of code points, which are turned back into strings here for comparing.
        var lines = TextWrap.Wrap(font, "Saved to:\n" + path, width).Select(l => string.Concat(l.Select(char.ConvertFromUtf32))).ToList();
        Assert.Equal("Saved to:", lines[0]);
        // Joining the lines must give the path unchanged: a break may neither drop a character nor
        // add a hyphen or space, or the player would copy a wrong path.
        Assert.Equal(path, string.Concat(lines.Skip(1)));
        Assert.Equal(lastLine, lines[^1]);
        // The label line and the final file name are left out; each line between them has to end
        // with a separator of either platform.
        Assert.All(lines.Skip(1).SkipLast(1), l => Assert.True(l[^1] is '/' or '\\', l));
    }
}
