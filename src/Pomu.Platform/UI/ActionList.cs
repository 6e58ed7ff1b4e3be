namespace Pomu.Platform;

/// <summary>Actions called in order, e.g. a button's click actions. Copies of a template point at the copies' components.</summary>
public sealed class ActionList : ICopyable
{
    private readonly List<Action> actions = new();

    public int Count => actions.Count;
    public void AddListener(Action a) => actions.Add(a);
    public void RemoveListener(Action a) => actions.Remove(a);
    public void RemoveAllListeners() => actions.Clear();

    /// <summary>Calls every action; one that throws is reported and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var a in actions.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Runtime.Current.ReportFault(ex, $"action {a.Method.Name}"); }
        }
    }

    public object CopyFor(Func<object?, object?> remap)
    {
        var copy = new ActionList();
        foreach (var a in actions) copy.actions.Add((Action)remap(a)!);
        return copy;
    }
}

/// <summary>Actions that take a value, e.g. a slider's value-changed actions.</summary>
public sealed class ActionList<T> : ICopyable
{
    private readonly List<Action<T>> actions = new();

    public int Count => actions.Count;
    public void AddListener(Action<T> a) => actions.Add(a);
    public void RemoveListener(Action<T> a) => actions.Remove(a);
    public void RemoveAllListeners() => actions.Clear();

    public void Invoke(T value)
    {
        foreach (var a in actions.ToArray())
        {
            try { a(value); }
            catch (Exception ex) { Runtime.Current.ReportFault(ex, $"action {a.Method.Name}"); }
        }
    }

    public object CopyFor(Func<object?, object?> remap)
    {
        var copy = new ActionList<T>();
        foreach (var a in actions) copy.actions.Add((Action<T>)remap(a)!);
        return copy;
    }
}
