using System.Buffers.Binary;
using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// Records what a run's frames were given: each frame's unscaled time, the screen whenever its size changes, and
/// every change the host made to the input before the frame (the pointer's points with their button and time, the
/// keys that went down or up or were tapped, the wheel, the focus), in the order made. Attached to a run
/// (<see cref="Runtime.Recorder"/>), <see cref="InputState"/> reports each change and <see cref="Runtime.Step"/> closes
/// each frame. The buffer is made once, for the frames expected; it grows (by doubling) only for a game longer than that.
/// </summary>
public sealed class InputRecorder
{
    private byte[] buffer;
    private int length;
    private int frameStart;
    private int screenWidth = -1, screenHeight = -1;
    private float screenDpi = -1;

    /// <param name="expectedFrames">Frames the buffer holds without growing.</param>
    public InputRecorder(int expectedFrames)
    {
        buffer = new byte[Math.Max(1024, expectedFrames) * BytesPerFrame];
    }

    /// <summary>The room the buffer is made with for each frame: a frame, a pointer point with its time, and a few keys.</summary>
    public const int BytesPerFrame = 40;

    /// <summary>The frames closed so far.</summary>
    public int Frames { get; private set; }

    /// <summary>How often the buffer had to grow (0 for a game within the frames expected).</summary>
    public int Growths { get; private set; }

    /// <summary>The recorded frames as they stand, in the format <see cref="InputPlayback"/> reads.</summary>
    public ReadOnlySpan<byte> Body => buffer.AsSpan(0, length);

    internal void Mouse(Vector2 position, bool button, double time)
    {
        bool timed = !double.IsNaN(time);
        var span = Room(timed ? 17 : 9);
        span[0] = (byte)(timed ? (button ? Op.MouseDownAt : Op.MouseUpAt) : (button ? Op.MouseDown : Op.MouseUp));
        BinaryPrimitives.WriteSingleLittleEndian(span[1..], position.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[5..], position.Y);
        if (timed) BinaryPrimitives.WriteDoubleLittleEndian(span[9..], time);
    }

    internal void Key(Key key, bool down) => Small(down ? Op.KeyDown : Op.KeyUp, (byte)key);

    internal void Tap(Key key) => Small(Op.KeyTap, (byte)key);

    internal void Scroll(float notches)
    {
        var span = Room(5);
        span[0] = Op.Scroll;
        BinaryPrimitives.WriteSingleLittleEndian(span[1..], notches);
    }

    internal void Focus(bool focused) => Room(1)[0] = focused ? Op.FocusGained : Op.FocusLost;

    /// <summary>Closes the frame about to step: its unscaled time, and the screen first when its size changed.</summary>
    internal void Frame(float unscaledDelta, ScreenInfo screen)
    {
        if (screen.Width != screenWidth || screen.Height != screenHeight || screen.Dpi != screenDpi)
        {
            screenWidth = screen.Width;
            screenHeight = screen.Height;
            screenDpi = screen.Dpi;
            // The screen goes before the frame's input, which was measured on it.
            Room(13);
            var b = buffer.AsSpan();
            b[frameStart..(length - 13)].CopyTo(b[(frameStart + 13)..]);
            var span = b.Slice(frameStart, 13);
            span[0] = Op.Screen;
            BinaryPrimitives.WriteInt32LittleEndian(span[1..], screen.Width);
            BinaryPrimitives.WriteInt32LittleEndian(span[5..], screen.Height);
            BinaryPrimitives.WriteSingleLittleEndian(span[9..], screen.Dpi);
        }
        var f = Room(5);
        f[0] = Op.Frame;
        BinaryPrimitives.WriteSingleLittleEndian(f[1..], unscaledDelta);
        frameStart = length;
        Frames++;
    }

    private void Small(byte op, byte value)
    {
        var span = Room(2);
        span[0] = op;
        span[1] = value;
    }

    private Span<byte> Room(int bytes)
    {
        if (length + bytes > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + bytes));
            Growths++;
        }
        var span = buffer.AsSpan(length, bytes);
        length += bytes;
        return span;
    }

    /// <summary>The operations of a recording's body, one byte each, followed by their little-endian fields.</summary>
    internal static class Op
    {
        public const byte Frame = 1;         // f32 unscaled frame time: ends the frame
        public const byte MouseUp = 2;       // f32 x, f32 y: a point with the button up, at the frame's time
        public const byte MouseDown = 3;     // f32 x, f32 y: a point with the button down, at the frame's time
        public const byte MouseUpAt = 4;     // f32 x, f32 y, f64 unscaled run time
        public const byte MouseDownAt = 5;   // f32 x, f32 y, f64 unscaled run time
        public const byte KeyDown = 6;       // u8 key
        public const byte KeyUp = 7;         // u8 key
        public const byte KeyTap = 8;        // u8 key
        public const byte Scroll = 9;        // f32 notches
        public const byte FocusLost = 10;
        public const byte FocusGained = 11;
        public const byte Screen = 12;       // i32 width, i32 height, f32 dpi: from this frame on
    }
}
