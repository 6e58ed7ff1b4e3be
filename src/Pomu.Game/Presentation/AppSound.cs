using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The game's sound table: every sound of the game as a ready source, the play operations the screens call, and the
/// music director. It lives once for the whole run on a preloaded object, after the object "SoundManager" whose
/// manager it uses, and is reached through <see cref="instance"/>.
/// <para>
/// The music director runs each frame (also at time scale 0). It acts when the scene's name has changed since it
/// last acted, or when the stage event mailbox (<see cref="GameDefines.gEventName"/>) holds an announcement; it then
/// takes the announcement, empties the mailbox and picks the music for the scene and the announcement. The fades it
/// starts run on game time and stand still while the game is paused.
/// </para>
/// </summary>
public sealed class AppSound : Component
{
    /// <summary>Music choice for <see cref="PlayBGM"/>.</summary>
    public enum GAME_BGM
    {
        TITLE = 0,
        GAME = 1,
        GAMEOVER = 2,
    }

    /// <summary>The one sound table, set at the end of its creation.</summary>
    public static AppSound? instance;

    /// <summary>The sound manager on the object "SoundManager".</summary>
    public SoundManager sm = null!;

    /// <summary>Title music.</summary>
    public AudioSource BGM_TITLE = null!;
    /// <summary>Stage music.</summary>
    public AudioSource BGM_GAME = null!;
    /// <summary>A second stage music.</summary>
    public AudioSource BGM_HIGH = null!;
    /// <summary>Game-over music: the title music's clip at pitch 0.7.</summary>
    public AudioSource BGM_GAMEOVER = null!;
    /// <summary>Start sound.</summary>
    public AudioSource SE_START0 = null!;
    /// <summary>The chick's voice.</summary>
    public AudioSource SE_POMU = null!;
    /// <summary>
    /// The chick's voices, <see cref="SE_POMU"/> first and then its variants ("pomupomu2" to "pomupomu4"), all at
    /// volume 0.4: each play of the voice speaks one of them.
    /// </summary>
    public AudioSource[] SE_POMU_VOICES = [];
    public AudioSource SE_CHIME0 = null!;
    public AudioSource SE_CHIME1 = null!;
    public AudioSource SE_CHIME2 = null!;
    public AudioSource SE_CHIME3 = null!;
    public AudioSource SE_CHIME4 = null!;
    public AudioSource SE_CHIME5 = null!;
    public AudioSource SE_CHIME6 = null!;
    public AudioSource SE_CHIME7 = null!;
    public AudioSource SE_CHIME8 = null!;
    public AudioSource SE_BURST0 = null!;
    public AudioSource SE_BURST1 = null!;
    /// <summary>Start jingle.</summary>
    public AudioSource UI_START = null!;
    /// <summary>Button sound.</summary>
    public AudioSource UI_BUTTON = null!;

    /// <summary>The scene name the music director last acted on.</summary>
    private string sceneName = "";

    /// <summary>The announcement the music director last took.</summary>
    private string eventName = "non";

    /// <summary>The music group's name.</summary>
    private const string BGM = "BGM";

    /// <summary>The chick's voice's volume; a play takes it down by up to <see cref="VoiceLevelSpread"/>.</summary>
    public const float PomuVolume = 0.4f;
    /// <summary>A play of the chick's voice sets its pitch within 1 ± this (about a semitone either way).</summary>
    public const float VoicePitchSpread = 0.06f;
    /// <summary>A play of the chick's voice sets its volume within (1 − this) × 0.4 and 0.4 (down to about −1.1 dB).</summary>
    public const float VoiceLevelSpread = 0.12f;
    /// <summary>The seed of the voices' own generator.</summary>
    public const int VoiceSeed = 7211;

    /// <summary>
    /// The generator that picks the chick's voice and its pitch and level: one of its own, not the game's, so that
    /// the stage's draws (its schedule, its moments) are the same whether or not the chick speaks.
    /// </summary>
    [NotCopied] private System.Random voiceRandom = new(VoiceSeed);

    protected override void Awake()
    {
        sm = GameObject.Find(ObjectNames.SoundManager)!.GetComponent<SoundManager>()!;

        sm.CreateGroup(BGM);
        sm.SoundFolder = "Sounds/BGM/";
        BGM_TITLE = Load(BGM, "pomunade");
        BGM_GAME = Load(BGM, "gameloop");
        BGM_HIGH = Load(BGM, "gameloop2");
        BGM_GAMEOVER = Load(BGM, "pomunade");
        BGM_GAMEOVER.Pitch = 0.7f;

        sm.CreateGroup("SE");
        sm.SoundFolder = "Sounds/SE/";
        SE_START0 = Load("SE", "start0", 0.4f);
        SE_POMU = Load("SE", "pomupomu", PomuVolume);
        SE_POMU_VOICES = [SE_POMU, Load("SE", "pomupomu2", PomuVolume), Load("SE", "pomupomu3", PomuVolume), Load("SE", "pomupomu4", PomuVolume)];
        SE_CHIME0 = Load("SE", "chime1", 0.3f);
        SE_CHIME1 = Load("SE", "chime2", 0.3f);
        SE_CHIME2 = Load("SE", "chime3", 0.3f);
        SE_CHIME3 = Load("SE", "chime4", 0.3f);
        SE_CHIME4 = Load("SE", "chime5", 0.3f);
        SE_CHIME5 = Load("SE", "chime6", 0.3f);
        SE_CHIME6 = Load("SE", "chime7", 0.3f);
        SE_CHIME7 = Load("SE", "chime8", 0.2f);
        SE_CHIME8 = Load("SE", "chime9", 0.2f);
        SE_BURST0 = Load("SE", "Explosion_01", 0.5f);
        SE_BURST1 = Load("SE", "Explosion_02", 0.5f);
        UI_START = Load("SE", "UI/Jingle_Win_Synth_00");
        UI_BUTTON = Load("SE", "UI/pomu30");

        instance = this;
    }

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private AudioSource Load(string group, string fileName, float? volume = null)
    {
        var source = sm.LoadResourcesSound(group, fileName)!;
        if (volume is float v) source.Volume = v;
        return source;
    }

