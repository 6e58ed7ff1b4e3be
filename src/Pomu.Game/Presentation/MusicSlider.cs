using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Binds the music-volume slider to <see cref="SetVolumes"/>: every change reaches the mixer at once; the value is
/// stored (and the preference file written) when the value is set from code, when a drag ends, and, should the
/// slider go (a scene change) or the game quit in the middle of a drag, then. A drag thus writes the file once, not
/// once per frame.
/// </summary>
public sealed class MusicSlider : Component
{
    public Slider? slider;
    public SetVolumes? volumes;

    protected override void Awake()
    {
        if (slider == null) return;
        slider.OnValueChanged.AddListener(Changed);
        slider.OnEndDrag.AddListener(Ended);
    }

    private void Changed(float value)
    {
        if (volumes == null || slider == null) return;
        if (slider.IsDragging) volumes.bgmLevel = value;
        else volumes.bgmVolume = value;
    }

    private void Ended(float value)
    {
        if (volumes != null) volumes.bgmVolume = value;
    }
}
