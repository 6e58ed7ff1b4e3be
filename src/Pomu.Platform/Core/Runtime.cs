using System.Reflection;

namespace Pomu.Platform;

/// <summary>
/// One run of the engine: the world's objects, the clock, timed calls, sequences, tweens, scenes, resources and
/// services. Exactly one run is current at a time (<see cref="Current"/>); the static facades (<see cref="Time"/>,
/// <see cref="SceneManager"/>, <see cref="Resources"/>, …) read it. Disposing a run is the application's quit.
///
/// One frame (<see cref="Step"/>): advance time → read input (and screen-element pointer events) → first-activity
/// handlers of components new since last frame → frame handlers in creation order → timed calls that fall due →
/// timed sequences that are due → tweens and animations → end-of-frame destruction → a pending scene load.
/// Drawing is the host's business after the step.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    /// <summary>The current run. Hosts make one; code outside a run has no world to live in.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine run is active: make a host (HeadlessHost or the desktop host) first.");

    public static bool HasCurrent => current != null;

    internal readonly List<GameObject> objects = new();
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

    public float TimeScale
    {
        get => time.TimeScale;
        set => time.TimeScale = value < 0 ? 0 : value;
    }

    // ----- objects -----

    internal void Register(GameObject go)
    {
        go.serial = nextSerial++;
        if (templateDepth > 0)
        {
            go.isTemplate = true;
            return;
        }
        go.runtime = this;
        objects.Add(go);
    }

    /// <summary>Live objects of the loaded scenes and the survivors, in creation order. Safe against changes while iterating.</summary>
    public IEnumerable<GameObject> LiveObjects
    {
        get
        {
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (!go.destroyed) yield return go;
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        c.serial = nextSerial++;
        var go = c.gameObject;
        if (go.isTemplate) return;
        if (buildDepth > 0) { pendingAwake.Add(c); return; }
        if (go.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, static x => x.Awake(), "Awake");
            if (c is IEngineManaged m) m.OnAttached(this);
        }
        if (c.enabledFlag && !c.onEnableCalled && c.gameObject.ActiveInHierarchy && !c.destroyed)
        {
            c.onEnableCalled = true;
            Guard(c, static x => x.OnEnable(), "OnEnable");
            QueueStart(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.onEnableCalled) return;
        c.onEnableCalled = false;
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        startQueue.Add(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (buildDepth > 0 || c.gameObject.isTemplate || !c.gameObject.ActiveInHierarchy) return;
        if (c.enabledFlag) Activate(c); else Deactivate(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (buildDepth > 0 || go.isTemplate) return;
        Walk(go, active);

        void Walk(GameObject g, bool on)
        {
            // A child that is inactive itself is unaffected by its parent's change.
            if (g != go && !g.activeSelf) return;
            for (int i = 0; i < g.components.Count; i++)
            {
                var c = g.components[i];
                if (on) Activate(c); else Deactivate(c);
            }
            for (int i = 0; i < g.Transform.children.Count; i++) Walk(g.Transform.children[i].GameObject, on);
        }
    }

    /// <summary>
    /// Runs <paramref name="build"/> with creation handlers held back: objects and components made inside it get
    /// their <c>Awake</c>/<c>OnEnable</c> only after the whole build, in creation order, so fields set by the
    /// builder are in place when they run.
    /// </summary>
    public void Build(Action build)
    {
        buildDepth++;
        try { build(); }
        finally { buildDepth--; }
        if (buildDepth == 0) FlushPendingAwake();
    }

    internal void FlushPendingAwake()
    {
        // Creation handlers may make more objects; those go straight through since the build is over.
        var pending = pendingAwake.ToArray();
        pendingAwake.Clear();
        foreach (var c in pending)
            if (!c.destroyed && c.gameObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Builds an object tree outside every scene, inactive: a template for copies.</summary>
    internal GameObject BuildTemplate(Func<GameObject> build)
    {
        templateDepth++;
        try { return build(); }
        finally { templateDepth--; }
    }

    internal void MarkSurvivor(GameObject go) => go.Transform.Root.GameObject.survivor = true;

    internal bool IsSurvivor(GameObject go) => go.Transform.Root.GameObject.survivor;

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj == null || obj.destroyed) return;
        if (obj is GameObject { isTemplate: true }) return;
        if (delay > 0f)
        {
            delayedDestroy.Add((time.GameTime + delay, obj));
            return;
        }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once, running the handlers; used at scene changes and at quit.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        if (obj is Component c)
        {
            Deactivate(c);
            c.destroyed = true;
            if (c.awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
            c.gameObject.components.Remove(c);
            if (c is IEngineManaged m) m.OnDetached(this);
            anyDestroyed = true;
            return;
        }
        var go = (GameObject)obj;
        go.Transform.Parent?.children.Remove(go.Transform);
        DestroyTree(go);
    }

    private void DestroyTree(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++) Deactivate(go.components[i]);
        go.destroyed = true;
        anyDestroyed = true;
        // By index: a destruction handler may add components (those are destroyed unwoken).
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.destroyed) continue;
            c.destroyed = true;
            if (c.awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
            if (c is IEngineManaged m) m.OnDetached(this);
        }
        foreach (var child in go.Transform.children.ToArray()) DestroyTree(child.GameObject);
    }

    // ----- scenes -----

    public void RegisterScene(string name, Action build) => sceneBuilders[name] = build;
    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);
    public IEnumerable<string> SceneNames => sceneBuilders.Keys;

    /// <summary>Asks for a scene change at the end of this frame. An unknown name is an error and changes nothing.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
            throw new ArgumentException($"There is no scene named \"{name}\". Known scenes: {string.Join(", ", sceneBuilders.Keys)}.", nameof(name));
        pendingScene = name;
    }

    /// <summary>Replaces the world's non-surviving objects by the scene's objects at once (used by hosts at start).</summary>
    public void LoadSceneNow(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build))
            throw new ArgumentException($"There is no scene named \"{name}\". Known scenes: {string.Join(", ", sceneBuilders.Keys)}.", nameof(name));
        pendingScene = null;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.destroyed || go.Transform.Parent != null || go.survivor) continue;
            DestroyTree(go);
        }
        CompactAfterDestruction();
        ActiveSceneName = name;
        Build(build);
        Trace?.Write("scene", ("name", name));
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (capped at 0.1 s).</summary>
    public void Step(float unscaledDelta)
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        time.Advance(unscaledDelta);
        Input.BeginFrame();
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

    private void RunStarts()
    {
        int count = startQueue.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.started || c.destroyed) continue;
            if (!c.IsActiveAndEnabled) continue;
            c.started = true;
            Guard(c, static x => x.Start(), "Start");
            if (HasUpdate(c.GetType()) && !c.inUpdateList) InsertUpdater(c);
        }
        startQueue.RemoveRange(0, count);
    }

    private void InsertUpdater(Component c)
    {
        c.inUpdateList = true;
        int lo = 0, hi = updateList.Count;
        if (hi == 0 || updateList[hi - 1].serial < c.serial) { updateList.Add(c); return; }
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (updateList[mid].serial < c.serial) lo = mid + 1; else hi = mid;
        }
        updateList.Insert(lo, c);
    }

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

    private void RunDestruction()
    {
        if (delayedDestroy.Count > 0)
        {
            double now = time.GameTime;
            for (int i = 0; i < delayedDestroy.Count; i++)
            {
                var (due, obj) = delayedDestroy[i];
                if (due <= now) { Destroy(obj, 0); delayedDestroy.RemoveAt(i); i--; }
            }
        }
        if (destroyQueue.Count > 0)
        {
            // Handlers run here may destroy more; those are taken in the same pass.
            for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (anyDestroyed) CompactAfterDestruction();
    }

    private void CompactAfterDestruction()
    {
        if (!anyDestroyed) return;
        anyDestroyed = false;
        objects.RemoveAll(static o => o.destroyed);
        updateList.RemoveAll(static c => c.destroyed);
        animators.RemoveAll(static a => a.destroyed);
        delayedDestroy.RemoveAll(static d => d.obj.destroyed);
    }

    private static bool HasUpdate(Type t)
    {
        lock (hasUpdateCache)
        {
            if (hasUpdateCache.TryGetValue(t, out var has)) return has;
            var m = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            has = m != null && m.DeclaringType != typeof(Component);
            hasUpdateCache[t] = has;
            return has;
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

    // ----- quit -----

    /// <summary>The application's quit: quit handlers, then the preference store is saved and the run ends.</summary>
    public void Dispose()
    {
        if (disposed) return;
        foreach (var go in objects.ToArray())
        {
            if (go.destroyed) continue;
            foreach (var c in go.components.ToArray())
                if (c.awoken && !c.destroyed) Guard(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        }
        try
        {
            Services.Prefs.Save();
            Trace?.Write("prefs.save", ("at", "quit"));
        }
        catch (Exception ex) { ReportFault(ex, "preferences save at quit"); }
        Services.Audio.Shutdown();
        disposed = true;
        if (current == this) current = null;
    }
}

/// <summary>Engine components that keep themselves in a list of the run (cameras, renderers, canvases…).</summary>
internal interface IEngineManaged
{
    void OnAttached(Runtime rt);
    void OnDetached(Runtime rt);
}
