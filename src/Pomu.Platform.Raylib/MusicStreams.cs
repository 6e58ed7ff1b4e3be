using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>
/// The music streams, fed on a thread of their own. Every call into the audio library waits for its one lock, which
/// the device's mixing thread holds while it mixes, so the game's thread never refills a stream or sets its volume
/// itself: it sets the wanted volume and pitch (<see cref="Set"/>), which the feeding thread applies, and reads the
/// time played that the feeding thread last noted. Starting, stopping, seeking and freeing a stream (at a scene's
/// change or a play) wait for the feeding thread's round.
/// </summary>
internal sealed class MusicStreams
{
    /// <summary>How often the feeding thread refills the streams; a buffer half lasts far longer (see <see cref="RaylibAudio.MusicBufferFrames"/>).</summary>
    public static readonly TimeSpan FeedPeriod = TimeSpan.FromMilliseconds(10);

    /// <summary>One music stream and what the game wants of it.</summary>
    public sealed class Stream
    {
        public Music Music;
        /// <summary>Wanted by the game's thread; applied by the feeding thread.</summary>
        public volatile float Gain, Pitch;
        public float AppliedGain = -1, AppliedPitch = -1;
        public bool Feeding;
        /// <summary>Seconds played, as last noted by the feeding thread (or set by a start or seek).</summary>
        public volatile float Played;
        public bool Usable => IsMusicValid(Music) && Music.Stream.Buffer != 0;
    }

    private readonly object gate = new();
    private readonly List<Stream> streams = new();
    private readonly Thread feeder;
    private volatile bool running = true;

    public MusicStreams()
    {
        feeder = new Thread(Feed) { IsBackground = true, Name = "music streams" };
        feeder.Start();
    }

    /// <summary>Takes a loaded stream into the feeding (one not usable is kept only to be freed).</summary>
    public Stream Add(Music music)
    {
        var s = new Stream { Music = music };
        lock (gate) streams.Add(s);
        return s;
    }

    public void Play(Stream s, float gain, float pitch, float startAt)
    {
        lock (gate)
        {
            s.Music.Looping = true;
            StopMusicStream(s.Music);
            SetMusicVolume(s.Music, gain);
            SetMusicPitch(s.Music, pitch);
            s.Gain = s.AppliedGain = gain;
            s.Pitch = s.AppliedPitch = pitch;
            PlayMusicStream(s.Music);
            if (startAt > 0) SeekMusicStream(s.Music, startAt);
            s.Played = startAt;
            s.Feeding = true;
        }
    }

    public void Stop(Stream s)
    {
        lock (gate)
        {
            StopMusicStream(s.Music);
            s.Feeding = false;
        }
    }

    /// <summary>A seek while playing keeps queued audio and may report a wrong position: stop, play, then seek.</summary>
    public void Seek(Stream s, float seconds)
    {
        lock (gate)
        {
            StopMusicStream(s.Music);
            PlayMusicStream(s.Music);
            SeekMusicStream(s.Music, seconds);
            s.Played = seconds;
            s.Feeding = true;
        }
    }

    /// <summary>The volume and pitch wanted; the feeding thread applies them at its next round.</summary>
    public static void Set(Stream s, float gain, float pitch)
    {
        s.Gain = gain;
        s.Pitch = pitch;
    }

    /// <summary>Whether the stream plays (the library's flag, read without its lock).</summary>
    public static bool IsPlaying(Stream s) => IsMusicStreamPlaying(s.Music);

    /// <summary>Stops and frees the stream.</summary>
    public void Unload(Stream s)
    {
        lock (gate)
        {
            streams.Remove(s);
            if (s.Usable) StopMusicStream(s.Music);
            if (IsMusicValid(s.Music)) UnloadMusicStream(s.Music);
            s.Music = default;
            s.Feeding = false;
        }
    }

    /// <summary>Ends the feeding thread and waits for it.</summary>
    public void End()
    {
        running = false;
        feeder.Join();
    }

    private void Feed()
    {
        while (running)
        {
            lock (gate)
            {
                foreach (var s in streams)
                {
                    if (!s.Usable) continue;
                    float gain = s.Gain, pitch = s.Pitch;
                    if (gain != s.AppliedGain) { SetMusicVolume(s.Music, gain); s.AppliedGain = gain; }
                    if (pitch != s.AppliedPitch) { SetMusicPitch(s.Music, pitch); s.AppliedPitch = pitch; }
                    if (!s.Feeding) continue;
                    UpdateMusicStream(s.Music);
                    s.Played = GetMusicTimePlayed(s.Music);
                }
            }
            Thread.Sleep(FeedPeriod);
        }
    }
}
