using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// The keys on screen elements. The canvas in front is the topmost active canvas holding an element that can be
/// used (an active, interactable button or slider); the focus lives among its elements:
/// <list type="bullet">
/// <item>while nothing has the focus (another canvas came in front, or the focused element went) it is the canvas's
/// <see cref="Canvas.DefaultSelection"/> once that can be used;</item>
/// <item>Tab moves it to the next element in the canvas's order (Shift+Tab to the previous), wrapping round; the
/// arrow keys move it to the nearest element in their direction; Left and Right on a focused slider move its value
/// instead (<see cref="Slider.Step"/>), Up and Down on a focused scroll view that can scroll scroll it, a wheel's
/// notch a press;</item>
/// <item>Enter or Space presses the focused button (Enter with Alt held is the window's and is left alone); Esc
/// presses the canvas's <see cref="Canvas.CancelButton"/>.</item>
/// </list>
/// The focus is drawn (<see cref="Visible"/>) from the first key that uses it until the pointer moves or is pressed,
/// so the mouse works exactly as without keys. Each key does one thing per frame.
/// </summary>
public sealed class KeyboardNavigation
{
    private readonly Runtime runtime;
    private readonly List<Selectable> items = new();
    private Canvas? front;
    private Vector2 lastPointer;
    private bool pointerKnown;

    internal KeyboardNavigation(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The element the keys act on, or none.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The focus is shown: a key has used it since the pointer last moved or was pressed.</summary>
    public bool Visible { get; private set; }

    /// <summary>The canvas whose elements the keys reach, or none.</summary>
    public Canvas? Front => front;

    internal void Clear()
    {
        front = null;
        Focused = null;
        items.Clear();
    }

    internal void Process(List<Canvas> drawOrder, InputState input, Vector2 pointer, bool pointerPressed)
    {
        if (pointerKnown && (pointer != lastPointer || pointerPressed)) Visible = false;
        lastPointer = pointer;
        pointerKnown = true;

        Canvas? top = null;
        for (int i = drawOrder.Count - 1; i >= 0 && top == null; i--)
        {
            items.Clear();
            Collect(drawOrder[i].Transform, items);
            if (items.Count > 0) top = drawOrder[i];
        }
        if (top == null) items.Clear();
        if (!ReferenceEquals(top, front)) { front = top; Focused = null; }
        if (Focused != null && !items.Contains(Focused)) Focused = null;
        if (top == null) return;
        // Nothing focused (a canvas just came in front, or its focused element went): its default, once usable.
        Focused ??= Default(top);

        bool shift = input.GetKey(Key.Shift);
        if (input.GetKeyDown(Key.Tab)) { MoveInOrder(shift ? -1 : 1); return; }
        if (Focused is Slider slider && (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right)))
        {
            Visible = true;
            slider.Step(input.GetKeyDown(Key.Right) ? 1 : -1);
            return;
        }
        if (Focused is ScrollRect list && list.CanScroll && (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down)))
        {
            Visible = true;
            list.VerticalOffset += (input.GetKeyDown(Key.Down) ? 1 : -1) * list.ScrollSensitivity;
            return;
        }
        foreach (var (key, dir) in Directions)
            if (input.GetKeyDown(key)) { MoveToward(dir); return; }
        if ((input.GetKeyDown(Key.Enter) && !input.GetKey(Key.Alt)) || input.GetKeyDown(Key.Space))
        {
            if (Focused is Button b) Press(b);
            return;
        }
        if (input.GetKeyDown(Key.Escape) && top.CancelButton is { } cancel && items.Contains(cancel)) Press(cancel);
    }

    private Selectable? Default(Canvas canvas) => canvas.DefaultSelection is { } d && items.Contains(d) ? d : null;

    private static readonly (Key key, Vector2 dir)[] Directions =
        [(Key.Left, new(-1, 0)), (Key.Right, new(1, 0)), (Key.Up, new(0, 1)), (Key.Down, new(0, -1))];

    private void Press(Button b)
    {
        Visible = Visible || ReferenceEquals(b, Focused);
        try { b.Click(); } catch (Exception ex) { runtime.ReportFault(ex, $"{b}.Click"); }
    }

    private void MoveInOrder(int by)
    {
        Visible = true;
        int at = Focused == null ? (by > 0 ? -1 : 0) : items.IndexOf(Focused);
        Focused = items[((at + by) % items.Count + items.Count) % items.Count];
    }

    /// <summary>
    /// The nearest element whose centre lies in the direction, sideways distance counting double: first among those
    /// within 45° of it, else among all ahead; none ahead: the focus stays.
    /// </summary>
    private void MoveToward(Vector2 dir)
    {
        Visible = true;
        if (Focused == null) { Focused = items[0]; return; }
        var from = Centre(Focused);
        Selectable? best = null;
        (bool cone, float score) bestKey = (false, float.MaxValue);
        foreach (var s in items)
        {
            if (ReferenceEquals(s, Focused)) continue;
            var delta = Centre(s) - from;
            float along = Vector2.Dot(delta, dir);
            if (along <= 0.5f) continue;
            float side = MathF.Abs(delta.X * dir.Y - delta.Y * dir.X);
            var key = (cone: side <= along, score: along + 2f * side);
            if ((key.cone && !bestKey.cone) || (key.cone == bestKey.cone && key.score < bestKey.score)) { bestKey = key; best = s; }
        }
        if (best != null) Focused = best;
    }

    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>The screen-pixel centre of an element.</summary>
    public static Vector2 Centre(Selectable s)
    {
        if (s.Transform is not RectTransform rt) return new Vector2(s.Transform.Position.X, s.Transform.Position.Y);
        rt.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>The usable elements under <paramref name="t"/>, in the hierarchy's order.</summary>
    private static void Collect(Transform t, List<Selectable> into)
    {
        var go = t.GameObject;
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.enabledFlag && !s.destroyed && s.Interactable && t is RectTransform) { into.Add(s); break; }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }
}
