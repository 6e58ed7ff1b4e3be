namespace Pomu.Platform;

/// <summary>
/// One run of the engine: the world's objects, the clock, timed calls, sequences, tweens, scenes, resources and
/// services. Exactly one run is current at a time (<see cref="Current"/>); the static facades (<see cref="Time"/>,
/// <see cref="SceneManager"/>, <see cref="Resources"/>, …) read it. Disposing a run is the application's quit.
/// One frame is <see cref="Step"/>; drawing is the host's business after it. This file holds the run's state, time,
/// the frame and faults; each other part of the class says at its top what it holds.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    /// <summary>The current run. Hosts make one; code outside a run has no world to live in.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine run is active: make a host (HeadlessHost or the desktop host) first.");

    public static bool HasCurrent => current != null;

    internal readonly List<GameObject> objects = new();
    /// <summary>The count of placement changes in this run (see <see cref="Transform.MovedSince"/>).</summary>
    internal long placements;
    private readonly List<Component> startQueue = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(double due, EngineObject obj)> delayedDestroy = new();
    private readonly Dictionary<string, Action> sceneBuilders = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, bool> hasUpdateCache = new();
    private long nextSerial;
    private int buildDepth;
    private int templateDepth;
    private bool anyDestroyed;
    private string? pendingScene;
    private bool disposed;

    internal readonly TimeState time = new();
    internal readonly Scheduler Scheduler;
    internal readonly SequenceRunner Sequences;
    internal readonly TweenRunner Tweens;
    internal readonly List<AnimationPlayer> animators = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<SpriteRenderer> spriteRenderers = new();
    internal readonly List<ScreenOverlay> overlays = new();
    internal readonly List<Canvas> canvases = new();
    internal readonly List<Collider2D> colliders = new();
    internal readonly List<AudioSource> audioSources = new();

    /// <summary>Cameras, sprites, canvases and overlays of the world, for the drawing backend.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<SpriteRenderer> SpriteRenderers => spriteRenderers;
    public IReadOnlyList<Canvas> Canvases => canvases;
    public IReadOnlyList<ScreenOverlay> Overlays => overlays;
    public IReadOnlyList<AudioSource> AudioSources => audioSources;
    internal readonly UiEventSystem Ui;

    /// <summary>
    /// The keys' focus on screen elements that the player sees (see <see cref="KeyboardNavigation"/>): that of the
    /// canvases with an input of their own while any stands (<see cref="Canvas.Input"/>), else the run's.
    /// </summary>
    public KeyboardNavigation Keyboard => Ui.ShownKeys;

    /// <summary>The button or slider under the pointer that a press would reach, or none.</summary>
    public Selectable? Hovered => Ui.Hovered;

    /// <summary>A screen element that takes the pointer lies under it this frame (so nothing behind it can be touched).</summary>
    public bool PointerOverUi => Ui.PointerOverUi;

    /// <summary>
    /// The pointer's shape for this frame: each frame starts with the arrow, the pointing hand over a button or slider
    /// that a press would reach; the game's frame handlers may ask for the hand over what else can be touched.
    /// </summary>
    public CursorShape Cursor { get; set; }

    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public ResourceStore Resources { get; }
    public Services Services { get; }
    public GameRandomSource Random { get; } = new();
    public AudioMixer Mixer { get; } = new();

    /// <summary>One line per notable event (scene loaded, sound, preference save, …); none when no one listens.</summary>
    public ITraceSink? Trace { get; set; }

    /// <summary>Raised for every exception that a handler, timed call, sequence step or tween completion throws.</summary>
    public event Action<Exception, string>? Fault;

    /// <summary>When true (the default) faults are also written to stderr.</summary>
    public bool WriteFaultsToStderr { get; set; } = true;

    public string ActiveSceneName { get; private set; } = "";

    public Runtime(string resourcesRoot, Services services)
    {
        if (current != null && !current.disposed)
            throw new InvalidOperationException("Another engine run is still active; dispose it first.");
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Tweens = new TweenRunner(this);
        Ui = new UiEventSystem(this);
        Resources = new ResourceStore(resourcesRoot);
        Services = services;
        current = this;
    }

    // ----- time -----

    public float DeltaTime => time.DeltaTime;
    public float UnscaledDeltaTime => time.UnscaledDeltaTime;
    public double GameTime => time.GameTime;
    public double UnscaledTime => time.UnscaledTime;
    public long FrameCount => time.FrameCount;

    private double? eventTime;

    /// <summary>See <see cref="Time.EventTime"/>.</summary>
    public double EventTime => eventTime ?? time.GameTime;

    /// <summary>Sets the event time (none: the frame's game time); gives the one before.</summary>
    internal double? SetEventTime(double? t)
    {
        var before = eventTime;
        eventTime = t;
        return before;
    }

    /// <summary>See <see cref="Time.GameTimeAt"/>.</summary>
    public double GameTimeAt(double unscaledTime)
    {
        double start = time.UnscaledTime - time.UnscaledDeltaTime;
        if (time.UnscaledDeltaTime <= 0 || unscaledTime >= time.UnscaledTime) return time.GameTime;
        if (unscaledTime <= start) return time.GameTime - time.DeltaTime;
        return time.GameTime - time.DeltaTime * ((time.UnscaledTime - unscaledTime) / time.UnscaledDeltaTime);
    }

    public float TimeScale
    {
        get => time.TimeScale;
        set => time.TimeScale = value < 0 ? 0 : value;
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (capped at <see cref="Time.MaxFrameTime"/>), its parts in the order below.</summary>
    public void Step(float unscaledDelta)
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        recorder?.Frame(unscaledDelta, Screen);
        time.Advance(unscaledDelta);
        eventTime = null;
        Input.BeginFrame(time.UnscaledTime);
        Feed?.Player.BeginFrame(time.UnscaledTime);
        Ui.Process();
        RunStarts();
        RunUpdates();
        Scheduler.Run(time.GameTime);
        Sequences.Run(time.GameTime, time.FrameCount);
        Tweens.Run(time.DeltaTime, time.FrameCount);
        RunAnimators(time.DeltaTime);
        RunDestruction();
        if (pendingScene != null) LoadSceneNow(pendingScene);
        Services.Audio.Update(this);
    }

    /// <summary>Runs the updates of the components in the update list as it stood when they began, in order.</summary>
    private void RunUpdates()
    {
        int count = updateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updateList[i];
            if (c.destroyed || !c.enabledFlag || !c.gameObject.ActiveInHierarchy) continue;
            try { c.Update(); }
            catch (Exception ex) { ReportFault(ex, $"{c}.Update"); }
        }
    }

    private void RunAnimators(float dt)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.destroyed || !a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception ex) { ReportFault(ex, $"{a}.Advance"); }
        }
    }

    // ----- faults -----

    internal void Guard<T>(T target, Action<T> action, string what) where T : Component
    {
        try { action(target); }
        catch (Exception ex) { ReportFault(ex, $"{target}.{what}"); }
    }

    /// <summary>Reports an exception from game code: stderr, the trace and <see cref="Fault"/>. The frame goes on.</summary>
    public void ReportFault(Exception ex, string where)
    {
        if (WriteFaultsToStderr)
            Console.Error.WriteLine($"error in {where}: {ex.GetType().Name}: {ex.Message}");
        Trace?.Write("fault", ("where", where), ("type", ex.GetType().Name), ("message", ex.Message));
        Fault?.Invoke(ex, where);
    }

}

/// <summary>Engine components that keep themselves in a list of the run (cameras, renderers, canvases…).</summary>
internal interface IEngineManaged
{
    void OnAttached(Runtime rt);
    void OnDetached(Runtime rt);
}
