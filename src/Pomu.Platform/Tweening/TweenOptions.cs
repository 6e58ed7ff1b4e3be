namespace Pomu.Platform;

public enum LoopKind { None, Loop, PingPong }

[Flags]
public enum Axes { None = 0, X = 1, Y = 2, Z = 4, XY = X | Y, All = X | Y | Z }

/// <summary>How a position tween runs. Defaults: easeOutExpo, no delay, no loop, world space, every axis.</summary>
public record struct TweenOptions
{
    public float Delay { get; init; }
    public Ease Ease { get; init; }
    public LoopKind Loop { get; init; }
    /// <summary>Move the local position (relative to the parent) instead of the world position.</summary>
    public bool Local { get; init; }
    /// <summary>The axes that move; the others are left alone. None (unset) means every axis.</summary>
    public Axes Axes { get; init; }
    /// <summary>Called at the end of every leg (for a loop or ping-pong, each time a leg ends).</summary>
    public Action? OnComplete { get; init; }
}
