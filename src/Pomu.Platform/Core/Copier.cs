using System.Collections;
using System.Reflection;

namespace Pomu.Platform;

/// <summary>
/// Deep copy of an object tree: objects, transforms and components with their field values. Fields that refer to an
/// object, transform or component inside the copied tree are pointed at the copies; so are delegates whose target is
/// such a component, and the elements of arrays, lists and dictionaries; sets and queues get copies of their own.
/// Everything else (texts, sprites, clips, outside references) is shared. The copy's creation handlers run once the whole tree is in place.
/// </summary>
internal static class Copier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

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

    private static FieldInfo[] FieldsOf(Type t)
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
            case IList list when IsGeneric(value, typeof(List<>)):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            case IDictionary dict when IsGeneric(value, typeof(Dictionary<,>)) || IsGeneric(value, typeof(SortedDictionary<,>)):
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry e in dict) copy[Remap(e.Key, map)!] = Remap(e.Value, map);
                return copy;
            }
            case IEnumerable items when IsGeneric(value, typeof(HashSet<>)) || IsGeneric(value, typeof(Queue<>)):
            {
                // Their copy constructors take the items in order; the items themselves are shared.
                return Activator.CreateInstance(value.GetType(), items)!;
            }
            default: return value;
        }
    }

    private static bool IsGeneric(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;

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
