using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Binds the effects-volume slider beside the music slider to <see cref="SetVolumes.effectVolume"/>: every change
/// reaches the mixer at once; the value is stored (with <see cref="PrefsManager.saveSoundSe"/>) when it is set from
/// code or by a key, and when a drag ends, as the music slider does. When the title screen starts, the stored value
/// is put in and applied (the full volume until one is stored).
/// </summary>
public sealed class EffectSlider : Component
{
    public Slider? slider;
    public SetVolumes? volumes;

    protected override void Awake()
    {
        if (slider == null) return;
        slider.OnValueChanged.AddListener(Changed);
        slider.OnEndDrag.AddListener(Store);
    }

    protected override void Start()
    {
        if (slider == null) return;
        // Placed and applied, not stored again: only the player's changes write the file.
        float stored = PrefsManager.Instance.SoundSe();
        slider.SetValueWithoutNotify(stored);
        Apply(stored);
    }

    private void Changed(float value)
    {
        if (slider == null) return;
        if (slider.IsDragging) Apply(value);
        else Store(value);
    }

    private void Apply(float value)
    {
        if (volumes != null) volumes.effectVolume = value;
    }

    private void Store(float value)
    {
        Apply(value);
        PrefsManager.Instance.saveSoundSe(value);
    }
}
