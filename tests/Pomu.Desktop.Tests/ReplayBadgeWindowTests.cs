using System.Text.Json;

namespace Pomu.Desktop.Tests;

/// <summary>
/// A recording watched in the window, with the player's real X mouse (xdotool under openbox on a display of the test's
/// own): the pause button and a rub on the stage reach nothing, and the REPLAY badge's close button shows the hand and
/// goes back to the title.
/// </summary>
[Collection(nameof(WindowPlayCollection))]
public class ReplayBadgeWindowTests(WindowManagerDisplay display) : IClassFixture<WindowManagerDisplay>
{
    private static readonly string Rub = Path.Combine(Pomunade.RepoRoot, "bench", "scripts", "rub-seed1.jsonl");

    [WindowManagerFact]
    public void The_players_real_mouse_reaches_only_the_badge_whose_close_goes_back_to_the_title()
    {
        using var dir = new TempDir();
        string played = dir.File("played.jsonl"), watched = dir.File("watched.jsonl");
        var r = Pomunade.Run(["--headless", "--scene", "stage", "--seed", "1", "--input", Rub, "--seconds", "38", "--data-dir", dir.File("played"), "--trace", played]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var recorded = File.ReadLines(played).Where(l => l.Contains("\"event\":\"stage.score\"")).ToHashSet();

        var w = Pomunade.Run(["--lang", "en", "--data-dir", dir.File("watched"), "--replay", Path.Combine(dir.File("played"), "replays", "last"), "--trace", watched, "--seconds", "40"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, TimeSpan.FromSeconds(90), p =>
        {
            JsonElement WaitFor(Func<JsonElement, bool> what, double seconds = 30) => TraceFile.WaitFor(p, watched, what, seconds);
            string window = "";
            for (var until = DateTime.UtcNow.AddSeconds(30); window.Length == 0 && DateTime.UtcNow < until && !p.HasExited; Thread.Sleep(100))
                window = display.Tool("xdotool", "search", "--onlyvisible", "--pid", p.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            Assert.True(window.Length > 0, "the game's window never showed");
            try
            {
                WaitFor(e => e.Str("event") == "stage.event" && e.Str("name") == "start", 20);
                // The pause button (1136 × 640 window, top-left pixels), hovered and clicked; then a rub across the middle slot.
                display.Tool("xdotool", "mousemove", "--window", window, "1027", "138", "sleep", "0.5", "click", "1", "sleep", "0.5");
                var rub = new List<string> { "mousemove", "--window", window, "568", "400", "mousedown", "1" };
                for (int i = 0; i < 12; i++) rub.AddRange(["sleep", "0.1", "mousemove", "--window", window, (i % 2 == 0 ? "620" : "516"), "400"]);
                rub.AddRange(["mouseup", "1", "sleep", "0.3"]);
                display.Tool("xdotool", [.. rub]);
                // The badge's close button, at the top between the score and the time.
                display.Tool("xdotool", "mousemove", "--window", window, "634", "52");
                WaitFor(e => e.Str("event") == "cursor" && e.Str("shape") == "hand", 10);
                display.Tool("xdotool", "click", "1");
                WaitFor(e => e.Str("event") == "scene" && e.Str("name") == "title", 10);
            }
            finally
            {
                if (!p.HasExited) WindowManagerDisplay.Terminate(p.Id);
            }
        });
        Assert.True(w.ExitCode == 0, w.ToString());
        var lines = TraceFile.SoFar(watched);
        int start = lines.FindIndex(e => e.Str("event") == "stage.event" && e.Str("name") == "start");
        int title = lines.FindIndex(e => e.Str("event") == "scene" && e.Str("name") == "title");
        Assert.InRange(start, 0, title);
        var during = lines.Skip(start).Take(title - start).ToList();
        Assert.DoesNotContain(during, e => e.Str("event") == "stage.pause");
        // Only the close button asked for the hand: not the pause button, not a chick under the player's rub.
        Assert.Single(during, e => e.Str("event") == "cursor" && e.Str("shape") == "hand");
        // What scored was the recorded game's own strokes, each at its moment.
        Assert.All(File.ReadLines(watched).Where(l => l.Contains("\"event\":\"stage.score\"")), l => Assert.Contains(l, recorded));
        Assert.DoesNotContain(lines, e => e.Str("event") == "award");
    }
}
