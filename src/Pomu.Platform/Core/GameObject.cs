namespace Pomu.Platform;

/// <summary>
/// An object of the world: a name, a tag, an active flag, a <see cref="Transform"/> and components.
/// Made with <c>new GameObject(name)</c> it joins the scene being built or the active scene; made while a
/// template is being built it stays outside every scene, inactive, until it is copied.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    internal Runtime? runtime;
    internal bool activeSelf = true;
    internal bool isTemplate;
    internal bool survivor;
    internal long serial;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Makes an object in the current scene (or in the template being built).</summary>
    public GameObject(string name = "GameObject") : this(name, false) { }

    private GameObject(string name, bool rect)
    {
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        Runtime.Current.Register(this);
    }

    /// <summary>Makes a screen-element object (with a <see cref="RectTransform"/>), optionally under a parent.</summary>
    public static GameObject NewUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, true);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool ActiveSelf => activeSelf;

    // Whether the object is active in its hierarchy follows from the active flags and parents up to its root; it is
    // kept with the count of such changes (anywhere) it was worked out at.
    private static long hierarchyChanges;
    private long activeAt = -1;
    private bool activeInHierarchy;

    /// <summary>Notes that an active flag or a parent changed somewhere.</summary>
    internal static void HierarchyChanged() => Interlocked.Increment(ref hierarchyChanges);

    /// <summary>Active itself and all its parents, and not a template.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (isTemplate || destroyed) return false;
            long now = Volatile.Read(ref hierarchyChanges);
            if (activeAt == now) return activeInHierarchy;
            bool active = true;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf || t.GameObject.isTemplate) { active = false; break; }
            }
            activeInHierarchy = active;
            activeAt = now;
            return active;
        }
    }

    /// <summary>Sets the object's own active flag (no handlers run).</summary>
    internal void SetActiveFlag(bool value)
    {
        activeSelf = value;
        HierarchyChanged();
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool before = ActiveInHierarchy;
        SetActiveFlag(value);
        bool after = ActiveInHierarchy;
        if (before != after) runtime?.OnHierarchyActiveChanged(this, after);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        runtime?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeSelf && !go.isTemplate) return;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) into.Add(t);
            foreach (var child in go.Transform.children) Collect(child.GameObject, into, inactive);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// The active live object with the name, or with the path "root/child/grandchild" (a leading "/" anchors at a root).
    /// </summary>
    public static GameObject? Find(string name)
    {
        var rt = Runtime.Current;
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/');
            foreach (var go in rt.LiveObjects)
            {
                if (go.Transform.Parent != null || go.Name != parts[0] || !go.ActiveInHierarchy) continue;
                var t = go.Transform;
                for (int i = 1; i < parts.Length && t != null; i++) t = t.Find(parts[i]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in rt.LiveObjects)
            if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Runtime.Current.LiveObjects)
            if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Runtime.Current.LiveObjects)
            if (go.Tag == tag && go.ActiveInHierarchy) list.Add(go);
        return list;
    }

    /// <summary>Every live object of the loaded scenes and those that survive scene changes, active or not.</summary>
    public static IEnumerable<GameObject> AllLive => Runtime.Current.LiveObjects;

    public override string ToString() => $"GameObject({Name})";

    /// <summary>The object's path from its root, "root/child".</summary>
    public string Path
    {
        get
        {
            var names = new Stack<string>();
            for (var t = Transform; t != null; t = t.Parent) names.Push(t.GameObject.Name);
            return string.Join('/', names);
        }
    }
}
