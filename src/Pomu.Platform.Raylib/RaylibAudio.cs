using System.Buffers;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Sound through raylib. Looping sources (music) are music streams, one per source, decoded from the clip's bytes,
/// which are copied once to native memory and kept there while any stream may read them; two sources of one clip
/// play at once. Other sources are sound aliases of one decoded sound per clip, so a clip heard from two sources,
/// or once more over itself (<see cref="PlayOneShot"/>), sounds twice; the effects are decoded at start
/// (<see cref="DecodeEffects"/>). Each frame <see cref="Update"/> applies every source's volume × group gain and pitch
/// to its effect and hands the music's to its stream; the streams are refilled on a thread of their own
/// (<see cref="MusicStreams"/>).
/// <para>
/// Without an audio device the backend is silent: one warning line, no native audio call at all, and the same
/// answers to the game (what plays, for how long, from where) computed from the clips' lengths and the clock.
/// </para>
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>Frames per music buffer half: about 93 ms at 44.1 kHz, so a long frame does not starve a stream.</summary>
    public const int MusicBufferFrames = 4096;

    private sealed class ClipData
    {
        public required string File;
        public required string Extension;
        public bool Read;
        /// <summary>The file's header was checked (<see cref="Sound"/> says how it went).</summary>
        public bool Checked, Sound;
        /// <summary>The file's bytes, read once into native memory when a clip is decoded (effects; a music stream reads its file itself); null until then, or when unreadable or damaged.</summary>
        public byte* Native;
        public int NativeLength;
        public Sound Base;
        public bool BaseLoaded;
        public float Length = -1;
        public readonly Stack<Sound> FreeAliases = new();
    }

    private sealed class OneShot
    {
        public required ClipData Clip;
        public Sound Alias;
        public float Scale;
        public double StartedAt;
        public float Pitch;
        public float AppliedGain;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public ClipData? Data;
        public bool IsMusic;
        public MusicStreams.Stream? Stream;
        public bool MusicLoaded;
        public Sound Alias;
        public bool AliasLoaded;
        public bool Playing;
        public bool Loop;
        public double StartedAt;
        public float StartPos;
        public float Pitch = 1;
        public float AppliedGain = -1, AppliedPitch = -1;
        public readonly List<OneShot> OneShots = new();
    }

    private readonly Dictionary<string, ClipData> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<AudioSource> released = new();
    private readonly Action<string> warn;
    private bool shutdown;

    /// <summary>Opens the audio device; without one the backend is silent and says so once through <paramref name="warn"/>.</summary>
    public RaylibAudio(Action<string>? warn = null, bool openDevice = true) : this(warn, openDevice, warnWhenSilent: true) { }

    /// <param name="warn">Where warnings go (stderr when none).</param>
    /// <param name="openDevice">Open the audio device; without it the backend is silent.</param>
    /// <param name="warnWhenSilent">Say that no device is open (off where silence is asked for, as <c>--headless</c>).</param>
    public RaylibAudio(Action<string>? warn, bool openDevice, bool warnWhenSilent)
    {
        this.warn = warn ??= line => Console.Error.WriteLine(line);
        if (openDevice)
        {
            SetAudioStreamBufferSizeDefault(MusicBufferFrames);
            IsReady = QuietNative.Run(() =>
            {
                InitAudioDevice();
                return IsAudioDeviceReady();
            });
            if (IsReady) streams = new MusicStreams();
        }
        if (!IsReady && warnWhenSilent) warn("warning: no audio device could be opened; the game runs silent.");
    }

    public bool IsReady { get; }

    // The device's music streams, fed on their own thread; none without a device.
    private readonly MusicStreams? streams;

    /// <summary>Sounds made on the device (decoded clips, their aliases, music streams) and freed, since opened.</summary>
    public int SoundsLoaded { get; private set; }
    public int SoundsUnloaded { get; private set; }

    /// <summary>Sounds held now, counted from the clips and voices themselves.</summary>
    public int SoundsAlive
    {
        get
        {
            int n = 0;
            foreach (var d in clips.Values)
            {
                if (d.BaseLoaded && IsSoundValid(d.Base)) n++;
                n += d.FreeAliases.Count;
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

    /// <summary>Seconds of the audio clock (replaceable by tests of the silent mode).</summary>
    internal Func<double>? Clock { get; set; }

    private double Now => Clock?.Invoke() ?? clock.Elapsed.TotalSeconds;

    // ----- clips -----

    private ClipData Data(AudioClip clip)
    {
        if (clips.TryGetValue(clip.File, out var d)) return d;
        d = new ClipData { File = clip.File, Extension = Path.GetExtension(clip.File).ToLowerInvariant() };
        clips[clip.File] = d;
        // The header is checked before anything else: the audio library trusts it, and its length is the clip's.
        if (!Checked(d)) d.Length = 0;
        else if (clip.Length > 0) d.Length = clip.Length;
        return d;
    }

    /// <summary>
    /// Whether the clip's file may be handed to the audio library: its header checked against its real size
    /// (<see cref="SoundFileCheck"/>) from its first bytes, once; the whole file is read only when they cannot tell.
    /// A music stream then reads the file itself as it plays, so starting one reads no more than its header.
    /// </summary>
    private bool Checked(ClipData d)
    {
        if (d.Checked) return d.Sound;
        d.Checked = true;
        string? problem;
        bool told;
        byte[]? head = null;
        try
        {
            using var stream = new FileStream(d.File, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            long length = stream.Length;
            if (length == 0)
            {
                warn($"warning: the sound {d.File} is damaged (it is empty); it stays silent.");
                return d.Sound = false;
            }
            int want = (int)Math.Min(length, HeadBytes);
            head = ArrayPool<byte>.Shared.Rent(want);
            int n = stream.ReadAtLeast(head.AsSpan(0, want), want, throwOnEndOfStream: false);
            told = SoundFileCheck.TryCheckStart(head.AsSpan(0, n), n < HeadBytes ? n : length, d.Extension, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return d.Sound = false; }
        finally { if (head != null) ArrayPool<byte>.Shared.Return(head); }
        if (!told) return d.Sound = Bytes(d);
        if (problem != null) warn($"warning: the sound {d.File} is damaged ({problem}); it stays silent.");
        return d.Sound = problem == null;
    }

    /// <summary>The first bytes of a sound file read to check its header.</summary>
    private const int HeadBytes = 16 * 1024;

    /// <summary>
    /// The clip's file, read once into native memory and checked (<see cref="SoundFileCheck"/>); false when unreadable
    /// or damaged. The effects are decoded from it.
    /// </summary>
    private bool Bytes(ClipData d)
    {
        if (d.Read) return d.Native != null;
        d.Read = true;
        try
        {
            using var stream = new FileStream(d.File, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (stream.Length is 0 or > int.MaxValue) return false;
            d.NativeLength = (int)stream.Length;
            d.Native = (byte*)NativeMemory.Alloc((nuint)d.NativeLength);
            d.NativeLength = stream.ReadAtLeast(new Span<byte>(d.Native, d.NativeLength), d.NativeLength, throwOnEndOfStream: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FreeBytes(d);
            return false;
        }
        if (SoundFileCheck.Problem(new ReadOnlySpan<byte>(d.Native, d.NativeLength), d.Extension) is string problem)
        {
            FreeBytes(d);
            warn($"warning: the sound {d.File} is damaged ({problem}); it stays silent.");
        }
        return d.Native != null;
    }

    private static void FreeBytes(ClipData d)
    {
        if (d.Native != null) NativeMemory.Free(d.Native);
        d.Native = null;
        d.NativeLength = 0;
    }

    private static Wave DecodeWave(ClipData d)
    {
        fixed (byte* ft = FileType(d.Extension)) return LoadWaveFromMemory((sbyte*)ft, d.Native, d.NativeLength);
    }

    private static byte[] FileType(string ext) => System.Text.Encoding.ASCII.GetBytes(ext + "\0");

    /// <summary>Length in seconds, decoding the clip once when its header did not tell (OGG); 0 when unknown.</summary>
    private float Length(ClipData d)
    {
        if (d.Length >= 0) return d.Length;
        d.Length = 0;
        if (!Checked(d) || !Bytes(d)) return 0;
        var wave = DecodeWave(d);
        if (wave.SampleCount > 0 && wave.SampleRate > 0) d.Length = (float)wave.SampleCount / wave.SampleRate;
        if (wave.Data != null) UnloadWave(wave);
        return d.Length;
    }

    private bool EnsureBase(ClipData d)
    {
        if (!IsReady) return false;
        if (d.BaseLoaded) return IsSoundValid(d.Base);
        if (!Checked(d) || !Bytes(d))
        {
            d.BaseLoaded = true;
            return false;
        }
        return MakeBase(d, DecodeWave(d));
    }

    /// <summary>The clip's sound on the device, made from its decoded wave (which is freed); once per clip.</summary>
    private bool MakeBase(ClipData d, Wave wave)
    {
        d.BaseLoaded = true;
        if (wave.Data == null) return false;
        if (wave.SampleCount == 0)
        {
            UnloadWave(wave); // decoded to nothing, but its (empty) buffer is still the caller's to free
            return false;
        }
        if (d.Length < 0 && wave.SampleRate > 0) d.Length = (float)wave.SampleCount / wave.SampleRate;
        d.Base = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (IsSoundValid(d.Base)) SoundsLoaded++;
        return IsSoundValid(d.Base);
    }

    /// <summary>Clips no longer than this are effects, decoded whole by <see cref="DecodeEffects"/>; a longer one is music, streamed as it plays.</summary>
    public const float EffectMaxSeconds = 10f;

    /// <summary>
    /// Starts decoding the effects among <paramref name="clips"/> (the clips of a known length of at most
    /// <see cref="EffectMaxSeconds"/>) side by side on workers: each file read and decoded there. The function given
    /// back waits for them and makes each one's sound and first voice on the device (the calling thread's part: the
    /// audio library's lock), and gives how many were made. An effect's first play then only starts it.
    /// </summary>
    public Func<int> DecodeEffects(IReadOnlyList<AudioClip> clips)
    {
        if (!IsReady || shutdown) return static () => 0;
        var todo = new List<ClipData>();
        foreach (var clip in clips)
        {
            if (clip.Length <= 0 || clip.Length > EffectMaxSeconds) continue;
            var d = Data(clip);
            if (!d.BaseLoaded && d.Sound && !todo.Contains(d)) todo.Add(d);
        }
        var waves = new Wave[todo.Count];
        var decoding = Task.Run(() => Parallel.For(0, todo.Count, i =>
        {
            if (Bytes(todo[i])) waves[i] = DecodeWave(todo[i]);
        }));
        return () =>
        {
            decoding.GetAwaiter().GetResult();
            int made = 0;
            for (int i = 0; i < todo.Count; i++)
            {
                if (!MakeBase(todo[i], waves[i])) continue;
                made++;
                // Its first voice too: making one waits for the audio library's lock, which the mixing thread holds while it mixes.
                if (TakeAlias(todo[i], out var alias)) todo[i].FreeAliases.Push(alias);
            }
            return made;
        };
    }

    private bool TakeAlias(ClipData d, out Sound alias)
    {
        alias = default;
        if (!EnsureBase(d)) return false;
        if (d.FreeAliases.Count > 0) alias = d.FreeAliases.Pop();
        else if ((alias = LoadSoundAlias(d.Base)).Stream.Buffer != 0) SoundsLoaded++;
        return alias.Stream.Buffer != 0;
    }

    private bool LoadMusic(Voice v, ClipData d)
    {
        if (streams == null) return false;
        if (!Checked(d)) return false;
        Music loaded;
        if (d.Native != null)
        {
            fixed (byte* ft = FileType(d.Extension))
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
        var v = VoiceOf(source);
        var d = Data(source.Clip);
        bool music = source.Loop;
        if (v.Clip != source.Clip || v.IsMusic != music)
        {
            UnloadVoiceOutput(v);
            v.Clip = source.Clip;
            v.Data = d;
            v.IsMusic = music;
        }
        v.Loop = source.Loop;
        v.Pitch = source.Pitch;
        v.Playing = true;
        v.StartedAt = Now;
        v.StartPos = Math.Max(0, startAt);
        v.AppliedGain = v.AppliedPitch = -1;
        if (!IsReady) return;

        float gain = source.EffectiveGain, pitch = PitchOf(source);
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
                if (!TakeAlias(d, out v.Alias)) return;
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
        var d = Data(clip);
        var shot = new OneShot { Clip = d, Scale = Math.Max(0, volumeScale), StartedAt = Now, Pitch = source.Pitch };
        if (IsReady && TakeAlias(d, out shot.Alias))
        {
            SetSoundVolume(shot.Alias, shot.AppliedGain = source.EffectiveGain * shot.Scale);
            SetSoundPitch(shot.Alias, PitchOf(source));
            PlaySound(shot.Alias);
        }
        v.OneShots.Add(shot);
    }

    public void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.Playing = false;
        if (MusicUsable(v)) streams!.Stop(v.Stream!);
        if (v.AliasLoaded) StopSound(v.Alias);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v) || !v.Playing) return false;
        if (IsReady)
        {
            if (v.IsMusic && MusicUsable(v)) return MusicStreams.IsPlaying(v.Stream!);
            if (!v.IsMusic && v.AliasLoaded) return IsSoundPlaying(v.Alias);
        }
        if (v.Loop) return true;
        float len = v.Data == null ? 0 : Length(v.Data);
        return len > 0 && Position(v) < len;
    }

    private float Position(Voice v)
    {
        double p = v.StartPos + (Now - v.StartedAt) * v.Pitch;
        if (v.Loop && v.Data != null)
        {
            float len = Length(v.Data);
            if (len > 0) p %= len;
        }
        return (float)p;
    }

    public float GetTime(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v) || !v.Playing) return 0;
        if (IsReady && v.IsMusic && MusicUsable(v)) return v.Stream!.Played;
        return Position(v);
    }

    public void Seek(AudioSource source, float seconds)
    {
        if (!voices.TryGetValue(source, out var v) || !v.Playing) return;
        seconds = Math.Max(0, seconds);
        v.StartPos = seconds;
        v.StartedAt = Now;
        if (IsReady && v.IsMusic && MusicUsable(v)) streams!.Seek(v.Stream!, seconds);
    }

    /// <summary>Levels are applied in <see cref="Update"/> through every source's effective gain.</summary>
    public void LevelChanged(string parameter, float decibels) { }

    private static float PitchOf(AudioSource s) => s.Pitch <= 0.01f ? 0.01f : s.Pitch;

    /// <summary>Stopwatch ticks that <see cref="Update"/> took, summed since made (music streaming and volumes each frame).</summary>
    public long UpdateTicks { get; private set; }

    public void Update(Runtime runtime)
    {
        long started = Stopwatch.GetTimestamp();
        try { UpdateVoices(); }
        finally { UpdateTicks += Stopwatch.GetTimestamp() - started; }
    }

    private void UpdateVoices()
    {
        if (shutdown) return;
        double now = Now;
        foreach (var (source, v) in voices)
        {
            if (source.destroyed) { released.Add(source); continue; }
            float gain = source.EffectiveGain, pitch = PitchOf(source);
            if (v.Playing && pitch != v.Pitch && source.Pitch > 0)
            {
                // Keep the computed position continuous when the pitch changes.
                v.StartPos = Position(v);
                v.StartedAt = now;
                v.Pitch = source.Pitch;
            }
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
                bool alive = (now - shot.StartedAt) * shot.Pitch < Length(shot.Clip)
                    || (IsReady && shot.Alias.Stream.Buffer != 0 && IsSoundPlaying(shot.Alias));
                if (!alive)
                {
                    if (shot.Alias.Stream.Buffer != 0) shot.Clip.FreeAliases.Push(shot.Alias);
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
        if (!voices.Remove(source, out var v)) return;
        UnloadVoiceOutput(v);
        foreach (var shot in v.OneShots)
            if (shot.Alias.Stream.Buffer != 0) { StopSound(shot.Alias); shot.Clip.FreeAliases.Push(shot.Alias); }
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
        streams?.End(Timeout.InfiniteTimeSpan);
        foreach (var s in voices.Keys.ToList()) Release(s);
        foreach (var d in clips.Values)
        {
            while (d.FreeAliases.Count > 0) { UnloadSoundAlias(d.FreeAliases.Pop()); SoundsUnloaded++; }
            if (d.BaseLoaded && IsSoundValid(d.Base)) { UnloadSound(d.Base); SoundsUnloaded++; }
            FreeBytes(d);
        }
        clips.Clear();
        if (IsReady) CloseAudioDevice();
    }
}
