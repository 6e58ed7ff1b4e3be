using System.Diagnostics;
using System.Numerics;
using Pomu.Game;
using Pomu.Platform;

namespace Pomu.Proof;

/// <summary>
/// Plays whole games on the headless host as a player would, through the screen only: on the title screen it answers
/// the first-start question and presses the start button; on the stage it rubs each chick that has risen (a sideways
/// stroke through the scripted mouse, of a length that varies from game to game) and leaves balloons alone; on the
/// result screen it presses the back button. One call of <see cref="Step"/> is one frame of the game. On request
/// (<see cref="SwitchLanguageEvery"/>) it also steps the language in the title's Other menu before some games.
/// <para>
/// A stand-in for the game's built-in player: the benchmark and the endurance run use this one until that exists
/// (bench/README.md says how to switch).
/// </para>
/// </summary>
public sealed class LoopPlayer
{
    public const string StartButton = "Title Canvas/Safe/Frame/imageStart";
    public const string QuestionYes = "SelectDialog Canvas/Safe/Frame/Window/okButton";
    public const string BackButton = "CanvasEnd/Safe/Frame/Waku/BtnBack";

    private readonly HeadlessHost host;
    private readonly Random random;
    private readonly Stopwatch watch = new();
    private string lastScene = "";
    private bool stageSeen;
    // A stroke under way: the slot, frames left, the frame count so far, its centre.
    private int strokeSlot = -1, strokeLeft, strokeFrame;
    private Vector2 strokeAt;
    // A click under way: the pointer goes up on the next frame.
    private bool releaseNext;
    private int cooldown;

    public LoopPlayer(HeadlessHost host, int seed = 1)
    {
        this.host = host;
        random = new Random(seed);
    }

