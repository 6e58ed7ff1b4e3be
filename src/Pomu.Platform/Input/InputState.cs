using System.Numerics;

namespace Pomu.Platform;

/// <summary>The pointer's shape: the arrow, or the pointing hand over what a press would reach.</summary>
public enum CursorShape { Arrow, PointingHand }

/// <summary>A point of the pointer's path: where it was, whether the button was down there, and when (unscaled seconds of the run's clock).</summary>
public readonly record struct PointerSample(Vector2 Position, bool Button, double Time);

/// <summary>See <see cref="InputState.Carried"/>: <paramref name="Keys"/> holds a bit per key down, <paramref name="PendingBits"/> the first eight button changes not yet seen.</summary>
public readonly record struct CarriedInput(Vector2 Mouse, bool Button, bool Held, bool Focused, uint Keys, int PendingChanges, int PendingBits);

public enum Key { None, Escape, Back, Space, Enter, P, F1, F2, Left, Right, Up, Down, Tab, R, F11, Shift, Alt }

/// <summary>
/// The pointer and keys as the host reports them. The host writes the raw state (<see cref="SetMouse(Vector2, bool)"/>,
/// <see cref="SetTouches"/>, <see cref="SetKey"/>); each frame turns it into pressed, held and released.
/// </summary>
public sealed class InputState
{
    private bool rawButton, held, down, up;
    private Vector2 rawMouse;
    private float rawScroll;
    private readonly Queue<bool> buttonChanges = new();
    private readonly List<PointerSample> rawPath = new(), path = new();
    private readonly List<Touch> rawTouches = new();
    private readonly List<Touch> touches = new();
    private readonly HashSet<Key> rawKeys = new();
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly List<Key> keyPresses = new();
    // Keys tapped since the last frame: held in the next frame only.
    private readonly List<Key> keysTapped = new();

    private bool focused = true;

    /// <summary>Told every change the host makes (see <see cref="InputRecorder"/>); none when no game is recorded.</summary>
    internal InputRecorder? Recorder;

    /// <summary>
    /// What the input carries from one frame into the next without a new call from the host: the pointer's place and
    /// button, the held state, button changes not yet seen, the keys down and the focus.
    /// </summary>
    public CarriedInput Carried
    {
        get
        {
            uint keyBits = 0;
            foreach (var k in rawKeys) keyBits |= 1u << (int)k;
            int pending = Math.Min(buttonChanges.Count, 8), bits = 0, i = 0;
            foreach (var change in buttonChanges)
            {
                if (i >= pending) break;
                if (change) bits |= 1 << i;
                i++;
            }
            return new CarriedInput(rawMouse, rawButton, held, focused, keyBits, pending, bits);
        }
    }

    /// <summary>Puts back what <see cref="Carried"/> gave (a replay starts where the recorded game started).</summary>
    public void Restore(CarriedInput carried)
    {
        rawMouse = MousePosition = carried.Mouse;
        rawButton = carried.Button;
        held = carried.Held;
        focused = carried.Focused;
        buttonChanges.Clear();
        for (int i = 0; i < carried.PendingChanges; i++) buttonChanges.Enqueue((carried.PendingBits & (1 << i)) != 0);
        rawKeys.Clear();
        foreach (var k in Enum.GetValues<Key>())
            if ((carried.Keys & (1u << (int)k)) != 0) rawKeys.Add(k);
        rawPath.Clear();
        keyPresses.Clear();
        keysTapped.Clear();
        rawScroll = 0;
    }

    /// <summary>How far the mouse wheel turned this frame, in notches; positive away from the player (scroll up).</summary>
    public float MouseScrollDelta { get; private set; }

    public Vector2 MousePosition { get; private set; }

    /// <summary>
    /// Whether the window has the input focus. Losing it releases a held button (the game sees an up, so a stroke
    /// never stays held while the player is elsewhere); while unfocused the button reads as up.
    /// </summary>
    public bool Focused
    {
        get => focused;
        set
        {
            if (focused == value) return;
            focused = value;
            Recorder?.Focus(value);
            if (!value && rawButton)
            {
                rawButton = false;
                buttonChanges.Enqueue(false);
            }
        }
    }

