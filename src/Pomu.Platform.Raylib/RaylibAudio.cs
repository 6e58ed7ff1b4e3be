using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Sound through raylib's audio device (<see cref="Open"/>; without one, the run gets a <see cref="SilentAudio"/>).
/// Effects (sources that do not loop) are sound aliases of one decoded sound per clip, decoded at start
/// (<see cref="DecodeEffects"/>), so a clip heard from two sources, or once more over itself
/// (<see cref="PlayOneShot"/>), sounds twice. Music (looping sources) is one stream per source, fed on a thread of its
/// own (<see cref="MusicStreams"/>); two sources of one clip play at once. Each frame <see cref="Update"/> applies
/// every source's volume × group gain and pitch. What plays and for how long is kept by a silent model
/// (<see cref="SilentAudio"/>), which answers for what the device cannot play.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>Frames per music buffer half: enough that a long frame does not starve a stream.</summary>
    public const int MusicBufferFrames = 4096;

    /// <summary>An effect's sound on the device and its voices not in use.</summary>
    private sealed class Effect
    {
        public Sound Base;
        public bool BaseLoaded;
        public readonly Stack<Sound> FreeAliases = new();
    }

    private sealed class OneShot
    {
        public required SoundClip Clip;
        public required Effect Effect;
        public Sound Alias;
        public float Scale;
        public double StartedAt;
        public float Pitch;
        public float AppliedGain;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public SoundClip? Data;
        public bool IsMusic;
        public MusicStreams.Stream? Stream;
        public bool MusicLoaded;
        public Sound Alias;
        public bool AliasLoaded;
        public float AppliedGain = -1, AppliedPitch = -1;
        public readonly List<OneShot> OneShots = new();
    }

    private readonly SoundClips clips;
    private readonly SilentAudio model;
    private readonly Dictionary<SoundClip, Effect> effects = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioSource> released = new();
    private readonly Action<string> warn;
    // The device's music streams, fed on their own thread; none without a device (tests of the shutdown).
    private readonly MusicStreams? streams;
    private bool shutdown;

    /// <summary>
    /// Opens the audio device and gives its backend; without one, a <see cref="SilentAudio"/>, said once through
    /// <paramref name="warn"/> (stderr when none) unless <paramref name="warnWhenSilent"/> is off.
    /// </summary>
    public static IAudioBackend Open(Action<string>? warn = null, bool openDevice = true, bool warnWhenSilent = true)
    {
        warn ??= line => Console.Error.WriteLine(line);
        bool ready = false;
        if (openDevice)
        {
            SetAudioStreamBufferSizeDefault(MusicBufferFrames);
            ready = QuietNative.Run(() =>
            {
                InitAudioDevice();
                return IsAudioDeviceReady();
            });
        }
        if (ready) return new RaylibAudio(warn, deviceOpen: true);
        if (warnWhenSilent) warn("warning: no audio device could be opened; the game runs silent.");
        return new SilentAudio(warn);
    }

    /// <param name="warn">Where warnings go.</param>
    /// <param name="deviceOpen">The device is open (tests of the shutdown make one without).</param>
    internal RaylibAudio(Action<string>? warn, bool deviceOpen)
    {
        this.warn = warn ??= line => Console.Error.WriteLine(line);
        clips = new SoundClips(warn);
        model = new SilentAudio(clips);
        IsReady = deviceOpen;
        if (deviceOpen) streams = new MusicStreams();
    }

    public bool IsReady { get; }

    /// <summary>Sounds made on the device (decoded clips, their aliases, music streams) and freed, since opened.</summary>
    public int SoundsLoaded { get; private set; }
    public int SoundsUnloaded { get; private set; }

    /// <summary>Sounds held now, counted from the effects and voices themselves.</summary>
    public int SoundsAlive
    {
        get
        {
            int n = 0;
            foreach (var e in effects.Values)
            {
                if (e.BaseLoaded && IsSoundValid(e.Base)) n++;
                n += e.FreeAliases.Count;
            }
            foreach (var v in voices.Values)
            {
                if (v.Stream != null && IsMusicValid(v.Stream.Music)) n++;
                if (v.AliasLoaded) n++;
                foreach (var shot in v.OneShots) if (shot.Alias.Stream.Buffer != 0) n++;
            }
            return n;
        }
    }

    // ----- effects -----

    private Effect EffectOf(SoundClip d)
    {
        if (!effects.TryGetValue(d, out var e)) effects[d] = e = new Effect();
        return e;
    }

    private bool EnsureBase(SoundClip d, Effect e)
    {
        if (!IsReady) return false;
        if (e.BaseLoaded) return IsSoundValid(e.Base);
        if (!clips.Checked(d) || !clips.Bytes(d))
        {
            e.BaseLoaded = true;
            return false;
        }
        return MakeBase(d, e, SoundClips.Decode(d));
    }

    /// <summary>The clip's sound on the device, made from its decoded wave (which is freed); once per clip.</summary>
    private bool MakeBase(SoundClip d, Effect e, Wave wave)
    {
        e.BaseLoaded = true;
        if (wave.Data == null) return false;
        if (wave.SampleCount == 0)
        {
            UnloadWave(wave); // decoded to nothing, but its (empty) buffer is still the caller's to free
            return false;
        }
        if (d.Length < 0 && wave.SampleRate > 0) d.Length = (float)wave.SampleCount / wave.SampleRate;
        e.Base = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (IsSoundValid(e.Base)) SoundsLoaded++;
        return IsSoundValid(e.Base);
    }

    /// <summary>Clips no longer than this are effects, decoded whole by <see cref="DecodeEffects"/>; a longer one is music, streamed as it plays.</summary>
    public const float EffectMaxSeconds = 10f;

    /// <summary>
    /// Starts decoding the effects among <paramref name="list"/> (the clips of a known length of at most
    /// <see cref="EffectMaxSeconds"/>) side by side on workers: each file read and decoded there. The function given
    /// back waits for them and makes each one's sound and first voice on the device (the calling thread's part: the
    /// audio library's lock), and gives how many were made. An effect's first play then only starts it.
    /// </summary>
    public Func<int> DecodeEffects(IReadOnlyList<AudioClip> list)
    {
        if (!IsReady || shutdown) return static () => 0;
        var todo = new List<SoundClip>();
        foreach (var clip in list)
        {
            if (clip.Length <= 0 || clip.Length > EffectMaxSeconds) continue;
            var d = this.clips.Get(clip);
            if (!EffectOf(d).BaseLoaded && d.Sound && !todo.Contains(d)) todo.Add(d);
        }
        var waves = new Wave[todo.Count];
        var decoding = Task.Run(() => Parallel.For(0, todo.Count, i =>
        {
            if (clips.Bytes(todo[i])) waves[i] = SoundClips.Decode(todo[i]);
        }));
        return () =>
        {
            decoding.GetAwaiter().GetResult();
            int made = 0;
            for (int i = 0; i < todo.Count; i++)
            {
                var e = EffectOf(todo[i]);
                if (!MakeBase(todo[i], e, waves[i])) continue;
                made++;
                // Its first voice too: making one waits for the audio library's lock, which the mixing thread holds while it mixes.
                if (TakeAlias(todo[i], e, out var alias)) e.FreeAliases.Push(alias);
            }
            return made;
        };
    }

    private bool TakeAlias(SoundClip d, Effect e, out Sound alias)
    {
        alias = default;
        if (!EnsureBase(d, e)) return false;
        if (e.FreeAliases.Count > 0) alias = e.FreeAliases.Pop();
        else if ((alias = LoadSoundAlias(e.Base)).Stream.Buffer != 0) SoundsLoaded++;
        return alias.Stream.Buffer != 0;
    }

    // ----- music -----

    private bool LoadMusic(Voice v, SoundClip d)
    {
        if (streams == null) return false;
        if (!clips.Checked(d)) return false;
        Music loaded;
        if (d.Native != null)
        {
            fixed (byte* ft = SoundClips.FileType(d.Extension))
                loaded = LoadMusicStreamFromMemory((sbyte*)ft, d.Native, d.NativeLength);
        }
        else loaded = LoadMusicStream(d.File);
        v.MusicLoaded = true;
        if (IsMusicValid(loaded)) SoundsLoaded++;
        if (d.Length < 0 && loaded.Stream.SampleRate > 0 && loaded.FrameCount > 0) d.Length = (float)loaded.FrameCount / loaded.Stream.SampleRate;
        v.Stream = streams.Add(loaded);
        return MusicUsable(v);
    }

    private static bool MusicUsable(Voice v) => v.Stream is { Usable: true };

    private void UnloadVoiceOutput(Voice v)
    {
        if (v.MusicLoaded)
        {
            if (v.Stream != null)
            {
                if (IsMusicValid(v.Stream.Music)) SoundsUnloaded++;
                streams!.Unload(v.Stream);
            }
            v.MusicLoaded = false;
            v.Stream = null;
        }
        if (v.AliasLoaded)
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
            SoundsUnloaded++;
            v.AliasLoaded = false;
            v.Alias = default;
        }
    }

    private Voice VoiceOf(AudioSource s)
    {
        if (!voices.TryGetValue(s, out var v)) voices[s] = v = new Voice();
        return v;
    }

    // ----- the interface -----

    public void Play(AudioSource source, float startAt)
    {
        if (shutdown || source.Clip == null) return;
        model.Play(source, startAt);
        var v = VoiceOf(source);
        var d = clips.Get(source.Clip);
        bool music = source.Loop;
        if (v.Clip != source.Clip || v.IsMusic != music)
        {
            UnloadVoiceOutput(v);
            v.Clip = source.Clip;
            v.Data = d;
            v.IsMusic = music;
        }
        v.AppliedGain = v.AppliedPitch = -1;
        if (!IsReady) return;

        float gain = source.EffectiveGain, pitch = SilentAudio.PitchOf(source);
        if (music)
        {
            if (!v.MusicLoaded) LoadMusic(v, d);
            if (!MusicUsable(v)) return;
            streams!.Play(v.Stream!, gain, pitch, Math.Max(0, startAt));
        }
        else
        {
            if (!v.AliasLoaded)
            {
                if (!TakeAlias(d, EffectOf(d), out v.Alias)) return;
                v.AliasLoaded = true;
            }
            StopSound(v.Alias);
            SetSoundVolume(v.Alias, gain);
            SetSoundPitch(v.Alias, pitch);
            PlaySound(v.Alias);
        }
        v.AppliedGain = gain;
        v.AppliedPitch = pitch;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (shutdown) return;
        var v = VoiceOf(source);
        var d = clips.Get(clip);
        var shot = new OneShot { Clip = d, Effect = EffectOf(d), Scale = Math.Max(0, volumeScale), StartedAt = model.Now, Pitch = source.Pitch };
        if (IsReady && TakeAlias(d, shot.Effect, out shot.Alias))
        {
            SetSoundVolume(shot.Alias, shot.AppliedGain = source.EffectiveGain * shot.Scale);
            SetSoundPitch(shot.Alias, SilentAudio.PitchOf(source));
            PlaySound(shot.Alias);
        }
        v.OneShots.Add(shot);
    }

    public void Stop(AudioSource source)
    {
        model.Stop(source);
        if (!voices.TryGetValue(source, out var v)) return;
        if (MusicUsable(v)) streams!.Stop(v.Stream!);
        if (v.AliasLoaded) StopSound(v.Alias);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!model.Started(source)) return false;
        if (IsReady && voices.TryGetValue(source, out var v))
        {
            if (v.IsMusic && MusicUsable(v)) return MusicStreams.IsPlaying(v.Stream!);
            if (!v.IsMusic && v.AliasLoaded) return IsSoundPlaying(v.Alias);
        }
        return model.IsPlaying(source);
    }

    public float GetTime(AudioSource source)
    {
        if (!model.Started(source)) return 0;
        if (IsReady && voices.TryGetValue(source, out var v) && v.IsMusic && MusicUsable(v)) return v.Stream!.Played;
        return model.GetTime(source);
    }

    public void Seek(AudioSource source, float seconds)
    {
        if (!model.Started(source)) return;
        model.Seek(source, seconds);
        if (IsReady && voices.TryGetValue(source, out var v) && v.IsMusic && MusicUsable(v)) streams!.Seek(v.Stream!, Math.Max(0, seconds));
    }

    /// <summary>Levels are applied in <see cref="Update"/> through every source's effective gain.</summary>
    public void LevelChanged(string parameter, float decibels) { }

    /// <summary>Stopwatch ticks that <see cref="Update"/> took, summed since made (levels and pitches each frame).</summary>
    public long UpdateTicks { get; private set; }

    public void Update(Runtime runtime)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            model.Update(runtime);
            UpdateVoices();
        }
        finally { UpdateTicks += Stopwatch.GetTimestamp() - started; }
    }

    private void UpdateVoices()
    {
        if (shutdown) return;
        double now = model.Now;
        foreach (var (source, v) in voices)
        {
            if (source.destroyed) { released.Add(source); continue; }
            float gain = source.EffectiveGain, pitch = SilentAudio.PitchOf(source);
            if (IsReady)
            {
                if (v.IsMusic && MusicUsable(v)) MusicStreams.Set(v.Stream!, gain, pitch);
                else if (v.AliasLoaded)
                {
                    if (gain != v.AppliedGain) SetSoundVolume(v.Alias, gain);
                    if (pitch != v.AppliedPitch) SetSoundPitch(v.Alias, pitch);
                }
                v.AppliedGain = gain;
                v.AppliedPitch = pitch;
            }
            for (int i = v.OneShots.Count - 1; i >= 0; i--)
            {
                var shot = v.OneShots[i];
                // The device is asked (its lock taken) only once the shot's length has passed.
                bool alive = (now - shot.StartedAt) * shot.Pitch < clips.Length(shot.Clip)
                    || (IsReady && shot.Alias.Stream.Buffer != 0 && IsSoundPlaying(shot.Alias));
                if (!alive)
                {
                    if (shot.Alias.Stream.Buffer != 0) shot.Effect.FreeAliases.Push(shot.Alias);
                    v.OneShots.RemoveAt(i);
                }
                else if (IsReady && shot.Alias.Stream.Buffer != 0 && gain * shot.Scale != shot.AppliedGain)
                    SetSoundVolume(shot.Alias, shot.AppliedGain = gain * shot.Scale);
            }
        }
        if (released.Count > 0)
        {
            foreach (var s in released) Release(s);
            released.Clear();
        }
    }

    public void Release(AudioSource source)
    {
        model.Release(source);
        if (!voices.Remove(source, out var v)) return;
        UnloadVoiceOutput(v);
        foreach (var shot in v.OneShots)
            if (shot.Alias.Stream.Buffer != 0) { StopSound(shot.Alias); shot.Effect.FreeAliases.Push(shot.Alias); }
    }

    /// <summary>The longest a quit waits for the audio device to close.</summary>
    public static readonly TimeSpan ShutdownLimit = TimeSpan.FromSeconds(2);

    /// <summary>The wait of <see cref="Shutdown"/> (shortened by tests).</summary>
    internal TimeSpan ShutdownWait { get; set; } = ShutdownLimit;

    /// <summary>Frees the sounds and closes the device (replaceable by tests of a device that never closes).</summary>
    internal Action? CloseNative { get; set; }

    /// <summary>
    /// Stops every sound, frees them and closes the device. A device whose sound server has died can block in its
    /// closing for ever, so the closing runs on a thread of its own and the quit waits for it at most
    /// <see cref="ShutdownLimit"/>, then goes on with one warning (the preferences are saved before this).
    /// </summary>
    public void Shutdown()
    {
        if (shutdown) return;
        shutdown = true;
        var close = CloseNative ?? FreeAndClose;
        var closing = new Thread(() => close()) { IsBackground = true, Name = "audio shutdown" };
        closing.Start();
        if (!closing.Join(ShutdownWait))
            warn($"warning: the audio device did not close within {ShutdownWait.TotalSeconds:0.##} s (the sound server may be gone); quitting without it.");
    }

    private void FreeAndClose()
    {
        streams?.End();
        foreach (var s in voices.Keys.ToList()) Release(s);
        foreach (var e in effects.Values)
        {
            while (e.FreeAliases.Count > 0) { UnloadSoundAlias(e.FreeAliases.Pop()); SoundsUnloaded++; }
            if (e.BaseLoaded && IsSoundValid(e.Base)) { UnloadSound(e.Base); SoundsUnloaded++; }
        }
        effects.Clear();
        clips.FreeAll();
        if (IsReady) CloseAudioDevice();
    }
}
