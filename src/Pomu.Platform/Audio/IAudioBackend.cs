namespace Pomu.Platform;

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
