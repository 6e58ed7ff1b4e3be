namespace Pomu.Platform.Raylib;

/// <summary>The run cannot go on: the message is one line for the user.</summary>
public sealed class HostException : Exception
{
    public HostException(string message, Exception? inner = null) : base(message, inner) { }

    /// <summary>What the command line named is refused by the game's own rules (exit 2, as a bad argument), rather than failing.</summary>
    public bool BadArgument { get; init; }
}
