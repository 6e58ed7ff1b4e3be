namespace Pomu.Desktop.Tests;

/// <summary>
/// The whole game from its logo to the result and back to the title, played by the executable from an input script
/// of keys alone and of pointer presses alone, and by its built-in player; each run's trace shows the way it went.
/// </summary>
public class ScriptedPlayTests
{
    // Times in the run's seconds: the question comes as the logo lands (3.5 s), the stage about 1.4 s after start,
    // its pause button 4 s later, the result's buttons about 42 s after start; a 1 s pause delays what follows.
    private const string Keys = """
        {"t":3.9,"type":"key","key":"Escape"}
        {"t":4.5,"type":"key","key":"Enter"}
        {"t":12,"type":"key","key":"Escape"}
        {"t":13,"type":"key","key":"Enter"}
        {"t":49,"type":"key","key":"Enter"}
        """;

    // The same presses by the pointer: "no", start, pause, resume, back (positions on the 1136 × 640 window).
    private const string Mouse = """
        {"t":3.9,"type":"down","x":0.3856,"y":0.316}
        {"t":3.95,"type":"up","x":0.3856,"y":0.316}
        {"t":4.5,"type":"down","x":0.5,"y":0.47}
        {"t":4.55,"type":"up","x":0.5,"y":0.47}
        {"t":12,"type":"down","x":0.904,"y":0.784}
        {"t":12.05,"type":"up","x":0.904,"y":0.784}
        {"t":13,"type":"down","x":0.5,"y":0.434}
        {"t":13.05,"type":"up","x":0.5,"y":0.434}
        {"t":49,"type":"down","x":0.6937,"y":0.2625}
        {"t":49.05,"type":"up","x":0.6937,"y":0.2625}
        """;

    [Theory]
    [InlineData("keys")]
    [InlineData("mouse")]
    public void A_script_of_keys_alone_or_of_the_pointer_alone_plays_from_the_logo_to_the_result_and_back(string kind)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("play.jsonl"), kind == "keys" ? Keys : Mouse);
        var r = Pomunade.Run(["--headless", "--lang", "en", "--seed", "1", "--data-dir", dir.File("data"), "--input", dir.File("play.jsonl"),
            "--trace", dir.File("t.jsonl"), "--seconds", "52"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var trace = TraceFile.Read(dir.File("t.jsonl"));
        Assert.Equal(["Title_Logo", "title", "stage", "title"], trace.Where(e => e.Str("event") == "scene").Select(e => e.Str("name")));
        // The pause window opened and closed: the resume's button sound, and the question answered "no".
        Assert.Contains(trace, e => e.Str("event") == "sound" && e.ToString().Contains("Sounds/SE/UI/pomu30"));
        Assert.Contains("\"GAMECENTERONOFF\": 0", File.ReadAllText(dir.File("data/prefs.json")));
        Assert.Contains(trace, e => e.Str("event") == "scene" && e.Str("name") == "title" && e.Num("t") > 40);
    }

    [Fact]
    public void The_built_in_player_plays_game_after_game_through_the_pointer()
    {
        using var dir = new TempDir();
        var r = Pomunade.Run(["--headless", "--autoplay", "--seed", "2", "--data-dir", dir.File("data"), "--trace", dir.File("t.jsonl"), "--seconds", "100"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var trace = TraceFile.Read(dir.File("t.jsonl"));
        Assert.True(trace.Count(e => e.Str("event") == "scene" && e.Str("name") == "stage") >= 2);
        // Every chick of both games stroked for its 2.05 s, with the taps between: start, back, the question's "no".
        Assert.True(trace.Count(e => e.Str("event") == "autoplay" && e.Str("type") == "down") > 12);
        Assert.True(trace.Where(e => e.Str("event") == "stage.score").Max(e => e.Num("tokuten")) > 50_000);
    }

    [Fact]
    public void The_built_in_player_and_an_input_script_do_not_go_together()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("play.jsonl"), Keys);
        var r = Pomunade.Run(["--headless", "--autoplay", "--input", dir.File("play.jsonl"), "--seconds", "1", "--data-dir", dir.File("data")]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--autoplay", r.Stderr);
    }
}
