using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Turns the pointer into gestures for registered receivers. It follows one pointer: the left mouse button, or one
/// tracked finger where the device reports touches. Each frame (also while the game clock is stopped) it delivers
/// down, then drag, then up to the receiver that took the gesture, and a flick after an up whose last four steps run
/// the way of the whole stroke. The last 20 drag positions and their frame times are traced.
/// </summary>
public sealed class InputGestureManager : SingletonComponent<InputGestureManager>
{
    [NotCopied] private List<InputGesture> _gestures = new();
    /// <summary>The shared gesture record, filled afresh each frame.</summary>
    [NotCopied] private GestureInfo _gesture_info = new();
    [NotCopied] private Queue<Vector3> _trace_position_queue = new();
    [NotCopied] private Queue<float> _trace_time_queue = new();

    /// <summary>The most positions the trace holds.</summary>
    public int TRACE_QUE_COUNT => 20;

    /// <summary>Registered receivers, in ascending order.</summary>
    public List<InputGesture> Gestures
    {
        get => _gestures;
        set => _gestures = value;
    }

    /// <summary>The receiver of the current gesture; none when idle.</summary>
    public InputGesture? ProcessingGesture { get; set; }

    /// <summary>Finger id of the tracked touch: 0 when made, −1 once the tracked touch has ended.</summary>
    public int TouchId { get; set; }

    protected override void Awake()
    {
        // The same single-instance rule as every singleton: a second manager removes itself.
        if (!ReferenceEquals(Instance, this)) Destroy(this);
    }

    /// <summary>Inserts the receiver before the first one of greater order, so equal orders keep their registration order.</summary>
    public void RegisterGesture(InputGesture gesture)
    {
        int index = _gestures.FindIndex(g => g.Order > gesture.Order);
        if (index < 0) _gestures.Add(gesture);
        else _gestures.Insert(index, gesture);
    }

    /// <summary>Removes the first entry that is this receiver; nothing when it is not registered.</summary>
    public void UnregisterGesture(InputGesture gesture)
    {
        int index = _gestures.FindIndex(g => ReferenceEquals(g, gesture));
        if (index >= 0) _gestures.RemoveAt(index);
    }

    protected override void Update()
    {
        var info = _gesture_info;
        info.IsDown = false;
        info.IsUp = false;
        info.IsDrag = false;
        info.path.Clear();
        info.Time = Time.EventTime;

        if (IsTouchPlatform())
        {
            if (!InputForTouch(info)) return;
            if (info.IsDown) DoDown(info);
            if (info.IsDrag) DoDrag(info);
            if (info.IsUp) DoUp(info);
            return;
        }

        InputForMouse(info);
        if (info.IsDown)
        {
            info.ScreenPosition = pressPoint;
            info.Time = pressTime;
            DoDown(info);
        }
        if (info.IsDrag)
        {
            FillPath(info, pressIndex + 1, releaseIndex);
            info.ScreenPosition = Platform.Input.MousePosition;
            info.Time = Time.EventTime;
            DoDrag(info);
        }
        if (info.IsUp)
        {
            FillPath(info, info.IsDown ? pressIndex + 1 : 0, releaseIndex);
            info.ScreenPosition = releasePoint;
            info.Time = releaseTime;
            DoUp(info);
        }
    }

    // This frame's press and release along the pointer's path: the indexes of their points (−1 and the path's
    // length when the path holds none), their points and their game times (the frame's when the path holds none).
    private int pressIndex, releaseIndex;
    private Vector3 pressPoint, releasePoint;
    private double pressTime, releaseTime;

    /// <summary>Finds the press (the first point with the button down) and the release (the first point after it with the button up) on this frame's path.</summary>
    private void FindPressAndRelease(bool down, bool up)
    {
        var samples = Platform.Input.PointerPath;
        var pointer = Platform.Input.MousePosition;
        pressIndex = -1;
        releaseIndex = samples.Count;
        pressPoint = releasePoint = pointer;
        pressTime = releaseTime = Time.EventTime;
        int from = 0;
        if (down)
        {
            for (int i = 0; i < samples.Count; i++)
                if (samples[i].Button)
                {
                    pressIndex = i;
                    pressPoint = new Vector3(samples[i].Position, 0);
                    pressTime = Time.GameTimeAt(samples[i].Time);
                    break;
                }
            from = pressIndex + 1;
        }
        if (!up) return;
        for (int i = from; i < samples.Count; i++)
            if (!samples[i].Button)
            {
                releaseIndex = i;
                releasePoint = new Vector3(samples[i].Position, 0);
                releaseTime = Time.GameTimeAt(samples[i].Time);
                return;
            }
    }

    /// <summary>The record's path: this frame's points from index <paramref name="from"/> up to <paramref name="to"/> (excluded) at which the button was down.</summary>
    private static void FillPath(GestureInfo info, int from, int to)
    {
        info.path.Clear();
        var samples = Platform.Input.PointerPath;
        for (int i = Math.Max(0, from); i < to && i < samples.Count; i++)
            if (samples[i].Button)
                info.path.Add(new PathPoint(new Vector3(samples[i].Position, 0), Time.GameTimeAt(samples[i].Time)));
    }

    internal bool IsTouchPlatform() => Device.IsTouchPlatform;

    /// <summary>
    /// The touch to follow: the first with the tracked finger id; else the first touch of the list when it has just
    /// begun (its finger becomes the tracked one); else none.
    /// </summary>
    internal Touch? GetTouch()
    {
        int count = Platform.Input.TouchCount;
        if (count == 0) return null;
        for (int i = 0; i < count; i++)
        {
            var t = Platform.Input.GetTouch(i);
            if (t.FingerId == TouchId) return t;
        }
        var first = Platform.Input.GetTouch(0);
        if (first.Phase == TouchPhase.Began)
        {
            TouchId = first.FingerId;
            return first;
        }
        return null;
    }

