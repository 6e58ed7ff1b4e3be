/*
 * Tests recordings by generated input. Random calls are applied to a headless run with an
 * InputRecorder, and the recorded body is wrapped in a ReplayFile, encoded, read by Replays.Read
 * and played back through InputPlayback. Other tests feed the reader changed files, random bytes
 * and a table of bad files, and expect a refusal with its reason, never an exception. A raw body
 * must pass InputPlayback.Check before it is played.
 */
using System.Numerics;
using CsCheck;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The reader of recordings: what is written reads back whole, and no bytes at all make it fail otherwise than by refusing.</summary>
public class ReplayFileTests
{
    /// <summary>One change a host makes to the input before a frame, or the frame itself (op 0, with its time).</summary>
    private readonly record struct Call(int Op, float X, float Y, bool Button, double Time, Key Key, float Amount);

    /// <summary>
    /// Reaches well outside the 1136 by 640 screen on both sides, so that positions off the screen
    /// are recorded too.
    /// </summary>
    private static readonly Gen<float> Place = Gen.Float[-2000f, 5000f];
    /// <summary>
    /// The first number of each entry is its weight; they add up to 17, so about 4 calls in 17 are
    /// frames. The fields are shared between the operations as Apply reads them: Button is the
    /// focus for op 5, X and Y are the screen's size for op 6, and Amount is the frame's time for
    /// op 0 but the scroll for op 4.
    /// </summary>
    private static readonly Gen<Call> AnyCall = Gen.Frequency(
        (4, Gen.Float[0f, 0.2f].Select(dt => new Call(0, 0, 0, false, 0, Key.None, dt))),
        (4, Gen.Select(Place, Place, Gen.Bool).Select((x, y, b) => new Call(1, x, y, b, double.NaN, Key.None, 0))),
        (3, Gen.Select(Place, Place, Gen.Bool, Gen.Double[0, 100]).Select((x, y, b, t) => new Call(1, x, y, b, t, Key.None, 0))),
        (2, Gen.Select(Gen.Enum<Key>(), Gen.Bool).Select((k, down) => new Call(2, 0, 0, down, 0, k, 0))),
        (1, Gen.Enum<Key>().Select(k => new Call(3, 0, 0, false, 0, k, 0))),
        (1, Gen.Float[-3f, 3f].Select(n => new Call(4, 0, 0, false, 0, Key.None, n))),
        (1, Gen.Bool.Select(f => new Call(5, 0, 0, f, 0, Key.None, 0))),
        (1, Gen.Select(Gen.Int[64, 4000], Gen.Int[64, 3000]).Select((w, h) => new Call(6, w, h, false, 0, Key.None, 96))));

