/*
 * Plays a scripted stage through the executable without a window and checks it from outside, by
 * the trace it writes, its exit code and its stored preferences. One test follows a game from
 * start to award, decrypts what was stored, then plays again on the same data folder to see the
 * record grow. Another replays the same input and seed at several frame rates and compares score
 * and title with the run at 60. The last checks that bad frame rates are refused.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Pomu.Desktop.Tests;

/// <summary>A whole scripted game through the executable: the stage's moments, the award and the stored results.</summary>
public class WholeGameTests
{
    /// <summary>
    /// The recorded input that the scripted games here replay; the timings and score limits below
    /// hold for it.
    /// </summary>
    private static readonly string Rub = Path.Combine(Pomunade.RepoRoot, "bench", "scripts", "rub-seed1.jsonl");

    /// <summary>A stored value decrypted with nothing but the standard library: AES-256-CBC, key and vector by PBKDF2-SHA1.</summary>
    private static string Decrypt(string stored)
    {
        var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(Pomunade.RepoRoot, "resources", "Config", "game.json"))).RootElement;
        var enc = config.GetProperty("encryption");
        // One derivation of 48 bytes yields both parts: the first 32 are the AES-256 key, the last
        // 16 the vector. Password, salt, 1000 rounds and SHA-1 must match what the game uses, or
        // the texts come out as garbage.
        var bytes = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(enc.GetProperty("password").GetString()!),
            Encoding.UTF8.GetBytes(enc.GetProperty("salt").GetString()!), 1000, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = bytes[..32];
        // With zero padding, decryption leaves the filler in the result, so the trailing NULs are
        // trimmed below.
        var plain = aes.DecryptCbc(Convert.FromBase64String(stored), bytes[32..], PaddingMode.Zeros);
        return Encoding.UTF8.GetString(plain).TrimEnd('\0');
    }

    /// <summary>
    /// Maps each name in the "string" section of prefs.json to its decrypted text; the names
    /// themselves are stored plain.
    /// </summary>
    private static Dictionary<string, string> StoredTexts(string data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement.GetProperty("string")
            .EnumerateObject().ToDictionary(p => p.Name, p => Decrypt(p.Value.GetString()!));

    /// <summary>
    /// A plain Fact is enough, since --headless needs no display check.
    /// </summary>
    [Fact]
    public void A_scripted_game_headless_ends_on_the_result_with_its_award_stored_and_the_next_game_counts_on()
    {
        using var dir = new TempDir();
        string data = dir.File("data"), trace = dir.File("trace.jsonl");
        var r = Pomunade.Run(["--headless", "--scene", "stage", "--seed", "1", "--input", Rub, "--trace", trace, "--data-dir", data, "--seconds", "42"]);
        Assert.True(r.ExitCode == 0, r.ToString());

        var lines = TraceFile.Read(trace);
        // First throws when no such event was traced, so each use also proves that the event
        // happened.
        double At(string evt, string name) => lines.First(l => l.Str("event") == evt && l.Str("name") == name).Num("t");
        var chimes = lines.Where(l => l.Str("event") == "sound" && l.Str("clip") == "Sounds/SE/chime3").Select(l => l.Num("t")).ToList();
        Assert.Equal(3, chimes.Count(t => t < 3));
        // Times are in seconds with a small allowance for the frame an event falls on. The end
        // follows endstart by about 3 seconds and the award comes about 3.5 after that, well
        // inside the 42 played.
        Assert.InRange(At("stage.event", "start"), 3.95, 4.1);
        Assert.InRange(At("stage.event", "endstart"), 30.05, 30.2);
        Assert.InRange(At("stage.event", "end"), 33.05, 33.2);
        Assert.True(lines.Count(l => l.Str("event") == "stage.score") > 10, "the rub scores");
        var award = lines.Single(l => l.Str("event") == "award");
        int score = (int)award.Num("score");
        Assert.True(score > 0);
        Assert.InRange(award.Num("t"), 36.55, 36.7);
        // The save must carry the very same time as the award, so that quitting right after it
        // loses nothing.
        Assert.Contains(lines, l => l.Str("event") == "prefs.save" && l.Num("t") == award.Num("t"));

        // The stored values decrypt with any standard AES-256-CBC: the score and a record holding one award.
        var stored = StoredTexts(data);
        Assert.Equal(score.ToString(), stored["HIGHSCORE"]);
        // RecordSum adds the third field of each three-field line, so a single award gives 1,
        // whichever title it was.
        Assert.Equal(1, RecordSum(stored["SYOGO"]));

        // The next run of the same installation counts on from the stored record.
        var r2 = Pomunade.Run(["--headless", "--scene", "stage", "--seed", "2", "--input", Rub, "--data-dir", data, "--seconds", "38"]);
        // The second game ends at 38 seconds, still past the award at about 36.6.
        Assert.True(r2.ExitCode == 0, r2.ToString());
        var again = StoredTexts(data);
        Assert.Equal(2, RecordSum(again["SYOGO"]));
        // The second game may score less, and then the stored high score must stay, so equality is
        // allowed.
        Assert.True(int.Parse(again["HIGHSCORE"]) >= score);
    }

    [Fact]
    public void The_scripted_game_scores_within_3_percent_and_earns_the_same_title_at_20_30_60_144_and_240_frames_a_second()
    {
        (int score, string title) Play(int fps)
        {
            // A fresh folder for each rate keeps one run's stored results from reaching the next.
            using var dir = new TempDir();
            string trace = dir.File("trace.jsonl");
            var r = Pomunade.Run(["--headless", "--fps", fps.ToString(), "--scene", "stage", "--seed", "1", "--input", Rub, "--trace", trace,
                "--data-dir", dir.File("data"), "--seconds", "38"]);
            Assert.True(r.ExitCode == 0, r.ToString());
            var award = TraceFile.Read(trace).Single(l => l.Str("event") == "award");
            return ((int)award.Num("score"), award.Str("title"));
        }
        var at60 = Play(60);
        // The floor makes the relative check meaningful: at 60,000 points, for example, another
        // rate may differ by up to 1,800, while scores near zero would agree trivially.
        Assert.True(at60.score > 50_000, $"score {at60.score}");
        foreach (int fps in new[] { 20, 30, 144, 240 })
        {
            var other = Play(fps);
            Assert.True(Math.Abs(other.score - at60.score) <= 0.03 * at60.score, $"{fps} fps: {other.score} against {at60.score} at 60");
            Assert.Equal(at60.title, other.title);
        }
    }

    /// <summary>
    /// One value just below the range, one just above it and one that is no number; each must end
    /// with exit code 2 and the message, not fall back to a default rate.
    /// </summary>
    [Theory]
    [InlineData("9")]
    [InlineData("1001")]
    [InlineData("sixty")]
    public void Fps_outside_10_to_1000_is_refused(string fps)
    {
        var r = Pomunade.Run(["--headless", "--fps", fps, "--seconds", "1"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--fps takes a whole number of frames a second from 10 to 1000", r.Stderr);
    }

    /// <summary>The sum of the counts of a stored title-count record (lines of rank, number and count).</summary>
    private static int RecordSum(string record) =>
        record.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(',')).Where(f => f.Length == 3)
            .Sum(f => int.TryParse(f[2], out int c) ? c : 0);
}
