using System.Numerics;

namespace Pomu.Platform;

/// <summary>A running position tween.</summary>
public sealed class Tween
{
    internal Transform Target = null!;
    internal Vector3 From, To, Amount;
    internal bool Relative, StartCaptured;
    internal float Duration, Elapsed, DelayLeft, Lead;
    internal TweenOptions Options;
    internal bool Forward = true, Done;
    internal long StartFrame;
    /// <summary>The game time up to which its delay is counted: the event time it was made at, then each step's.</summary>
    internal double Made;

    public bool IsRunning => !Done;
    public GameObject GameObject => Target.GameObject;
    public void Stop() => Done = true;
}
