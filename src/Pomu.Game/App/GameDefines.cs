using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The preloaded-object registry of the first scene. The first registry of a run keeps its object through every
/// scene change and makes the long-lived objects from <see cref="LoadList_Preload"/> once, as its children; a
/// registry made later (the first scene loaded again) removes its whole object. It also carries the stage event
/// mailbox <see cref="gEventName"/>.
/// </summary>
public sealed class GameDefines : Component
{
    /// <summary>The registry that owns the run.</summary>
    public static GameDefines? instance;

    /// <summary>This registry has started up (it is the one that owns the run).</summary>
    public bool blStarted;

    /// <summary>The preloading has run.</summary>
    public bool loaded_Preload;

    /// <summary>The objects made by preloading, by name.</summary>
    [NotCopied] public Dictionary<string, GameObject> loadedObjectList_Preload = new(StringComparer.Ordinal);

    /// <summary>The stage event mailbox: "" when empty, else "start", "endstart" or "end".</summary>
    public string gEventName = "";

    /// <summary>
    /// R on the result screen: the title screen, when its start button shows, starts the next stage as its start
    /// button does. Cleared when taken.
    /// </summary>
    public bool blPlayAgain;

    /// <summary>The templates to preload, in order; set by the scene.</summary>
    public GameObject?[] LoadList_Preload = [];

    protected override void Awake() => CreateObjectForAllState();

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The start-up: stand down if another registry owns the run, else take the run and preload.</summary>
    public void CreateObjectForAllState()
    {
        foreach (var go in GameObject.AllLive)
        {
            foreach (var other in go.GetComponents<GameDefines>())
            {
                if (!other.blStarted) continue;
                Debug.Log("GameDefines Already.");
                Destroy(GameObject);
                return;
            }
        }

        if (blStarted) return;
        blStarted = true;
        DontDestroyOnLoad(GameObject);
        instance = this;

        if (loaded_Preload) return;
        loaded_Preload = true;
        LoadObjectList(LoadList_Preload, loadedObjectList_Preload);
    }

    /// <summary>
    /// Makes one child object of this registry from each template, in list order, named exactly as its template;
    /// empty entries and names already in <paramref name="loaded"/> are skipped. Each new object's creation handlers
    /// run at once.
    /// </summary>
    public void LoadObjectList(GameObject?[] templates, Dictionary<string, GameObject> loaded)
    {
        foreach (var template in templates)
        {
            if (template == null || string.IsNullOrEmpty(template.Name)) continue;
            if (loaded.ContainsKey(template.Name)) continue;
            var obj = Instantiate(template, Transform);
            obj.Name = template.Name;
            loaded.Add(template.Name, obj);
            Debug.Log("Preload " + template.Name);
        }
    }
}
