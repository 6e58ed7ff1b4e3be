namespace Pomu.Game;

/// <summary>What a slot of the stage holds.</summary>
public enum TARGET_KIND
{
    POMU = 0,
    FUUSEN = 1,
    NONE = 2,
}

/// <summary>One row of the stage's schedule: what slots 0, 1 and 2 show next.</summary>
public sealed class PomuShow
{
    public TARGET_KIND first;
    public TARGET_KIND second;
    public TARGET_KIND third;
}

/// <summary>Trace lines of the stage's moments (only written when the run has a trace).</summary>
internal static class StageTrace
{
    public static void Event(string name) => Pomu.Platform.GameTrace.Write("stage.event", ("name", name));
}
