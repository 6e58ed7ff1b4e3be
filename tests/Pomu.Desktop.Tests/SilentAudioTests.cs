/*
 * Checks playback without a sound device, the inspection of sound files, and a shutdown that does
 * not hang. When no device is opened, RaylibAudio.Open gives a SilentAudio, which works out from
 * clip length, pitch and a clock whether a source plays and where. Rig joins it to a headless host
 * and a clock set by hand, so tests move time by assigning Now and need no waiting. SoundFileCheck
 * is tested directly on damaged and shipped files, then through a source whose clip is damaged.
 */
using Pomu.Platform;
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>
/// The desktop audio without a device: no native sound call is made, and the game hears the same answers as with
/// sound (what plays, for how long, from where), computed from the clips' lengths on the audio clock.
/// </summary>
public class SilentAudioTests
{
    /// <summary>
    /// Owns the host and the audio for one test. The host is created by a field initialiser, so the
    /// runtime is there before the constructor opens the audio and before Source adds components.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The time in seconds that the audio clock reports. It starts at 0 and moves only when a
        /// test assigns it.
        /// </summary>
        public double Now;
        public readonly List<string> Warnings = new();
        public readonly HeadlessHost Host = new(new HeadlessOptions { ResourcesRoot = Path.Combine(Pomunade.RepoRoot, "resources") });
        public readonly SilentAudio Audio;
        public Rig()
        {
            // The cast doubles as a check that asking for no device really gives the silent kind.
            Audio = (SilentAudio)RaylibAudio.Open(Warnings.Add, openDevice: false);
            Audio.Clock = () => Now;
        }
        public AudioSource Source(string clip, bool loop = false)
        {
            var s = new GameObject("source").AddComponent<AudioSource>();
            s.Clip = Platform.Resources.Load<AudioClip>(clip);
            // A clip that cannot be found fails here, and not later as a puzzling answer about
            // playback.
            Assert.NotNull(s.Clip);
            s.Loop = loop;
            return s;
        }
        /// <summary>
        /// The audio is shut down first, while the host and its runtime still exist.
        /// </summary>
        public void Dispose() { Audio.Shutdown(); Host.Dispose(); }
    }

    [Fact]
    public void It_says_once_that_it_is_silent()
    {
        using var rig = new Rig();
        Assert.False(rig.Audio.IsReady);
        // The warning is raised while the audio is being opened, so it is already in the list of
        // each new Rig. Tests that count other warnings clear the list first.
        Assert.Equal(["warning: no audio device could be opened; the game runs silent."], rig.Warnings);
    }

    /// <summary>
    /// A clip of about 1 s lasts about 0.5 s at pitch 2, so it is over at 0.6, and about 2 s at
    /// pitch 0.5, so it still plays at 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5, true)]
    [InlineData(1f, 1.5, false)]   // past the end of a clip of about 1 s
    [InlineData(2f, 0.6, false)]   // twice as fast: over sooner
    [InlineData(0.5f, 1.5, true)]  // half as fast: still playing
    public void An_effect_plays_for_its_length_divided_by_its_pitch(float pitch, double after, bool playing)
    {
        using var rig = new Rig();
        var s = rig.Source("Sounds/SE/chime1");
        // The limits keep the table true: even a clip of 0.8 s lasts 1.6 s at half pitch, longer
        // than the 1.5 s checked.
        Assert.InRange(s.Clip!.Length, 0.8f, 1.2f); // the table assumes a chime of about a second
        s.Pitch = pitch;
        rig.Audio.Play(s, 0);
        Assert.True(rig.Audio.IsPlaying(s));
        rig.Now = after;
        Assert.Equal(playing, rig.Audio.IsPlaying(s));
    }

    [Fact]
    public void Music_loops_reports_its_position_and_seeks_and_stops()
    {
        using var rig = new Rig();
        var s = rig.Source("Sounds/BGM/pomunade", loop: true);
        float len = s.Clip!.Length;
        Assert.True(len > 1);
        rig.Audio.Play(s, 0.5f);
        rig.Now = 1;
        // Play's second argument is the starting position, so 0.5 plus one second on the clock
        // gives 1.5.
        Assert.Equal(1.5f, rig.Audio.GetTime(s), 3);
        // Exactly one clip length later the loop is back at the same position. The tolerance is
        // wider because a float length has gone into the sum.
        rig.Now = 1 + len;
        Assert.True(rig.Audio.IsPlaying(s));
        Assert.Equal(1.5f, rig.Audio.GetTime(s), 2);
        // The clock stands still, so the new position can come only from the seek.
        rig.Audio.Seek(s, 0.25f);
        Assert.Equal(0.25f, rig.Audio.GetTime(s), 3);
        rig.Audio.Stop(s);
        Assert.False(rig.Audio.IsPlaying(s));
        Assert.Equal(0, rig.Audio.GetTime(s));
    }

    [Fact]
    public void One_more_play_over_the_current_leaves_the_source_state_alone_and_a_released_source_is_forgotten()
    {
        using var rig = new Rig();
        var s = rig.Source("Sounds/SE/chime1");
        // A one-shot is laid over the source and does not count as the source playing, whether or
        // not the source has a sound of its own running.
        rig.Audio.PlayOneShot(s, s.Clip!, 0.5f);
        Assert.False(rig.Audio.IsPlaying(s));
        rig.Audio.Play(s, 0);
        rig.Audio.PlayOneShot(s, s.Clip!, 1f);
        rig.Audio.Update(rig.Host.Runtime);
        Assert.True(rig.Audio.IsPlaying(s));
        rig.Audio.Release(s);
        Assert.False(rig.Audio.IsPlaying(s));
        // This is well past the clip's end. The update must get by without the released source,
        // and an exception would fail the test.
        rig.Now = 10;
        rig.Audio.Update(rig.Host.Runtime);
    }

    private static byte[] Shipped(string file) => File.ReadAllBytes(Path.Combine(Pomunade.RepoRoot, "resources", "Sounds", file));

    /// <summary>Damaged copies of a shipped WAV (a 16-bit mono file with its data chunk at byte 36).</summary>
    public static TheoryData<string, byte[]> DamagedSounds()
    {
        var wav = Shipped("SE/chime1.wav");
        // Each row changes its own copy, so one kind of damage cannot leak into the next. The
        // offsets are those of a plain WAV header: channels at 22, bytes per frame at 32, bits per
        // sample at 34 and the data size at 40, with samples from 44.
        byte[] With(Action<byte[]> change) { var copy = wav.ToArray(); change(copy); return copy; }
        return new()
        {
            { "header only", wav[..44] },
            { "claims 2 GB", With(b => System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), 0x7FFF_FFF0)) },
            { "cut in half", wav[..(wav.Length / 2)] },
            { "no samples", With(b => System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), 0)) },
            { "no channels", With(b => b[22] = 0) },
            { "7 bits a sample", With(b => b[34] = 7) },
            { "frames smaller than a sample", With(b => b[32] = 1) },
            { "not a WAV", "not a sound at all"u8.ToArray() },
            { "empty", [] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedSounds))]
    public void A_sound_file_whose_header_promises_what_it_does_not_hold_is_refused(string damage, byte[] bytes)
    {
        // The check gives null for a good file and a description for a bad one. The row's name is
        // the failure message, since raw bytes would tell nothing.
        Assert.True(SoundFileCheck.Problem(bytes, ".wav") != null, damage);
        // A music stream's check from the file's first bytes refuses it too, or says the start cannot tell.
        bool told = SoundFileCheck.TryCheckStart(bytes.AsSpan(0, Math.Min(bytes.Length, 40)), bytes.Length, ".wav", out var problem);
        // The 40 bytes stop just before the data size, so damage in that field cannot be seen yet.
        // An undecided answer is accepted; deciding that the file is good is not.
        Assert.True(!told || problem != null, damage);
    }

    [Fact]
    public void Every_shipped_sound_passes_the_header_check()
    {
        var folder = Path.Combine(Pomunade.RepoRoot, "resources", "Sounds");
        var files = Directory.GetFiles(folder, "*.*", SearchOption.AllDirectories).Where(f => f.EndsWith(".wav") || f.EndsWith(".ogg")).ToList();
        // Without this, an empty folder would let the checks below pass without having looked at a
        // single file.
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.Null(SoundFileCheck.Problem(File.ReadAllBytes(f), Path.GetExtension(f))));
        // Their headers are at their start: a music stream is checked from its first bytes alone.
        Assert.All(files, f =>
        {
            var bytes = File.ReadAllBytes(f);
            // The full length is passed beside the first 1024 bytes, so that the size the header
            // claims can be compared without reading the rest.
            Assert.True(SoundFileCheck.TryCheckStart(bytes.AsSpan(0, 1024), bytes.Length, Path.GetExtension(f), out var problem), f);
            Assert.Null(problem);
        });
    }

    [Fact]
    public void A_damaged_sound_is_a_silent_source_with_one_warning()
    {
        using var rig = new Rig();
        using var dir = new TempDir();
        var file = dir.File("cut.wav");
        File.WriteAllBytes(file, Shipped("BGM/pomunade.wav")[..44]);
        // The clip claims 30 s while its file holds only a header. Timed by that claim alone, the
        // effect would count as playing.
        var clip = new AudioClip("Sounds/BGM/cut", file, 30f);
        var music = rig.Source("Sounds/SE/chime1", loop: true);
        var effect = rig.Source("Sounds/SE/chime1");
        music.Clip = effect.Clip = clip;
        // Drops the warning about the missing device, so that only those about the file are
        // counted.
        rig.Warnings.Clear();
        rig.Audio.Play(music, 0);
        rig.Audio.Play(effect, 0);
        rig.Audio.PlayOneShot(effect, clip, 1f);
        rig.Audio.Update(rig.Host.Runtime);
        // Three plays on two sources, one of them looping, share the damaged file and still give a
        // single warning, which names it.
        Assert.Contains(file, Assert.Single(rig.Warnings));
        Assert.False(rig.Audio.IsPlaying(effect));
    }

    [Fact]
    public void A_device_that_never_closes_does_not_hold_the_quit()
    {
        using var never = new ManualResetEventSlim();
        var warnings = new List<string>();
        // The native close blocks on an event that is not set during the test, like a driver that
        // hangs. Shutdown may wait 50 ms for it, then has to warn and return.
        var audio = new RaylibAudio(warnings.Add, deviceOpen: false) { CloseNative = never.Wait, ShutdownWait = TimeSpan.FromMilliseconds(50) };
        warnings.Clear();
        audio.Shutdown();
        Assert.Contains("did not close", Assert.Single(warnings));
        audio.Shutdown(); // once only
        Assert.Single(warnings);
        // Releases the waiting close before the event is disposed at the end of the test, so no
        // thread stays blocked.
        never.Set();
    }
}
