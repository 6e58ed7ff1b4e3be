using System.Diagnostics;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Sound without a device: no native audio call, and the answers a device gives the game (what plays, for how long,
/// from where) computed from the clips' lengths and the clock. The device's backend asks it too, for what the device
/// cannot play (a damaged file).
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    private sealed class Voice
    {
        public SoundClip? Data;
        public bool Playing, Loop;
        public double StartedAt;
        public float StartPos;
        public float Pitch = 1;
    }

    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<AudioSource> released = new();
    private readonly bool ownsClips;
    private bool shutdown;

    /// <summary>A silent backend; a damaged sound file is one warning through <paramref name="warn"/> (stderr when none).</summary>
    public SilentAudio(Action<string>? warn = null) : this(new SoundClips(warn ?? (line => Console.Error.WriteLine(line))))
    {
        ownsClips = true;
    }

    internal SilentAudio(SoundClips clips) { Clips = clips; }

    internal SoundClips Clips { get; }

    public bool IsReady => false;

    /// <summary>Seconds of the audio clock (the headless run's clock, or a test's).</summary>
    internal Func<double>? Clock { get; set; }

    internal double Now => Clock?.Invoke() ?? clock.Elapsed.TotalSeconds;

    private Voice VoiceOf(AudioSource s)
    {
        if (!voices.TryGetValue(s, out var v)) voices[s] = v = new Voice();
        return v;
    }

    public void Play(AudioSource source, float startAt)
    {
        if (shutdown || source.Clip == null) return;
        var v = VoiceOf(source);
        v.Data = Clips.Get(source.Clip);
        v.Loop = source.Loop;
        v.Pitch = PitchOf(source);
        v.Playing = true;
        v.StartedAt = Now;
        v.StartPos = Math.Max(0, startAt);
    }

    /// <summary>A shot changes nothing the game can ask; its file is checked as a play's.</summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!shutdown) Clips.Get(clip);
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var v)) v.Playing = false;
    }

    /// <summary>The source was played and not stopped since.</summary>
    internal bool Started(AudioSource source) => voices.TryGetValue(source, out var v) && v.Playing;

    public bool IsPlaying(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v) || !v.Playing) return false;
        if (v.Loop) return true;
        float len = v.Data == null ? 0 : Clips.Length(v.Data);
        return len > 0 && Position(v) < len;
    }

    private float Position(Voice v)
    {
        double p = v.StartPos + (Now - v.StartedAt) * v.Pitch;
        if (v.Loop && v.Data != null)
        {
            float len = Clips.Length(v.Data);
            if (len > 0) p %= len;
        }
        return (float)p;
    }

    public float GetTime(AudioSource source) =>
        voices.TryGetValue(source, out var v) && v.Playing ? Position(v) : 0;

    public void Seek(AudioSource source, float seconds)
    {
        if (!voices.TryGetValue(source, out var v) || !v.Playing) return;
        v.StartPos = Math.Max(0, seconds);
        v.StartedAt = Now;
    }

    public void LevelChanged(string parameter, float decibels) { }

    internal static float PitchOf(AudioSource s) => s.Pitch <= 0.01f ? 0.01f : s.Pitch;

    /// <summary>Keeps each position continuous when a pitch changes, and forgets the sources destroyed.</summary>
    public void Update(Runtime runtime)
    {
        if (shutdown) return;
        double now = Now;
        foreach (var (source, v) in voices)
        {
            if (source.destroyed) { released.Add(source); continue; }
            if (v.Playing && PitchOf(source) != v.Pitch)
            {
                v.StartPos = Position(v);
                v.StartedAt = now;
                v.Pitch = PitchOf(source);
            }
        }
        if (released.Count == 0) return;
        foreach (var s in released) Release(s);
        released.Clear();
    }

    public void Release(AudioSource source) => voices.Remove(source);

    public void Shutdown()
    {
        if (shutdown) return;
        shutdown = true;
        voices.Clear();
        if (ownsClips) Clips.FreeAll();
    }
}
