/*
 * Turns the elapsed fraction of a tween's leg into the fraction of its distance covered, by which
 * TweenRunner scales end minus start; no state is kept between calls.
 */
namespace Pomu.Platform;

/// <summary>Penner's easing curves, by name.</summary>
public enum Ease
{
    /// <summary>The default when no easing is named.</summary>
    EaseOutExpo = 0,
    Linear,
    EaseOutBack,
    EaseOutBounce,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseInOutSine,
    EaseInExpo,
}

public static class Easing
{
    /// <summary>The eased fraction for a time fraction t from 0 to 1. Each curve gives 0 at 0 and exactly 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Without these two exits the exponential curves miss their ends: EaseOutExpo would give
        // about 0.999 at 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.EaseOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.EaseInExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.EaseOutBack:
            {
                const float s = 1.70158f;
                float u = t - 1f;
                // Overshoots on the way: about 1.1 near t = 0.58, then back to 1.
                return u * u * ((s + 1f) * u + s) + 1f;
            }
            case Ease.EaseOutBounce: return Bounce(t);
            case Ease.EaseInQuad: return t * t;
            case Ease.EaseOutQuad: return -t * (t - 2f);
            case Ease.EaseInOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.EaseInOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        // This is 2.75 squared, which makes neighbouring arcs meet at 1: at t = 2/2.75 the second
        // gives 7.5625 × (0.5/2.75)² + 0.75 = 0.25 + 0.75.
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