    // ----- sounds -----

    /// <summary>Restarts chime <paramref name="num"/> (0 to 8); any other number plays nothing.</summary>
    public void PlayChime(int num)
    {
        var chime = num switch
        {
            0 => SE_CHIME0,
            1 => SE_CHIME1,
            2 => SE_CHIME2,
            3 => SE_CHIME3,
            4 => SE_CHIME4,
            5 => SE_CHIME5,
            6 => SE_CHIME6,
            7 => SE_CHIME7,
            8 => SE_CHIME8,
            _ => null,
        };
        if (chime != null) Restart(chime);
    }

    /// <summary>The voices are drawn from <paramref name="seed"/> from now on (each game's own).</summary>
    public void SeedVoices(int seed) => voiceRandom = new System.Random(seed);

    /// <summary>
    /// The chick speaks: one of its voices, picked at random, restarted at a small random pitch and level (drawn from
    /// the voices' own generator); a voice still speaking stops, so the chick has one voice at a time.
    /// </summary>
    public void PlayPomu()
    {
        if (SE_POMU_VOICES.Length == 0) { Restart(SE_POMU); return; }
        var voice = SE_POMU_VOICES[voiceRandom.Next(SE_POMU_VOICES.Length)];
        foreach (var other in SE_POMU_VOICES)
            if (!ReferenceEquals(other, voice) && other.IsPlaying) other.Stop();
        voice.Pitch = 1f + VoicePitchSpread * (2f * (float)voiceRandom.NextDouble() - 1f);
        voice.Volume = PomuVolume * (1f - VoiceLevelSpread * (float)voiceRandom.NextDouble());
        Restart(voice);
    }

    public void PlayButton() => UI_BUTTON.Play();

    public void PlayStart() => UI_START.Play();

    public void PlayStart0() => Restart(SE_START0);

    public void PlayBurst0() => Restart(SE_BURST0);

    public void PlayBurst1() => Restart(SE_BURST1);

    /// <summary>Music at full volume; then the chosen music, unless it already plays, in place of any other.</summary>
    public void PlayBGM(GAME_BGM bgm)
    {
        NormalMode();
        var music = bgm switch
        {
            GAME_BGM.TITLE => BGM_TITLE,
            GAME_BGM.GAME => BGM_GAME,
            GAME_BGM.GAMEOVER => BGM_GAMEOVER,
            _ => null,
        };
        if (music == null || music.IsPlaying) return;
        sm.Stop(BGM);
        music.Play();
    }

    /// <summary>Stops every music source.</summary>
    public void Stop() => sm.Stop(BGM);

    /// <summary>Every music source at volume 1.</summary>
    public void NormalMode() => sm.SetVolume(BGM, 1f);

    /// <summary>Every music source at volume 0.3.</summary>
    public void SilentMode() => sm.SetVolume(BGM, 0.3f);

    /// <summary>Every music source at volume 0.</summary>
    public void StopMode() => sm.SetVolume(BGM, 0f);

    /// <summary>Stops the source if it plays, then plays it from the start.</summary>
    private static void Restart(AudioSource source)
    {
        if (source.IsPlaying) source.Stop();
        source.Play();
    }

    // ----- the music director -----

    protected override void Update()
    {
        var mailbox = GameDefines.instance;
        string scene = SceneManager.ActiveSceneName;
        string announced = mailbox?.gEventName ?? "";
        if (scene == sceneName && string.IsNullOrEmpty(announced)) return;

        sceneName = scene;
        eventName = announced;
        if (mailbox != null) mailbox.gEventName = "";

        switch (sceneName)
        {
            case SceneNames.TitleLogo:
                sm.FadeOutVolume(BGM_TITLE, 0f, 0.5f, false);
                break;

            case SceneNames.Title:
                if (!BGM_TITLE.IsPlaying)
                {
                    sm.Stop(BGM);
                    BGM_TITLE.Play();
                    sm.FadeInVolume(BGM_TITLE, 0.5f, 4f, true);
                }
                if (eventName == StageEvents.Start) sm.FadeOutVolume(BGM_TITLE, 0f, 1.5f, false);
                break;

            case SceneNames.Stage:
                if (BGM_TITLE.IsPlaying)
                {
                    sm.FadeOutVolume(BGM_TITLE, 0.5f, 1.5f, false);
                    sm.Stop(BGM);
                }
                if (eventName == StageEvents.Start)
                {
                    BGM_GAME.Play();
                    sm.FadeInVolume(BGM_GAME, 0.3f, 4f, true);
                }
                else if (eventName == StageEvents.EndStart)
                {
                    sm.FadeOutVolume(BGM_GAME, 0f, 3f, false);
                }
                else if (eventName == StageEvents.End)
                {
                    sm.Stop(BGM);
                    BGM_TITLE.Volume = 0f;
                    BGM_TITLE.Time = 20f;
                    BGM_TITLE.Play();
                    sm.FadeInVolume(BGM_TITLE, 0.5f, 3f, true);
                }
                break;

            case SceneNames.GameOver:
                if (!BGM_GAMEOVER.IsPlaying)
                {
                    sm.Stop(BGM);
                    BGM_GAMEOVER.Play();
                    sm.FadeInVolume(BGM_GAMEOVER, 0.5f, 4f, true);
                }
                break;
        }
    }
}
