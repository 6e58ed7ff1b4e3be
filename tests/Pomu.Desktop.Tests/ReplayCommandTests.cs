using System.Security.Cryptography;
using System.Text.Json;
using Pomu.Platform;

namespace Pomu.Desktop.Tests;

/// <summary>
/// <c>pomunade --replay FILE</c>: a game recorded by the executable (scripted, or by the built-in player from the
/// title) plays back headless to the same award and the same scoring moments, at any <c>--fps</c>, and writes nothing;
/// bad files and options are refused with one sentence and exit 2.
/// </summary>
public class ReplayCommandTests
{
    private static readonly string Rub = Path.Combine(Pomunade.RepoRoot, "bench", "scripts", "rub-seed1.jsonl");

    /// <summary>What makes two games the same: the award's line and every scoring moment, each whole (its time too).</summary>
    internal static (string Award, List<string> Moments) GameOf(string trace)
    {
        var lines = File.ReadLines(trace).ToList();
        return (lines.First(l => l.Contains("\"event\":\"award\"")), lines.Where(l => l.Contains("\"event\":\"stage.score\"")).ToList());
    }

    /// <summary>The first game of a trace (a run may go on into the next one).</summary>
    internal static (string Award, List<string> Moments) FirstGameOf(string trace)
    {
        var (award, moments) = GameOf(trace);
        double at = JsonDocument.Parse(award).RootElement.GetProperty("t").GetDouble();
        return (award, moments.Where(m => JsonDocument.Parse(m).RootElement.GetProperty("t").GetDouble() <= at).ToList());
    }

