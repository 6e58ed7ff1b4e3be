using System.Collections;

namespace Pomu.Platform;

/// <summary>A running timed sequence (an iterator driven by the engine on game time).</summary>
public sealed class Sequence
{
    internal Component Owner = null!;
    internal IEnumerator Routine = null!;
    internal string Name = "";
    internal double Due;
    internal long ResumeFrame;
    internal Sequence? WaitingFor;
    internal bool Done;

    public bool IsRunning => !Done;
    public void Stop() => Done = true;
}
