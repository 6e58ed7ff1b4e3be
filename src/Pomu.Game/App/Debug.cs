using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The game's debug log. Every debug line of the game goes through here, and reaches the engine's log only in a
/// development build (<c>--dev</c> on the desktop); a release build writes nothing.
/// </summary>
public static class Debug
{
    /// <summary>True in a development build.</summary>
    public static bool IsEnable() => Device.IsDevelopmentBuild;

    public static void Log(string message)
    {
        if (IsEnable()) Pomu.Platform.Log.Write(message);
    }

    /// <summary>The same line; <paramref name="context"/> names the object the line is about and is not written.</summary>
    public static void Log(string message, EngineObject? context) => Log(message);

    /// <summary>Stops in the debugger, when one is attached to a development build.</summary>
    public static void Break()
    {
        if (IsEnable() && System.Diagnostics.Debugger.IsAttached) System.Diagnostics.Debugger.Break();
    }
}
