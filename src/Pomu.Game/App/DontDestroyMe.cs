using Pomu.Platform;

namespace Pomu.Game;

/// <summary>Keeps its object through scene changes, from its first active frame on.</summary>
public sealed class DontDestroyMe : Component
{
    protected override void Start() => DontDestroyOnLoad(GameObject);
}