    /// <summary>
    /// A run from the game's first scene on a fresh headless host, as the desktop runs it without --trace and without
    /// --dev (no trace lines are kept); the preference store is the given one or one in memory.
    /// </summary>
    public static HeadlessHost NewRun(int seed = 1, IPreferenceStore? prefs = null, string? resources = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, DevelopmentBuild = false, Prefs = prefs, ResourcesRoot = resources });
        host.Runtime.Trace = null;
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.FirstScene);
        return host;
    }

    /// <summary>Forgets what the headless host recorded (sounds, log lines, reports, preference writes), which only grows.</summary>
    public void ForgetRecordings()
    {
        host.Sounds.Clear();
        host.Audio.Levels.Clear();
        host.Logs.Clear();
        host.GameService.Reports.Clear();
        host.Share.Shared.Clear();
        host.PrefWrites.Clear();
        host.TraceSink.Lines.Clear();
    }

    /// <summary>Whole games played: a stage that ended back on the title screen.</summary>
    public int Games { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// The time the game's own frame took (<see cref="HeadlessHost.Step"/>, not the player's looking around), of
    /// the last frame, in stopwatch ticks.
    /// </summary>
    public long LastFrameTicks { get; private set; }

    /// <summary>Bytes the game's frames allocated during play, since made or last reset.</summary>
    public long PlayBytes { get; set; }

    /// <summary>Frames of play in which the game allocated anything, since made or last reset.</summary>
    public int PlayAllocatingFrames { get; set; }

    /// <summary>Garbage collections of generations 0, 1 and 2 during the game's frames of play, since made or last reset.</summary>
    public int[] PlayCollections { get; } = new int[3];

    /// <summary>True from the frame in which the stage's 30 s of play start to the frame in which they end.</summary>
    public bool InPlay { get; private set; }

    /// <summary>
    /// When set, the game's own built-in player (<c>--autoplay</c>) moves the pointer instead of this one; this one
    /// still counts the games and measures the frames.
    /// </summary>
    public AutoPlayer? BuiltIn { get; init; }

    /// <summary>Runs one frame: looks at the screen, moves the pointer, steps the game.</summary>
    public void Step()
    {
        if (BuiltIn != null) BuiltIn.Drive(host.Runtime.Input, host.UnscaledTime + host.Options.FrameTime);
        else Look();
        bool play = InPlay;
        int g0 = 0, g1 = 0, g2 = 0;
        long bytes = 0;
        if (play)
        {
            g0 = GC.CollectionCount(0); g1 = GC.CollectionCount(1); g2 = GC.CollectionCount(2);
            bytes = GC.GetAllocatedBytesForCurrentThread();
        }
        watch.Restart();
        host.Step();
        LastFrameTicks = watch.ElapsedTicks;
        if (play)
        {
            // Counted around the game's own frame only: the player's looking around is not the game.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            PlayBytes += allocated;
            if (allocated > 0) PlayAllocatingFrames++;
            PlayCollections[0] += GC.CollectionCount(0) - g0;
            PlayCollections[1] += GC.CollectionCount(1) - g1;
            PlayCollections[2] += GC.CollectionCount(2) - g2;
        }
        Frames++;
        // The stage timer posts "start" and "end" in its timed call; the music director takes them in the next frame.
        var posted = GameDefines.instance?.gEventName;
        if (posted == StageEvents.Start) InPlay = true;
        else if (posted == StageEvents.End) InPlay = false;
        var scene = host.Runtime.ActiveSceneName ?? "";
        if (scene != lastScene)
        {
            // The title screen posts "start" too when it leaves for the stage: play starts only with the stage's own.
            InPlay = false;
            if (scene == SceneNames.Title) { titleVisits++; languageStep = 0; }
            if (scene == SceneNames.Stage) stageSeen = true;
            else if (scene == SceneNames.Title && stageSeen) { Games++; stageSeen = false; }
            lastScene = scene;
            strokeSlot = -1;
        }
    }

    /// <summary>Plays until <paramref name="games"/> more games have ended on the title screen; false if one took longer than <paramref name="maxSecondsEach"/>.</summary>
    public bool PlayGames(int games, double maxSecondsEach = 120, Action<LoopPlayer>? eachFrame = null)
    {
        int target = Games + games;
        long limit = (long)(maxSecondsEach * 60);
        long since = Frames;
        int seen = Games;
        while (Games < target)
        {
            Step();
            eachFrame?.Invoke(this);
            if (Games != seen) { seen = Games; since = Frames; }
            if (Frames - since > limit) return false;
        }
        return true;
    }

    private void Look()
    {
        if (releaseNext) { Mouse("up", host.Mouse.Position); releaseNext = false; return; }
        if (cooldown > 0) { cooldown--; return; }
        var scene = host.Runtime.ActiveSceneName;
        if (scene == SceneNames.Title)
        {
            if (Press(QuestionYes)) { cooldown = 20; return; }
            if (DragSlider()) return;
            if (SwitchLanguage()) return;
            if (Press(StartButton)) { cooldown = 20; sliderFrame = -1; }
            return;
        }
        if (scene != SceneNames.Stage) return;
        if (host.IsVisible(BackButton))
        {
            if (Press(BackButton)) cooldown = 60;
            return;
        }
        Rub();
    }

    /// <summary>Presses a shown button; the release follows on the next frame.</summary>
    private bool Press(string path)
    {
        var go = host.Find(path);
        if (go == null || !go.ActiveInHierarchy || go.GetComponent<Button>() is not { } button || !button.Interactable) return false;
        var p = go.Transform.Position;
        Mouse("down", new Vector2(p.X, p.Y));
        releaseNext = true;
        return true;
    }

    /// <summary>
    /// When set, every pointer action is also written here as a line of the executable's --input script (x and y as
    /// fractions of the screen, t half a frame before the end of the frame that takes it), so the executable can
    /// replay the same games.
    /// </summary>
    public TextWriter? Script { get; set; }

    private void Mouse(string type, Vector2 p)
    {
        if (type == "down") host.Mouse.Press(p.X, p.Y);
        else if (type == "move") host.Mouse.Move(p.X, p.Y);
        else host.Mouse.Release(p.X, p.Y);
        if (Script == null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        double t = host.UnscaledTime + host.Options.FrameTime * 0.5;
        float w = host.Runtime.Screen.Width, h = host.Runtime.Screen.Height;
        Script.WriteLine($"{{\"t\":{t.ToString("0.0####", inv)},\"type\":\"{type}\",\"x\":{Math.Clamp(p.X / w, 0, 1).ToString("0.0#####", inv)},\"y\":{Math.Clamp(p.Y / h, 0, 1).ToString("0.0#####", inv)}}}");
    }

    /// <summary>Moves the title's music-volume slider once per visit (its release saves the volume): true while at it.</summary>
    public bool MovesSlider { get; set; } = true;
    private int sliderFrame = -1;

    private bool DragSlider()
    {
        if (!MovesSlider || sliderFrame >= 7) return false;
        var go = host.Find(SliderPath);
        if (go == null || !go.ActiveInHierarchy || go.GetComponent<Slider>() is not { Interactable: true }) return false;
        var c = go.Transform.Position;
        var at = new Vector2(c.X + random.Next(-40, 41), c.Y);
        sliderFrame++;
        if (sliderFrame == 0) Mouse("down", at);
        else if (sliderFrame < 7) Mouse("move", at);
        else { Mouse("up", at); cooldown = 4; }
        return true;
    }

    public const string SliderPath = "Title Canvas/Safe/Frame/bgmSlider";
    public const string OtherButton = "Title Canvas/Safe/Frame/btnSonota";
    public const string LanguageButton = "Sonota Canvas/Safe/Frame/Window/btnLanguage";
    public const string OtherCloseButton = "Sonota Canvas/Safe/Frame/Window/btnClose";

    /// <summary>
    /// 0 (the default): the language is left alone. N: on the title screen before the first game and every N-th game
    /// after it, the player opens the Other menu, presses its language button once (the choice is saved at once and
    /// the title screen is rebuilt in the new language with the menu open again) and closes the menu before starting.
    /// </summary>
    public int SwitchLanguageEvery { get; set; }

    /// <summary>Language buttons pressed so far.</summary>
    public int LanguageSwitches { get; private set; }

    // Arrivals on the title screen (its rebuild in a new language is none); the step of this visit's language switch
    // (0 none yet, 1 the menu opened, 2 the language pressed, 3 the menu closed again).
    private int titleVisits, languageStep;

    private bool SwitchLanguage()
    {
        if (SwitchLanguageEvery <= 0 || (titleVisits - 1) % SwitchLanguageEvery != 0 || languageStep >= 3) return false;
        switch (languageStep)
        {
            case 0:
                if (!Press(OtherButton)) return false;
                languageStep = 1;
                break;
            case 1:
                // The menu did not open (the press fell on something else): open it again.
                if (!Press(LanguageButton)) { languageStep = 0; return true; }
                languageStep = 2;
                LanguageSwitches++;
                break;
            default:
                // The rebuilt title screen opened the menu again over itself: close it.
                if (!Press(OtherCloseButton)) return true;
                languageStep = 3;
                break;
        }
        cooldown = 20;
        return true;
    }

    private readonly PomuNadeController?[] slots = new PomuNadeController?[3];

    private void Rub()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        if (strokeSlot >= 0)
        {
            if (--strokeLeft <= 0)
            {
                Mouse("up", strokeAt);
                strokeSlot = -1;
                cooldown = 6;
                return;
            }
            strokeFrame++;
            float dx = (strokeFrame / 3) % 2 == 0 ? 40 : -40;
            Mouse("move", strokeAt + new Vector2(dx, 0));
            return;
        }
        for (int i = 0; i < 3; i++)
        {
            var t = slots[i];
            if (t == null || !t.GameObject.IsAlive)
                slots[i] = t = GameObject.Find("Slot" + i)?.GetComponent<PomuNadeController>();
            if (t == null) continue;
            // A chick (not a balloon) that has risen far enough to be stroked.
            if (!t.pomuImage.ActiveSelf || t.moveTarget.Transform.LocalPosition.Y <= 0.8f) continue;
            var s = cam.WorldToScreenPoint(t.moveTarget.Transform.Position);
            strokeAt = new Vector2(s.X, s.Y);
            strokeSlot = i;
            strokeFrame = 0;
            // Between half a second and 2.3 s: short strokes, long ones and perfect ones.
            strokeLeft = random.Next(30, 140);
            Mouse("down", strokeAt);
            return;
        }
    }
}
