/*
 * Keeps one voice per playing source and works out its position from the unscaled clock whenever
 * asked, so Update has nothing to advance. Bind must come before the first event, as HeadlessHost
 * does in its constructor; until then both clocks read 0. Play replaces a source's voice, Seek
 * rebases it, and Stop, Release and Shutdown remove it. A voice whose clip has run out stays in
 * the dictionary until one of these happens.
 */
namespace Pomu.Platform;

/// <summary>One thing the headless audio did, with the game and unscaled time of the frame.</summary>
public readonly record struct AudioEvent(double GameTime, double UnscaledTime, string Kind, string? Clip, float Volume, float Pitch, bool Loop, string? Group, float Position, GameObject? Source)
{
    public override string ToString() => $"{GameTime:0.###} {Kind} {Clip} vol={Volume:0.###} pitch={Pitch:0.###} at={Position:0.###}";
}

/// <summary>
/// Audio without a device: records every play, one-shot, stop and level change. A source plays until its clip's
/// length (divided by its pitch) has passed in unscaled time, or for ever when it loops.
/// </summary>
public sealed class RecordingAudio : IAudioBackend
{
    private sealed class Voice { public AudioClip Clip = null!; public double StartedAt; public float StartPos; public bool Playing; public float Pitch = 1; }
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private Func<double> gameTime = () => 0, clock = () => 0;

    public List<AudioEvent> Events { get; } = new();
    public bool IsReady => true;

    internal void Bind(Func<double> game, Func<double> unscaled) { gameTime = game; clock = unscaled; }

    private void Record(string kind, AudioSource s, AudioClip? clip, float pos) =>
        Events.Add(new AudioEvent(gameTime(), clock(), kind, clip?.Path, s.Volume, s.Pitch, s.Loop, s.OutputAudioMixerGroup?.Name, pos, s.GameObject));

    public void Play(AudioSource s, float startAt)
    {
        if (s.Clip == null) return;
        voices[s] = new Voice { Clip = s.Clip, StartedAt = clock(), StartPos = startAt, Playing = true, Pitch = s.Pitch };
        Record("play", s, s.Clip, startAt);
    }

    /// <summary>
    /// Creates no voice, so a one-shot leaves IsPlaying and GetTime of its source unchanged.
    /// </summary>
    public void PlayOneShot(AudioSource s, AudioClip clip, float volumeScale) => Record("oneshot", s, clip, 0);

    public void Stop(AudioSource s)
    {
        // "stop" means a voice was still held, even one whose clip has run out; "stop-idle" means
        // there was none.
        bool was = voices.TryGetValue(s, out var v) && v.Playing;
        voices.Remove(s);
        Record(was ? "stop" : "stop-idle", s, s.Clip, 0);
    }

    public bool IsPlaying(AudioSource s)
    {
        if (!voices.TryGetValue(s, out var v) || !v.Playing) return false;
        // A clip without a positive length has no end to reach, so it counts as playing until its
        // voice is removed.
        if (s.Loop || v.Clip.Length <= 0) return true;
        return Position(s, v) < v.Clip.Length;
    }

    private float Position(AudioSource s, Voice v)
    {
        // Started at 1 s with pitch 1.5, after 2 s this gives 4; looping a 3 s clip wraps that to
        // 1. Without a loop the value runs on past the clip's length, which is how IsPlaying sees
        // the end.
        double p = v.StartPos + (clock() - v.StartedAt) * s.Pitch;
        if (s.Loop && v.Clip.Length > 0) p %= v.Clip.Length;
        return (float)p;
    }

    public float GetTime(AudioSource s) => voices.TryGetValue(s, out var v) ? Position(s, v) : 0;

    public void Seek(AudioSource s, float seconds)
    {
        if (!voices.TryGetValue(s, out var v)) return;
        v.StartPos = seconds;
        // The start time moves along with the position; otherwise the time already played would be
        // added on top of the new place.
        v.StartedAt = clock();
        Record("seek", s, v.Clip, seconds);
    }

    public List<(double time, string name, float db)> Levels { get; } = new();
    public void LevelChanged(string parameter, float decibels) => Levels.Add((gameTime(), parameter, decibels));
    public void Update(Runtime runtime) { }
    /// <summary>
    /// Drops the voice without recording an event, unlike Stop.
    /// </summary>
    public void Release(AudioSource s) => voices.Remove(s);
    public void Shutdown() => voices.Clear();
}