    /// <summary>Every file of a folder with its SHA-256, but the lock file, which every run writes its process number into.</summary>
    internal static Dictionary<string, string> Contents(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "pomunade.lock")
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [Theory]
    [InlineData("script", "30", "60")]
    [InlineData("script", "60", "144")]
    [InlineData("autoplay", "60", "60")]
    public void A_recorded_game_replays_headless_to_the_same_award_and_moments_and_writes_nothing(string driver, string fps, string replayFps)
    {
        using var dir = new TempDir();
        string data = dir.File("data"), played = dir.File("played.jsonl"), watched = dir.File("watched.jsonl");
        string[] drive = driver == "script" ? ["--scene", "stage", "--seed", "1", "--input", Rub, "--seconds", "38"] : ["--autoplay", "--seed", "3", "--seconds", "55"];
        var r = Pomunade.Run(["--headless", "--fps", fps, "--data-dir", data, "--trace", played, .. drive]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var recording = Path.Combine(data, "replays", "last");
        Assert.True(File.Exists(recording) && File.Exists(Path.Combine(data, "replays", "best")));
        Assert.All(Directory.GetFiles(Path.Combine(data, "replays")), f => Assert.NotNull(Pomu.Platform.Raylib.DataFolderFiles.OwnFileAt(f, data)));
        var first = File.ReadLines(recording).First();
        Assert.Matches(@"^pomunade-replay 1 game=\S+ seed=\d+$", first);
        // A shared recording plays from anywhere.
        var shared = dir.File("shared" + Pomu.Game.Replays.RecordingExtension);
        File.Copy(recording, shared);
        var before = Contents(data);

        var w = Pomunade.Run(["--headless", "--fps", replayFps, "--replay", shared, "--data-dir", data, "--trace", watched]);
        Assert.True(w.ExitCode == 0, w.ToString());
        Assert.Equal("", w.Stderr);
        var game = FirstGameOf(played);
        var replayed = GameOf(watched);
        Assert.Equal(game.Award, replayed.Award);
        Assert.Equal(game.Moments, replayed.Moments);
        Assert.Contains(File.ReadLines(watched), l => l.Contains("\"event\":\"quit\"") && l.Contains("\"reason\":\"replay-ended\""));
        Assert.Equal(before, Contents(data));
    }

    public static TheoryData<string> BadFiles() => ["empty", "a picture", "another version", "a changed byte", "cut short"];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_recording_is_refused_with_one_sentence_and_exit_2(string kind)
    {
        using var dir = new TempDir();
        string data = dir.File("data");
        var r = Pomunade.Run(["--headless", "--scene", "stage", "--seed", "2", "--data-dir", data, "--seconds", "38"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var good = File.ReadAllBytes(Path.Combine(data, "replays", "last"));
        byte[] bad = kind switch
        {
            "empty" => [],
            "a picture" => File.ReadAllBytes(Path.Combine(Pomunade.RepoRoot, "resources", "Images", "icon.png")),
            "another version" => (ReplayFile.Read(good, null).File! with { GameVersion = "0.0.1" }).Encode(),
            "a changed byte" => good.Select((b, i) => i == good.Length / 2 ? (byte)(b ^ 1) : b).ToArray(),
            _ => good[..(good.Length / 2)],
        };
        var file = dir.File("bad");
        File.WriteAllBytes(file, bad);
        var before = Contents(data);
        var w = Pomunade.Run(["--headless", "--replay", file, "--data-dir", data]);
        Assert.Equal(2, w.ExitCode);
        var line = Assert.Single(w.StderrLines);
        var why = kind switch
        {
            "empty" or "a picture" => ReplayRefusal.NotARecording,
            "another version" => ReplayRefusal.OtherVersion,
            _ => ReplayRefusal.Damaged,
        };
        Assert.Equal("pomunade: " + Pomu.Game.Replays.Refusal(why, japanese: false), line);
        Assert.Equal(before, Contents(data));
    }

    [Fact]
    public void Every_refusal_the_menu_can_show_has_its_glyphs_in_both_languages()
    {
        var font = Pomu.Platform.Raylib.BitmapFont.Parse(Path.Combine(Pomunade.RepoRoot, "resources", "Fonts", "pomu.fnt"));
        foreach (ReplayRefusal? why in new ReplayRefusal?[] { null, ReplayRefusal.NotARecording, ReplayRefusal.OtherVersion, ReplayRefusal.Damaged })
            foreach (bool japanese in new[] { false, true })
            {
                var sentence = Pomu.Game.Replays.Refusal(why, japanese);
                var missing = sentence.EnumerateRunes().Where(r => !font.Glyphs.TryGetValue(r.Value, out var g) || g.Advance <= 0).Select(r => r.ToString()).ToList();
                Assert.True(missing.Count == 0, $"\"{sentence}\" lacks {string.Join(" ", missing)}");
            }
    }

    [Theory]
    [InlineData("--input")]
    [InlineData("--autoplay")]
    [InlineData("--scene")]
    [InlineData("missing")]
    public void Replay_with_what_else_drives_the_game_or_without_a_file_is_a_bad_argument(string other)
    {
        using var dir = new TempDir();
        var file = dir.File("some" + Pomu.Game.Replays.RecordingExtension);
        if (other != "missing") File.WriteAllText(file, "x");
        string[] extra = other switch { "--input" => ["--input", Rub], "--autoplay" => ["--autoplay"], "--scene" => ["--scene", "stage"], _ => [] };
        var r = Pomunade.Run(["--headless", "--replay", file, "--data-dir", dir.File("data"), .. extra]);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.Contains(other == "missing" ? "no such file" : other, line);
    }
}

/// <summary>The tests that play the window with real X events on a display of their own, one after another: each counts on its timing.</summary>
[CollectionDefinition(nameof(WindowPlayCollection))]
public sealed class WindowPlayCollection { }

/// <summary>
/// A game played in the window with real X input (xdotool under openbox on a display of the test's own), replayed
/// headless from its <c>replays/last</c>: the same award and scoring moments, so the recording held all that decided it.
/// </summary>
[Collection(nameof(WindowPlayCollection))]
public class ReplayWindowTests(WindowManagerDisplay display) : IClassFixture<WindowManagerDisplay>
{
    /// <summary>
    /// In a window of another shape than the recorded screen's, the replay keeps the recorded screen, drawn fitted with
    /// black bars: a game of the built-in player (whose touches lie on edges, where a point carried over to another
    /// screen size could tip) ends the same.
    /// </summary>
    [WindowManagerFact]
    public void A_replay_in_a_window_of_another_shape_shows_the_recorded_screen_with_bars_and_plays_the_same_game()
    {
        using var dir = new TempDir();
        string data = dir.File("data"), played = dir.File("played.jsonl"), watched = dir.File("watched.jsonl"), shot = dir.File("shot.png");
        var r = Pomunade.Run(["--headless", "--autoplay", "--seed", "3", "--data-dir", data, "--trace", played, "--seconds", "44"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var w = Pomunade.Run(["--replay", Path.Combine(data, "replays", "last"), "--window", "800x600", "--data-dir", data, "--trace", watched,
            "--seconds", "44", "--screenshot", $"20:{shot}"], new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, TimeSpan.FromSeconds(150));
        Assert.True(w.ExitCode == 0, w.ToString());
        var (game, replayed) = (ReplayCommandTests.FirstGameOf(played), ReplayCommandTests.GameOf(watched));
        Assert.Equal(game.Award, replayed.Award);
        Assert.Equal(game.Moments, replayed.Moments);
        var png = Png.Read(shot);
        Assert.Equal((800, 600), (png.Width, png.Height));
        // 800 × 600 shows 1136 × 640 at 800 × 451: bars of 74 pixels above and below.
        Assert.Equal((0, 0, 0), (png.At(400, 20).R, png.At(400, 20).G, png.At(400, 20).B));
        Assert.Equal((0, 0, 0), (png.At(400, 585).R, png.At(400, 585).G, png.At(400, 585).B));
        Assert.NotEqual((0, 0, 0), (png.At(400, 300).R, png.At(400, 300).G, png.At(400, 300).B));
    }

    [WindowManagerFact]
    public void A_game_played_in_the_window_with_real_x_input_replays_headless_to_the_same_game()
    {
        using var dir = new TempDir();
        string data = dir.File("data"), played = dir.File("played.jsonl"), watched = dir.File("watched.jsonl");
        // Generous limits: on a loaded machine the window's frames run long, and a frame counts at most 0.1 s.
        var r = Pomunade.Run(["--lang", "en", "--data-dir", data, "--trace", played, "--seconds", "150"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, TimeSpan.FromSeconds(240), p =>
        {
            JsonElement WaitFor(Func<JsonElement, bool> what, double seconds = 30) => TraceFile.WaitFor(p, played, what, seconds);
            string window = "";
            for (var until = DateTime.UtcNow.AddSeconds(30); window.Length == 0 && DateTime.UtcNow < until && !p.HasExited; Thread.Sleep(100))
                window = display.Tool("xdotool", "search", "--onlyvisible", "--pid", p.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            Assert.True(window.Length > 0, "the game's window never showed");
            try
            {
                // The first run's question answered no (Esc), then the start button.
                var title = WaitFor(e => e.Str("event") == "scene" && e.Str("name") == "title");
                WaitFor(e => e.Str("event") == "prefs.save" && e.Num("t") > title.Num("t") + 1.5);
                Thread.Sleep(300);
                display.Tool("xdotool", "key", "--delay", "0", "Escape");
                Thread.Sleep(700);
                display.Tool("xdotool", "mousemove", "--window", window, "568", "339", "sleep", "0.2", "click", "1");
                WaitFor(e => e.Str("event") == "stage.event" && e.Str("name") == "start", 20);
                // Rub the chicks as they rise: press the middle of each, rub it sideways for about 1.5 s, let go.
                int rubbed = 0;
                var seen = new HashSet<double>();
                for (var until = DateTime.UtcNow.AddSeconds(26); DateTime.UtcNow < until && rubbed < 4 && !p.HasExited; Thread.Sleep(50))
                {
                    var up = TraceFile.SoFar(played).LastOrDefault(e => e.Str("event") == "stage.target" && e.Str("move") == "up" && e.Str("kind") == "POMU");
                    if (up.ValueKind != JsonValueKind.Object || !seen.Add(up.Num("t"))) continue;
                    Thread.Sleep(450);
                    int x = (int)(up.Num("x") + up.Num("width") / 2), y = (int)(up.Num("screenHeight") - (up.Num("y") + up.Num("height") * 0.6));
                    var rub = new List<string> { "mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1" };
                    for (int i = 0; i < 15; i++) rub.AddRange(["sleep", "0.1", "mousemove", "--window", window, (x + (i % 2 == 0 ? 45 : -45)).ToString(), y.ToString()]);
                    rub.AddRange(["mouseup", "1"]);
                    display.Tool("xdotool", [.. rub]);
                    rubbed++;
                }
                WaitFor(e => e.Str("event") == "award", 120);
                WaitFor(e => e.Str("event") == "replay.kept", 10);
            }
            finally
            {
                if (!p.HasExited) WindowManagerDisplay.Terminate(p.Id);
            }
        });
        Assert.True(r.ExitCode == 0, r.ToString());
        var game = ReplayCommandTests.GameOf(played);
        Assert.True(game.Moments.Count >= 3, "the rubs scored: " + string.Join('\n', game.Moments));

        var w = Pomunade.Run(["--headless", "--replay", Path.Combine(data, "replays", "last"), "--data-dir", data, "--trace", watched]);
        Assert.True(w.ExitCode == 0, w.ToString());
        var replayed = ReplayCommandTests.GameOf(watched);
        Assert.Equal(game.Award, replayed.Award);
        Assert.Equal(game.Moments, replayed.Moments);
    }
}
