using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Pomu.Platform;

/// <summary>
/// Deep copy of an object tree: objects, transforms and components with their field values. Fields that refer to an
/// object, transform or component inside the copied tree are pointed at the copies; so are delegates whose target is
/// such a component, and the elements of arrays, lists and dictionaries; sets and queues get copies of their own.
/// Everything else (texts, sprites, clips, outside references) is shared. The copy's creation handlers run once the whole tree is in place.
/// The copy uses plain reflection that emits no code while the game runs: fields are read and written through their
/// field handles, components are made with their parameterless constructors, and lists, dictionaries, sets and queues
/// are copied by typed code reached through a delegate, never through a reflection call.
/// </summary>
internal static class Copier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Func<object?, object?>, object>?> collectionCopies = new();

    public static GameObject Instantiate(GameObject original, Transform? parent) => Instantiate(original, parent, out _);

    public static GameObject Instantiate(GameObject original, Transform? parent, out Dictionary<object, object> map)
    {
        var rt = Runtime.Current;
        var localMap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject root = null!;
        rt.Build(() =>
        {
            root = CopyTree(original, localMap);
            foreach (var (from, to) in localMap)
                if (from is Component fc) CopyFields(fc, (Component)to, localMap);
            foreach (var (from, to) in localMap)
                if (from is Component fc) ((Component)to).OnCopied(fc);
            if (parent != null) root.Transform.SetParent(parent, false);
        });
        map = localMap;
        return root;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        bool rect = src.Transform is RectTransform;
        var go = rect ? GameObject.NewUI(src.Name) : new GameObject(src.Name);
        go.Tag = src.Tag;
        go.activeSelf = src.activeSelf;
        go.Transform.CopyPlacementFrom(src.Transform);
        if (rect) ((RectTransform)go.Transform).CopyRectFrom((RectTransform)src.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.enabledFlag = c.enabledFlag;
            map[c] = copy;
            go.Attach(copy);
        }
        foreach (var child in src.Transform.children)
        {
            if (child.GameObject.destroyed) continue;
            var cc = CopyTree(child.GameObject, map);
            cc.Transform.SetParent(go.Transform, false);
            cc.Transform.CopyPlacementFrom(child);
            if (cc.Transform is RectTransform crt) crt.CopyRectFrom((RectTransform)child);
        }
        return go;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base classes walked here are components or their bases, whose fields the annotation on Component keeps.")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.Where(fi => fi.GetCustomAttribute<NotCopiedAttribute>() == null).ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), map));
    }

    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject or Transform:
                return map.TryGetValue(value, out var m) ? m : value;
            case Delegate d: return RemapDelegate(d, map);
            case ICopyable c: return c.CopyFor(v => Remap(v, map));
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IEnumerable when CollectionCopyOf(value.GetType()) is { } copy:
                return copy(value, v => Remap(v, map));
            default: return value;
        }
    }

    /// <summary>
    /// How a list, dictionary, sorted dictionary, set or queue is copied, or null for any other type: a new one of the
    /// same type (with the default comparer) whose elements of a list and entries of a dictionary are remapped, while a
    /// set or a queue takes the same items in order. A delegate to the typed method, made once per type, calls it
    /// without a reflection call.
    /// </summary>
    private static Func<object, Func<object?, object?>, object>? CollectionCopyOf(Type type) => collectionCopies.GetOrAdd(type, static t =>
    {
        if (!t.IsGenericType) return null;
        var definition = t.GetGenericTypeDefinition();
        string? name = definition == typeof(List<>) ? nameof(CopyList)
            : definition == typeof(Dictionary<,>) ? nameof(CopyDictionary)
            : definition == typeof(SortedDictionary<,>) ? nameof(CopySortedDictionary)
            : definition == typeof(HashSet<>) ? nameof(CopySet)
            : definition == typeof(Queue<>) ? nameof(CopyQueue)
            : null;
        if (name == null) return null;
        var method = typeof(Copier).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetGenericArguments());
        return method.CreateDelegate<Func<object, Func<object?, object?>, object>>();
    });

    private static object CopyList<T>(object from, Func<object?, object?> remap)
    {
        var copy = new List<T>();
        foreach (var item in (List<T>)from) copy.Add((T)remap(item)!);
        return copy;
    }

    private static object CopyDictionary<TKey, TValue>(object from, Func<object?, object?> remap) where TKey : notnull
    {
        var copy = new Dictionary<TKey, TValue>();
        foreach (var (k, v) in (Dictionary<TKey, TValue>)from) copy[(TKey)remap(k)!] = (TValue)remap(v)!;
        return copy;
    }

    private static object CopySortedDictionary<TKey, TValue>(object from, Func<object?, object?> remap) where TKey : notnull
    {
        var copy = new SortedDictionary<TKey, TValue>();
        foreach (var (k, v) in (SortedDictionary<TKey, TValue>)from) copy[(TKey)remap(k)!] = (TValue)remap(v)!;
        return copy;
    }

    private static object CopySet<T>(object from, Func<object?, object?> _) => new HashSet<T>((IEnumerable<T>)from);
    private static object CopyQueue<T>(object from, Func<object?, object?> _) => new Queue<T>((IEnumerable<T>)from);

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var p in parts)
        {
            Delegate one = p;
            if (p.Target != null && map.TryGetValue(p.Target, out var newTarget))
                one = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
            result = result == null ? one : Delegate.Combine(result, one);
        }
        return result!;
    }
}
