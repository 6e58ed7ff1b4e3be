using System.Buffers.Binary;
using System.Numerics;
using Op = Pomu.Platform.InputRecorder.Op;

namespace Pomu.Platform;

/// <summary>
/// Plays recorded frames back into a run (<see cref="Runtime.Feed"/>): each frame's recorded input is given to the
/// run's input as the host gave it, and the host steps the frame by its recorded time. The player's own pointer and
/// keys go to <see cref="Player"/> instead, so they never reach the game. A point recorded on a screen of another size
/// than the run's is carried over through the 1136 × 640 picture as both screens fit it (the same place on the picture).
/// </summary>
public sealed class InputPlayback
{
    private readonly byte[] body;
    private int at;
    private int recordedWidth, recordedHeight;
    private float recordedDpi;

    /// <param name="body">A body that <see cref="Check"/> accepted.</param>
    /// <param name="width">The recorded screen's width at the first frame.</param>
    /// <param name="height">The recorded screen's height at the first frame.</param>
    /// <param name="dpi">The recorded screen's density at the first frame.</param>
    /// <param name="timeShift">Added to every recorded point's time (the run's clock at the stage's start less the recorded one).</param>
    public InputPlayback(byte[] body, int width, int height, float dpi, double timeShift)
    {
        this.body = body;
        recordedWidth = width;
        recordedHeight = height;
        recordedDpi = dpi;
        TimeShift = timeShift;
    }

    public double TimeShift { get; }

    /// <summary>The player's own pointer and keys while the recording plays (screen pixels, as any input).</summary>
    public InputState Player { get; } = new();

    /// <summary>
    /// The run's screen is the recorded one, frame by frame, to the end of the replay (the window then shows it fitted
    /// into itself), so every point lands where it was recorded; else points are carried over to the run's screen.
    /// </summary>
    public bool FollowScreen { get; init; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => at >= body.Length;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>
    /// Gives the next recorded frame's input to <paramref name="rt"/>'s input and its unscaled time; false (and nothing
    /// given) when every frame has been played.
    /// </summary>
    public bool Next(Runtime rt, out float unscaledDelta)
    {
        unscaledDelta = 0;
        // The recorded screen holds to the end of the replay, after the last frame too (the result stays as it was).
        if (FollowScreen) Apply(rt.Screen);
        if (Finished) return false;
        var input = rt.Input;
        var span = body.AsSpan();
        while (at < span.Length)
        {
            byte op = span[at++];
            switch (op)
            {
                case Op.Frame:
                    unscaledDelta = BinaryPrimitives.ReadSingleLittleEndian(span[at..]);
                    at += 4;
                    FramesPlayed++;
                    return true;
                case Op.MouseUp or Op.MouseDown:
                    input.SetMouse(Map(span, rt.Screen), op == Op.MouseDown);
                    at += 8;
                    break;
                case Op.MouseUpAt or Op.MouseDownAt:
                    var p = Map(span, rt.Screen);
                    input.SetMouse(p, op == Op.MouseDownAt, BinaryPrimitives.ReadDoubleLittleEndian(span[(at + 8)..]) + TimeShift);
                    at += 16;
                    break;
                case Op.KeyDown or Op.KeyUp:
                    input.SetKey((Key)span[at++], op == Op.KeyDown);
                    break;
                case Op.KeyTap:
                    input.TapKey((Key)span[at++]);
                    break;
                case Op.Scroll:
                    input.AddScroll(BinaryPrimitives.ReadSingleLittleEndian(span[at..]));
                    at += 4;
                    break;
                case Op.FocusLost or Op.FocusGained:
                    input.Focused = op == Op.FocusGained;
                    break;
                case Op.Screen:
                    recordedWidth = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
                    recordedHeight = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
                    recordedDpi = BinaryPrimitives.ReadSingleLittleEndian(span[(at + 8)..]);
                    at += 12;
                    if (FollowScreen) Apply(rt.Screen);
                    break;
                default:
                    throw new InvalidOperationException($"unchecked recording body: operation {op} at byte {at - 1}");
            }
        }
        return false;
    }

    private void Apply(ScreenInfo screen)
    {
        screen.Width = recordedWidth;
        screen.Height = recordedHeight;
        screen.Dpi = recordedDpi;
    }

    /// <summary>The recorded point at the body's position, on the run's screen.</summary>
    private Vector2 Map(ReadOnlySpan<byte> span, ScreenInfo screen)
    {
        var p = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(span[at..]), BinaryPrimitives.ReadSingleLittleEndian(span[(at + 4)..]));
        if (screen.Width == recordedWidth && screen.Height == recordedHeight) return p;
        var (fromScale, fromOrigin) = Fit(recordedWidth, recordedHeight);
        var (toScale, toOrigin) = Fit(screen.Width, screen.Height);
        return toOrigin + (p - fromOrigin) * (toScale / fromScale);
    }

    /// <summary>How a screen shows the 1136 × 640 picture: its scale and the picture's lower-left corner, centred.</summary>
    private static (float Scale, Vector2 Origin) Fit(int width, int height)
    {
        float scale = MathF.Min(width / 1136f, height / 640f);
        return (scale, new Vector2((width - 1136f * scale) / 2f, (height - 640f * scale) / 2f));
    }

    /// <summary>
    /// Whether <paramref name="body"/> is a whole recording body: every operation known and complete, every number
    /// finite, every key one the game knows, every screen of a size a window can have, and at least one frame, the last
    /// operation a frame's end. Null when it is; else what is wrong.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> body, out int frames)
    {
        frames = 0;
        int at = 0;
        int maxKey = Enum.GetValues<Key>().Length;
        while (at < body.Length)
        {
            byte op = body[at++];
            int size = op switch
            {
                Op.Frame => 4,
                Op.MouseUp or Op.MouseDown => 8,
                Op.MouseUpAt or Op.MouseDownAt => 16,
                Op.KeyDown or Op.KeyUp or Op.KeyTap => 1,
                Op.Scroll => 4,
                Op.FocusLost or Op.FocusGained => 0,
                Op.Screen => 12,
                _ => -1,
            };
            if (size < 0) return $"unknown operation {op} at byte {at - 1}";
            if (at + size > body.Length) return "cut short";
            var f = body.Slice(at, size);
            bool ok = op switch
            {
                Op.Frame => BinaryPrimitives.ReadSingleLittleEndian(f) is float dt && float.IsFinite(dt) && dt >= 0,
                Op.MouseUp or Op.MouseDown => Finite(f, 0) && Finite(f, 4),
                Op.MouseUpAt or Op.MouseDownAt => Finite(f, 0) && Finite(f, 4) && double.IsFinite(BinaryPrimitives.ReadDoubleLittleEndian(f[8..])),
                Op.KeyDown or Op.KeyUp or Op.KeyTap => f[0] < maxKey,
                Op.Scroll => Finite(f, 0),
                Op.Screen => BinaryPrimitives.ReadInt32LittleEndian(f) is >= 1 and <= 16384
                    && BinaryPrimitives.ReadInt32LittleEndian(f[4..]) is >= 1 and <= 16384
                    && BinaryPrimitives.ReadSingleLittleEndian(f[8..]) is float dpi && float.IsFinite(dpi) && dpi > 0,
                _ => true,
            };
            if (!ok) return $"a bad value at byte {at - 1}";
            at += size;
            if (op == Op.Frame) frames++;
            else if (at == body.Length) return "cut short";
        }
        return frames == 0 ? "no frames" : null;
    }

    private static bool Finite(ReadOnlySpan<byte> f, int offset) => float.IsFinite(BinaryPrimitives.ReadSingleLittleEndian(f[offset..]));
}
