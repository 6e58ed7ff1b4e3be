using System.Text;
using Pomu.Game;
using Pomu.Platform;
using Pomu.Platform.Raylib;

namespace Pomu.Fuzz;

/// <summary>
/// One target per reader of outside data. Each takes the bytes of one input, hands them to the reader as the game
/// would, and lets through only the reader's documented failure; anything else that escapes is a crash. The tests
/// replay every kept crash through these same targets.
/// </summary>
public static class Targets
{
    private const string Password = "Hv4gTn8J", Salt = "Pq7cYm2R";

    /// <summary>The target names, each with its reader.</summary>
    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new Dictionary<string, Action<byte[]>>(StringComparer.Ordinal)
    {
        ["strings"] = b => TextFileCommon.ParseDictionary(Text(b)),
        ["syogo-table"] = b =>
        {
            // A number field that is no whole number fails the whole read: the documented failure of a packaging fault.
            try { TextFileCommon.ParseSyogoTable(Text(b)); } catch (FormatException) { }
            try { TextFileCommon.ParseCountBase(Text(b)); } catch (FormatException) { }
        },
        ["syogo-record"] = b => TextFileCommon.StringToSyogoList(Text(b)),
        ["stored-values"] = b =>
        {
            // A stored value as the preference file holds it: decrypted, then read as a high score and as a record.
            var text = MyCrypt.DecryptText(Text(b), Password, Salt);
            if (text == null) return;
            StageTitleController.ParseHighScore(text);
            Ranks.TryParseHighScore(text, out _);
            TextFileCommon.StringToSyogoList(text);
        },
        ["config"] = b =>
        {
            try { GameConfig.Parse(Text(b), "/nonexistent", "game.json"); } catch (GameConfigException) { }
        },
        ["prefs"] = b =>
        {
            var store = new MemoryPreferenceStore { RecordWrites = false };
            if (store.TryLoadJson(Text(b))) store.ToJson();
        },
        ["gameservice"] = b => new LocalGameService(WriteScratch(LocalGameService.FileName, b), _ => { }),
        ["script"] = b =>
        {
            foreach (var line in Text(b).Split('\n'))
                try { ScriptedInput.ParseLine(line); } catch (FormatException) { }
        },
        ["font"] = b =>
        {
            var folder = WriteScratch("font.fnt", b);
            try { BitmapFont.Parse(Path.Combine(folder, "font.fnt")).Measure([65, 0x307D]); } catch (FormatException) { }
        },
        ["wav"] = b => Sound(b, ".wav"),
        ["ogg"] = b => Sound(b, ".ogg"),
        ["png"] = b =>
        {
            var folder = WriteScratch("picture.png", b);
            var image = TextureStore.DecodePremultiplied(Path.Combine(folder, "picture.png"));
            if (Raylib_cs.Raylib.IsImageValid(image)) Raylib_cs.Raylib.UnloadImage(image);
        },
        // A recording as --replay and the menu read it (of any version).
        ["replay"] = b => ReplayFile.Read(b, null),
        // A recording's frames, which the file's check sum keeps the fuzzer away from: what the check passes plays to its end.
        ["replay-frames"] = b =>
        {
            if (InputPlayback.Check(b, out _) != null) return;
            using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Path.GetTempPath() });
            host.Runtime.Feed = new InputPlayback(b, 1136, 640, 96, 0);
            host.RunUntil(() => host.Runtime.Feed.Finished, double.PositiveInfinity);
        },
    };

    /// <summary>Bytes as the game reads a text file: UTF-8, damaged sequences as U+FFFD.</summary>
    private static string Text(byte[] b) => Encoding.UTF8.GetString(b);

    private static void Sound(byte[] b, string extension)
    {
        // The check runs before the audio library sees a file; what it lets through must load.
        if (SoundFileCheck.Problem(b, extension) != null) return;
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(extension, b);
        Raylib_cs.Raylib.UnloadWave(wave);
    }

    private static string? scratch;

    /// <summary>Writes the input as a file in a folder of this process (in memory where /dev/shm exists); the folder.</summary>
    private static string WriteScratch(string name, byte[] b)
    {
        if (scratch == null)
        {
            var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
            scratch = Path.Combine(root, $"pomu-fuzz-{Environment.ProcessId}");
            Directory.CreateDirectory(scratch);
        }
        File.WriteAllBytes(Path.Combine(scratch, name), b);
        return scratch;
    }
}
