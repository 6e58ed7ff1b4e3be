using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Base of components of which one instance at a time is in use. <see cref="Instance"/> finds it among the live
/// objects when the stored reference is empty or gone; a second component of the same type removes itself
/// (only the component, not its object) when it is created.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static T? instance;

    /// <summary>The component in use, or none when no such component is alive.</summary>
    public static T? Instance
    {
        get
        {
            if (!instance.Exists()) instance = FindObjectOfType<T>();
            return instance;
        }
    }

    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this)) Destroy(this);
    }

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
