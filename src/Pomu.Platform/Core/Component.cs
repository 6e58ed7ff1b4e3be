using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Pomu.Platform;

/// <summary>
/// A behaviour on a game object. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is added to an active object (in a scene being built or a copy
/// being made: after the whole tree is in place, so its fields are set), or when its object first becomes active;</item>
/// <item><see cref="OnEnable"/> after <see cref="Awake"/> and whenever it becomes enabled and active again;</item>
/// <item><see cref="Start"/> once, in the first frame after it was enabled, before its first <see cref="Update"/>;</item>
/// <item><see cref="Update"/> every frame while enabled and active, in creation order, also at time scale 0;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed while enabled;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it or its object is destroyed, or when its scene ends;</item>
/// <item><see cref="OnApplicationQuit"/> when the run ends.</item>
/// </list>
/// Timed calls, timed sequences and tweens belong to the component's object and end with it.
/// Trimming keeps every component type's fields, constructors and methods, which copies and frame handlers reach by
/// reflection that makes no code.
/// </summary>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component : EngineObject
{
    /// <summary>The members of every component type that the engine reads by reflection.</summary>
    internal const DynamicallyAccessedMemberTypes Reflected = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal GameObject gameObject = null!;
    internal bool awoken, started, enabledFlag = true, onEnableCalled, startQueued, inUpdateList;
    internal long serial;

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject.Transform;
    public RectTransform? RectTransform => gameObject.Transform as RectTransform;
    public string Name => gameObject.Name;

    /// <summary>Whether the component takes part in the frame (its object must be active too).</summary>
    public bool Enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            gameObject.runtime?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabledFlag && !destroyed && gameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Copies made by <see cref="EngineObject.Instantiate(GameObject)"/> get the field values of the original;
    /// references into the copied tree are redirected to the copies. Override to fix up anything else.
    /// </summary>
    protected internal virtual void OnCopied(Component original) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    // ----- timed calls -----

    /// <summary>
    /// Calls <paramref name="method"/> once, in the first frame whose game time has reached now + <paramref name="delay"/>.
    /// The call is known by the method's name (<see cref="CancelInvoke(string)"/>).
    /// </summary>
    public void Invoke(Action method, float delay) => Runtime.Current.Scheduler.Add(this, method, delay, -1f);

    /// <summary>
    /// Calls <paramref name="method"/> at now + first + k × period (k = 0, 1, …) in game time, with no drift:
    /// a frame that covers several periods runs it once for each.
    /// </summary>
    public void InvokeRepeating(Action method, float first, float period) => Runtime.Current.Scheduler.Add(this, method, first, period);

    /// <summary>Cancels every pending timed call of this component whose method has the name.</summary>
    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending timed call of this component.</summary>
    public void CancelInvoke() => Runtime.Current.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Current.Scheduler.IsPending(this, methodName);
    public bool IsInvoking() => Runtime.Current.Scheduler.IsPending(this, null);

    // ----- timed sequences -----

    /// <summary>
    /// Starts a timed sequence: its first step runs at once, inside this call. <c>yield return Wait.Seconds(s)</c>
    /// waits s seconds of game time, counted from the moment the previous wait was due (so a timeline of waits does
    /// not drift with the frame rate); <c>yield return null</c> waits one frame. The sequence is known by the name of
    /// the iterator method that made it.
    /// </summary>
    public Sequence StartCoroutine(IEnumerator routine) => Runtime.Current.Sequences.Start(this, routine);

    /// <summary>Stops the sequences of this component made by the iterator method with the name.</summary>
    public void StopCoroutine(string methodName) => Runtime.Current.Sequences.Stop(this, methodName);

    public void StopCoroutine(Sequence? sequence) => sequence?.Stop();

    public void StopAllCoroutines() => Runtime.Current.Sequences.Stop(this, null);

    public override string ToString() => $"{GetType().Name}({gameObject?.Name})";
}
