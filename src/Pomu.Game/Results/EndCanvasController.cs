using Pomu.Platform;

namespace Pomu.Game;

/// <summary>The result screen on the result canvas of the stage.</summary>
public sealed class EndCanvasController : Component
{
    /// <summary>Starts the result screen; it takes the score from the stage display.</summary>
    public void ShowTokutenStart()
    {
    }
}
