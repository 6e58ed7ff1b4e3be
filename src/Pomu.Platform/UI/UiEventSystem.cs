using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// Routes the pointer to screen elements each frame, after input is read: only the topmost element under the pointer
/// (last drawn) takes it; the nearest interactable button or slider on it or above it in the hierarchy reacts.
/// Canvases that answer to an input of their own (<see cref="Canvas.Input"/>) get a second pass with that input, over
/// them alone, and the run's pass leaves them out; while any stands, the cursor follows that second pass. One such
/// input is routed at a time: that of the first active canvas that has one.
/// </summary>
internal sealed class UiEventSystem
{
    private readonly Runtime runtime;
    /// <summary>The input this pass routes: none for the run's own, over the canvases without one of their own.</summary>
    private readonly InputState? own;
    private UiEventSystem? apart;
    private Selectable? hovered, pressed;
    private readonly List<Canvas> order = new();

    public UiEventSystem(Runtime runtime) : this(runtime, null) { }

    private UiEventSystem(Runtime runtime, InputState? own)
    {
        this.runtime = runtime;
        this.own = own;
        Keys = new KeyboardNavigation(runtime);
    }

    /// <summary>The keys' focus and presses, run after the pointer each frame.</summary>
    public KeyboardNavigation Keys { get; }

    /// <summary>The focus the player sees: the second pass's while a canvas answers to its own input, else the run's.</summary>
    public KeyboardNavigation ShownKeys => apart?.Keys ?? Keys;

    public void Process()
    {
        var canvases = runtime.canvases;
        InputState? other = null;
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].Layout(runtime.Screen);
            if (other == null && canvases[i].Input is { } ci && canvases[i].IsActiveAndEnabled) other = ci;
        }
        PointerOverUi = false;
        Route(runtime.Input);
        if (other == null) apart = null;
        else
        {
            if (apart?.own != other) apart = new UiEventSystem(runtime, other);
            apart.Route(other);
        }
        runtime.Cursor = (apart ?? this).Hovered != null ? CursorShape.PointingHand : CursorShape.Arrow;
    }

    private void Route(InputState input)
    {
        var canvases = runtime.canvases;
        order.Clear();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled && ReferenceEquals(canvases[i].Input, own)) order.Add(canvases[i]);
        if (order.Count == 0)
        {
            if (hovered != null) hovered.state = SelectionState.Normal;
            hovered = pressed = null;
            Keys.Clear();
            return;
        }

        Vector2 p;
        bool down, held, up;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            p = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            p = input.MousePosition;
            down = input.GetMouseButtonDown(0);
            held = input.GetMouseButton(0);
            up = input.GetMouseButtonUp(0);
        }

        order.Sort(Canvas.DrawOrder);
        Graphic? top = null;
        foreach (var c in order) FindTop(c.Transform, p, ref top);
        var sel = top == null ? null : SelectableOf(top.GameObject);
        if (own == null) PointerOverUi = top != null;

        if (pressed != null && (!pressed.IsActiveAndEnabled || pressed.destroyed)) pressed = null;
        if (hovered != null && hovered != sel) hovered.state = SelectionState.Normal;
        hovered = sel;

        if (down && sel != null)
        {
            pressed = sel;
            sel.state = SelectionState.Pressed;
            try { sel.PointerDown(p); } catch (Exception ex) { runtime.ReportFault(ex, $"{sel}.PointerDown"); }
        }
        else if (pressed != null && held && !up)
        {
            try { pressed.PointerDrag(p); } catch (Exception ex) { runtime.ReportFault(ex, $"{pressed}.PointerDrag"); }
            pressed.state = pressed == sel ? SelectionState.Pressed : SelectionState.Normal;
        }
        if (up && pressed != null)
        {
            var was = pressed;
            pressed = null;
            was.state = was == sel ? SelectionState.Highlighted : SelectionState.Normal;
            try { was.PointerUp(p, was == sel); } catch (Exception ex) { runtime.ReportFault(ex, $"{was}.PointerUp"); }
        }
        else if (sel != null && pressed == null) sel.state = SelectionState.Highlighted;
        Keys.Process(order, input, p, down || up);
    }

    /// <summary>A screen element that takes the pointer (a picture, a veil, a button) lies under it this frame.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The element under the pointer that would take a press (a button or slider), or none.</summary>
    public Selectable? Hovered => hovered is { } h && h.IsActiveAndEnabled && h.Interactable ? h : null;

    private static void FindTop(Transform t, Vector2 p, ref Graphic? top)
    {
        var go = t.GameObject;
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.enabledFlag && g.RaycastTarget && t is RectTransform rt && rt.ContainsWorldPoint(p))
                top = g;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) FindTop(children[i], p, ref top);
    }

    private static Selectable? SelectableOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<Selectable>();
            if (s != null && s.enabledFlag) return s.Interactable ? s : null;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
