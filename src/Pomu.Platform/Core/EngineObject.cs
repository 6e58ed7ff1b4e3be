using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// Base of everything that lives in the engine's world: game objects and their components.
/// A destroyed object reads as gone (<see cref="IsAlive"/> is false) from the end of the frame in which
/// it was destroyed; code that keeps references tests them with <see cref="EngineObjectExtensions.Exists"/>.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>False once the object has been destroyed (at the end of the frame of the call).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>Destroys an object or a component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Runtime.Current.Destroy(obj, delay);

    /// <summary>Marks an object (its root, if it is a child) to survive scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Runtime.Current.MarkSurvivor(obj);

    /// <summary>Deep-copies an object tree (a template or a live object) into the current scene.</summary>
    public static GameObject Instantiate(GameObject original) => Copier.Instantiate(original, null);

    /// <summary>Copies an object tree and places its root at a world position.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position)
    {
        var copy = Copier.Instantiate(original, null);
        copy.Transform.Position = position;
        return copy;
    }

    /// <summary>Copies an object tree under a parent, keeping the original's local placement.</summary>
    public static GameObject Instantiate(GameObject original, Transform parent) => Copier.Instantiate(original, parent);

    /// <summary>Copies the object that carries a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original) where T : Component
    {
        var copy = Copier.Instantiate(original.GameObject, null, out var map);
        return (T)map[original];
    }

    /// <summary>The first live component of a type on an object that is active in the hierarchy, or none.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in Runtime.Current.LiveObjects)
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    /// <summary>Every live component of a type on active objects, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in Runtime.Current.LiveObjects)
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists(this EngineObject? obj) => obj is not null && !obj.destroyed;
}
