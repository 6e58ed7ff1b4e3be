using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// Routes the pointer to screen elements each frame, after input is read: only the topmost element under the pointer
/// (last drawn) takes it; the nearest interactable button or slider on it or above it in the hierarchy reacts.
/// </summary>
internal sealed class UiEventSystem
{
    private readonly Runtime runtime;
    private Selectable? hovered, pressed;
    private readonly List<Canvas> order = new();

    public UiEventSystem(Runtime runtime) { this.runtime = runtime; Keys = new KeyboardNavigation(runtime); }

    /// <summary>The keys' focus and presses, run after the pointer each frame.</summary>
    public KeyboardNavigation Keys { get; }

    public void Process()
    {
        var canvases = runtime.canvases;
        for (int i = 0; i < canvases.Count; i++) canvases[i].Layout(runtime.Screen);
        runtime.Cursor = CursorShape.Arrow;
        PointerOverUi = false;
        if (canvases.Count == 0) { hovered = pressed = null; Keys.Clear(); return; }

        var input = runtime.Input;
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

        order.Clear();
        for (int i = 0; i < canvases.Count; i++) if (canvases[i].IsActiveAndEnabled) order.Add(canvases[i]);
        order.Sort(Canvas.DrawOrder);
        Graphic? top = null;
        foreach (var c in order) FindTop(c.Transform, p, ref top);
        var sel = top == null ? null : SelectableOf(top.GameObject);
        PointerOverUi = top != null;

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
        Keys.Process(order, p, down || up);
        if (Hovered != null) runtime.Cursor = CursorShape.PointingHand;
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
