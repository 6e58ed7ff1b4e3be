using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Pomu.Platform;

/// <summary>
/// Deep copy of an object tree: objects, transforms and components with their field values. Fields that refer to an
/// object, transform or component inside the copied tree are pointed at the copies; so are delegates whose target is
/// such a component, and the elements of arrays, lists and dictionaries. Everything else (texts, sprites, clips,
/// outside references) is shared. The copy's creation handlers run once the whole tree is in place.
/// A list or dictionary field is filled into the one the copy's own constructor made for it (so it keeps its comparer);
/// any other collection (a set, a queue) is working state: the copy keeps the one its constructor made. The copy uses
/// only reflection that trimming can see and that makes no code: field handles, parameterless constructors and the
/// collections' non-generic interfaces.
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
        go.SetActiveFlag(src.activeSelf);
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
        {
            var value = f.GetValue(from);
            if (!IsCollection(value)) { f.SetValue(to, Remap(value, map)); continue; }
            if (value is not (IList or IDictionary)) continue; // a set or a queue: the copy keeps its own
            var own = f.GetValue(to);
            if (ReferenceEquals(own, value)) continue; // the constructor shares it with every copy
            if (own == null || own.GetType() != value.GetType())
                throw new InvalidOperationException($"{from.GetType().Name}.{f.Name} holds a {value.GetType().Name} that a copy's constructor does not make: initialise the field where it is declared, or mark it [NotCopied]");
            switch (value)
            {
                case IList list:
                    var ownList = (IList)own;
                    ownList.Clear();
                    foreach (var item in list) ownList.Add(Remap(item, map));
                    break;
                case IDictionary dictionary:
                    var ownDictionary = (IDictionary)own;
                    ownDictionary.Clear();
                    foreach (DictionaryEntry e in dictionary) ownDictionary[Remap(e.Key, map)!] = Remap(e.Value, map);
                    break;
            }
        }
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
            case var _ when IsCollection(value):
                throw new NotSupportedException($"a {value.GetType().Name} inside a collection or a copyable value is not copied");
            default: return value;
        }
    }

    private static bool IsCollection(object? value) => value is IEnumerable and not (string or Array or ICopyable or EngineObject or Transform);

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
