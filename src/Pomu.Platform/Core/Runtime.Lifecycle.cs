using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Pomu.Platform;

// The run's objects and the lifecycle of their components: registration, activation, creation and first-activity handlers, templates, survivors, and the quit.
public sealed partial class Runtime
{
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
        finally { if (--buildDepth == 0) FlushPendingAwake(); }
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

    /// <summary>
    /// Runs the starts queued when the frame began, in order; those queued later (made by a start) start in the next
    /// frame.
    /// </summary>
    private void RunStarts()
    {
        int count = startQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.started || c.destroyed || !c.IsActiveAndEnabled) continue;
            c.started = true;
            Guard(c, static x => x.Start(), "Start");
            if (HasUpdate(c.GetType()) && !c.inUpdateList) InsertUpdater(c);
        }
        if (count > 0) startQueue.RemoveRange(0, count);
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

    private static bool HasUpdate([DynamicallyAccessedMembers(Component.Reflected)] Type t)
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
            if (Services.Prefs.Keeps) Trace?.Write("prefs.save", ("at", "quit"));
        }
        catch (Exception ex) { ReportFault(ex, "preferences save at quit"); }
        Services.Audio.Shutdown();
        disposed = true;
        if (current == this) current = null;
    }
}
