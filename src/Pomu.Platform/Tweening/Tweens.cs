using System.Numerics;

namespace Pomu.Platform;

/// <summary>Moves objects' positions over time.</summary>
public static class Tweens
{
    /// <summary>Moves to a target position (world or local; only the chosen axes) over <paramref name="duration"/> seconds.</summary>
    public static Tween MoveTo(GameObject go, Vector3 target, float duration, TweenOptions options = default) =>
        Runtime.Current.Tweens.Add(go.Transform, target, false, duration, Fix(options));

    /// <summary>Moves by an amount along the object's own axes over <paramref name="duration"/> seconds.</summary>
    public static Tween MoveBy(GameObject go, Vector3 amount, float duration, TweenOptions options = default) =>
        Runtime.Current.Tweens.Add(go.Transform, amount, true, duration, Fix(options));

    /// <summary>Stops every tween of the object where it is.</summary>
    public static void Stop(GameObject go) => Runtime.Current.Tweens.Stop(go);

    public static bool IsTweening(GameObject go) => Runtime.Current.Tweens.IsTweening(go);

    /// <summary>Where the object stands at a game time of the current frame, its tweens gone on to then (see <see cref="Time.EventTime"/>).</summary>
    public static Vector3 PositionAt(GameObject go, double gameTime) => Runtime.Current.Tweens.PositionAt(go, gameTime);

    // `default(TweenOptions)` skips the constructor: give it the documented defaults.
    private static TweenOptions Fix(TweenOptions o) => o.Axes == Axes.None ? o with { Axes = Axes.All } : o;
}