    /// <summary>
    /// The host's latest pointer state. Every change of the button is seen by the game, one per frame, so a press
    /// and release given before one frame (a quick click, a touchpad's tap) are a press in that frame and a release
    /// in the next. A release outside the window counts like any release, at the position given (which may lie
    /// outside the screen).
    /// </summary>
    public void SetMouse(Vector2 position, bool leftButton) => SetMouse(position, leftButton, double.NaN);

    /// <summary>
    /// As <see cref="SetMouse(Vector2, bool)"/>, for a pointer that was there at <paramref name="time"/> (unscaled run
    /// time, within the coming frame; NaN: at the coming frame's time). Every call is a point of the pointer's path.
    /// </summary>
    public void SetMouse(Vector2 position, bool leftButton, double time)
    {
        Recorder?.Mouse(position, leftButton, time);
        if (!focused) leftButton = false;
        rawMouse = position;
        if (leftButton != rawButton) buttonChanges.Enqueue(leftButton);
        rawButton = leftButton;
        rawPath.Add(new PointerSample(position, leftButton, time));
    }

    /// <summary>
    /// The points the pointer passed since the last frame, oldest first: one per <see cref="SetMouse(Vector2, bool, double)"/>,
    /// at its time (one given without a time, or after the frame's end, at the frame's time). Empty when the host
    /// gave none (the pointer stayed where it was).
    /// </summary>
    public IReadOnlyList<PointerSample> PointerPath => path;

    /// <summary>Adds a turn of the mouse wheel (notches, positive up); the turns since the last frame add up.</summary>
    public void AddScroll(float notches)
    {
        if (!float.IsFinite(notches) || notches == 0) return;
        rawScroll += notches;
        Recorder?.Scroll(notches);
    }

    public void SetTouches(IEnumerable<Touch> list)
    {
        rawTouches.Clear();
        rawTouches.AddRange(list);
    }

    public void SetKey(Key key, bool isDown)
    {
        if (isDown)
        {
            if (!rawKeys.Add(key)) return;
            keyPresses.Add(key);
        }
        else if (!rawKeys.Remove(key)) return;
        Recorder?.Key(key, isDown);
    }

    /// <summary>
    /// A press and release within one frame (a tap of a key): pressed and held in the next frame, up in the one after,
    /// so a modifier tapped together with a key (Alt with Enter) holds for it.
    /// </summary>
    public void TapKey(Key key)
    {
        Recorder?.Tap(key);
        keyPresses.Add(key);
        keysTapped.Add(key);
    }

    /// <summary>The frame that reaches unscaled run time <paramref name="time"/> begins.</summary>
    internal void BeginFrame(double time = double.NaN)
    {
        MousePosition = rawMouse;
        path.Clear();
        foreach (var p in rawPath) path.Add(double.IsNaN(p.Time) || p.Time > time ? p with { Time = time } : p);
        rawPath.Clear();
        MouseScrollDelta = rawScroll;
        rawScroll = 0;
        down = up = false;
        if (buttonChanges.Count > 0)
        {
            bool pressed = buttonChanges.Dequeue();
            if (pressed) { down = true; held = true; }
            else { up = true; held = false; }
        }
        touches.Clear();
        touches.AddRange(rawTouches);
        keysDown.Clear();
        foreach (var k in keyPresses) keysDown.Add(k);
        keyPresses.Clear();
        keys.Clear();
        foreach (var k in rawKeys) keys.Add(k);
        foreach (var k in keysTapped) keys.Add(k);
        keysTapped.Clear();
    }

    public bool GetMouseButton(int button) => button == 0 && held;
    public bool GetMouseButtonDown(int button) => button == 0 && down;
    public bool GetMouseButtonUp(int button) => button == 0 && up;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public bool GetKey(Key key) => keys.Contains(key);
    public bool GetKeyDown(Key key) => keysDown.Contains(key);
}