    /// <summary>Records the calls on a run of its own, as a host gives them; the body, and the run's first screen.</summary>
    private static byte[] Record(IEnumerable<Call> calls)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Repo.Resources });
        var rt = host.Runtime;
        // Attached before the first call, so that no input or frame goes by unrecorded.
        rt.Recorder = new InputRecorder(8);
        bool any = false;
        foreach (var c in calls) Apply(rt, c, ref any);
        // Calls without a frame among them get one of a sixtieth of a second, so a body holds at
        // least one frame.
        if (!any) rt.Step(1f / 60);
        return rt.Recorder.Body.ToArray();
    }

    /// <summary>
    /// Sets stepped only for a frame and never clears it, so after the loop it tells whether any
    /// call was one.
    /// </summary>
    private static void Apply(Runtime rt, Call c, ref bool stepped)
    {
        switch (c.Op)
        {
            case 0: rt.Step(c.Amount); stepped = true; break;
            case 1: rt.Input.SetMouse(new Vector2(c.X, c.Y), c.Button, c.Time); break;
            case 2: rt.Input.SetKey(c.Key, c.Button); break;
            case 3: rt.Input.TapKey(c.Key); break;
            case 4: rt.Input.AddScroll(c.Amount); break;
            case 5: rt.Input.Focused = c.Button; break;
            case 6: rt.Screen.Width = (int)c.X; rt.Screen.Height = (int)c.Y; break;
        }
    }

    /// <summary>
    /// The screen value must agree with the 1136, 640 and 96 handed to InputPlayback in the tests
    /// below.
    /// </summary>
    private static ReplayFile FileOf(byte[] body, int seed, string title) => new()
    {
        GameVersion = Replays.GameVersion,
        Seed = seed,
        Values = [new("screen", "1136 640 96"), new("title", title), new("best", "")],
        Body = body,
    };

    [Fact]
    public void A_recording_reads_back_whole_and_plays_back_into_the_same_frames()
    {
        // Values are text: any characters but lone halves of a surrogate pair, which no text file can hold.
        var text = Hostile.Text(3).Where(v => !v.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF'));
        var gen = Gen.Select(AnyCall.List[0, 60], Gen.Int, text);
        Hostile.Run(gen, t =>
        {
            var (calls, seed, title) = t;
            // Input given after the last frame would have no frame to belong to; this closing one
            // takes it in.
            calls.Add(new Call(0, 0, 0, false, 0, Key.None, 1f / 60));
            var body = Record(calls);
            var read = Replays.Read(FileOf(body, seed, title).Encode());
            Assert.True(read.File != null, read.Detail);
            Assert.Equal(body, read.File!.Body);
            Assert.Equal(seed, read.File.Seed);
            Assert.Equal(title, read.File.Value("title"));

            // Played back on a run of the same screen and recorded again, the frames are the same bytes.
            using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Repo.Resources });
            var rt = host.Runtime;
            rt.Feed = new InputPlayback(body, 1136, 640, 96, 0) { FollowScreen = true };
            // The recorder listens while the feed drives the run, so equal bodies mean that
            // playback gives the run the same input and the same frame times.
            rt.Recorder = new InputRecorder(8);
            while (rt.Feed.Next(rt, out float dt)) rt.Step(dt);
            Assert.Equal(body, rt.Recorder.Body.ToArray());
        }, iter: 300);
    }

    [Fact]
    public void Changed_cut_or_lengthened_bytes_are_refused_or_read_and_never_throw()
    {
        var good = FileOf(Record([new(1, 300, 200, true, double.NaN, Key.None, 0), new(0, 0, 0, false, 0, Key.None, 1f / 60),
            new(2, 0, 0, true, 0, Key.Escape, 0), new(0, 0, 0, false, 0, Key.None, 1f / 60)]), 7, "Doctor of Pats").Encode();
        // The place may equal the file's length, one past the last byte: bytes are then added at
        // the end, while the other kinds of change leave the file as it was.
        var mutated = Gen.Select(Gen.Int[0, good.Length], Gen.Byte, Gen.Int[0, 3], Gen.Byte.Array[0, 8]).Select((at, value, how, extra) =>
        {
            var b = good.ToList();
            switch (how)
            {
                // The lowest bit is always set in the mask, so the XOR cannot leave the byte
                // unchanged: a value of 0 still flips one bit.
                case 0: if (at < b.Count) b[at] ^= (byte)(value | 1); break;
                case 1: b.RemoveRange(at, b.Count - at); break;
                case 2: b.InsertRange(at, extra); break;
                // Only the length of extra is used here: up to 8 bytes are taken out, fewer near
                // the end of the file.
                default: b.RemoveRange(at, Math.Min(extra.Length, b.Count - at)); break;
            }
            return b.ToArray();
        });
        Hostile.Run(mutated, bytes =>
        {
            var read = Replays.Read(bytes);
            // Some changes do nothing, such as a cut at the very end or an insertion of no bytes.
            // A file may be read only in that case, when it is still equal to the good one.
            if (read.File == null) Assert.NotEqual(ReplayRefusal.None, read.Refusal);
            else Assert.Equal(good, bytes);
        }, iter: 2000);
        // Bytes of any kind, and bodies of any kind that pass the body's check play to their end without a fault.
        // Bodies made of operations with fields of their own length (some of another), of any values, ending in a frame.
        int[] sizes = [3, 4, 8, 8, 16, 16, 1, 1, 1, 4, 0, 0, 12, 5];
        // Nine times in ten the fields have the right length; otherwise it is anything from 0 to
        // 17, which may throw the reader out of step for all that follows.
        var operation = Gen.Byte[0, 13].SelectMany(op => Gen.Frequency((9, Gen.Const(sizes[op])), (1, Gen.Int[0, 17]))
            .SelectMany(n => Gen.Byte.Array[n].Select(fields => (byte[])[op, .. fields])));
        var opLike = Gen.Select(operation.List[0, 10], Gen.Byte.Array[4])
            .Select((parts, dt) => parts.SelectMany(p => p).Concat([(byte)1, .. dt]).ToArray());
        int accepted = 0;
        Hostile.Run(Gen.OneOf(Gen.Byte.Array[0, 200], opLike), bytes =>
        {
            var read = Replays.Read(bytes);
            Assert.Null(read.File);
            // A null result means the body passed, and frames is then the number it promises.
            // Refused bodies end here, since only checked ones are played.
            if (InputPlayback.Check(bytes, out int frames) != null) return;
            // A new host for each body, so that keys or a screen size left by one cannot affect
            // the next.
            using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Repo.Resources });
            var feed = new InputPlayback(bytes, 1136, 640, 96, 0);
            int played = 0;
            while (feed.Next(host.Runtime, out float dt)) { host.Runtime.Step(dt); played++; }
            Assert.Equal(frames, played);
            accepted++;
        }, iter: 3000);
        // Keeps the test from passing on refusals alone: of 3000 bodies more than 100 must really
        // have been played.
        Assert.True(accepted > 100, $"{accepted} bodies played");
    }

    /// <summary>
    /// The names are the keys of the switch in BadFile, which throws on one it does not know, so a
    /// new row needs a case there.
    /// </summary>
    public static TheoryData<string, ReplayRefusal> BadFiles() => new()
    {
        { "empty", ReplayRefusal.NotARecording },
        { "a picture", ReplayRefusal.NotARecording },
        { "a text", ReplayRefusal.NotARecording },
        { "another format", ReplayRefusal.OtherFormat },
        { "another version", ReplayRefusal.OtherVersion },
        { "a changed byte", ReplayRefusal.Damaged },
        { "cut in its first line", ReplayRefusal.Damaged },
        { "cut in its frames", ReplayRefusal.Damaged },
        { "its check sum cut off", ReplayRefusal.Damaged },
    };

    /// <summary>The bad files of the table: each made from a good recording, or not one at all.</summary>
    internal static byte[] BadFile(string kind, byte[] good)
    {
        // Appends the SHA-256 of the bytes, so that a file with another format has a fitting check
        // sum and is refused for its format, not as damaged.
        byte[] Sign(byte[] b) => [.. b, .. System.Security.Cryptography.SHA256.HashData(b)];
        // "another version" is encoded anew and so gets a check sum of its own. The damaged kinds
        // keep none that fits: one bit flipped in the middle byte, only the first 24 bytes, two
        // thirds of the file, or all but the last 32 bytes, the length of a SHA-256.
        return kind switch
        {
            "empty" => [],
            "a picture" => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13],
            "a text" => "{\"t\":1.25,\"type\":\"down\",\"x\":0.5,\"y\":0.4}\n"u8.ToArray(),
            "another format" => Sign([.. "pomunade-replay 2 game=9 seed=1\n\n"u8.ToArray()]),
            "another version" => Replays.Read(good).File! with { GameVersion = "0.0.1" } is var f ? f.Encode() : [],
            "a changed byte" => good.Select((b, i) => i == good.Length / 2 ? (byte)(b ^ 0x10) : b).ToArray(),
            "cut in its first line" => good[..24],
            "cut in its frames" => good[..(good.Length * 2 / 3)],
            "its check sum cut off" => good[..^32],
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_plain_sentence_in_each_language(string kind, ReplayRefusal why)
    {
        var good = FileOf(Record([new(1, 300, 200, true, double.NaN, Key.None, 0), new(0, 0, 0, false, 0, Key.None, 1f / 60)]), 3, "x").Encode();
        var read = Replays.Read(BadFile(kind, good));
        Assert.Null(read.File);
        Assert.Equal(why, read.Refusal);
        // Both languages are checked for each reason, so a reason added without a sentence in one
        // of them cannot hide behind the other.
        foreach (bool japanese in new[] { false, true })
        {
            var sentence = Replays.Refusal(read.Refusal, japanese);
            Assert.DoesNotContain('\n', sentence);
            Assert.EndsWith(japanese ? "。" : ".", sentence);
        }
    }
}
