namespace Pomu.Platform;

/// <summary>
/// The mixer of a run: two groups, "BGM" (music) and "SE" (effects), each with a level in decibels. Exposed
/// parameters by name: "MasterVolume" is the music group's level, "EffectVolume" the effect group's.
/// </summary>
public sealed class AudioMixer
{
    public const string MusicGroupName = "BGM";
    public const string EffectGroupName = "SE";

    /// <summary>The mixer of the current run.</summary>
    public static AudioMixer Current => Runtime.Current.Mixer;

    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Effects { get; }
    private readonly Dictionary<string, AudioMixerGroup> exposed;

    public AudioMixer()
    {
        Music = new AudioMixerGroup(this, MusicGroupName);
        Effects = new AudioMixerGroup(this, EffectGroupName);
        exposed = new Dictionary<string, AudioMixerGroup>(StringComparer.Ordinal)
        {
            ["MasterVolume"] = Music,
            ["EffectVolume"] = Effects,
        };
    }

    public AudioMixerGroup? FindGroup(string name) => name == MusicGroupName ? Music : name == EffectGroupName ? Effects : null;

    /// <summary>Sets an exposed level in dB; false for an unknown name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!exposed.TryGetValue(name, out var g)) return false;
        g.Level = decibels;
        if (Runtime.HasCurrent)
        {
            var rt = Runtime.Current;
            rt.Services.Audio.LevelChanged(name, decibels);
            rt.Trace?.Write("mixer", ("name", name), ("db", decibels));
        }
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        decibels = 0;
        if (!exposed.TryGetValue(name, out var g)) return false;
        decibels = g.Level;
        return true;
    }
}

/// <summary>A mixer group: the sources routed to it are scaled by its level.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name) { Mixer = mixer; Name = name; }
    public AudioMixer Mixer { get; }
    public string Name { get; }
    /// <summary>Level in decibels; 0 is unchanged, −80 is silent.</summary>
    public float Level { get; internal set; }
    /// <summary>The level as a gain factor (−80 dB or lower is silence).</summary>
    public float Gain => Level <= -80f ? 0f : MathF.Pow(10f, Level / 20f);
}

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

/// <summary>What plays the sound: the desktop's audio device, or the headless recorder.</summary>
public interface IAudioBackend
{
    /// <summary>Sound can be heard (a device is open).</summary>
    bool IsReady { get; }
    void Play(AudioSource source, float startAt);
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    float GetTime(AudioSource source);
    void Seek(AudioSource source, float seconds);
    void LevelChanged(string parameter, float decibels);
    /// <summary>Once a frame: apply volumes and pitches, refill music streams.</summary>
    void Update(Runtime runtime);
    /// <summary>The source is gone: stop and forget it.</summary>
    void Release(AudioSource source);
    void Shutdown();
}