    /// <summary>Reads the followed touch into the record (exactly one flag); false when there is none to follow.</summary>
    internal bool InputForTouch(GestureInfo info)
    {
        var touch = GetTouch();
        if (touch is not { } t) return false;
        info.ScreenPosition = new Vector3(t.Position.X, t.Position.Y, 0);
        info.DeltaPosition = new Vector3(t.DeltaPosition.X, t.DeltaPosition.Y, 0);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                info.IsDown = true;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                info.IsDrag = true;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                info.IsUp = true;
                TouchId = -1;
                break;
        }
        return true;
    }

    /// <summary>
    /// Reads the left mouse button. The frame of the press counts as held too (a down is followed by a drag with
    /// no movement in the same frame); the frame of the release does not.
    /// </summary>
    internal bool InputForMouse(GestureInfo info)
    {
        var pointer = Platform.Input.MousePosition;
        FindPressAndRelease(Platform.Input.GetMouseButtonDown(0), Platform.Input.GetMouseButtonUp(0));
        if (Platform.Input.GetMouseButtonDown(0))
        {
            info.DeltaPosition = Vector3.Zero;
            info.IsDown = true;
            info.ScreenPosition = pointer;
        }
        if (Platform.Input.GetMouseButtonUp(0))
        {
            info.IsUp = true;
            info.DeltaPosition = pointer - info.ScreenPosition;
            info.ScreenPosition = pointer;
        }
        if (Platform.Input.GetMouseButton(0))
        {
            info.IsDrag = true;
            info.DeltaPosition = pointer - info.ScreenPosition;
            info.ScreenPosition = pointer;
        }
        return true;
    }

    /// <summary>The first receiver that accepts the down takes the gesture (replacing any earlier one) and gets the down.</summary>
    internal void DoDown(GestureInfo info)
    {
        ProcessingGesture = null;
        foreach (var g in _gestures.ToArray())
        {
            if (g.IsGestureProcess(info))
            {
                ProcessingGesture = g;
                break;
            }
        }
        if (ProcessingGesture == null) return;
        ClearTracePosition();
        info.DeltaTime = 0;
        info.DragDistance = Vector3.Zero;
        ProcessingGesture.OnGestureDown(info);
    }

    internal void DoDrag(GestureInfo info)
    {
        var receiver = ProcessingGesture;
        if (receiver == null) return;
        AddTracePosition(info.ScreenPosition);
        info.DeltaTime = GetTraceDeltaTime();
        info.DragDistance = GetTraceVector(0, 0);
        receiver.OnGestureDrag(info);
    }

    /// <summary>
    /// The up, then the flick test: the unit vector of the whole trace against the unit vector of its last four
    /// steps; a dot product above 0.9 (under about 25.8 degrees apart) is a flick. Only directions count.
    /// </summary>
    internal void DoUp(GestureInfo info)
    {
        var receiver = ProcessingGesture;
        if (receiver == null) return;
        info.DeltaTime = GetTraceDeltaTime();
        info.DragDistance = GetTraceVector(0, 0);
        receiver.OnGestureUp(info);

        var whole = Unit(GetTraceVector(0, 0));
        var recent = Unit(GetTraceVector(_trace_position_queue.Count - 5, 0));
        float dot = Vector3.Dot(whole, recent);
        if ((double)dot > 0.9) receiver.OnGestureFlick(info);
        ProcessingGesture = null;
    }

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    internal void ClearTracePosition()
    {
        _trace_position_queue.Clear();
        _trace_time_queue.Clear();
    }

    /// <summary>Traces a position with this frame's game time; the oldest sample goes when there are more than 20.</summary>
    internal void AddTracePosition(Vector3 trace_position)
    {
        _trace_position_queue.Enqueue(trace_position);
        _trace_time_queue.Enqueue(Time.DeltaTime);
        if (_trace_position_queue.Count > TRACE_QUE_COUNT)
        {
            _trace_position_queue.Dequeue();
            _trace_time_queue.Dequeue();
        }
    }

    /// <summary>Seconds covered by the trace: the sum of its frame times.</summary>
    internal float GetTraceDeltaTime()
    {
        float sum = 0;
        foreach (var t in _trace_time_queue) sum += t;
        return sum;
    }

    /// <summary>
    /// The later of two traced samples minus the earlier: start index <paramref name="start_index_ofs"/> held to
    /// 0 … n − 1, end index n − 1 − <paramref name="end_index_ofs"/> (n − 1 when out of range). Zero for an empty trace.
    /// </summary>
    internal Vector3 GetTraceVector(int start_index_ofs, int end_index_ofs)
    {
        int n = _trace_position_queue.Count;
        if (n == 0) return Vector3.Zero;
        int i = Math.Clamp(start_index_ofs, 0, n - 1);
        int j = n - 1 - end_index_ofs;
        if (j < 0 || j >= n) j = n - 1;
        int lo = Math.Min(i, j), hi = Math.Max(i, j);
        Vector3 earlier = default, later = default;
        int k = 0;
        foreach (var p in _trace_position_queue)
        {
            if (k == lo) earlier = p;
            if (k == hi) { later = p; break; }
            k++;
        }
        return later - earlier;
    }

    /// <summary>Number of traced samples.</summary>
    internal int TraceCount => _trace_position_queue.Count;
}
