using Pomu.Platform;

namespace Pomu.Game;

/// <summary>The stage display (shell until the stage lands).</summary>
public sealed class GameCanvasController : Component
{
    /// <summary>The stage's score total.</summary>
    public int tokuten;
}
