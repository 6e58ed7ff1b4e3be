using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// Runs the engine without a window on a virtual clock of fixed frames: scripted mouse, touches and keys in screen
/// pixels (origin bottom-left); recorded sounds, log lines, preference writes, game-service reports and shares;
/// objects found by name or path and read back (visibility, sprite, text, position, colour).
/// Disposing the host is the application's quit.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<(Exception, string)> faults = new();
    private readonly Dictionary<int, (Vector2 pos, Vector2 delta, TouchPhase phase)> fingers = new();

    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        Device = new HeadlessDevice
        {
            SystemLanguage = Options.Language,
            IsTouchPlatform = Options.TouchPlatform,
            IsDevelopmentBuild = Options.DevelopmentBuild,
        };
        if (Options.DataPath != null) Device.DataPath = Options.DataPath;
        Prefs = Options.Prefs ?? new MemoryPreferenceStore();
        var services = new Services
        {
            Prefs = Prefs,
            Device = Device,
            GameService = GameService,
            Share = Share,
            Log = LogSink,
            Audio = Audio,
            Settings = Settings = new MemorySettingsStore { SystemLanguage = Options.Language, Applied = name => Device.SystemLanguage = name },
        };
        Runtime = new Runtime(Options.ResourcesRoot ?? FindResources() ?? Path.GetTempPath(), services)
        {
            WriteFaultsToStderr = Options.FaultsToStderr,
        };
        Runtime.Screen.Width = Options.ScreenWidth;
        Runtime.Screen.Height = Options.ScreenHeight;
        if (Options.Seed is int seed) Runtime.Random.Seed(seed);
        Audio.Bind(() => Runtime.GameTime, () => Runtime.UnscaledTime);
        TraceSink = new MemoryTrace(() => Runtime.GameTime);
        Runtime.Trace = TraceSink;
        Runtime.Fault += (ex, where) => faults.Add((ex, where));
        Mouse = new ScriptedMouse(this);
    }

    public HeadlessOptions Options { get; }
    public Runtime Runtime { get; }
    public HeadlessDevice Device { get; }
    public IPreferenceStore Prefs { get; }
    public ScriptedGameService GameService { get; } = new();
    /// <summary>The game's own settings (the language choice), in memory.</summary>
    public MemorySettingsStore Settings { get; }
    public RecordingShareSheet Share { get; } = new();
    public RecordingLog LogSink { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public MemoryTrace TraceSink { get; }
    public ScriptedMouse Mouse { get; }

    /// <summary>Log lines written so far.</summary>
    public List<string> Logs => LogSink.Lines;
    /// <summary>Sounds played and stopped so far.</summary>
    public List<AudioEvent> Sounds => Audio.Events;
    /// <summary>Preference writes so far (when the store is the in-memory one or derives from it).</summary>
    public List<(string key, object value)> PrefWrites => (Prefs as MemoryPreferenceStore)?.Writes ?? new();
    /// <summary>Faults reported so far (when <see cref="HeadlessOptions.FailOnFault"/> is off they only collect here).</summary>
    public IReadOnlyList<(Exception ex, string where)> Faults => faults;

    public double GameTime => Runtime.GameTime;
    public double UnscaledTime => Runtime.UnscaledTime;

    /// <summary>Loads a scene at once (the first scene of a run).</summary>
    public void LoadScene(string name)
    {
        Runtime.LoadSceneNow(name);
        ThrowFaults();
    }

    /// <summary>Runs <paramref name="frames"/> frames of the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            GameService.Deliver();
            PushTouches();
            // A replay's recorded frames, while it has them; else the host's fixed frames.
            float dt = Runtime.Feed != null && Runtime.Feed.Next(Runtime, out float recorded) ? recorded : Options.FrameTime;
            Runtime.Step(dt);
            AgeTouches();
            ThrowFaults();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed (rounded up to whole frames).</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Options.FrameTime - 1e-6);
        Step(Math.Max(0, frames));
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxSeconds"/> of unscaled time; false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        double end = UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (UnscaledTime >= end) return false;
            Step();
        }
        return true;
    }

    private void ThrowFaults()
    {
        if (faults.Count == 0 || !Options.FailOnFault) return;
        var copy = faults.ToList();
        faults.Clear();
        throw new GameFaultException(copy);
    }

    // ----- keys and touches -----

    public void PressKey(Key key) => Runtime.Input.TapKey(key);

    /// <summary>Puts a finger down, moves it or lifts it, at a screen point in pixels.</summary>
    public void Touch(int fingerId, TouchPhase phase, float x, float y)
    {
        var pos = new Vector2(x, y);
        var delta = fingers.TryGetValue(fingerId, out var f) ? pos - f.pos : Vector2.Zero;
        fingers[fingerId] = (pos, delta, phase);
    }

    private readonly List<Touch> touchBuffer = new();
    private bool touchesPushed;

    private void PushTouches()
    {
        if (fingers.Count == 0 && !touchesPushed) return;
        touchBuffer.Clear();
        foreach (var (id, f) in fingers) touchBuffer.Add(new Touch(id, f.pos, f.delta, f.phase));
        Runtime.Input.SetTouches(touchBuffer);
        touchesPushed = fingers.Count > 0;
    }

    private void AgeTouches()
    {
        if (fingers.Count == 0) return;
        foreach (var id in fingers.Keys.ToList())
        {
            var f = fingers[id];
            if (f.phase is TouchPhase.Ended or TouchPhase.Canceled) fingers.Remove(id);
            else fingers[id] = (f.pos, Vector2.Zero, TouchPhase.Stationary);
        }
    }

    // ----- inspection -----

    /// <summary>A live object by path "root/child" (active or not), or by name anywhere.</summary>
    public GameObject? Find(string pathOrName)
    {
        var objects = Runtime.objects;
        int slash = pathOrName.IndexOf('/');
        if (slash < 0)
        {
            for (int i = 0; i < objects.Count; i++)
                if (!objects[i].destroyed && objects[i].Name == pathOrName) return objects[i];
            return null;
        }
        var first = pathOrName[..slash];
        var rest = pathOrName[(slash + 1)..];
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.destroyed || go.Transform.Parent != null || go.Name != first) continue;
            if (go.Transform.Find(rest) is { } t) return t.GameObject;
        }
        // A path may also start below a root (e.g. under a survivor).
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.destroyed || go.Name != first) continue;
            if (go.Transform.Find(rest) is { } t) return t.GameObject;
        }
        return null;
    }

    public GameObject Get(string pathOrName) => Find(pathOrName) ?? throw new InvalidOperationException($"No live object \"{pathOrName}\" in scene \"{Runtime.ActiveSceneName}\".");

    /// <summary>Active in the hierarchy and drawn with something visible (a sprite, an image, a text) that is not transparent.</summary>
    public bool IsVisible(string path)
    {
        var go = Find(path);
        if (go == null || !go.ActiveInHierarchy) return false;
        var sr = go.GetComponent<SpriteRenderer>();
        if (sr != null) return sr.Enabled && sr.Sprite != null && sr.Color.A > 0;
        var g = go.GetComponent<Graphic>();
        if (g != null) return g.Enabled && g.Color.A > 0;
        return true;
    }

    public bool IsActive(string path) => Find(path)?.ActiveInHierarchy ?? false;

    public string? SpritePath(string path)
    {
        var go = Get(path);
        return go.GetComponent<SpriteRenderer>()?.Sprite?.Path ?? go.GetComponent<Image>()?.Sprite?.Path;
    }

    public string? TextOf(string path) => Get(path).GetComponent<Text>()?.Content;

    public Vector3 WorldPosition(string path) => Get(path).Transform.Position;

    public Color? ColorOf(string path)
    {
        var go = Get(path);
        return go.GetComponent<SpriteRenderer>()?.Color ?? go.GetComponent<Graphic>()?.Color;
    }

    /// <summary>Clicks the button on the object at the path as the pointer would (press and release on its centre).</summary>
    public void Click(string path)
    {
        var go = Get(path);
        var p = go.Transform.Position;
        Mouse.Press(p.X, p.Y);
        Step();
        Mouse.Release();
        Step();
    }

    /// <summary>The screen point in pixels of a world point seen by the main camera.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("No main camera.");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static string? FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Pomu.slnx")) && Directory.Exists(Path.Combine(d.FullName, "resources")))
                return Path.Combine(d.FullName, "resources");
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Texts")))
                return Path.Combine(d.FullName, "resources");
        }
        return null;
    }

    public void Dispose() => Runtime.Dispose();
}
