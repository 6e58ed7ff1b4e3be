using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>. Any change of its value, by the pointer
/// or from code, runs the value-changed actions once; setting the value it already has runs nothing.
/// </summary>
public sealed class Slider : Selectable
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public ActionList<float> OnValueChanged = new();
    /// <summary>Runs once when a press on the slider ends (the drag is over, or the slider was switched off or removed during it), with the value then.</summary>
    public ActionList<float> OnEndDrag = new();
    /// <summary>The pointer is holding the slider (from its press to its release).</summary>
    [NotCopied] private bool dragging;
    public bool IsDragging => dragging;
    /// <summary>The filled part: its right anchor follows the value.</summary>
    public RectTransform? FillRect;
    /// <summary>The knob: its anchors follow the value.</summary>
    public RectTransform? HandleRect;
    private float value;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>A key's step: a twentieth of the range.</summary>
    public float KeyStep => (MaxValue - MinValue) / 20f;

    /// <summary>
    /// Moves the value by <paramref name="steps"/> key steps (negative leftwards), as one complete change: the
    /// value-changed actions run as for a value set from code, outside any drag.
    /// </summary>
    public void Step(int steps)
    {
        if (!Interactable || dragging) return;
        Value = value + steps * (WholeNumbers ? MathF.Max(1f, MathF.Round(KeyStep)) : KeyStep);
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return; // not a value: the slider keeps the one it has
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    internal override void PointerDown(Vector2 p)
    {
        dragging = true;
        PointerDrag(p);
    }

    internal override void PointerUp(Vector2 p, bool inside) => EndDrag();

    protected internal override void OnDisable() => EndDrag();

    protected internal override void OnApplicationQuit() => EndDrag();

    private void EndDrag()
    {
        if (!dragging) return;
        dragging = false;
        OnEndDrag.Invoke(value);
    }

    internal override void PointerDrag(Vector2 p)
    {
        if (!Interactable || RectTransform == null) return;
        var area = (FillRect?.Parent as RectTransform) ?? RectTransform;
        var local = area.InverseTransformPoint(new Vector3(p, 0));
        var r = area.Rect;
        float n = r.Width <= 0 ? 0 : Math.Clamp((local.X - r.X) / r.Width, 0, 1);
        Value = MinValue + (MaxValue - MinValue) * n;
    }
}
