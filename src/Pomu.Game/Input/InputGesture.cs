namespace Pomu.Game;

/// <summary>
/// A receiver of gestures. Registered receivers are asked in ascending <see cref="Order"/>; the first whose
/// <see cref="IsGestureProcess"/> accepts a down receives every event of that gesture until its up.
/// </summary>
public interface InputGesture
{
    /// <summary>Sorting key: a smaller order is asked first.</summary>
    int Order { get; }
    /// <summary>Whether this receiver takes the gesture that starts with this down.</summary>
    bool IsGestureProcess(GestureInfo info);
    void OnGestureDown(GestureInfo info);
    void OnGestureUp(GestureInfo info);
    void OnGestureDrag(GestureInfo info);
    void OnGestureFlick(GestureInfo info);
}
