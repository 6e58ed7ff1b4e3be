namespace Pomu.Platform.Raylib;

/// <summary>The run cannot go on: the message is one line for the user.</summary>
public sealed class HostException : Exception
{
    public HostException(string message, Exception? inner = null) : base(message, inner) { }
}
