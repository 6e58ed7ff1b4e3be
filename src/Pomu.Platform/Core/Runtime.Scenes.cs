namespace Pomu.Platform;

// Scenes: registered builders, loading at the end of the frame or at once.
public sealed partial class Runtime
{
    // ----- scenes -----

    public void RegisterScene(string name, Action build) => sceneBuilders[name] = [build];

    /// <summary>
    /// Registers a scene built in parts, run in order as one build: the objects' creation handlers run after the last
    /// part. A host that makes scene changes itself (<see cref="SceneChangesByHost"/>) may run each part in a frame
    /// of its own; nothing runs between them.
    /// </summary>
    public void RegisterScene(string name, params Action[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("A scene needs at least one part.", nameof(parts));
        sceneBuilders[name] = [.. parts];
    }
    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);
    public IEnumerable<string> SceneNames => sceneBuilders.Keys;

    /// <summary>Asks for a scene change at the end of this frame. An unknown name is an error and changes nothing.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
            throw new ArgumentException($"There is no scene named \"{name}\". Known scenes: {string.Join(", ", sceneBuilders.Keys)}.", nameof(name));
        pendingScene = name;
    }

    /// <summary>Replaces the world's non-surviving objects by the scene's objects at once (used by hosts at start).</summary>
    public void LoadSceneNow(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
            throw new ArgumentException($"There is no scene named \"{name}\". Known scenes: {string.Join(", ", sceneBuilders.Keys)}.", nameof(name));
        pendingScene = null;
        UnloadScene();
        BuildScene(name);
    }

    /// <summary>
    /// When set, a scene change asked for during a frame is left to the host: the frame's end no longer makes it, and
    /// the host makes it in steps of its own (<see cref="ContinueSceneChange"/>) between frames, in which the clock
    /// stands still. The window's host does, so that the old scene's end and the new scene's build each get a frame's
    /// time of their own; the game sees the same times either way.
    /// </summary>
    public bool SceneChangesByHost { get; set; }

    /// <summary>A scene change has been asked for and is not yet made (only ever seen with <see cref="SceneChangesByHost"/>).</summary>
    public bool SceneChangePending => pendingScene != null || sceneToBuild != null;

    private string? sceneToBuild;
    private int scenePartsBuilt;

    /// <summary>
    /// The old scene has ended and the new one, <see cref="SceneToBuild"/>, is being built: its next part is built at
    /// the next <see cref="ContinueSceneChange"/>.
    /// </summary>
    public string? SceneToBuild => sceneToBuild;

    /// <summary>
    /// The pending scene change's next step: the first call ends the old scene (its objects destroyed, survivors
    /// kept), each further call builds one part of the new one; after the last part its objects' creation handlers
    /// run and the change is made.
    /// </summary>
    public SceneChangeStep ContinueSceneChange()
    {
        if (sceneToBuild is string name)
        {
            var parts = sceneBuilders[name];
            if (scenePartsBuilt == 0)
            {
                ActiveSceneName = name;
                BeginBuild();
            }
            try { parts[scenePartsBuilt++](); }
            catch
            {
                sceneToBuild = null;
                EndBuild();
                throw;
            }
            if (scenePartsBuilt < parts.Length) return SceneChangeStep.PartBuilt;
            sceneToBuild = null;
            EndBuild();
            Trace?.Write("scene", ("name", name));
            return SceneChangeStep.SceneBuilt;
        }
        if (pendingScene is string next)
        {
            pendingScene = null;
            UnloadScene();
            sceneToBuild = next;
            scenePartsBuilt = 0;
            return SceneChangeStep.OldSceneEnded;
        }
        return SceneChangeStep.None;
    }

    private void UnloadScene()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.destroyed || go.Transform.Parent != null || go.survivor) continue;
            DestroyTree(go);
        }
        CompactAfterDestruction();
    }

    private void BuildScene(string name)
    {
        ActiveSceneName = name;
        var parts = sceneBuilders[name];
        Build(() => { foreach (var part in parts) part(); });
        Trace?.Write("scene", ("name", name));
    }
}

/// <summary>What a call of <see cref="Runtime.ContinueSceneChange"/> did.</summary>
public enum SceneChangeStep
{
    /// <summary>No scene change was pending.</summary>
    None,
    /// <summary>The old scene ended.</summary>
    OldSceneEnded,
    /// <summary>A part of the new scene was built; more follow.</summary>
    PartBuilt,
    /// <summary>The new scene's last part was built and its objects' creation handlers ran.</summary>
    SceneBuilt,
}
