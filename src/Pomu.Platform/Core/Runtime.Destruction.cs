namespace Pomu.Platform;

// Destruction: at once, after a delay in game time, and at the end of the frame.
public sealed partial class Runtime
{
    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj == null || obj.destroyed) return;
        if (obj is GameObject { isTemplate: true }) return;
        if (delay > 0f)
        {
            delayedDestroy.Add((time.GameTime + delay, obj));
            return;
        }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once, running the handlers; used at scene changes and at quit.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        if (obj is Component c)
        {
            Deactivate(c);
            c.destroyed = true;
            if (c.awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
            c.gameObject.components.Remove(c);
            if (c is IEngineManaged m) m.OnDetached(this);
            anyDestroyed = true;
            return;
        }
        var go = (GameObject)obj;
        go.Transform.Parent?.children.Remove(go.Transform);
        DestroyTree(go);
    }

    private void DestroyTree(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++) Deactivate(go.components[i]);
        go.destroyed = true;
        anyDestroyed = true;
        // By index: a destruction handler may add components (those are destroyed unwoken).
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.destroyed) continue;
            c.destroyed = true;
            if (c.awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
            if (c is IEngineManaged m) m.OnDetached(this);
        }
        foreach (var child in go.Transform.children.ToArray()) DestroyTree(child.GameObject);
    }

    private void RunDestruction()
    {
        if (delayedDestroy.Count > 0)
        {
            double now = time.GameTime;
            for (int i = 0; i < delayedDestroy.Count; i++)
            {
                var (due, obj) = delayedDestroy[i];
                if (due <= now) { Destroy(obj, 0); delayedDestroy.RemoveAt(i); i--; }
            }
        }
        if (destroyQueue.Count > 0)
        {
            // Handlers run here may destroy more; those are taken in the same pass.
            for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (anyDestroyed) CompactAfterDestruction();
    }

    private void CompactAfterDestruction()
    {
        if (!anyDestroyed) return;
        anyDestroyed = false;
        objects.RemoveAll(static o => o.destroyed);
        updateList.RemoveAll(static c => c.destroyed);
        animators.RemoveAll(static a => a.destroyed);
        delayedDestroy.RemoveAll(static d => d.obj.destroyed);
    }
}
