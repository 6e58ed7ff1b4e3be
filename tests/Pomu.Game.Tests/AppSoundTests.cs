/*
 * Plays out scene changes and announcements frame by frame on a simulated host, then checks which
 * clips started or stopped, when, and at what level. Most tests call Boot first, then move the run
 * along with Enter (change scene), Announce (write the mailbox) and RunFades (wait for volume
 * changes), and read the event log in Host.Sounds. Boot has to come first because the Host, Sound
 * and Sm shortcuts rest on the host it creates and on the static AppSound.instance. Times are
 * measured in game time and compared within ranges a few hundredths of a second wide, since fades
 * advance in frame steps.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>
/// The sound table and the music director, on the headless host's recorded audio. Each test boots a run whose first
/// scene holds the registry preloading "Prefab/SoundManager" and "Prefab/AppSound", on the test's own sound files.
/// </summary>
public sealed class AppSoundTests : IDisposable
{
    /// <summary>
    /// Two sources share this clip: BGM_TITLE at pitch 1 and BGM_GAMEOVER at pitch 0.7. A check by
    /// clip alone matches both, so tests that must tell them apart also compare the pitch.
    /// </summary>
    private const string Title = "Sounds/BGM/pomunade";
    private const string Game = "Sounds/BGM/gameloop";

    /// <summary>
    /// Resource paths without extension. The list has to cover the clips named in Table and the
    /// three extra chick voices, because a path that Boot does not write leaves its source with a
    /// null clip.
    /// </summary>
    private static readonly string[] AllFiles =
    [
        "Sounds/BGM/pomunade", "Sounds/BGM/gameloop", "Sounds/BGM/gameloop2",
        "Sounds/SE/start0", "Sounds/SE/pomupomu", "Sounds/SE/pomupomu2", "Sounds/SE/pomupomu3", "Sounds/SE/pomupomu4",
        "Sounds/SE/chime1", "Sounds/SE/chime2", "Sounds/SE/chime3", "Sounds/SE/chime4", "Sounds/SE/chime5",
        "Sounds/SE/chime6", "Sounds/SE/chime7", "Sounds/SE/chime8", "Sounds/SE/chime9",
        "Sounds/SE/Explosion_01", "Sounds/SE/Explosion_02",
        "Sounds/SE/UI/Jingle_Win_Synth_00", "Sounds/SE/UI/pomu30",
    ];

    private readonly SoundFiles files = new();
    /// <summary>
    /// Null until Boot or a test sets it, so Dispose has to allow for a test that failed before
    /// that.
    /// </summary>
    private HeadlessHost? host;

    public void Dispose()
    {
        // The host goes first, since it was given files.Root as its resource folder and may not
        // outlive it.
        host?.Dispose();
        files.Dispose();
    }

    private HeadlessHost Host => host!;
    private AppSound Sound => AppSound.instance!;
    private SoundManager Sm => Sound.sm;

    /// <summary>Writes the sound files (music 60 s, effects 0.5 s) except those left out, and boots the run in scene "boot".</summary>
    private AppSound Boot(params string[] leaveOut)
    {
        // The folder name in the path picks the length. Music needs well over 20 s, because the
        // results music starts 20 s into its clip; effects last 0.5 s, so a test that runs for 1 s
        // knows they have ended.
        foreach (var f in AllFiles.Except(leaveOut)) files.Add(f, f.Contains("/BGM/") ? 60 : 0.5);
        host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = files.Root });
        // Has to happen before LoadScene below: the boot scene's callback loads both templates by
        // their paths.
        PresentationTemplates.Register();
        host.Runtime.RegisterScene("boot", () =>
        {
            // The order of the list is the order of preloading. The sound table takes its sources
            // from the manager, so the manager stands first.
            var registry = new GameObject("GameDefines").AddComponent<GameDefines>();
            registry.LoadList_Preload =
            [
                Resources.Load<GameObject>(PresentationTemplates.SoundManagerPath),
                Resources.Load<GameObject>(PresentationTemplates.AppSoundPath),
            ];
        });
        // Bare scenes with a single root object, as only their names matter here. "other" serves
        // as the scene for which the director has no music, which lets a test leave a scene and
        // enter it anew.
        foreach (var name in new[] { "Title_Logo", "title", "stage", "GameOver", "other" })
            host.Runtime.RegisterScene(name, () => new GameObject(name + " root"));
        host.LoadScene("boot");
        // The singleton is read only after this frame has run, so that the registry has had its
        // chance to preload.
        host.Step();
        return AppSound.instance!;
    }

    /// <summary>Loads a scene and runs the frame in which the director first sees it.</summary>
    private void Enter(string scene)
    {
        // Two frames are needed: in the first the new scene becomes the active one, in the second
        // the director reacts to it. Tests that must act between the two call LoadScene and Step
        // themselves.
        Host.Runtime.LoadScene(scene);
        Host.Step(2);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
    }

    /// <summary>Writes the mailbox and runs one frame.</summary>
    private void Announce(string name)
    {
        // One frame is enough for the director to take the name and empty the mailbox. That frame
        // also belongs to any fade it starts, so a time measured by RunFades afterwards can be a
        // frame short of the nominal one.
        GameDefines.instance!.gEventName = name;
        Host.Step();
    }

    /// <summary>
    /// Volume changes are carried out by the invoked method SoundFade, so a pending invoke is the
    /// sign that one is still under way. It does not tell which source is fading.
    /// </summary>
    private bool Fading => Sm.IsInvoking(nameof(SoundManager.SoundFade));

    /// <summary>Runs frames until the fades have ended; the game time that took.</summary>
    private double RunFades(double maxSeconds = 20)
    {
        // Counts from this call, not from the announcement that began the fade. Tests that need
        // the full span take Host.GameTime before announcing.
        double t0 = Host.GameTime;
        Assert.True(Host.RunUntil(() => !Fading, maxSeconds), "the fades never ended");
        return Host.GameTime - t0;
    }

    /// <summary>
    /// The index is a count of Host.Sounds taken earlier, so the result starts with the first event
    /// after that moment. It is a copied list: events recorded later do not join it.
    /// </summary>
    private List<AudioEvent> EventsSince(int index) => Host.Sounds.Skip(index).ToList();

    /// <summary>Title music playing at 0.5 and the stage music faded out to 0, as after one whole play.</summary>
    private void AfterOnePlay()
    {
        // The volumes left behind are the point: a source still at its initial volume 1 starts
        // loud, while one that was faded to 0 fades in next time. Here "start" brings the title
        // music to 0, "endstart" brings the stage music to 0, and "end" starts the title music
        // again and raises it to 0.5. Entering the title at last leaves it playing.
        Enter("title");
        Announce("start");
        RunFades();
        Enter("stage");
        Announce("start");
        Announce("endstart");
        RunFades();
        Announce("end");
        RunFades();
        Enter("title");
    }

    // ----- the table -----

    public static TheoryData<string, string?, string, bool, float, float> Table => new()
    {
        // field, clip path, output group, loops, volume, pitch
        { "BGM_TITLE", "Sounds/BGM/pomunade", "BGM", true, 1f, 1f },
        { "BGM_GAME", "Sounds/BGM/gameloop", "BGM", true, 1f, 1f },
        { "BGM_HIGH", "Sounds/BGM/gameloop2", "BGM", true, 1f, 1f },
        { "BGM_GAMEOVER", "Sounds/BGM/pomunade", "BGM", true, 1f, 0.7f },
        { "SE_START0", "Sounds/SE/start0", "SE", false, 0.4f, 1f },
        { "SE_POMU", "Sounds/SE/pomupomu", "SE", false, 0.4f, 1f },
        { "SE_CHIME0", "Sounds/SE/chime1", "SE", false, 0.3f, 1f },
        { "SE_CHIME1", "Sounds/SE/chime2", "SE", false, 0.3f, 1f },
        { "SE_CHIME2", "Sounds/SE/chime3", "SE", false, 0.3f, 1f },
        { "SE_CHIME3", "Sounds/SE/chime4", "SE", false, 0.3f, 1f },
        { "SE_CHIME4", "Sounds/SE/chime5", "SE", false, 0.3f, 1f },
        { "SE_CHIME5", "Sounds/SE/chime6", "SE", false, 0.3f, 1f },
        { "SE_CHIME6", "Sounds/SE/chime7", "SE", false, 0.3f, 1f },
        { "SE_CHIME7", "Sounds/SE/chime8", "SE", false, 0.2f, 1f },
        { "SE_CHIME8", "Sounds/SE/chime9", "SE", false, 0.2f, 1f },
        { "SE_BURST0", "Sounds/SE/Explosion_01", "SE", false, 0.5f, 1f },
        { "SE_BURST1", "Sounds/SE/Explosion_02", "SE", false, 0.5f, 1f },
        { "UI_START", "Sounds/SE/UI/Jingle_Win_Synth_00", "SE", false, 1f, 1f },
        { "UI_BUTTON", "Sounds/SE/UI/pomu30", "SE", false, 1f, 1f },
    };

    /// <summary>
    /// Checks one row of the table against the live source. The field is looked up by its name as
    /// text, so renaming a field of AppSound also means changing its row, or GetField returns null
    /// and the test fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Every_sound_of_the_table_is_a_ready_source(string field, string? clip, string group, bool loops, float volume, float pitch)
    {
        var sound = Boot();
        var source = (AudioSource)typeof(AppSound).GetField(field)!.GetValue(sound)!;

        Assert.Equal(clip, source.Clip?.Path);
        // The source's object is named after its group and hangs under the manager, which is how
        // it stays alive with the manager through scene changes.
        Assert.Equal("SoundManager_" + group, source.GameObject.Name);
        Assert.Same(sound.sm.Transform, source.Transform.Parent);
        Assert.Equal(group, source.OutputAudioMixerGroup!.Name);
        // Compares references, because a group that merely has the right name would not follow the
        // mixer's levels.
        Assert.Same(group == "BGM" ? Host.Runtime.Mixer.Music : Host.Runtime.Mixer.Effects, source.OutputAudioMixerGroup);
        Assert.Equal(loops, source.Loop);
        Assert.Equal(volume, source.Volume);
        Assert.Equal(pitch, source.Pitch);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_sound_table_is_preloaded_after_the_manager_and_outlives_every_scene()
    {
        var sound = Boot();
        var manager = Host.Get("SoundManager");

        Assert.Same(manager.GetComponent<SoundManager>(), sound.sm);
        Assert.Same(GameDefines.instance!.GameObject.Transform, manager.Transform.Parent);
        // The keys are compared in sequence, so this also fixes the order of preloading.
        Assert.Equal(["SoundManager", "AppSound"], GameDefines.instance.loadedObjectList_Preload.Keys);
        // The order in which the manager returns the music sources is part of the check; the
        // PlayBGM test relies on it when it lists the stop events.
        Assert.Equal(
            [sound.BGM_TITLE, sound.BGM_GAME, sound.BGM_HIGH, sound.BGM_GAMEOVER],
            sound.sm.FindSoundSource("BGM"));
        // The table's fifteen effects and the chick's three more voices.
        Assert.Equal(15 + 3, sound.sm.FindSoundSource("SE").Length);
        Assert.Same(sound.BGM_TITLE.Clip, sound.BGM_GAMEOVER.Clip);
        Assert.Equal("Sounds/SE/", sound.sm.SoundFolder);

        Enter("title");
        Enter("stage");
        Enter("title");
        Assert.Same(sound, AppSound.instance);
        Assert.True(sound.Exists());
        Assert.True(sound.BGM_TITLE.Exists());
    }

    /// <summary>
    /// Uses the run from GameHost.Started in place of Boot, so what is checked is the registry of
    /// the game's own first scene and not the one built above.
    /// </summary>
    [Fact]
    public void The_game_s_first_scene_preloads_the_manager_then_the_sound_table()
    {
        host = GameHost.Started();

        var manager = Host.Get("SoundManager");
        Assert.Same(GameDefines.instance!.GameObject.Transform, manager.Transform.Parent);
        Assert.NotNull(AppSound.instance);
        Assert.Same(manager.GetComponent<SoundManager>(), AppSound.instance!.sm);
        // The host's log gives the order, as both objects exist by now and their presence alone
        // would not show which came first.
        Assert.True(Host.Logs.IndexOf("Preload SoundManager") < Host.Logs.IndexOf("Preload AppSound"));
        Assert.Equal("Sounds/BGM/pomunade", AppSound.instance.BGM_TITLE.Clip?.Path);
        Assert.Equal(Host.Runtime.Mixer.Music, AppSound.instance.BGM_TITLE.OutputAudioMixerGroup);
        Assert.Equal(Host.Runtime.Mixer.Effects, AppSound.instance.UI_BUTTON.OutputAudioMixerGroup);
    }

    [Fact]
    public void A_missing_sound_file_leaves_a_silent_source_and_nothing_else_changes()
    {
        // One file of each sort is left out. The missing music file silences two sources, since
        // the title and the game-over music share it.
        var sound = Boot("Sounds/BGM/pomunade", "Sounds/SE/chime3", "Sounds/SE/UI/pomu30");

        Assert.Null(sound.BGM_TITLE.Clip);
        Assert.Null(sound.BGM_GAMEOVER.Clip);
        Assert.Null(sound.SE_CHIME2.Clip);
        // Volume and pitch come from the table and not from the file, so they hold without a clip.
        Assert.Equal(0.3f, sound.SE_CHIME2.Volume);
        Assert.Equal(0.7f, sound.BGM_GAMEOVER.Pitch);
        Assert.Equal("Sounds/SE/chime2", sound.SE_CHIME1.Clip!.Path);

        sound.PlayChime(2);
        sound.PlayButton();
        sound.PlayChime(1);
        // Three plays were asked for, but chime 2 and the button have no clip and record no play.
        // Only chime 1, whose file is chime2, is left.
        Assert.Equal(["Sounds/SE/chime2"], Host.Sounds.Kind("play").Select(e => e.Clip));

        // The whole music flow runs: the title music is silent, the stage music still comes and goes.
        AfterOnePlay();
        Enter("GameOver");
        // Stopping a source that is not playing is recorded as "stop-idle", so those events may
        // still carry the title clip here; a real play or stop may not.
        Assert.DoesNotContain(Host.Sounds, e => e.Clip == Title && e.Kind != "stop-idle");
        Assert.Single(Host.Sounds.Kind("play"), e => e.Clip == Game);
        Assert.False(sound.BGM_TITLE.IsPlaying);
    }

    // ----- play operations -----

    [Theory]
    [InlineData(0, "chime1")]
    [InlineData(1, "chime2")]
    [InlineData(2, "chime3")]
    [InlineData(5, "chime6")]
    [InlineData(6, "chime7")]
    [InlineData(7, "chime8")]
    [InlineData(8, "chime9")]
    [InlineData(9, null)]
    [InlineData(-1, null)]
    [InlineData(int.MaxValue, null)]
    public void PlayChime_plays_chimes_0_to_8_and_nothing_else(int num, string? file)
    {
        // The number counts from 0 and the files from 1, so 6 plays chime7. For a number outside 0
        // to 8 the whole log has to stay empty, stops included, not just the plays.
        var sound = Boot();
        sound.PlayChime(num);
        var plays = Host.Sounds.Kind("play");
        if (file == null) Assert.Empty(Host.Sounds);
        else Assert.Equal("Sounds/SE/" + file, Assert.Single(plays).Clip);
    }

    [Theory]
    [InlineData("PlayChime2", "Sounds/SE/chime3", true)]
    [InlineData("PlayStart0", "Sounds/SE/start0", true)]
    [InlineData("PlayBurst0", "Sounds/SE/Explosion_01", true)]
    [InlineData("PlayBurst1", "Sounds/SE/Explosion_02", true)]
    [InlineData("PlayButton", "Sounds/SE/UI/pomu30", false)]
    [InlineData("PlayStart", "Sounds/SE/UI/Jingle_Win_Synth_00", false)]
    public void A_sound_played_again_while_it_plays_is_restarted_or_played_over(string operation, string clip, bool restarts)
    {
        var sound = Boot();
        Action play = operation switch
        {
            "PlayChime2" => () => sound.PlayChime(2),
            "PlayStart0" => sound.PlayStart0,
            "PlayBurst0" => sound.PlayBurst0,
            "PlayBurst1" => sound.PlayBurst1,
            "PlayButton" => sound.PlayButton,
            _ => sound.PlayStart,
        };

        // The second play comes three frames after the first, while the 0.5 s clip is still
        // sounding. A sound that restarts records a stop between the two plays; one that is played
        // over records two plays in a row.
        play();
        Host.Step(3);
        play();
        Host.Step();

        var kinds = Host.Sounds.Of(clip).Select(e => e.Kind).ToList();
        Assert.Equal(restarts ? ["play", "stop", "play"] : ["play", "play"], kinds);
        Assert.All(Host.Sounds.Of(clip).Kind("play"), e => Assert.Equal(0f, e.Position));

        // Once it has ended, a restart is a plain play.
        Host.RunSeconds(1);
        play();
        Assert.Equal("play", Host.Sounds[^1].Kind);
        Assert.Equal(clip, Host.Sounds[^1].Clip);
    }

    [Theory]
    [InlineData(AppSound.GAME_BGM.TITLE, Title, 1f)]
    [InlineData(AppSound.GAME_BGM.GAME, Game, 1f)]
    [InlineData(AppSound.GAME_BGM.GAMEOVER, Title, 0.7f)]
    public void PlayBGM_puts_the_music_back_at_full_volume_and_plays_the_choice_in_place_of_any_other(AppSound.GAME_BGM bgm, string clip, float pitch)
    {
        var sound = Boot();
        // Sets up what PlayBGM must undo: another music is playing, and all music volumes stand at
        // 0.3.
        sound.BGM_HIGH.Play();
        sound.SilentMode();
        int before = Host.Sounds.Count;

        sound.PlayBGM(bgm);

        var events = EventsSince(before);
        // The four music sources are stopped in the manager's order: title, game, high, game over.
        // Only the third was playing, so it alone gives "stop" and the others "stop-idle"; the
        // chosen music starts after them.
        Assert.Equal(["stop-idle", "stop-idle", "stop", "stop-idle", "play"], events.Select(e => e.Kind));
        Assert.Equal("Sounds/BGM/gameloop2", events.Single(e => e.Kind == "stop").Clip);
        var play = events[^1];
        Assert.Equal((clip, pitch, 1f, true), (play.Clip, play.Pitch, play.Volume, play.Loop));
        Assert.All(sound.sm.FindSoundSource("BGM"), s => Assert.Equal(1f, s.Volume));

        // Asked again while it plays: only the volumes are set.
        sound.StopMode();
        // StopMode has just put the volumes at 0, so finding them at 1 again shows that they were
        // set although no event was recorded.
        int again = Host.Sounds.Count;
        sound.PlayBGM(bgm);
        Assert.Equal(again, Host.Sounds.Count);
        Assert.All(sound.sm.FindSoundSource("BGM"), s => Assert.Equal(1f, s.Volume));
    }

    /// <summary>
    /// A value that matches no choice must not stop the running music. The volumes were put to 0
    /// beforehand, so the 1 found afterwards comes from PlayBGM.
    /// </summary>
    [Fact]
    public void PlayBGM_with_an_unknown_choice_only_sets_the_volumes()
    {
        var sound = Boot();
        sound.BGM_GAME.Play();
        sound.StopMode();
        int before = Host.Sounds.Count;
        sound.PlayBGM((AppSound.GAME_BGM)7);
        Assert.Equal(before, Host.Sounds.Count);
        Assert.Equal(1f, sound.BGM_GAME.Volume);
        Assert.True(sound.BGM_GAME.IsPlaying);
    }

    [Theory]
    [InlineData("SilentMode", 0.3f)]
    [InlineData("StopMode", 0f)]
    [InlineData("NormalMode", 1f)]
    public void The_modes_set_every_music_volume_and_leave_the_effects_alone(string mode, float volume)
    {
        var sound = Boot();
        // 0.6 is none of the expected results, so a mode that did nothing would fail. In
        // particular NormalMode could not pass on the initial volume of 1.
        sound.sm.SetVolume("BGM", 0.6f);
        switch (mode)
        {
            case "SilentMode": sound.SilentMode(); break;
            case "StopMode": sound.StopMode(); break;
            default: sound.NormalMode(); break;
        }
        Assert.All(sound.sm.FindSoundSource("BGM"), s => Assert.Equal(volume, s.Volume));
        // The effects keep the volumes of their table rows, 0.4 and 0.2.
        Assert.Equal(0.4f, sound.SE_POMU.Volume);
        Assert.Equal(0.2f, sound.SE_CHIME8.Volume);
    }

    [Fact]
    public void The_chick_speaks_in_its_four_voices_at_a_small_random_pitch_and_level_one_voice_at_a_time()
    {
        var sound = Boot();
        string[] voices = ["Sounds/SE/pomupomu", "Sounds/SE/pomupomu2", "Sounds/SE/pomupomu3", "Sounds/SE/pomupomu4"];
        Assert.Equal(voices, sound.SE_POMU_VOICES.Select(v => v.Clip!.Path));
        Assert.Same(sound.SE_POMU, sound.SE_POMU_VOICES[0]);
        Assert.All(sound.SE_POMU_VOICES, v => Assert.Equal("SE", v.OutputAudioMixerGroup!.Name));

        for (int i = 0; i < 60; i++)
        {
            sound.PlayPomu();
            // Three frames are shorter than a 0.5 s voice, so the next play finds the previous
            // voice still speaking and has to stop it.
            Host.Step(3);
            // One voice at a time: a new play stops the one still speaking.
            Assert.Single(sound.SE_POMU_VOICES, v => v.IsPlaying);
        }
        var plays = Host.Sounds.Where(e => e.Kind == "play" && e.Clip!.StartsWith("Sounds/SE/pomupomu")).ToList();
        Assert.Equal(60, plays.Count);
        // Sorting the distinct clips gives the order of the list above, so this shows that all
        // four voices occurred within the 60 plays.
        Assert.Equal(voices, plays.Select(p => p.Clip!).Distinct().Order());
        Assert.All(plays, p =>
        {
            Assert.InRange(p.Pitch, 1 - AppSound.VoicePitchSpread, 1 + AppSound.VoicePitchSpread);
            // The pitch spreads to both sides of 1, but the level only goes down from PomuVolume.
            Assert.InRange(p.Volume, AppSound.PomuVolume * (1 - AppSound.VoiceLevelSpread), AppSound.PomuVolume);
            Assert.Equal(0f, p.Position);
        });
        // The pitch and the level differ from play to play, and not in steps of one value.
        Assert.True(plays.Select(p => p.Pitch).Distinct().Count() > 50);
        Assert.True(plays.Select(p => p.Volume).Distinct().Count() > 50);
        // The whole pitch range is twice the spread wide. The 60 plays have to cover more than
        // half of it, so pitches bunched around one value fail.
        Assert.True(plays.Max(p => p.Pitch) - plays.Min(p => p.Pitch) > AppSound.VoicePitchSpread);
    }

    /// <summary>
    /// Draws 20 numbers from seed 42, then draws them again with the chick speaking before each
    /// one. If PlayPomu took even one number from GameRandom, the second list would shift and
    /// differ, and a seeded game would no longer repeat itself.
    /// </summary>
    [Fact]
    public void The_chick_s_voice_draws_nothing_from_the_game_s_generator()
    {
        // The same seed gives the same draws whether the chick has spoken in between or not.
        Boot();
        GameRandom.Seed(42);
        var quiet = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToList();
        GameRandom.Seed(42);
        var spoken = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            Sound.PlayPomu();
            Host.Step();
            spoken.Add(GameRandom.Range(0, 1000));
        }
        Assert.Equal(quiet, spoken);
    }

    /// <summary>
    /// Starts two musics at once directly on their sources, to show that Stop goes through the
    /// group and does not end just one.
    /// </summary>
    [Fact]
    public void Stop_ends_every_music_and_no_effect()
    {
        var sound = Boot();
        sound.BGM_GAME.Play();
        sound.BGM_TITLE.Play();
        sound.PlayPomu();
        sound.Stop();
        Assert.False(sound.BGM_GAME.IsPlaying);
        Assert.False(sound.BGM_TITLE.IsPlaying);
        Assert.Contains(sound.SE_POMU_VOICES, v => v.IsPlaying);
    }

    // ----- the music director -----

    [Fact]
    public void The_title_music_starts_when_the_title_first_runs_at_full_volume_since_a_fresh_source_refuses_the_fade_in()
    {
        var sound = Boot();
        // The boot scene has no music, so up to here not even an idle stop is recorded.
        Assert.Empty(Host.Sounds);
        // Started by hand, to show that entering the title also ends the stage music.
        sound.BGM_GAME.Play();

        Enter("title");

        Assert.False(sound.BGM_GAME.IsPlaying);
        var play = Assert.Single(Host.Sounds.Kind("play"), e => e.Clip == Title && e.Pitch == 1f);
        Assert.Equal((0f, true, "BGM"), (play.Position, play.Loop, play.Group));
        Assert.True(sound.BGM_TITLE.IsPlaying);
        // The source still has its initial volume of 1, which is above the fade's goal of 0.5, so
        // it plays at once at full volume and no fade is left pending.
        Assert.Equal(1f, sound.BGM_TITLE.Volume);
        Assert.False(Fading);
    }

    /// <summary>
    /// The counterpart to the fresh source: here the volume is 0 when the title is entered, so the
    /// fade-in takes effect. Going through "other" makes the title a newly entered scene for the
    /// director.
    /// </summary>
    [Fact]
    public void The_title_music_fades_in_from_silence_to_half_in_2_seconds_once_it_has_been_faded_out()
    {
        var sound = Boot();
        Enter("title");
        Announce("start");
        RunFades();
        Assert.False(sound.BGM_TITLE.IsPlaying);
        Assert.Equal(0f, sound.BGM_TITLE.Volume);

        // Back on the title with the music stopped: it starts again, from silence.
        Enter("other");
        Enter("title");
        Assert.True(sound.BGM_TITLE.IsPlaying);
        Assert.Equal(0f, Host.Sounds.Kind("play")[^1].Volume);
        Assert.InRange(RunFades(), 1.97, 2.04);
        // A fade ends with the frame that reaches its goal, so it may go past 0.5 by a small step.
        Assert.InRange(sound.BGM_TITLE.Volume, 0.5f, 0.505f);
        Assert.True(sound.BGM_TITLE.IsPlaying);
    }

    /// <summary>
    /// The fade has a fixed speed and not a fixed length: from volume 1 it takes 1.5 s, from 0.5 it
    /// takes 0.5 × 1.5 = 0.75 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5)]
    [InlineData(0.5f, 0.75)]
    public void Start_on_the_title_fades_the_title_music_out_over_1_5_seconds_a_volume(float volume, double seconds)
    {
        var sound = Boot();
        Enter("title");
        sound.BGM_TITLE.Volume = volume;
        // Taken before the announcement, so the frame in which the director takes it is included
        // in the time.
        double t0 = Host.GameTime;

        Announce("start");

        Assert.Equal("", GameDefines.instance!.gEventName);
        Assert.True(Fading);
        RunFades();
        var stop = Assert.Single(Host.Sounds.Kind("stop"), e => e.Clip == Title);
        Assert.InRange(stop.GameTime - t0, seconds - 0.04, seconds + 0.04);
        Assert.Equal(0f, sound.BGM_TITLE.Volume);
    }

    [Fact]
    public void Start_announced_as_the_title_first_runs_starts_the_music_and_fades_it_out()
    {
        // The mailbox is filled between the two frames that Enter would run together. The director
        // thus meets the new scene and "start" in the same frame, and has to start the music
        // before it fades it out.
        var sound = Boot();
        Host.Runtime.LoadScene("title");
        Host.Step();
        GameDefines.instance!.gEventName = "start";
        Host.Step();
        Assert.Single(Host.Sounds.Kind("play"), e => e.Clip == Title);
        Assert.InRange(RunFades(), 1.45, 1.54);
        Assert.False(sound.BGM_TITLE.IsPlaying);
    }

    /// <summary>
    /// Follows the usual way back from the results: "end" has already started the title music on
    /// the stage, and coming to the title must neither restart it nor change its volume.
    /// </summary>
    [Fact]
    public void Returning_to_the_title_while_the_title_music_plays_starts_nothing_new()
    {
        var sound = Boot();
        Enter("title");
        Enter("stage");
        Announce("start");
        Announce("end");
        RunFades();
        int before = Host.Sounds.Count;

        Enter("title");
        Host.RunSeconds(2);

        Assert.Equal(before, Host.Sounds.Count);
        Assert.True(sound.BGM_TITLE.IsPlaying);
        Assert.InRange(sound.BGM_TITLE.Volume, 0.5f, 0.51f);
    }

    [Fact]
    public void Entering_the_stage_with_the_title_music_playing_stops_it_at_once()
    {
        var sound = Boot();
        Enter("title");
        // With 0.8 the remaining fade can be told by its length: at 1.5 s a volume, the way down
        // to 0.5 takes 0.3 × 1.5 = 0.45 s.
        sound.BGM_TITLE.Volume = 0.8f;
        int before = Host.Sounds.Count;

        Enter("stage");

        Assert.False(sound.BGM_TITLE.IsPlaying);
        Assert.Single(EventsSince(before).Kind("stop"), e => e.Clip == Title);
        // The fade toward 0.5 goes on over the stopped source for its 0.45 s, then nothing else happens.
        Assert.InRange(RunFades(), 0.40, 0.48);
        // This fade runs downward, so its last step may end slightly below 0.5.
        Assert.InRange(sound.BGM_TITLE.Volume, 0.49f, 0.5f);
        Assert.DoesNotContain(EventsSince(before), e => e.Kind == "play");
    }

    [Fact]
    public void The_stage_music_of_the_first_stage_plays_at_full_volume_and_fades_out_over_the_closing_countdown()
    {
        var sound = Boot();
        Enter("stage");
        // Entering the stage alone plays nothing; the music waits for "start".
        Host.Step(30);
        Assert.Empty(Host.Sounds.Kind("play"));

        Announce("start");
        var play = Assert.Single(Host.Sounds.Kind("play"));
        Assert.Equal((Game, 0f, true, "BGM"), (play.Clip, play.Position, play.Loop, play.Group));
        // As with the title music, a source never faded before keeps its volume of 1 and starts
        // without a fade.
        Assert.Equal(1f, sound.BGM_GAME.Volume);
        Assert.False(Fading);

        double t0 = Host.GameTime;
        Announce("endstart");
        RunFades();
        var stop = Assert.Single(Host.Sounds.Kind("stop"), e => e.Clip == Game);
        // The way from 1 to 0 takes 3 s. The same speed gives the 0.9 s of later stages, which
        // start from 0.3.
        Assert.InRange(stop.GameTime - t0, 2.96, 3.04);
    }

    /// <summary>
    /// After one whole play the stage music stands at 0, so from the second stage on it fades in.
    /// Reaching 0.3 in 1.2 s is 4 s a volume; going out from 0.3 at 3 s a volume takes 0.9 s.
    /// </summary>
    [Fact]
    public void Later_stages_fade_the_stage_music_in_to_0_3_in_1_2_seconds_and_out_in_0_9()
    {
        var sound = Boot();
        AfterOnePlay();
        Announce("start");
        RunFades();
        Enter("stage");
        int before = Host.Sounds.Count;

        Announce("start");
        Assert.Equal(0f, EventsSince(before).Kind("play").Single(e => e.Clip == Game).Volume);
        Assert.InRange(RunFades(), 1.17, 1.24);
        Assert.InRange(sound.BGM_GAME.Volume, 0.3f, 0.305f);
        Assert.True(sound.BGM_GAME.IsPlaying);

        Announce("endstart");
        Assert.InRange(RunFades(), 0.87, 0.94);
        Assert.False(sound.BGM_GAME.IsPlaying);
    }

    [Fact]
    public void At_the_end_the_title_music_starts_20_seconds_into_its_clip_silent_and_reaches_half_in_1_5_seconds()
    {
        var sound = Boot();
        Enter("stage");
        Announce("start");
        // "end" comes here without an "endstart" before it, so the stage music is still at full
        // volume and has to be cut off by "end" itself.
        Host.RunSeconds(3);
        int before = Host.Sounds.Count;
        double t0 = Host.GameTime;

        Announce("end");

        var events = EventsSince(before);
        Assert.Contains(events, e => e.Kind == "stop" && e.Clip == Game);
        var play = events.Kind("play").Single();
        Assert.Equal((Title, 20f, 0f, 1f, true), (play.Clip, play.Position, play.Volume, play.Pitch, play.Loop));
        Assert.False(sound.BGM_GAME.IsPlaying);
        // The position is read after the frame has run, so a little playing time past 20 s is
        // allowed.
        Assert.InRange(sound.BGM_TITLE.Time, 20f, 20.1f);
        RunFades();
        Assert.InRange(Host.GameTime - t0, 1.47, 1.54);
        Assert.InRange(sound.BGM_TITLE.Volume, 0.5f, 0.51f);
        Assert.True(sound.BGM_TITLE.IsPlaying);
    }

    [Fact]
    public void The_game_over_scene_plays_the_title_clip_at_pitch_0_7()
    {
        var sound = Boot();
        Enter("title");
        int before = Host.Sounds.Count;

        Enter("GameOver");

        var events = EventsSince(before);
        Assert.Contains(events, e => e.Kind == "stop" && e.Clip == Title && e.Pitch == 1f);
        // Both musics use one clip, so the stop above is told by pitch 1 and this play by pitch
        // 0.7. The game-over source is fresh and therefore starts at volume 1.
        var play = events.Kind("play").Single();
        Assert.Equal((Title, 0.7f, true, 1f), (play.Clip, play.Pitch, play.Loop, play.Volume));
        Assert.True(sound.BGM_GAMEOVER.IsPlaying);
        Assert.False(sound.BGM_TITLE.IsPlaying);

        // Faded out and back again, it fades in from silence to 0.5 in 2 s.
        sound.sm.FadeOutVolume(sound.BGM_GAMEOVER, 0f, 0.1f, false);
        // The fade has to finish before the scene changes: it is the volume of 0 it leaves that
        // makes the next entry fade in.
        RunFades();
        Enter("other");
        Enter("GameOver");
        Assert.InRange(RunFades(), 1.97, 2.04);
        Assert.InRange(sound.BGM_GAMEOVER.Volume, 0.5f, 0.505f);

        // Coming back while it plays starts nothing new.
        int again = Host.Sounds.Count;
        Enter("other");
        Enter("GameOver");
        Assert.Equal(again, Host.Sounds.Count);
    }

    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(0.5f, 0.25)]
    public void The_logo_scene_fades_the_title_music_out_in_half_a_second_a_volume(float volume, double seconds)
    {
        var sound = Boot();
        Enter("title");
        sound.BGM_TITLE.Volume = volume;
        // Runs the two frames of Enter one at a time, so that the clock is read just before the
        // director first sees the logo scene. From volume 1 the fade takes 0.5 s, from 0.5 it
        // takes 0.25 s.
        Host.Runtime.LoadScene("Title_Logo");
        Host.Step();
        double t0 = Host.GameTime;
        Host.Step();

        RunFades();
        var stop = Assert.Single(Host.Sounds.Kind("stop"), e => e.Clip == Title);
        Assert.InRange(stop.GameTime - t0, seconds - 0.04, seconds + 0.04);
    }

    /// <summary>
    /// The mailbox has to be emptied even when the scene ignores the name; left in place, a "start"
    /// could act later in another scene. The event count and the fading state are compared with
    /// those from before the announcement, since entering the scene may itself have made sounds.
    /// </summary>
    [Theory]
    [InlineData("other", "start")]
    [InlineData("other", "end")]
    [InlineData("GameOver", "start")]
    [InlineData("title", "end")]
    [InlineData("title", "endstart")]
    [InlineData("stage", "later")]
    public void An_announcement_that_the_scene_has_no_use_for_is_taken_and_has_no_effect(string scene, string announcement)
    {
        var sound = Boot();
        Enter(scene);
        int before = Host.Sounds.Count;
        bool fading = Fading;

        Announce(announcement);
        // Ten more frames, so that an effect that came late would be noticed too.
        Host.Step(10);

        Assert.Equal("", GameDefines.instance!.gEventName);
        Assert.Equal(before, Host.Sounds.Count);
        Assert.Equal(fading, Fading);
        _ = sound;
    }

    [Fact]
    public void Each_announcement_is_taken_once_in_the_scene_that_runs_when_it_is_taken()
    {
        var sound = Boot();
        Enter("stage");
        Announce("start");
        Assert.Equal("", GameDefines.instance!.gEventName);
        Host.Step(20);
        Assert.Single(Host.Sounds.Kind("play"));

        // "start" taken after the scene has changed acts for the new scene: here, not at all.
        Host.Runtime.LoadScene("other");
        // After this frame "other" is the active scene, so the "start" written next is judged by
        // it and not by the stage.
        Host.Step();
        GameDefines.instance.gEventName = "start";
        Host.Step();
        Assert.Equal("", GameDefines.instance.gEventName);
        Host.Step(20);
        Assert.Single(Host.Sounds.Kind("play"));
        // The stage music goes on, since entering "other" stops no music.
        Assert.True(sound.BGM_GAME.IsPlaying);
    }

    /// <summary>
    /// Acting on an announcement does not depend on game time, but the fade does: at time scale 0
    /// the music starts at about volume 0 and stays there until the scale is back at 1.
    /// </summary>
    [Fact]
    public void While_paused_the_director_still_acts_and_its_fades_stand_still()
    {
        var sound = Boot();
        AfterOnePlay();
        Announce("start");
        RunFades();
        Enter("stage");
        Host.Runtime.TimeScale = 0;

        Announce("start");
        float first = sound.BGM_GAME.Volume;
        Assert.InRange(first, 0f, 0.005f);
        Host.RunSeconds(3);
        Assert.True(sound.BGM_GAME.IsPlaying);
        Assert.Equal(first, sound.BGM_GAME.Volume);
        Assert.True(Fading);

        Host.Runtime.TimeScale = 1;
        // Nearly the whole 1.2 s is still to come, which shows that the 3 s of pause did not count
        // toward the fade.
        Assert.InRange(RunFades(), 1.17, 1.24);
        Assert.InRange(sound.BGM_GAME.Volume, 0.3f, 0.305f);
    }

    [Fact]
    public void Giving_up_on_the_stage_stops_the_stage_music_and_starts_the_title_music_afresh()
    {
        var sound = Boot();
        AfterOnePlay();
        Announce("start");
        RunFades();
        Enter("stage");
        Announce("start");
        // Leaves the stage music playing with no "endstart" or "end", as when the player goes back
        // to the title in mid-stage.
        Host.RunSeconds(5);
        int before = Host.Sounds.Count;

        Enter("title");

        var events = EventsSince(before);
        Assert.Contains(events, e => e.Kind == "stop" && e.Clip == Game);
        var play = events.Kind("play").Single();
        // The music starts at position 0, unlike the 20 s used after "end", and at volume 0
        // because "start" on the title had faded it out.
        Assert.Equal((Title, 0f, 0f), (play.Clip, play.Position, play.Volume));
        Assert.False(sound.BGM_GAME.IsPlaying);
        Assert.InRange(RunFades(), 1.97, 2.04);
        Assert.InRange(sound.BGM_TITLE.Volume, 0.5f, 0.505f);
    }

    [Fact]
    public void One_whole_play_title_stage_results_and_back()
    {
        var sound = Boot();
        Enter("title");
        Assert.True(sound.BGM_TITLE.IsPlaying);

        Announce("start");
        // Shorter than the 1.5 s fade-out, so the title music is still sounding when the stage is
        // entered and is stopped there.
        Host.RunSeconds(1);
        Enter("stage");
        Assert.False(sound.BGM_TITLE.IsPlaying);
        Host.RunSeconds(3);

        Announce("start");
        Assert.True(sound.BGM_GAME.IsPlaying);
        Host.RunSeconds(27);
        Announce("endstart");
        Host.RunSeconds(3);
        Announce("end");
        Assert.True(sound.BGM_TITLE.IsPlaying);
        Assert.False(sound.BGM_GAME.IsPlaying);
        Host.RunSeconds(10);
        Enter("title");
        Host.RunSeconds(2);

        // The pattern covers both kinds before the group is tested, and "stop-idle" is left out.
        // Stops are expected at position 0 although the stage music ran for about 30 s, so only
        // the number after a play says where in the clip it was.
        var music = Host.Sounds.Where(e => e.Kind is "play" or "stop" && e.Group == "BGM")
            .Select(e => $"{e.Kind} {Path.GetFileName(e.Clip)} {e.Position:0}").ToList();
        Assert.Equal(
            ["play pomunade 0", "stop pomunade 0", "play gameloop 0", "stop gameloop 0", "play pomunade 20"],
            music);
        Assert.True(sound.BGM_TITLE.IsPlaying);
        Assert.InRange(sound.BGM_TITLE.Volume, 0.5f, 0.51f);
    }

    // ----- music volume -----

    [Theory]
    [InlineData(-1f, -50f)]
    [InlineData(0f, -50f)]
    [InlineData(0.5f, -25f)]
    [InlineData(0.8f, -10f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void The_music_volume_sets_the_master_level_and_is_stored_as_it_came(float x, float db)
    {
        // Needed although its result is not used: it creates the host whose mixer and preferences
        // are read below.
        Boot();
        var volumes = new GameObject("Volume").AddComponent<SetVolumes>();

        volumes.bgmVolume = x;

        Assert.True(Host.Runtime.Mixer.GetFloat("MasterVolume", out var level));
        // The level follows -50 + 50 × x, with x held to the range 0 to 1. For example, 0.8 gives
        // -10 dB, and 2 gives 0 dB just as 1 does.
        Assert.Equal(db, level, 4);
        Assert.Equal(("MasterVolume", db), (Host.Audio.Levels[^1].name, Host.Audio.Levels[^1].db));
        Assert.Equal(("SOUNDBGM", (object)x), Host.PrefWrites.Last(w => w.key == "SOUNDBGM"));
        // The stored value is not held to that range: 2 is kept as 2 although the mixer gets the
        // level for 1.
        Assert.Equal(x, Host.Prefs.GetFloat("SOUNDBGM"));
    }

    [Theory]
    [InlineData(-1f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -45f)]
    [InlineData(1f, -10f)]
    [InlineData(3f, -10f)]
    public void The_effect_volume_sets_the_effect_level(float x, float db)
    {
        Boot();
        var volumes = new GameObject("Volume").AddComponent<SetVolumes>();

        volumes.effectVolume = x;

        Assert.True(Host.Runtime.Mixer.GetFloat("EffectVolume", out var level));
        // The effects use a steeper line than the music: -80 + 70 × x, held to 0 to 1, so 0.5
        // gives -45 dB and full volume stops at -10 dB.
        Assert.Equal(db, level, 4);
        // Unlike the music volume, this setting writes no preference.
        Assert.Empty(Host.PrefWrites);
    }

    [Theory]
    // effects slider → gain of the perfect chime (volume 0.3) and of the stage music (volume 1) at the music slider's 0.8
    [InlineData(1f, -10f + 8f)]
    [InlineData(0.5f, -45f + 8f)]
    [InlineData(0f, -80f)]
    public void The_mixer_lifts_the_effects_over_the_music_by_a_fixed_8_dB_and_silence_stays_silent(float effects, float db)
    {
        var sound = Boot();
        var volumes = new GameObject("Volume").AddComponent<SetVolumes>();
        volumes.bgmVolume = 0.8f;
        volumes.effectVolume = effects;
        Assert.True(Host.Runtime.Mixer.GetFloat("EffectVolume", out var exposed));
        // The exposed level is the slider's alone, without the 8 dB lift: at full volume it reads
        // -10 dB while the effects sound at -2 dB.
        Assert.Equal(effects == 0 ? -80f : db - 8f, exposed, 3);
        // A source's gain is its volume times 10^(dB/20). At full effects that is 0.3 ×
        // 10^(-2/20), about 0.238. At the -80 dB floor the expected gain is exactly 0, not the
        // small number the formula would give.
        float chime = effects == 0 ? 0f : 0.3f * MathF.Pow(10, db / 20);
        Assert.Equal(chime, sound.SE_CHIME6.EffectiveGain, 4);
        Assert.Equal(MathF.Pow(10, -10f / 20), sound.BGM_GAME.EffectiveGain, 4);
    }

    /// <summary>
    /// Both settings write the same MasterVolume, so switching on again gives 0 dB and not the -10
    /// dB set before; the music volume has to be set once more to get it back.
    /// </summary>
    [Fact]
    public void The_on_off_switch_and_the_music_volume_both_write_the_master_level_and_the_later_wins()
    {
        var sound = Boot();
        var volumes = new GameObject("Volume").AddComponent<SetVolumes>();

        volumes.bgmVolume = 0.8f;
        volumes.masterOnOff = false;
        Assert.Equal(-80f, Host.Runtime.Mixer.Music.Level);
        sound.BGM_TITLE.Play();
        Assert.Equal(0f, sound.BGM_TITLE.EffectiveGain);

        volumes.masterOnOff = true;
        Assert.Equal(0f, Host.Runtime.Mixer.Music.Level);
        volumes.bgmVolume = 0.8f;
        Assert.Equal(-10f, Host.Runtime.Mixer.Music.Level, 4);
        Assert.Equal(MathF.Pow(10, -0.5f), sound.BGM_TITLE.EffectiveGain, 4);
        // The effects keep their own level, over which the game's mixer lifts them.
        Assert.Equal(0.4f * MathF.Pow(10, PresentationTemplates.EffectsTrimDb / 20), sound.SE_POMU.EffectiveGain, 4);
        // Compares the whole list of level changes, so it also shows that booting and playing set
        // no level of their own.
        Assert.Equal(
            ["MasterVolume -10", "MasterVolume -80", "MasterVolume 0", "MasterVolume -10"],
            Host.Audio.Levels.Select(l => $"{l.name} {l.db:0}"));
    }
}
