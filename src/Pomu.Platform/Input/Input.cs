using System.Numerics;

namespace Pomu.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame, in screen pixels (origin bottom-left).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum Key { None, Escape, Back, Space, Enter, P, F1, F2, Left, Right, Up, Down }

/// <summary>
/// The pointer and keys as the host reports them. The host writes the raw state (<see cref="SetMouse"/>,
/// <see cref="SetTouches"/>, <see cref="SetKey"/>); each frame turns it into pressed, held and released.
/// </summary>
public sealed class InputState
{
    private bool rawButton, held, down, up;
    private Vector2 rawMouse;
    private float rawScroll;
    private readonly Queue<bool> buttonChanges = new();
    private readonly List<Touch> rawTouches = new();
    private readonly List<Touch> touches = new();
    private readonly HashSet<Key> rawKeys = new();
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly List<Key> keyPresses = new();

    private bool focused = true;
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
            if (!value && rawButton)
            {
                rawButton = false;
                buttonChanges.Enqueue(false);
            }
        }
    }

    /// <summary>
    /// The host's latest pointer state. Every change of the button is seen by the game, one per frame. A release
    /// outside the window counts like any release, at the position given (which may lie outside the screen).
    /// </summary>
    public void SetMouse(Vector2 position, bool leftButton)
    {
        if (!focused) leftButton = false;
        rawMouse = position;
        if (leftButton != rawButton) buttonChanges.Enqueue(leftButton);
        rawButton = leftButton;
    }

    /// <summary>Adds a turn of the mouse wheel (notches, positive up); the turns since the last frame add up.</summary>
    public void AddScroll(float notches)
    {
        if (float.IsFinite(notches)) rawScroll += notches;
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
            if (rawKeys.Add(key)) keyPresses.Add(key);
        }
        else rawKeys.Remove(key);
    }

    /// <summary>A press and release within one frame (a tap of a key).</summary>
    public void TapKey(Key key) => keyPresses.Add(key);

    internal void BeginFrame()
    {
        MousePosition = rawMouse;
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
    }

    public bool GetMouseButton(int button) => button == 0 && held;
    public bool GetMouseButtonDown(int button) => button == 0 && down;
    public bool GetMouseButtonUp(int button) => button == 0 && up;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public bool GetKey(Key key) => keys.Contains(key);
    public bool GetKeyDown(Key key) => keysDown.Contains(key);
}

/// <summary>The pointer and keys of the current frame.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    /// <summary>Mouse position in screen pixels, origin bottom-left, z 0.</summary>
    public static Vector3 MousePosition => new(S.MousePosition, 0);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    /// <summary>The mouse wheel's turn this frame, in notches, positive up.</summary>
    public static float MouseScrollDelta => S.MouseScrollDelta;
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
}

/// <summary>Size of the screen (the window's drawable area) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1136;
    public int Height { get; set; } = 640;
    public float Dpi { get; set; } = 96f;
}

public static class Screen
{
    public static int Width => Runtime.Current.Screen.Width;
    public static int Height => Runtime.Current.Screen.Height;
    public static float Dpi => Runtime.Current.Screen.Dpi;
    /// <summary>The part of the screen safe from notches and rounded corners: the whole screen on the desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);
}
