namespace Pomu.Platform;

/// <summary>
/// A sound source: one clip, a volume held within 0 to 1, a pitch, a loop flag and an output group. Setting
/// <see cref="Time"/> while stopped sets where the next <see cref="Play"/> starts.
/// </summary>
public sealed class AudioSource : Component, IEngineManaged
{
    public AudioClip? Clip;
    public bool Loop;
    public bool Mute;
    public bool PlayOnAwake;
    public float Pitch = 1f;
    public AudioMixerGroup? OutputAudioMixerGroup;
    private float volume = 1f;
    [NotCopied] internal float pendingStart;

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    private static IAudioBackend Backend => Runtime.Current.Services.Audio;

    /// <summary>The volume as heard: volume × the output group's gain (0 when muted).</summary>
    public float EffectiveGain => Mute ? 0f : Volume * (OutputAudioMixerGroup?.Gain ?? 1f);

    public bool IsPlaying => Backend.IsPlaying(this);

    /// <summary>Play position in seconds.</summary>
    public float Time
    {
        get => Backend.IsPlaying(this) ? Backend.GetTime(this) : pendingStart;
        set
        {
            float t = Math.Max(0, value);
            if (Backend.IsPlaying(this)) Backend.Seek(this, t);
            else pendingStart = t;
        }
    }

    /// <summary>Plays the clip from the start (or from the position set while stopped), replacing what this source played.</summary>
    public void Play()
    {
        if (Clip == null) return;
        float at = pendingStart;
        pendingStart = 0;
        Backend.Play(this, at);
        Trace("play");
    }

    /// <summary>Plays a clip once more over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Backend.PlayOneShot(this, clip, volumeScale);
        Trace("oneshot", clip);
    }

    public void Stop()
    {
        pendingStart = 0;
        Backend.Stop(this);
        Trace("stop");
    }

    private void Trace(string kind, AudioClip? clip = null)
    {
        Runtime.Current.Trace?.Write("sound", ("action", kind), ("clip", (clip ?? Clip)?.Path), ("volume", Volume),
            ("pitch", Pitch), ("group", OutputAudioMixerGroup?.Name), ("gain", EffectiveGain));
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    void IEngineManaged.OnAttached(Runtime rt) => rt.audioSources.Add(this);
    void IEngineManaged.OnDetached(Runtime rt)
    {
        rt.audioSources.Remove(this);
        rt.Services.Audio.Release(this);
    }
}
