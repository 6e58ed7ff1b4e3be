using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The long-lived objects that the registry of the first scene makes once per run, by template path, in this order.
/// An object that another finds by name on creation must come before it (the sound manager before the sound table).
/// </summary>
public static class PreloadList
{
    public static readonly List<string> Paths =
    [
        AppTemplates.GameManager,
        AppTemplates.InputGestureManager,
        PresentationTemplates.SoundManagerPath,
        PresentationTemplates.AppSoundPath,
        AppTemplates.GameCenterAccess,
    ];

    /// <summary>The templates of the list; a path with no registered template gives an empty entry, which is skipped.</summary>
    public static GameObject?[] Templates() => Paths.Select(Resources.Load<GameObject>).ToArray();
}
