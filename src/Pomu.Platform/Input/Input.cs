using System.Numerics;

namespace Pomu.Platform;

/// <summary>The pointer and keys of the current frame.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    /// <summary>Mouse position in screen pixels, origin bottom-left, z 0.</summary>
    public static Vector3 MousePosition => new(S.MousePosition, 0);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    /// <summary>The mouse wheel's turn this frame, in notches, positive up.</summary>
    public static float MouseScrollDelta => S.MouseScrollDelta;
    /// <summary>The points the pointer passed since the last frame, oldest first, at unscaled run times (see <see cref="InputState.PointerPath"/>).</summary>
    public static IReadOnlyList<PointerSample> PointerPath => S.PointerPath;
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    /// <summary>The game is in front: its window has the focus and is not minimised (always true headless unless a test says otherwise).</summary>
    public static bool Focused => S.Focused;
    /// <summary>A screen element that takes the pointer lies under it this frame.</summary>
    public static bool PointerOverUi => Runtime.Current.PointerOverUi;
    /// <summary>Asks for the pointing hand this frame (over something the player can touch that is not a button).</summary>
    public static void ShowPointingHand() => Runtime.Current.Cursor = CursorShape.PointingHand;
}
