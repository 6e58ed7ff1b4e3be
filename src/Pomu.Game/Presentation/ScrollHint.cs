using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Shows that a list scrolls: while rows wait beyond an edge of the view, that edge fades into the window; while the
/// rows do not all fit, a slim scrollbar at the view's right edge shows where the view stands in them.
/// </summary>
public sealed class ScrollHint : Component
{
    public ScrollRect? scroll;
    public GameObject? fadeTop;
    public GameObject? fadeBottom;
    /// <summary>The scrollbar's track; the thumb is its child, tied to its top.</summary>
    public RectTransform? track;
    public RectTransform? thumb;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (scroll == null) return;
        float max = scroll.MaxOffset, at = scroll.VerticalOffset;
        bool scrolls = max > 0.5f;
        SetActive(fadeTop, scrolls && at > 0.5f);
        SetActive(fadeBottom, scrolls && at < max - 0.5f);
        SetActive(track?.GameObject, scrolls);
        if (!scrolls || track == null || thumb == null) return;
        float travel = MathF.Max(0, track.Size.Y - thumb.Size.Y);
        var y = -travel * Math.Clamp(at / max, 0, 1);
        if (thumb.AnchoredPosition.Y != y) thumb.AnchoredPosition = new Vector2(thumb.AnchoredPosition.X, y);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }
}
