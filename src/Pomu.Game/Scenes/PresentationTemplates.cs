using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Templates of the long-lived sound objects, preloaded by the registry in this order: "Prefab/SoundManager" (the
/// object "SoundManager", routed to the run's mixer) before "Prefab/AppSound" (the sound table, which looks the
/// manager up by that name when it is made).
/// </summary>
public static class PresentationTemplates
{
    public const string SoundManagerPath = "Prefab/SoundManager";
    public const string AppSoundPath = "Prefab/AppSound";

    /// <summary>Registers the templates with the run's resources.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(SoundManagerPath, BuildSoundManager);
        Resources.RegisterTemplate(AppSoundPath, BuildAppSound);
    }

    private static GameObject BuildSoundManager()
    {
        var go = new GameObject(ObjectNames.SoundManager);
        var sm = go.AddComponent<SoundManager>();
        var mixer = AudioMixer.Current;
        sm.mixer = mixer;
        sm.mixerBgmGroup = mixer.Music;
        sm.mixerEffGroup = mixer.Effects;
        sm.DebugLog = false;
        sm.DontDestroyObjectOnLoad = true;
        return go;
    }

    private static GameObject BuildAppSound()
    {
        var go = new GameObject("AppSound");
        go.AddComponent<AppSound>();
        return go;
    }
}
