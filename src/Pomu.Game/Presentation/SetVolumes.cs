using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Turns the volume controls into mixer levels: the music volume (the title screen's slider, bound to
/// <see cref="bgmVolume"/> in the title scene) sets "MasterVolume" and is stored as a preference; the effect volume
/// sets "EffectVolume"; the on/off switch sets "MasterVolume" too, so the later of the two writes wins. The values are
/// written, never read back.
/// </summary>
public sealed class SetVolumes : Component
{
    /// <summary>The mixer whose exposed levels are set; the run's mixer unless the scene gives another.</summary>
    private AudioMixer mixer = AudioMixer.Current;

    /// <summary>Makes the component set the levels of <paramref name="audioMixer"/>.</summary>
    public void UseMixer(AudioMixer audioMixer) => mixer = audioMixer;

    /// <summary>
    /// "MasterVolume" = 50 × min(x, 1) − 50 dB (−50 dB below 0); then x is stored, as it came, as the music volume.
    /// </summary>
    public float bgmVolume
    {
        set
        {
            bgmLevel = value;
            PrefsManager.Instance.saveSoundBgm(value);
        }
    }

    /// <summary>
    /// The music level alone, as <see cref="bgmVolume"/> sets it, without storing the value: the slider sets this
    /// while it is dragged and <see cref="bgmVolume"/> when the drag ends.
    /// </summary>
    public float bgmLevel
    {
        set => mixer.SetFloat("MasterVolume", value < 0f ? -50f : 50f * Math.Min(value, 1f) - 50f);
    }

    /// <summary>"EffectVolume" = 70 × min(x, 1) − 80 dB (−80 dB below 0).</summary>
    public float effectVolume
    {
        set => mixer.SetFloat("EffectVolume", value < 0f ? -80f : 70f * Math.Min(value, 1f) - 80f);
    }

    /// <summary>"MasterVolume" = 0 dB when on, −80 dB when off.</summary>
    public bool masterOnOff
    {
        set => mixer.SetFloat("MasterVolume", value ? 0f : -80f);
    }
}
