/*
 * Tests SoundManager on a headless host: groups and lookups, playing and volumes, then the volume
 * fades. Start builds a host on the test's own sound files, and Playing and PlayingGroup add
 * sounds that already play, which a fade needs to be accepted. Fades are worked off by SoundFade,
 * which repeats every 0.02 s of game time while fades remain and moves the volume by 0.02 / time
 * per tick. Ticking tells whether that repetition is on, and RunFades steps the host until it is
 * off. Some tests call SoundFade by hand instead, to count ticks without moving the clock.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so neither the files nor the host
    /// carry over from one test to the next.
    /// </summary>
    private readonly SoundFiles files = new();
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        files.Dispose();
    }

    /// <summary>A host on the test's own resources with a manager on the object "SoundManager" in scene "a".</summary>
    private SoundManager Start(Action<SoundManager>? setup = null)
    {
        host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = files.Root });
        host.Runtime.RegisterScene("a", () => { });
        host.Runtime.RegisterScene("b", () => { });
        host.LoadScene("a");
        SoundManager sm = null!;
        // The setup runs in the same Build call as the creation, so its settings are in place
        // before the manager's first frame.
        host.Runtime.Build(() =>
        {
            sm = new GameObject("SoundManager").AddComponent<SoundManager>();
            setup?.Invoke(sm);
        });
        return sm;
    }

    /// <summary>A manager with the group "SE" holding one playing one-second-or-longer sound at the given volume.</summary>
    private (SoundManager sm, AudioSource source) Playing(float volume, double length = 60)
    {
        // The default sixty seconds outlast the fades below, so a source that stops was stopped by
        // the test or the manager and not by the end of its clip.
        files.Add("se/long", length);
        var sm = Start();
        sm.CreateGroup("SE");
        sm.SoundFolder = "se/";
        var source = sm.LoadResourcesSound("SE", "long")!;
        source.Volume = volume;
        source.Play();
        return (sm, source);
    }

    /// <summary>A manager with <paramref name="group"/> holding a playing 60 s sound for each name, from <paramref name="folder"/>.</summary>
    private (SoundManager sm, AudioSource[] sources) PlayingGroup(string group, string folder, params string[] names)
    {
        foreach (var name in names) files.Add(folder + name, 60);
        var sm = Start();
        sm.SoundFolder = folder;
        sm.CreateGroup(group);
        var sources = Array.ConvertAll(names, name => sm.LoadResourcesSound(group, name)!);
        foreach (var s in sources) s.Play();
        return (sm, sources);
    }

    /// <summary>
    /// The repeating invocation of SoundFade is kept up only while a fade is left, so this also
    /// answers whether fades are pending.
    /// </summary>
    private bool Ticking(SoundManager sm) => sm.IsInvoking(nameof(SoundManager.SoundFade));

    /// <summary>Runs frames until the fade tick has ended; the game time that took.</summary>
    private double RunFades(SoundManager sm, double maxSeconds = 20)
    {
        double t0 = host!.GameTime;
        Assert.True(host.RunUntil(() => !Ticking(sm), maxSeconds), "the fades never ended");
        return host.GameTime - t0;
    }

    // ----- groups and loading -----

    [Theory]
    [InlineData("BGM", true, "BGM")]
    [InlineData("SE", false, "SE")]
    [InlineData("bgm", false, "SE")]
    [InlineData("BGM2", false, "SE")]
    public void A_loaded_sound_loops_on_the_music_output_only_in_the_group_BGM(string group, bool loops, string output)
    {
        // The name must be BGM exactly: bgm and BGM2 get the SE output and no looping.
        files.Add("snd/a", 1);
        var sm = Start();
        // CreateGroup returns false here although the group is usable right after, so the result
        // is no sign of failure.
        Assert.False(sm.CreateGroup(group));
        sm.SoundFolder = "snd/";

        var source = sm.LoadResourcesSound(group, "a")!;

        Assert.Equal("SoundManager_" + group, source.GameObject.Name);
        Assert.Same(sm.Transform, source.Transform.Parent);
        Assert.Equal(loops, source.Loop);
        Assert.Equal(output, source.OutputAudioMixerGroup!.Name);
        Assert.Equal("snd/a", source.Clip!.Path);
        Assert.Equal(1f, source.Volume);
        Assert.Equal(1f, source.Pitch);
        // Three frames pass in silence: loading sets the source up but leaves starting it to the
        // caller.
        host!.Step(3);
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Sounds);
    }

    [Fact]
    public void The_folder_is_put_in_front_of_the_file_name_as_it_stands_and_the_sound_is_known_by_its_file_name()
    {
        files.Add("Sounds/SE/UI/pomu30", 0.5).Add("Sounds/SEpomu", 0.5);
        var sm = Start();
        sm.CreateGroup("SE");

        sm.SoundFolder = "Sounds/SE/";
        var button = sm.LoadResourcesSound("SE", "UI/pomu30")!;
        // Without the closing slash, folder and name run together: "Sounds/SE" + "pomu" gives
        // Sounds/SEpomu, and the sound is then known as SEpomu, the part after the last slash.
        sm.SoundFolder = "Sounds/SE";
        var joined = sm.LoadResourcesSound("SE", "pomu")!;

        Assert.Equal("Sounds/SE/UI/pomu30", button.Clip!.Path);
        Assert.Equal("Sounds/SEpomu", joined.Clip!.Path);
        Assert.Same(button, sm.FindSoundSource("SE", "pomu30"));
        Assert.Same(joined, sm.FindSoundSource("SE", "SEpomu"));
        Assert.Null(sm.FindSoundSource("SE", "UI/pomu30"));
        Assert.Equal([button, joined], sm.FindSoundSource("SE"));
    }

    [Fact]
    public void A_missing_or_non_sound_file_leaves_a_silent_source_that_lookups_pass_over()
    {
        files.Add("s/there", 1).AddText("s/text", "not a sound");
        var sm = Start();
        sm.CreateGroup("SE");
        sm.SoundFolder = "s/";
        // A failed load still returns a source, with a null clip. It counts when the whole group
        // is listed, but the lookup by name does not find it.
        var missing = sm.LoadResourcesSound("SE", "missing")!;
        var text = sm.LoadResourcesSound("SE", "text")!;
        var there = sm.LoadResourcesSound("SE", "there")!;

        Assert.Null(missing.Clip);
        Assert.Null(text.Clip);
        Assert.Equal(3, sm.FindSoundSource("SE").Length);
        Assert.Same(there, sm.FindSoundSource("SE", "there"));
        Assert.Null(sm.FindSoundSource("SE", "missing"));

        // Playing and fading must leave a source without a clip as it was. The last call asks for
        // init, and the volume staying at 1 shows that the fade was refused before any reset to 0.
        sm.Play(missing, false);
        sm.PlayOneShot(missing);
        sm.FadeOutVolume(missing, 0, 1, false);
        sm.FadeInVolume(missing, 1, 1, true);
        host!.Step(5);

        Assert.False(missing.IsPlaying);
        Assert.Equal(1f, missing.Volume);
        Assert.False(Ticking(sm));
        Assert.DoesNotContain(host.Sounds, e => e.Kind is "play" or "oneshot");
    }

    [Fact]
    public void CreateGroup_does_not_look_for_an_existing_group()
    {
        var sm = Start();
        Assert.False(sm.CreateGroup("SE"));
        Assert.False(sm.CreateGroup("SE"));
        // Two calls leave two children of the same name, so a caller that wants one group must
        // create it once.
        Assert.Equal(2, sm.GameObject.Transform.Children.Count(c => c.GameObject.Name == "SoundManager_SE"));
    }

    [Fact]
    public void Direct_child_lookups_and_lookups_among_all_active_objects_differ()
    {
        files.Add("s/a", 1).Add("s/b", 1);
        var sm = Start();
        sm.SoundFolder = "s/";
        SoundManager other = null!;
        // The second manager gives a group that is active but no child of sm, the first of two
        // cases in which the two kinds of lookup disagree. The inactive group at the end is the
        // second.
        host!.Runtime.Build(() => other = new GameObject("Other").AddComponent<SoundManager>());
        other.SoundFolder = "s/";
        other.CreateGroup("X");
        var foreign = other.LoadResourcesSound("X", "a")!;
        sm.CreateGroup("SE");
        var own = sm.LoadResourcesSound("SE", "b")!;

        // Another manager's group "X": not a direct child, so the direct lookups do not see it.
        Assert.Empty(sm.FindSoundSource("X"));
        Assert.Null(sm.FindSoundSource("X", "a"));
        Assert.Null(sm.LoadResourcesSound("X", "a"));
        foreign.Play();
        sm.Stop("X");
        Assert.True(foreign.IsPlaying);

        // ...but the search among all active objects does.
        Assert.Same(foreign.GameObject, sm.GetGroup("X"));
        sm.SetVolume("X", 0.25f);
        Assert.Equal(0.25f, foreign.Volume);
        sm.FadeOutVolumeGroup("X", 0f, 1f, false);
        // sm itself ticks although the source belongs to the other manager: a fade is worked off
        // by the manager it was asked of.
        Assert.True(Ticking(sm));
        Assert.Equal(1f, own.Volume);

        // An inactive group is not found by the search.
        sm.GetGroup("SE")!.SetActive(false);
        Assert.Null(sm.GetGroup("SE"));
        sm.SetVolume("SE", 0.5f);
        Assert.Equal(1f, own.Volume);
        // The direct lookup goes by the manager's children, so the inactive group is still found
        // there.
        Assert.Same(own, sm.FindSoundSource("SE", "b"));
    }

    [Fact]
    public void Operations_on_a_group_that_was_never_created_do_nothing()
    {
        files.Add("s/a", 1);
        var sm = Start();
        sm.SoundFolder = "s/";

        Assert.Null(sm.LoadResourcesSound("nope", "a"));
        Assert.Null(sm.GetGroup("nope"));
        Assert.Empty(sm.FindSoundSource("nope"));
        Assert.Null(sm.FindSoundSource("nope", "a"));
        // An unknown group reads as volume 0, the same as a silent sound, so 0 alone does not tell
        // them apart.
        Assert.Equal(0f, sm.GetVolume("nope", "a"));
        sm.Play("nope", "a", true);
        sm.Stop("nope");
        sm.SetVolume("nope", 0.5f);
        sm.FadeOutVolumeGroup("nope", 0f, 1f, false);
        host!.Step(2);
        Assert.Empty(host.Sounds);
        Assert.False(Ticking(sm));
    }

    [Fact]
    public void GetInstance_finds_the_manager_on_an_active_object_of_that_name()
    {
        var sm = Start();
        Assert.Same(sm, SoundManager.GetInstance("SoundManager"));
        Assert.Null(SoundManager.GetInstance("Elsewhere"));
        // Deactivating hides the manager from the lookup without destroying it, so a null result
        // does not mean that it is gone.
        sm.GameObject.SetActive(false);
        Assert.Null(SoundManager.GetInstance("SoundManager"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_manager_outlives_scene_changes_only_when_told_to(bool keep)
    {
        var sm = Start(m => m.DontDestroyObjectOnLoad = keep);
        host!.Runtime.LoadScene("b");
        host.Step();
        // The reference dates from before the change: loading b destroys the manager made in a
        // unless it was marked to stay.
        Assert.Equal(keep, sm.Exists());
    }

    // ----- play, stop, volumes -----

    [Fact]
    public void Play_sets_looping_and_plays_PlayDontOverride_leaves_a_playing_source_alone()
    {
        files.Add("s/a", 1).Add("s/b", 1);
        var sm = Start();
        sm.SoundFolder = "s/";
        sm.CreateGroup("SE");
        var a = sm.LoadResourcesSound("SE", "a")!;
        var b = sm.LoadResourcesSound("SE", "b")!;

        sm.Play("SE", "a", true);
        Assert.True(a.Loop);
        // The source is already playing, so the whole call is dropped: Loop stays true although
        // false was passed, and no play event is recorded.
        sm.PlayDontOverride(a, false);
        Assert.True(a.Loop);
        sm.PlayDontOverride("SE", "b", true);
        Assert.True(b.Loop);
        sm.Play(b, false);
        Assert.False(b.Loop);

        var plays = host!.Sounds.Kind("play");
        Assert.Equal(["s/a", "s/b", "s/b"], plays.Select(e => e.Clip));
        Assert.Equal([true, true, false], plays.Select(e => e.Loop));
    }

    [Fact]
    public void A_one_shot_plays_over_the_source_and_stops_end_one_sound_a_group_or_all()
    {
        files.Add("m/tune", 10).Add("s/a", 10).Add("s/b", 10);
        var sm = Start();
        sm.CreateGroup("BGM");
        sm.SoundFolder = "m/";
        var tune = sm.LoadResourcesSound("BGM", "tune")!;
        sm.CreateGroup("SE");
        sm.SoundFolder = "s/";
        var a = sm.LoadResourcesSound("SE", "a")!;
        var b = sm.LoadResourcesSound("SE", "b")!;
        foreach (var s in new[] { tune, a, b }) s.Play();

        // A one-shot is recorded as its own kind of event and does not interrupt what the source
        // is playing.
        sm.PlayOneShot("SE", "a");
        sm.PlayOneShot(b);
        Assert.Equal(["s/a", "s/b"], host!.Sounds.Kind("oneshot").Select(e => e.Clip));
        Assert.True(a.IsPlaying);

        sm.Stop("SE", "a");
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        sm.Stop("SE");
        Assert.False(b.IsPlaying);
        Assert.True(tune.IsPlaying);
        a.Play();
        sm.StopAllSound();
        Assert.False(tune.IsPlaying);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Lookups_by_a_name_the_group_lacks_do_nothing()
    {
        files.Add("s/a", 1);
        var sm = Start();
        sm.SoundFolder = "s/";
        sm.CreateGroup("SE");
        var a = sm.LoadResourcesSound("SE", "a")!;
        // 0.7 differs from the default 1 and from the 0 of a failed lookup, so a stray write or a
        // wrong source would show.
        a.Volume = 0.7f;

        Assert.Equal(0f, sm.GetVolume("SE", "zzz"));
        Assert.Equal(0.7f, sm.GetVolume("SE", "a"));
        Assert.Null(sm.FindSoundSource("SE", "zzz"));
        sm.Play("SE", "zzz", false);
        sm.PlayDontOverride("SE", "zzz", false);
        sm.PlayOneShot("SE", "zzz");
        sm.SetVolume("SE", "zzz", 0.1f);
        sm.Stop("SE", "zzz");
        sm.FadeOutVolumeGroup("SE", "zzz", 0f, 1f, false);

        Assert.Empty(host!.Sounds);
        Assert.Equal(0.7f, a.Volume);
        Assert.False(Ticking(sm));
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0f)]
    public void Volumes_are_held_within_0_and_1(float set, float expected)
    {
        files.Add("s/a", 1).Add("s/b", 1);
        var sm = Start();
        sm.SoundFolder = "s/";
        sm.CreateGroup("SE");
        var a = sm.LoadResourcesSound("SE", "a")!;
        var b = sm.LoadResourcesSound("SE", "b")!;

        sm.SetVolume(a, set);
        Assert.Equal(expected, sm.GetVolume(a));
        sm.SetVolume("SE", "b", set);
        Assert.Equal(expected, sm.GetVolume("SE", "b"));
        // The single calls have already left both sources at the expected value; 0.5 moves them
        // away so that the group call has something to change.
        sm.SetVolume("SE", 0.5f);
        sm.SetVolume("SE", set);
        Assert.Equal([expected, expected], new[] { a.Volume, b.Volume });
    }

    // ----- fades on the clock -----

    [Theory]
    // from, to, time, seconds it takes, stopped at the end
    [InlineData(1f, 0f, 3f, 3.0, true)]
    [InlineData(0.3f, 0f, 3f, 0.9, true)]
    [InlineData(0.5f, 0f, 1.5f, 0.75, true)]
    [InlineData(1f, 0.5f, 1.5f, 0.75, false)]
    public void A_fade_out_moves_the_volume_at_one_over_its_time_per_second(float from, float to, float time, double seconds, bool stops)
    {
        // The time given is for a full swing between 0 and 1, so a fade lasts the distance × time:
        // 0.3 × 3 = 0.9 s, or 45 ticks of 0.02 / 3 each.
        var (sm, source) = Playing(from);
        double t0 = host!.GameTime;

        sm.FadeOutVolume(source, to, time, false);
        host.RunSeconds(seconds / 2);
        Assert.InRange(source.Volume, (from + to) / 2 - 0.03f, (from + to) / 2 + 0.03f);
        RunFades(sm);
        double took = host.GameTime - t0;

        // The first tick falls at 0, so 150 ticks are done after 2.98 s. Rounding in the volume
        // can cost one tick more, and the end is seen at whole frames only; the margins allow for
        // both.
        Assert.InRange(took, seconds - 0.03, seconds + 0.04);
        // The last step may carry the volume past the target by up to one step, 0.02 / time, and
        // it is not pulled back.
        Assert.InRange(source.Volume, to - 0.02f / time, to);
        Assert.Equal(!stops, source.IsPlaying);
        var stopsSeen = host.Sounds.Kind("stop");
        // Reaching 0 stops the source, once and at the end of the fade; a fade out that ends at
        // 0.5 leaves it playing.
        if (stops)
        {
            Assert.Equal(0f, source.Volume);
            var stop = Assert.Single(stopsSeen);
            Assert.InRange(stop.GameTime - t0, seconds - 0.03, seconds + 0.04);
        }
        else
        {
            Assert.Empty(stopsSeen);
        }
    }

    [Fact]
    public void A_fade_in_from_0_to_half_with_time_4_takes_2_seconds_and_keeps_playing()
    {
        var (sm, source) = Playing(0f);
        double t0 = host!.GameTime;

        // Each tick adds 0.02 / 4 = 0.005, so half the volume takes 100 ticks, or 2 s.
        sm.FadeInVolume(source, 0.5f, 4f, false);
        host.RunSeconds(1);
        Assert.InRange(source.Volume, 0.23f, 0.27f);
        RunFades(sm);
        double took = host.GameTime - t0;

        Assert.InRange(took, 1.97, 2.04);
        Assert.InRange(source.Volume, 0.5f, 0.5f + 0.005f);
        Assert.True(source.IsPlaying);
        Assert.DoesNotContain(host.Sounds, e => e.Kind == "stop");
    }

    [Theory]
    [InlineData(0.2f, true, 0.5f, 2.0)]
    [InlineData(0.2f, false, 0.5f, 1.2)]
    [InlineData(0.999f, true, 0.5f, 2.0)]
    public void A_fade_in_with_init_starts_from_silence(float from, bool init, float to, double seconds)
    {
        // With init the volume drops to 0 at once, so the fade takes 0.5 × 4 = 2 s whatever the
        // start; without it the way from 0.2 is 0.3 and takes 1.2 s. At 0.999 the fade is still
        // accepted, while at 1 it would be refused.
        var (sm, source) = Playing(from);
        sm.FadeInVolume(source, to, 4f, init);
        Assert.Equal(init ? 0f : from, source.Volume);
        Assert.InRange(RunFades(sm), seconds - 0.03, seconds + 0.04);
        Assert.InRange(source.Volume, to, to + 0.005f);
    }

    [Fact]
    public void A_fade_out_with_init_starts_from_full_volume()
    {
        var (sm, source) = Playing(0.4f);
        // From 0.4 the fade would last 0.4 s; about 1 s shows that init set the volume to 1 first.
        sm.FadeOutVolume(source, 0f, 1f, true);
        Assert.Equal(1f, source.Volume);
        Assert.InRange(RunFades(sm), 0.97, 1.04);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// A fade in is refused at volume 1 and a fade out at 0, even with init: the check comes before
    /// init resets the volume, or the fade would start from the other end. A source that is not
    /// playing is refused as well.
    /// </summary>
    public static TheoryData<string, float, bool> Refused => new()
    {
        // which fade, the source's volume, playing
        { "in", 1f, true },
        { "in-init", 1f, true },
        { "in", 0.5f, false },
        { "out", 0f, true },
        { "out-init", 0f, true },
        { "out", 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_fade_of_a_stopped_source_or_one_already_at_its_end_changes_nothing(string which, float volume, bool playing)
    {
        var (sm, source) = Playing(volume);
        if (!playing) source.Stop();
        int events = host!.Sounds.Count;

        switch (which)
        {
            case "in": sm.FadeInVolume(source, 0.5f, 1f, false); break;
            case "in-init": sm.FadeInVolume(source, 0.5f, 1f, true); break;
            case "out": sm.FadeOutVolume(source, 0f, 1f, false); break;
            case "out-init": sm.FadeOutVolume(source, 0f, 1f, true); break;
        }
        // The wait is longer than the 1 s such a fade could last, so a wrongly accepted one would
        // show.
        host.RunSeconds(1.5);

        Assert.Equal(volume, source.Volume);
        Assert.False(Ticking(sm));
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(events, host.Sounds.Count);
    }

    [Fact]
    public void A_fade_that_starts_past_its_bound_takes_one_step_and_ends_in_its_first_tick()
    {
        var (sm, source) = Playing(0.3f);

        // The volume is already below the target, yet the bound is looked at only after a step:
        // one tick takes off 0.02 / 2 = 0.01, the resulting 0.29 is within the bound of 0.5, and
        // the fade ends.
        sm.FadeOutVolume(source, 0.5f, 2f, false);
        Assert.True(Ticking(sm));
        host!.Step();

        Assert.Equal(0.3f - 0.02f / 2f, source.Volume, 5);
        Assert.False(Ticking(sm));
        host.RunSeconds(1);
        Assert.Equal(0.3f - 0.02f / 2f, source.Volume, 5);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Fades_stand_still_at_time_scale_0_and_take_their_full_time_after()
    {
        var (sm, source) = Playing(1f);
        sm.FadeOutVolume(source, 0f, 3f, false);
        host!.RunSeconds(1);
        float before = source.Volume;
        Assert.InRange(before, 0.64f, 0.69f);

        // The ticks go by game time, which stands still at scale 0. The fade stays pending and
        // afterwards needs its remaining 2 s.
        host.Runtime.TimeScale = 0;
        host.RunSeconds(5);
        Assert.Equal(before, source.Volume);
        Assert.True(source.IsPlaying);
        Assert.True(Ticking(sm));

        host.Runtime.TimeScale = 1;
        double rest = RunFades(sm);
        Assert.InRange(rest, 1.97, 2.04);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Fades_keep_their_rate_at_slow_motion()
    {
        var (sm, source) = Playing(1f);
        host!.Runtime.TimeScale = 0.03f;
        sm.FadeOutVolume(source, 0f, 1f, false);
        host.RunSeconds(10);
        // 10 s at 0.03 is 0.3 s of game time: ticks due at 0, 0.02, …, 0.30.
        Assert.InRange(host.GameTime, 0.299, 0.301);
        // Sixteen ticks of 0.02 give 0.68; if the one due at 0.30 has not come yet, the volume is
        // 0.70.
        Assert.InRange(source.Volume, 0.67f, 0.71f);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    [InlineData(1 / 30f)]
    [InlineData(0.07f)]
    public void The_tick_runs_once_for_every_0_02_seconds_of_game_time_at_any_frame_rate(float frame)
    {
        files.Add("se/long", 60);
        // This host is made by hand to set its frame time. No frame runs before the fade, so
        // GameTime below counts from the moment the fade was asked for.
        host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = files.Root, FrameTime = frame });
        SoundManager sm = null!;
        host.Runtime.Build(() => sm = new GameObject("SoundManager").AddComponent<SoundManager>());
        sm.CreateGroup("SE");
        sm.SoundFolder = "se/";
        var source = sm.LoadResourcesSound("SE", "long")!;
        source.Play();

        sm.FadeOutVolume(source, 0f, 10f, false);
        // 1.01 s rounded up to whole frames gives 51 to 53 ticks: 61 frames of 1/60 s reach 1.017
        // s, so 50 + 1 = 51, and 15 frames of 0.07 s reach 1.05 s, so 52 + 1 = 53. At 0.07 a
        // single frame has to run three or four ticks.
        host.Step((int)Math.Ceiling(1.01 / frame));

        // Ticks are due at 0, 0.02, 0.04, … s after the fade was asked for; each moves the volume by 0.02 / 10.
        int ticks = (int)Math.Floor(host.GameTime / 0.02) + 1;
        Assert.InRange(ticks, 51, 53);
        Assert.Equal(1f - ticks * 0.002f, source.Volume, 4);
    }

    [Theory]
    [InlineData(0.5f, 2f, 1f, true)]
    [InlineData(0.5f, -1f, 0f, false)]
    public void A_target_beyond_0_or_1_ends_the_fade_where_the_volume_stops(float from, float target, float end, bool playing)
    {
        var (sm, source) = Playing(from);
        // The volume is held at 1 or 0, so a target beyond is never met. The fade ends at the
        // limit instead, after 0.5 / 0.02 = 25 ticks, and the fade out stops its source there.
        if (target > from) sm.FadeInVolume(source, target, 1f, false);
        else sm.FadeOutVolume(source, target, 1f, false);

        Assert.InRange(RunFades(sm), 0.47, 0.54);
        Assert.Equal(end, source.Volume);
        Assert.Equal(playing, source.IsPlaying);
    }

    // ----- fades, tick by tick -----

    [Fact]
    public void A_fade_in_and_a_fade_out_on_one_source_add_up_and_each_ends_by_its_own_bounds()
    {
        var (sm, source) = Playing(0.5f);
        sm.FadeInVolume(source, 0.9f, 1f, false);   // +0.02 a tick, ends at 0.9 or above
        sm.FadeOutVolume(source, 0.1f, 2f, false);  // −0.01 a tick, ends at 0.1 or below (or at 1)

        // The net change is +0.01 a tick, so 0.5 to 0.9 takes 40 ticks, or 41 when float rounding
        // leaves the sum just short.
        sm.SoundFade();
        Assert.Equal(0.51f, source.Volume, 5);
        int up = 1;
        while (source.Volume < 0.9f) { sm.SoundFade(); up++; }
        Assert.InRange(up, 40, 41);

        // The fade in has ended; the fade out alone goes on down to 0.1 and the source keeps playing.
        float top = source.Volume;
        sm.SoundFade();
        Assert.Equal(top - 0.01f, source.Volume, 4);
        int ticks = 1;
        while (Ticking(sm)) { sm.SoundFade(); ticks++; }
        Assert.InRange(ticks, (int)Math.Round((top - 0.1f) / 0.01f), (int)Math.Round((top - 0.1f) / 0.01f) + 1);
        Assert.InRange(source.Volume, 0.09f, 0.1f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Fades_that_finish_in_the_same_tick_are_all_removed_and_the_tick_stops()
    {
        var (sm, sources) = PlayingGroup("SE", "s/", "a", "b", "c");
        var (a, b, c) = (sources[0], sources[1], sources[2]);
        a.Volume = 0.01f;
        b.Volume = 0.015f;
        c.Volume = 0.9f;

        sm.FadeOutVolume(a, 0f, 1f, false);
        // c is asked for between a and b, so the fades ending in the coming tick stand on both
        // sides of one that stays; a removal that skipped an entry would show.
        sm.FadeOutVolume(c, 0f, 100f, false);
        sm.FadeOutVolume(b, 0f, 1f, false);
        sm.SoundFade();

        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.True(c.IsPlaying);
        Assert.True(Ticking(sm));

        // c alone is left; when it finishes, nothing is left and the tick stops in that same tick.
        c.Volume = 0.0001f;
        sm.SoundFade();
        Assert.False(c.IsPlaying);
        Assert.False(Ticking(sm));
    }

    [Fact]
    public void Two_fades_ending_together_as_the_last_ones_stop_the_tick_in_that_tick()
    {
        var (sm, source) = Playing(0.5f);
        files.Add("se/other", 60);
        var other = sm.LoadResourcesSound("SE", "other")!;
        other.Play();
        other.Volume = 0.6f;

        // Both steps are 0.02 against a distance of 0.01, so one tick ends both fades, at 0.48 and
        // 0.62. Neither volume is 0, so both sources go on playing.
        sm.FadeOutVolume(source, 0.49f, 1f, false);
        sm.FadeInVolume(other, 0.61f, 1f, false);
        host!.Step();

        Assert.False(Ticking(sm));
        Assert.True(source.IsPlaying);
        Assert.True(other.IsPlaying);
        Assert.Equal(0.48f, source.Volume, 5);
        Assert.Equal(0.62f, other.Volume, 5);
    }

    [Fact]
    public void A_fade_goes_on_after_its_source_was_stopped_until_it_finishes()
    {
        var (sm, source) = Playing(1f);
        sm.FadeOutVolume(source, 0.5f, 1f, false);
        // A stopped source is refused only when a fade is asked for; once accepted, the fade runs
        // through its 25 ticks or so in silence.
        source.Stop();
        Assert.InRange(RunFades(sm), 0.47, 0.54);
        Assert.InRange(source.Volume, 0.48f, 0.5f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_new_fade_after_the_tick_ended_starts_it_again()
    {
        var (sm, source) = Playing(0.5f);
        sm.FadeOutVolume(source, 0.4f, 1f, false);
        RunFades(sm);
        Assert.False(Ticking(sm));

        // The repetition ended with the last fade, so this one has to start it again. The volume
        // is 0.4 or up to one step below, which leaves about 20 ticks.
        sm.FadeOutVolume(source, 0f, 1f, false);
        Assert.True(Ticking(sm));
        Assert.InRange(RunFades(sm), 0.36, 0.44);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_group_fade_spares_the_playing_sound()
    {
        var (sm, sources) = PlayingGroup("BGM", "m/", "a", "b", "c");
        var (a, b, c) = (sources[0], sources[1], sources[2]);

        // The sound named b is left out of the fade; the others go from 1 to 0 and are stopped.
        sm.FadeOutVolumeGroup("BGM", "b", 0f, 0.5f, false);
        RunFades(sm);
        Assert.Equal([false, true, false], new[] { a.IsPlaying, b.IsPlaying, c.IsPlaying });

        foreach (var s in new[] { a, c }) { s.Volume = 1; s.Play(); }
        // Here the spared sound is given as a source. Each tick takes 0.02 / 0.5 = 0.04, so the
        // others end after 13 ticks at about 0.48.
        sm.FadeOutVolumeGroup("BGM", c, 0.5f, 0.5f, true);
        RunFades(sm);
        Assert.InRange(a.Volume, 0.45f, 0.5f);
        Assert.InRange(b.Volume, 0.45f, 0.5f);
        Assert.Equal(1f, c.Volume);

        sm.FadeOutVolumeGroup("BGM", 0f, 0.5f, false);
        RunFades(sm);
        Assert.Equal([false, false, false], new[] { a.IsPlaying, b.IsPlaying, c.IsPlaying });
    }
}
