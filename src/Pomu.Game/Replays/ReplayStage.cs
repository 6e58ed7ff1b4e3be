using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Made with each stage: the chick's voices are drawn from the game's seed too (so a replay speaks as the game did);
/// while a replay plays, the player's Esc ends it; and a stage left before its award drops its recording.
/// </summary>
public sealed class ReplayStage : Component
{
    /// <summary>The game's seed.</summary>
    public int seed;

    protected override void Start() => AppSound.instance?.SeedVoices(seed);

    protected override void Update()
    {
        if (Replays.Player is { } player && player.GetKeyDown(Key.Escape)) Replays.StopWatching();
    }

    protected override void OnDestroy() => Replays.StageLeft();
}
