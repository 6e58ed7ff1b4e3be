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

    /// <summary>The effect group's own level over its exposed "EffectVolume", in dB.</summary>
    public const float EffectsTrimDb = 8f;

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
        // The effects bus stands above the music: a reward (a chime, the chick's voice) is the loudest thing in its
        // moment, over the music of the stage and of the result.
        mixer.Effects.Trim = EffectsTrimDb;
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
